using Microsoft.Extensions.Configuration;
using Vantora.Engine;
using Vantora.Engine.Hosting;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Lobby;
using Vantora.Rummy;
using Vantora.Tests.Support;

namespace Vantora.Bench;

/// <summary>
/// The real app on the headless host against the local server, walked from screen to screen as a player would:
/// sign-in, the lobby, the points list, a practice table mid-game and its results. Its preferences live in a
/// folder of its own, so it never meets another client's.
/// </summary>
public sealed class AppDriver : IDisposable
{
    readonly string _prefs = Directory.CreateTempSubdirectory("vantora-bench-").FullName;

    public AppDriver(int width = 1280, int height = 720)
    {
        Host = new HeadlessHost(width, height);
        Preferences.Open(_prefs);
        Sync(Server.Reset);
        // Short table clocks: a game starts a second after the seat is taken.
        Sync(() => Server.SetRummyTiming(waitMs: 1000, turnMs: 30000, robotMs: 300, declareBackMs: 2000, nextGameMs: 60000));
        Configuration.Use(AppSettings.FromConfiguration(new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["BaseUrl"] = Server.AdminUrl,
            ["BaseSocketUrl"] = Server.SocketUrl,
            ["Website"] = Server.WebUrl,
            ["TokenLoginHeader"] = Server.ApiKey,
        }).Build()));
        VantoraApp.RegisterResources();
        VantoraApp.RegisterScenes(Host.Runtime);
        Engine.Platform.SystemBrowser.Opener = _ => true;
    }

    public static LocalServer Server => LocalServer.Instance;
    public HeadlessHost Host { get; }
    public string Active => Host.Runtime.Scenes.ActiveScene.Name;

    static void Sync(Func<Task> call) => Task.Run(call).GetAwaiter().GetResult();
    static T Sync<T>(Func<Task<T>> call) => Task.Run(call).GetAwaiter().GetResult();

    GameManager Hand => Host.Runtime.Scenes.FindAll<GameManager>(includeInactive: true).Single();
    Profile Lobby => Host.Runtime.Scenes.FindAll<Profile>(includeInactive: true).Single();
    int Cards => Hand.spawnedCards.Count(c => !c.IsDestroyed);

    void AwaitLoadingDone() =>
        Host.RunUntil(() => Rondel.SceneLoader.Instance is not { loading: true }
            && Host.TryFind("LoadingWindow") is not { ActiveInHierarchy: true }
            && Host.Runtime.Scenes.FindAll<Rondel.PSlider>().Count == 0, 15f, "the loading window to go");

    /// <summary>The sign-in screen of a fresh install.</summary>
    public void OpenSignIn()
    {
        Preferences.DeleteAll();
        Host.LoadScene(StartScene.Name);
        Host.RunUntil(() => Active == "LoginRegister", 15f, "the sign-in screen");
        AwaitLoadingDone();
        Host.RunFor(0.5f);
    }

    /// <summary>The lobby of a signed-in demo player, its welcome pop-up closed.</summary>
    public void OpenLobby()
    {
        var (id, token) = Sync(() => Server.SignIn("1001"));
        Preferences.SetString("id", id);
        Preferences.SetString("token", token);
        Preferences.Save();
        Host.LoadScene(StartScene.Name);
        Host.Steps(2);
        Host.RunUntil(() => Active == HomePageScene.Name, 15f, "the lobby");
        Host.RunUntil(() => Lobby.extraTilesCreated && Lobby.banner!.Enabled, 15f, "the lobby's grid and banners");
        AwaitLoadingDone();
        Host.RunFor(0.4f);
        ShowGames();
    }

    /// <summary>Closes the welcome pop-up if it shows and opens the games tab with the points and practice tiles.</summary>
    void ShowGames()
    {
        if (Host.TryFind("Banner") is { ActiveInHierarchy: true } welcome && welcome.Find("Cancel") is { } close)
        {
            Host.Click(close);
            Host.RunFor(0.4f);
        }
        Host.Click(Host.Find("Tab 1"));
        Host.RunFor(0.5f);
    }

    SceneObject Tile(string name) => Lobby.allgames.Concat(Lobby.extraTileObjects.Values).First(t => t.Name == name);

    /// <summary>The points list with its rows, from the lobby (its content fetched first when missing).</summary>
    public void OpenPointsList()
    {
        Host.Click(Tile("point_rummy"));
        Host.RunUntil(() => Active == "PointTable" || Toast.Current?.Message == "Download Successfully...", 20f, "the list or its content");
        if (Active != "PointTable") Host.Click(Tile("point_rummy"));
        Host.RunUntil(() => Active == "PointTable", 15f, "the table list");
        AwaitLoadingDone();
        Host.RunUntil(() => Host.Find("Tables").Find("Viewport/Content")!.Children.Any(r => r.ActiveSelf), 10f, "the rows");
        Host.RunFor(0.5f);
    }

    /// <summary>A practice table from the lobby, with a dealt hand in play.</summary>
    public void OpenPracticeTable(bool awaitDeal = true)
    {
        Host.Click(Tile("practice_rummy"));
        Host.RunUntil(() => Active == RummyTableScene.Name, 15f, "the points table");
        if (!awaitDeal) return;
        Host.RunUntil(() => Cards == 13 && Hand.canplay, 30f, "a dealt hand");
        AwaitLoadingDone();
        Host.RunFor(1f);
    }

    /// <summary>Packs the hand and waits for the results panel.</summary>
    public void PackToResults()
    {
        Host.RunUntil(() => Host.TryFind("PackButton") is { ActiveInHierarchy: true }, 30f, "the pack button");
        Host.Click(Host.Find("PackButton"));
        Host.RunUntil(() => Host.TryFind("ResultPanel") is { ActiveInHierarchy: true }, 20f, "the results");
        Host.RunFor(1f);
    }

    /// <summary>Leaves the table for the lobby.</summary>
    public void LeaveTable()
    {
        AwaitLoadingDone();
        Host.Click(Host.Find("LeaveButton"));
        Host.RunUntil(() => Active == HomePageScene.Name, 15f, "the lobby");
        Host.RunUntil(() => Lobby.extraTilesCreated, 15f, "the lobby's grid");
        AwaitLoadingDone();
        Host.RunFor(0.3f);
        ShowGames();
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_prefs, recursive: true); } catch (IOException) { }
    }
}
