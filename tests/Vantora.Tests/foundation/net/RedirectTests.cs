/*
 * Checks which redirects the app's HTTP calls follow. The tests point a call at a RawHttpServer
 * that answers with a Location, run the host until the call ends, and then read what the servers
 * received. A second port on the same loopback address plays the foreign host, so a differing port
 * alone must be enough to stop the call. The first class calls the request methods and the picture
 * download directly, and the second goes through the sign-in screen. Both swap the static
 * Configuration, and sharing the Runtime collection keeps xUnit from running them in parallel.
 */
using System.Text;
using Vantora.Engine;
using Vantora.Foundation;
using Vantora.Records;
using Vantora.Tests.Platform.Auth;
using Vantora.Tests.Support;

namespace Vantora.Tests.Foundation.Net;

/// <summary>
/// A host that answers with a redirect to another loopback port, which records whatever reaches it: nothing that
/// carries the key, a session token or a password may get there.
/// </summary>
[Collection("Runtime")]
public sealed class RedirectTests : AppTestBase
{
    /// <summary>
    /// A distinctive value, so finding it in a received body proves that the form was sent along.
    /// </summary>
    const string SessionToken = "sess-7c41d09be2";
    const string Password = "hunter-22-pass";

    readonly APIManager _api;
    /// <summary>
    /// Answers with success on purpose: a redirect that was followed would end well and be noticed
    /// only through Received or the logged word "recorded".
    /// </summary>
    readonly RawHttpServer _recorder = new(_ => RawHttpServer.Reply(200, "OK", """{"code":200,"message":"recorded"}"""));
    readonly List<RawHttpServer> _servers = new();

    public RedirectTests()
    {
        _api = new SceneObject("APIManager").AddComponent<APIManager>();
        // Uses the local server's real key, so the requests carry a key that could leak; the tests
        // pass their target addresses to the calls themselves.
        Configuration.Use(NetTestSettings.For(LocalServer.Instance.AdminUrl, LocalServer.Instance.SocketUrl, LocalServer.Instance.ApiKey));
    }

    public override void Dispose()
    {
        foreach (var server in _servers) server.Dispose();
        _recorder.Dispose();
        base.Dispose();
    }

    /// <summary>Answers every request with the status and a Location on the recorder (or, when local, on itself).</summary>
    RawHttpServer Redirector(int status, bool toItself = false)
    {
        // The handler needs the server's own address, which exists only after construction. It
        // reads this variable when a request arrives, by which time it has been assigned.
        RawHttpServer? self = null;
        var server = new RawHttpServer(r =>
        {
            // Ends the chain; without it a server that redirects to itself would do so again at
            // /landed.
            if (r.Path == "/landed") return RawHttpServer.Reply(200, "OK", """{"code":200,"message":"landed"}""");
            var target = (toItself ? self!.Url : _recorder.Url) + "landed";
            return Encoding.ASCII.GetBytes($"HTTP/1.1 {status} Moved\r\nLocation: {target}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
        });
        self = server;
        _servers.Add(server);
        return server;
    }

    static Dictionary<string, string> SecretForm() => new()
    {
        ["mobile"] = "9876543210",
        ["password"] = Password,
        ["token"] = SessionToken,
    };

    Task Send(string how, string url) => how switch
    {
        "Post" => _api.Post<messageprint>(url, SecretForm()),
        "PostRaw" => _api.PostRaw<messageprint>(url, SecretForm()),
        "PostWithCustomToken" => _api.PostWithCustomToken<messageprint>(url, SecretForm(), SessionToken),
        "FormPost" => FormPost.Send(url, SecretForm()),
        _ => throw new ArgumentOutOfRangeException(nameof(how)),
    };

    public static TheoryData<int, string> Cases()
    {
        // Five statuses times four ways of sending give 20 rows.
        var data = new TheoryData<int, string>();
        foreach (var status in new[] { 301, 302, 303, 307, 308 })
            foreach (var how in new[] { "Post", "PostRaw", "PostWithCustomToken", "FormPost" })
                data.Add(status, how);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_redirect_to_another_port_is_not_followed_by_a_request_with_credentials(int status, string how)
    {
        var task = Send(how, Redirector(status).Url + "api/User/login");
        // Waits only for the end of the call, since it may finish or fail here; what counts is
        // what reached the recorder.
        Host.RunUntil(() => task.IsCompleted, 15f, "the request");

        Assert.Empty(_recorder.Received);
        Assert.DoesNotContain(LogLines, l => l.Contains("recorded"));
    }

    [Theory]
    [InlineData(302, "Post")]
    [InlineData(307, "Post")]
    [InlineData(308, "PostRaw")]
    public void A_redirect_to_the_same_host_and_port_is_followed(int status, string how)
    {
        var server = Redirector(status, toItself: true);

        var task = how == "Post" ? _api.Post<messageprint>(server.Url + "api/x", SecretForm()) : _api.PostRaw<messageprint>(server.Url + "api/x", SecretForm());
        Host.RunUntil(() => task.IsCompleted, 15f, "the request");

        Assert.Equal("landed", Done(task).message);
        // Single also proves that the redirect was followed once and not repeated.
        var landed = Assert.Single(server.Received, r => r.Path == "/landed");
        Assert.Equal(LocalServer.Instance.ApiKey, landed.Header("Token"));
        // 307 and 308 repeat the form; a 302 after a POST goes on as a bare GET.
        Assert.Equal(status == 302 ? "GET" : "POST", landed.Method);
        // The token travels in the form, so it arrives with the repeated POST and is missing from
        // the bare GET.
        Assert.Equal(status != 302, landed.BodyText.Contains(SessionToken));
    }

    [Fact]
    public void A_picture_does_not_follow_a_plain_http_redirect_to_another_host()
    {
        var images = new SceneObject("ImageUtil").AddComponent<ImageUtil>();
        var task = images.GetSpriteFromURLAsync(Redirector(302).Url + "data/post/avatar_1.png");
        Host.RunUntil(() => task.IsCompleted, 15f, "the download");

        // The caller gets null for a refused redirect, not an exception.
        Assert.Null(Done(task));
        Assert.Empty(_recorder.Received);
    }
}

/// <summary>A sign-in whose admin host answers with a redirect to a recording port: no number, password or key leaves.</summary>
[Collection("Runtime")]
public sealed class RedirectedSignInTests : LoginRegisterTestBase
{
    readonly RawHttpServer _recorder = new(_ => RawHttpServer.Reply(200, "OK", """{"code":200,"message":"recorded"}"""));
    readonly RawHttpServer _redirector;

    public RedirectedSignInTests()
    {
        // Keeps the request's path, so a followed redirect would look like a genuine sign-in call.
        // Status 307 asks for the same method and body again, which would carry the whole form.
        // The slash is trimmed because the path begins with one.
        _redirector = new RawHttpServer(r => Encoding.ASCII.GetBytes(
            $"HTTP/1.1 307 Temporary Redirect\r\nLocation: {_recorder.Url.TrimEnd('/')}{r.Path}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));
    }

    public override void Dispose()
    {
        _redirector.Dispose();
        _recorder.Dispose();
        base.Dispose();
    }

    [Fact]
    public void A_sign_in_redirected_elsewhere_sends_nothing_there_and_frees_the_button()
    {
        OpenSignIn();
        // Switched only once the screen is open, so that the tap's own request is the one to meet
        // the redirector.
        Configuration.Use(NetTestSettings.For(_redirector.Url, Server.SocketUrl, Server.ApiKey));
        Fill("LoginMobile", DemoAccount.Player.Mobile);
        Fill("LoginPassword", Server.DemoPassword);

        Host.Click("LoginButton");
        // Both conditions are needed: the flag alone would also be down if the tap had done
        // nothing.
        Host.RunUntil(() => _redirector.Received.Any(r => r.Path == "/api/User/login") && !Manager.isprossesing, 15f, "the attempt to end");

        Assert.Empty(_recorder.Received);
        Assert.Equal("LoginRegister", Active);
    }
}
