using Vantora.Engine;
using Vantora.Engine.Platform;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Lobby;
using Vantora.Tests.Foundation;
using Vantora.Tests.Foundation.Net;
using Vantora.Tests.Platform.Auth;
using Vantora.Tests.Support;

namespace Vantora.Tests.Platform.Lobby;

/// <summary>The real app against the local server: the start scene routes a stored session into the lobby.</summary>
public abstract class LobbyTestBase : AppTestBase
{
    protected static LocalServer Server => LocalServer.Instance;
    protected readonly List<string> Opened = new();

    protected LobbyTestBase()
    {
        Sync(Server.Reset);
        Configuration.Use(NetTestSettings.For(Server.AdminUrl, Server.SocketUrl, Server.ApiKey));
        VantoraApp.RegisterResources();
        VantoraApp.RegisterScenes(Host.Runtime);
        InternetMonitor.Reachability = new LoginRegisterTestBase.Network();
        Vantora.Platform.Device.DeviceClipboard.Current = new LoginRegisterTestBase.Clipboard();
        SystemBrowser.Opener = uri =>
        {
            Opened.Add(uri.AbsoluteUri);
            return true;
        };
    }

    protected static T Sync<T>(Func<Task<T>> call) => Task.Run(call).GetAwaiter().GetResult();
    protected static void Sync(Func<Task> call) => Task.Run(call).GetAwaiter().GetResult();

    protected string Active => Host.Runtime.Scenes.ActiveScene.Name;
    protected Profile Lobby => Host.Runtime.Scenes.FindAll<Profile>(includeInactive: true).Single();
    protected static string? ToastText => Toast.Current?.Message;

    protected static void Switches(params (string Name, string? Value)[] values) =>
        Sync(() => Server.SetGameSwitches(values.ToDictionary(v => v.Name, v => v.Value)));

    /// <summary>Stores a fresh session of the account and starts the app, which routes it into the lobby.</summary>
    protected void OpenLobbyAs(string account)
    {
        var (id, token) = Sync(() => Server.SignIn(account));
        Preferences.SetString("id", id);
        Preferences.SetString("token", token);
        Preferences.Save();
        Host.LoadScene(StartScene.Name);
        AwaitLobby();
    }

    /// <summary>Waits until the lobby is open and both chains of its refresh have finished.</summary>
    protected void AwaitLobby()
    {
        // A scene asked for opens at the end of the frame.
        Host.Steps(2);
        Host.RunUntil(() => Active == HomePageScene.Name, 15f, "the lobby");
        Host.RunUntil(() => Lobby.extraTilesCreated && Lobby.banner!.Enabled, 15f, "the lobby's grid and banners");
        Host.RunUntil(() => Rondel.SceneLoader.Instance is not { loading: true }, 10f, "the loading window to close");
        Host.Steps(2);
    }

    /// <summary>Closes the welcome banner, which covers the lobby the first time it opens in a run.</summary>
    protected void CloseWelcome()
    {
        var welcome = Host.Find("Banner");
        Host.RunFor(0.4f);
        Host.Click(welcome.Find("Cancel")!);
        Host.RunFor(0.4f);
        Assert.False(welcome.ActiveSelf);
    }

    protected SceneObject Tile(string name) => Lobby.allgames.Concat(Lobby.extraTileObjects.Values).First(t => t.Name == name);

    protected SceneObject Panel(string name) =>
        Host.Find("Popups").Children.Single(c => c.Name == name);

    /// <summary>Clicks and waits until a toast with that text shows.</summary>
    protected void ClickAndAwaitToast(SceneObject target, string expected, float seconds = 10f)
    {
        var before = Toast.Current;
        Host.Click(target);
        Host.RunUntil(() => Toast.Current is { } now && now != before && now.Message == expected, seconds,
            $"the toast \"{expected}\" (now \"{ToastText}\")");
    }
}
