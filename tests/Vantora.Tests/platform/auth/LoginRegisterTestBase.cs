using Pellmark;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Input;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Auth;
using Vantora.Platform.Device;
using Vantora.Tests.Foundation;
using Vantora.Tests.Foundation.Net;
using Vantora.Tests.Support;

namespace Vantora.Tests.Platform.Auth;

/// <summary>
/// The real start scene against the local server, with the sign-in scene in place of its stand-in and a bare home
/// page that notes the session it finds when it is built.
/// </summary>
public abstract class LoginRegisterTestBase : AppTestBase
{
    protected static LocalServer Server => LocalServer.Instance;
    protected readonly Network Net = new();
    protected readonly Clipboard Clip = new();
    /// <summary>The stored user id at the moment the home page was built, or null before it was.</summary>
    protected string? IdSeenByHome;

    protected LoginRegisterTestBase()
    {
        Sync(Server.Reset);
        Configuration.Use(NetTestSettings.For(Server.AdminUrl, Server.SocketUrl, Server.ApiKey));
        VantoraApp.RegisterResources();
        VantoraApp.RegisterScenes(Host.Runtime);
        Host.Runtime.Scenes.Register(LoginRegisterScene.Name, LoginRegisterScene.Build);
        Host.Runtime.Scenes.Register("HomePage", _ =>
        {
            IdSeenByHome = Configuration.GetId();
            new SceneObject("Main Camera").AddComponent<Camera>();
        });
        InternetMonitor.Reachability = Net;
        DeviceClipboard.Current = Clip;
    }

    protected static T Sync<T>(Func<Task<T>> call) => Task.Run(call).GetAwaiter().GetResult();
    protected static void Sync(Func<Task> call) => Task.Run(call).GetAwaiter().GetResult();

    protected string Active => Host.Runtime.Scenes.ActiveScene.Name;
    protected AuthManager Manager => Host.Runtime.Scenes.FindAll<AuthManager>(includeInactive: true).Single();
    protected static string? ToastText => Toast.Current?.Message;

    /// <summary>Starts the app as a player would and waits until the sign-in screen has started.</summary>
    protected void OpenSignIn()
    {
        Host.LoadScene(StartScene.Name);
        Host.RunUntil(() => Active == LoginRegisterScene.Name, 15f, "the sign-in scene");
        // The loading window lies over the screen until its hold is over.
        Host.RunUntil(() => Rondel.SceneLoader.Instance is { loading: false }
            && Host.Runtime.Scenes.FindAll<Rondel.PSlider>().Count == 0, 10f, "the loading window to close");
        Host.Steps(3);
    }

    protected TextField Field(string name) => Host.Find(name, includeInactive: true).GetComponent<TextField>()!;

    protected void Fill(string field, string text)
    {
        Host.Click(field);
        Host.Type(text);
    }

    protected void Empty(string field)
    {
        Host.Click(field);
        Host.PressKey(Key.End);
        for (var n = Field(field).Text.Length; n > 0; n--) Host.PressKey(Key.Backspace);
    }

    /// <summary>Clicks and waits until a toast with that text shows.</summary>
    protected void ClickAndAwaitToast(string button, string expected, float seconds = 15f)
    {
        var before = Toast.Current;
        Host.Click(button);
        Host.RunUntil(() => Toast.Current is { } now && now != before && now.Message == expected, seconds,
            $"the toast \"{expected}\" (now \"{ToastText}\")");
    }

    public sealed class Network : INetworkReachability
    {
        public bool IsReachable { get; set; } = true;
    }

    public sealed class Clipboard : IClipboard
    {
        public string? Text { get; set; } = "";
        public Task<string?> GetTextAsync(CancellationToken cancellation) => Task.FromResult(Text);
    }
}
