/*
 * Steps a simulated app frame by frame to check how SceneLoader moves between scenes, and how
 * InternetMonitor reports a changed connection. RegisterScenes declares the scenes and must run
 * before Host.LoadScene("Loading"), because that scene's builder creates the navigator the tests
 * then reach through SceneLoader.Instance. From there a test asks for a scene and runs the host
 * until the active scene, a callback or the loading flag shows the result. The pacing arithmetic,
 * Tick and ShouldLeave, is checked directly as static functions, without loading a scene.
 */
using System.Numerics;
using Rondel;
using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Tests.Foundation.Navigation;

/// <summary>
/// Classes in one xUnit collection do not run in parallel. These tests need that, because they
/// share static state such as SceneLoader.Instance, InternetMonitor.Reachability, Toast.Current and
/// the stored preferences.
/// </summary>
[Collection("Runtime")]
public sealed class SceneLoaderTests : AppTestBase
{
    /// <summary>
    /// Scene names in the order their SceneLoaded events came, filled by the handler RegisterScenes
    /// adds. xUnit builds a new instance per test case, so it starts empty.
    /// </summary>
    readonly List<string> _loaded = new();

    /// <summary>A start scene with the navigator (and its loading window) and a pop-up controller in every scene.</summary>
    void RegisterScenes(bool window = true)
    {
        void Gui() => new SceneObject("Popups").AddComponent<GuiController>();
        // The builder runs when the scene loads, not here, so reopening "Loading" builds a second
        // navigator. That is why tests count the SceneLoader objects afterwards.
        Host.Runtime.Scenes.Register("Loading", _ =>
        {
            Gui();
            var nav = new SceneObject("SceneLoader");
            var loader = nav.AddComponent<SceneLoader>();
            var panel = new SceneObject("InternetPenal", nav);
            // Starts hidden, so the connectivity test can tell that losing the connection is what
            // shows it.
            panel.SetActive(false);
            loader.InternetPenal = panel;
            // With window false, loadingWindow stays unset, and a run has to work without anything
            // to show.
            if (window)
            {
                var template = new SceneObject("LoadingWindow", nav);
                template.AddComponent<PopUpsController>();
                var bar = new SceneObject("Bar", template);
                loader.loadingWindow = template;
                bar.AddComponent<PSlider>();
                template.SetActive(false);
            }
            new SceneObject("LoadingManager").AddComponent<LoadingManager>();
        });
        // A name missing from this list and not "Loading", such as "MenuScene", counts as a scene
        // the build does not have.
        foreach (var name in new[] { "HomePage", "LoginRegister", "Rummy_13", "PointTable" })
            Host.Runtime.Scenes.Register(name, _ => { Gui(); new SceneObject(name + " Root"); });
        Host.Runtime.Scenes.SceneLoaded += s => _loaded.Add(s.Name);
    }

    string Active => Host.Runtime.Scenes.ActiveScene.Name;

    /// <summary>
    /// The id decides the route: no id leads to sign-in, while any of the stored ones leads home. A
    /// single space counts as an id, so the value is not trimmed before the check.
    /// </summary>
    [Theory]
    [InlineData("", "LoginRegister")]
    [InlineData("42", "HomePage")]
    [InlineData(" ", "HomePage")]
    public void Start_scene_routes_after_two_seconds_by_the_stored_user_id(string id, string expected)
    {
        // The empty case leaves the preference unset instead of storing an empty text.
        if (id.Length > 0) Preferences.SetString("id", id);
        RegisterScenes();
        Host.LoadScene("Loading");
        // Stops just short of the two-second wait, so a route taken too early shows up as a wrong
        // active scene.
        Host.RunFor(1.9f);
        Assert.Equal("Loading", Active);
        Host.RunUntil(() => Active == expected, 10f, expected);
        Assert.True(Host.Runtime.Clock.Time >= 2.0);
        Assert.Single(Host.Runtime.Scenes.FindAll<SceneLoader>());
    }

    [Fact]
    public void Reopening_the_start_scene_later_routes_at_once_even_while_the_last_run_finishes()
    {
        Preferences.SetString("id", "7");
        RegisterScenes();
        Host.LoadScene("Loading");
        Host.RunUntil(() => Active == "HomePage", 10f);
        SceneLoader.Instance!.LoadScene("Loading");
        Host.RunUntil(() => Active == "Loading", 10f);
        // Measured from the moment the start scene is active again. The one-second hold gives the
        // lower bound of 1.0, and a repeated two-second wait would break the upper bound of 2.0.
        var reopened = Host.Runtime.Clock.Time;
        Host.RunUntil(() => Active == "HomePage", 10f);
        // Only the loading run's own ticks and hold: no second two-second wait.
        Assert.InRange(Host.Runtime.Clock.Time - reopened, 1.0, 2.0);
        Assert.Single(Host.Runtime.Scenes.FindAll<SceneLoader>());
    }

    [Fact]
    public void A_run_shows_25_ticks_of_progress_then_holds_one_second()
    {
        RegisterScenes();
        Host.LoadScene("Loading");
        var seen = new List<float>();
        var done = false;
        // This overload takes a build index, a progress callback that receives the bar's value on
        // each tick, and a callback for the end of the run.
        SceneLoader.Instance!.LoadScene(Host.Runtime.Scenes.BuildIndexOf("PointTable"), seen.Add, () => done = true);
        Host.RunUntil(() => seen.Count == 25, 5f);
        var fullAt = Host.Runtime.Clock.UnscaledTime;
        // 25 steps of 0.04 make exactly 1, so the expected values run 0.04, 0.08 and so on up to
        // 1. Near absorbs the rounding of repeated float addition.
        Assert.Equal(Enumerable.Range(1, 25).Select(i => MathF.Min(1f, i * 0.04f)), seen, new Near());
        Assert.Equal("Loading", Active);
        Host.RunUntil(() => done, 5f);
        Assert.Equal("PointTable", Active);
        // The extra 0.2 leaves room for whole frames around the one-second hold.
        Assert.InRange(Host.Runtime.Clock.UnscaledTime - fullAt, 1.0, 1.2);
        Assert.False(SceneLoader.Instance.loading);
    }

    /// <summary>
    /// Growth multiplies the interval by 1.1 and shrinking divides by it: 0.25 becomes 0.275 or
    /// 0.22727, not 0.225. In the capped rows 4.8 * 1.1 = 5.28 is held at 5, and 0.21 / 1.1 = 0.19
    /// is raised to 0.2. An elapsed time of 0.13 passes half of 0.25, which is 0.125, so those rows
    /// may adapt.
    /// </summary>
    [Theory]
    [InlineData(0.00f, 0.25f, 0.00f, 0.2f, 0.04f, 0.25f)]    // before half the interval: unchanged
    [InlineData(0.40f, 0.25f, 0.13f, 0.2f, 0.44f, 0.275f)]   // real load below half: the interval grows a tenth
    [InlineData(0.40f, 4.80f, 3.00f, 0.1f, 0.44f, 5.0f)]     // ... up to 5 s
    [InlineData(0.40f, 0.25f, 0.13f, 0.9f, 0.44f, 0.2272727f)] // past half: it shrinks a tenth
    [InlineData(0.40f, 0.21f, 0.50f, 0.9f, 0.44f, 0.2f)]     // ... down to 0.2 s
    [InlineData(0.40f, 0.25f, 0.13f, 0.5f, 0.44f, 0.25f)]    // exactly half: unchanged
    [InlineData(0.98f, 0.25f, 0.00f, 0.9f, 1.00f, 0.25f)]    // the bar never passes 1
    public void Pacing_ticks_grow_the_bar_and_adapt_the_interval(float shown, float interval, float elapsed, float real,
        float nextShown, float nextInterval)
    {
        var (s, i) = SceneLoader.Tick(shown, interval, elapsed, real);
        Assert.Equal(nextShown, s, 4);
        Assert.Equal(nextInterval, i, 4);
    }

    /// <summary>
    /// Both conditions must hold. A bar at 0.99 already counts as full, which tolerates float
    /// rounding, but 0.96, one tick short, does not.
    /// </summary>
    [Theory]
    [InlineData(0.99f, 0.9f, true)]
    [InlineData(1.0f, 0.89f, false)]
    [InlineData(0.96f, 1.0f, false)]
    public void The_tick_loop_ends_when_the_bar_is_full_and_the_load_is_at_nine_tenths(float shown, float real, bool leave) =>
        Assert.Equal(leave, SceneLoader.ShouldLeave(shown, real));

    /// <summary>
    /// Compares within 1e-4. The hash is constant because two values that count as equal must not
    /// hash differently.
    /// </summary>
    sealed class Near : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        public int GetHashCode(float f) => 0;
    }

    [Theory]
    [InlineData("HomePage.scene", "HomePage", false)]
    [InlineData("OPTHomePage", "HomePage", false)]
    [InlineData("PointTable", "PointTable", true)]
    public void Home_page_names_and_direct_loads_open_at_once_without_the_window(string address, string expected, bool direct)
    {
        RegisterScenes();
        Host.LoadScene("Loading");
        SceneLoader.Instance!.LoadDynamicScene(address, direct);
        // One frame is enough here, whereas a paced run would still be ticking.
        Host.Step();
        Assert.Equal(expected, Active);
    }

    [Fact]
    public void A_downloadable_address_loads_behind_the_window_and_stops_the_scene_tweens_but_not_persistent_ones()
    {
        RegisterScenes();
        Host.LoadScene("Loading");
        // Both tweens last 30 seconds, longer than the waits below, so a killed one was stopped by
        // the load and did not simply finish.
        var sceneTween = Tweens.DelayedCall(30f, () => { });
        CommonUtil.ShowToast("kept");
        var kept = new SceneObject("Kept");
        SceneObject.KeepAcrossLoads(kept);
        var keptTween = Tweens.Scale(kept.Transform, 2f, 30f);
        SceneLoader.Instance!.LoadDynamicScene("Rummy_13.scene", false);
        // Checked before any frame runs: the tweens are stopped inside the LoadDynamicScene call
        // itself.
        Assert.True(sceneTween.IsKilled);
        Assert.False(keptTween.IsKilled);
        Host.Step();
        Assert.NotNull(Host.TryFind("LoadingWindow(Clone)") ?? Host.TryFind("LoadingWindow"));
        Host.RunUntil(() => Active == "Rummy_13", 10f);
        // The scene becomes active before the run is over, so the flag needs its own wait.
        Host.RunUntil(() => !SceneLoader.Instance.loading, 5f);
    }

    [Fact]
    public void A_scene_this_build_does_not_have_opens_nothing_and_says_coming_soon()
    {
        RegisterScenes();
        Host.LoadScene("Loading");
        var navigator = SceneLoader.Instance!;
        foreach (var load in new Action[]
        {
            () => navigator.LoadDynamicScene("Missing_Game.scene", false),
            () => navigator.LoadDynamicScene("Missing_Game", true),
            () => navigator.LoadScene("MenuScene"),
        })
        {
            var before = Toast.Current;
            load();
            // The message is the same for the three calls, so only a different toast object proves
            // that this call raised one.
            Assert.NotSame(before, Toast.Current);
            Assert.Equal("Coming Soon", Toast.Current?.Message);
            // Gives a wrongly started run a few frames to show itself before the checks.
            Host.Steps(3);
            Assert.False(navigator.loading);
            Assert.Equal("Loading", Active);
            Assert.Null(Host.TryFind("LoadController"));
        }
        // A refused request must leave the navigator able to carry out the next one.
        navigator.LoadDynamicScene("Rummy_13.scene", false);
        Host.RunUntil(() => Active == "Rummy_13", 10f);
    }

    [Fact]
    public void A_change_asked_for_during_a_run_is_carried_out_after_it()
    {
        RegisterScenes(window: false);
        Host.LoadScene("Loading");
        var navigator = SceneLoader.Instance!;
        navigator.LoadDynamicScene("Rummy_13.scene", false);
        // Three frames in, the first run is still ticking, so the next request has to wait.
        Host.Steps(3);
        navigator.LoadScene("PointTable");
        Host.RunUntil(() => Active == "PointTable", 15f);
        // The full list proves that the running load was neither dropped nor repeated when the
        // second request came.
        Assert.Equal(new[] { "Loading", "Rummy_13", "PointTable" }, _loaded);
    }

    /// <summary>
    /// A connection the test switches by hand; it starts offline unless set.
    /// </summary>
    sealed class Switchable : INetworkReachability
    {
        public bool IsReachable { get; set; }
    }

    [Fact]
    public void Connectivity_watch_raises_one_event_per_change_with_one_toast_each()
    {
        var network = new Switchable { IsReachable = false };
        InternetMonitor.Reachability = network;
        RegisterScenes();
        Host.LoadScene("Loading");
        new SceneObject("Watch").AddComponent<InternetMonitor>();
        var panel = SceneLoader.Instance!.InternetPenal!;
        Host.Steps(3);
        Assert.Null(Toast.Current); // starting offline raises nothing

        network.IsReachable = true;
        Host.Step();
        Assert.Equal("Back To Online!", Toast.Current!.Message);
        Assert.False(panel.ActiveSelf);

        network.IsReachable = false;
        // Several offline frames must still give a single log line, because the event follows the
        // change and not the state.
        Host.Steps(5);
        Assert.Equal("No Internet Connection!", Toast.Current!.Message);
        Assert.True(panel.ActiveSelf);
        Assert.Single(LogLines, l => l.Contains("Internet connection lost"));
        network.IsReachable = true;
        Host.Steps(2);
        Assert.False(panel.ActiveSelf);
        // Two restorations: the first from the offline start, the second after the loss.
        Assert.Equal(2, LogLines.Count(l => l.Contains("Internet connection restored")));
    }
}
