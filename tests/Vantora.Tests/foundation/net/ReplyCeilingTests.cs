/*
 * Checks that a silent server cannot hold a request open for ever. AppHttp.ReplyCeiling limits the
 * silence, not the whole duration, so a reply that trickles in may take longer than the ceiling.
 * The first class calls APIManager directly, and the second drives the sign-in screen to see that
 * it recovers. Faults are set on the local server for a single request, with delays far longer
 * than the waits, so a test passes only if the ceiling ended the call. The ceiling is static, so
 * each constructor sets its own value.
 */
using System.Text;
using Vantora.Engine;
using Vantora.Foundation;
using Vantora.Records;
using Vantora.Tests.Platform.Auth;
using Vantora.Tests.Support;

namespace Vantora.Tests.Foundation.Net;

/// <summary>Requests that hear nothing end in their caller's failure path once the ceiling (shortened here) runs out.</summary>
[Collection("Runtime")]
public sealed class ReplyCeilingTests : AppTestBase
{
    static LocalServer Server => LocalServer.Instance;
    readonly APIManager _api;

    public ReplyCeilingTests()
    {
        // Runs on the thread pool so that its continuations do not need this thread, which is
        // blocked until the reset is done.
        Task.Run(Server.Reset).GetAwaiter().GetResult();
        AppHttp.ReplyCeiling = TimeSpan.FromSeconds(1);
        Configuration.Use(NetTestSettings.For(Server.AdminUrl, Server.SocketUrl, Server.ApiKey));
        _api = new SceneObject("APIManager").AddComponent<APIManager>();
    }

    static void Sync(Func<Task> call) => Task.Run(call).GetAwaiter().GetResult();

    [Theory]
    // Nothing of the reply for 20 s; the head and the first kilobyte of the body, then nothing for 20 s.
    [InlineData(FaultMode.Delay, 0)]
    [InlineData(FaultMode.Stall, 1024)]
    public void A_request_that_hears_nothing_fails_after_the_ceiling(string mode, int size)
    {
        var (id, token) = Task.Run(() => Server.SignIn(DemoAccount.Player.Id)).GetAwaiter().GetResult();
        // A size of 0 in the row means that no size is passed with the fault.
        Sync(() => Server.SetFault("/api/User/profile", mode, count: 1, ms: 20_000, size: size == 0 ? null : size));
        var form = new Dictionary<string, string> { ["fcm"] = "", ["app_version"] = "16", ["id"] = id, ["token"] = token };
        var started = DateTime.UtcNow;

        var task = _api.Post<newLogInOutputs>(Configuration.UserUrl + "profile", form);
        Host.RunUntil(() => task.IsCompleted, 10f, "the request to end");

        Assert.True(task.IsFaulted);
        // The task wraps its failure in an AggregateException, so the type to check is the inner
        // one.
        Assert.IsType<RequestFailedException>(task.Exception!.InnerException);
        // The lower bound sits just under the 1 s ceiling to allow for timer tolerance; the upper
        // one is well below the 20 s delay.
        Assert.InRange((DateTime.UtcNow - started).TotalSeconds, 0.9, 10);
        Assert.Contains("Debug: Request finished with error! Error: No reply for 1 s.", LogLines);
    }

    [Fact]
    public void A_slow_reply_that_keeps_coming_is_not_cut()
    {
        // Three seconds of body in all, a piece every 0.4 s: longer than the ceiling, never silent for long.
        AppHttp.ReplyCeiling = TimeSpan.FromSeconds(2);
        var body = Encoding.ASCII.GetBytes("""{"code":200,"message":"slow"}""");
        var head = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
        using var server = new RawHttpServer(async (_, stream) =>
        {
            await stream.WriteAsync(head);
            // The body is 29 bytes, so a piece is 29 / 7 + 1 = 5 bytes and there are six of them.
            // At 0.4 s each they take about 2.4 s, past the 2 s ceiling, with no gap near it.
            foreach (var part in body.Chunk(body.Length / 7 + 1))
            {
                await Task.Delay(400);
                await stream.WriteAsync(part);
            }
        });

        var task = _api.Post<messageprint>(server.Url + "api/slow", new Dictionary<string, string> { ["user_id"] = "42" });
        Host.RunUntil(() => task.IsCompleted, 15f, "the slow reply");

        Assert.Equal("slow", Done(task).message);
    }
}

/// <summary>A stalled sign-in or profile ends in the screen's own failure path, and the button works again.</summary>
[Collection("Runtime")]
public sealed class StalledSignInTests : LoginRegisterTestBase
{
    public StalledSignInTests() => AppHttp.ReplyCeiling = TimeSpan.FromSeconds(2);

    [Fact]
    public void A_stalled_sign_in_frees_the_button_and_a_second_tap_signs_in()
    {
        // Holds back one request only, so the second tap gets a normal answer.
        Sync(() => Server.SetFault("/api/User/login", FaultMode.Delay, count: 1, ms: 30_000));
        OpenSignIn();
        Fill("LoginMobile", DemoAccount.Player.Mobile);
        Fill("LoginPassword", Server.DemoPassword);

        Host.Click("LoginButton");
        // The click itself raises the flag, before the host runs on, so the wait below cannot pass
        // too early.
        Assert.True(Manager.isprossesing);
        // Eight seconds is well short of the 30 s delay, so only the ceiling can have ended the
        // attempt.
        Host.RunUntil(() => !Manager.isprossesing, 8f, "the stalled attempt to end");
        Assert.Equal("LoginRegister", Active);

        Host.Click("LoginButton");
        Host.RunUntil(() => Active == "HomePage", 20f, "the home page");
        // The stalled attempt counts as well: it reached the server, and only its answer was held
        // back.
        Assert.Equal(2, Sync(() => Server.Hits("/api/User/login")));
        Host.RunUntil(() => SpriteManager.Instance!.app_banner.Count == 3, 15f, "the banner row");
    }

    [Fact]
    public void A_stalled_profile_after_a_good_sign_in_still_opens_the_home_page()
    {
        // The sign-in call is left alone, so the player is already accepted when the profile goes
        // silent.
        Sync(() => Server.SetFault("/api/User/profile", FaultMode.Delay, count: 1, ms: 30_000));
        OpenSignIn();
        Fill("LoginMobile", DemoAccount.Player.Mobile);
        Fill("LoginPassword", Server.DemoPassword);

        Host.Click("LoginButton");
        Host.RunUntil(() => Active == "HomePage", 8f, "the home page");
        Assert.Equal(DemoAccount.Player.Id, IdSeenByHome);
    }
}
