/*
 * Runs the app's real start scene, with the scenes and resources VantoraApp registers, to check
 * that its services come up once and that the player is routed onward. The constructor prepares
 * settings, resources and scenes, in that order, before a test loads StartScene. The tests then
 * step the host and look at the active scene, the objects left alive and the loading bar.
 */
using Rondel;
using Vantora.Engine.Storage;
using Vantora.Foundation;

namespace Vantora.Tests.Foundation.Navigation;

[Collection("Runtime")]
public sealed class StartSceneTests : AppTestBase
{
    public StartSceneTests()
    {
        Configuration.Use(TestSettings.Local("http://127.0.0.1:9/"));
        VantoraApp.RegisterResources();
        VantoraApp.RegisterScenes(Host.Runtime);
    }

    string Active => Host.Runtime.Scenes.ActiveScene.Name;

    [Fact]
    public void The_start_scene_wakes_its_services_once_and_routes_a_new_player_to_sign_in()
    {
        Host.LoadScene(StartScene.Name);
        // The test never sets this preference, so loading the start scene must have written the
        // default.
        Assert.Equal("on", Preferences.GetString("music"));
        Assert.Contains(LogLines, l => l.Contains("New User!"));
        Host.RunUntil(() => Active == "LoginRegister", 10f, "sign-in");

        // Opening the start scene again later: its second copies remove themselves and it routes at once.
        SceneLoader.Instance!.LoadScene(StartScene.Name);
        Host.RunUntil(() => Active == "Loading", 10f);
        Host.RunUntil(() => Active == "LoginRegister", 10f);
        // Leaves the second copies two more frames to be gone before the counts below.
        Host.Steps(2);
        Assert.Single(Host.Runtime.Scenes.FindAll<SceneLoader>());
        Assert.Single(Host.Runtime.Scenes.FindAll<APIManager>());
        Assert.Single(Host.Runtime.Scenes.FindAll<AudioManager>());
        Assert.Single(Host.Runtime.Scenes.FindAll<ImageUtil>());
        Assert.Single(Host.Runtime.Scenes.FindAll<LoaderUtil>());
        Assert.True(Host.Runtime.RunInBackground);
    }

    [Fact]
    public void The_loading_window_shows_its_bar_climbing_and_closes_after_the_scene_changes()
    {
        Preferences.SetString("id", "1001");
        Host.LoadScene(StartScene.Name);
        // Accepts either name, since the window may be shown as a clone or under its own name.
        Host.RunUntil(() => Host.TryFind("LoadingWindow(Clone)") is not null || Host.TryFind("LoadingWindow") is not null, 5f);
        var bar = Host.Runtime.Scenes.FindAll<PSlider>().Single();
        Host.RunUntil(() => bar.fillAmount >= 0.5f, 5f);
        // At half a bar the old scene must still be active; the change waits for a fuller bar.
        Assert.Equal("Loading", Active);
        Host.RunUntil(() => Active == "HomePage", 10f);
        Host.RunUntil(() => !SceneLoader.Instance!.loading, 5f);
        // The window may outlive the loading flag for a moment, so its bar is awaited rather than
        // checked at once.
        Host.RunUntil(() => Host.Runtime.Scenes.FindAll<PSlider>().Count == 0, 2f, "the window to close");
    }
}
