using System.Security.Cryptography;
using Vantora.Engine;
using Vantora.Engine.Storage;
using Vantora.Foundation;
using Vantora.Tests.Foundation.Net;
using Vantora.Tests.Support;

namespace Vantora.Tests.Foundation.Session;

/// <summary>A session token kept from an earlier run is a secret from its first read, not only after a sign-in.</summary>
[Collection("Runtime")]
public sealed class StoredTokenTests : AppTestBase
{
    [Fact]
    public void A_stored_token_echoed_in_an_error_body_is_masked_in_the_log()
    {
        var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        // An earlier run left the session on disk; this run only opens the store.
        Preferences.SetString("id", "1043");
        Preferences.SetString("token", token);
        Preferences.Save();
        Preferences.Open(PrefsFolder);
        using var server = new RawHttpServer(_ =>
            RawHttpServer.Reply(500, "Internal Server Error", $"no session {token} for user 1043", "text/plain"));
        Configuration.Use(NetTestSettings.For(server.Url, LocalServer.Instance.SocketUrl, LocalServer.Instance.ApiKey));
        new SceneObject("APIManager").AddComponent<APIManager>();

        var refresh = Configuration.GetProfileWallet();
        Host.RunUntil(() => refresh.IsCompleted, 15f, "the wallet refresh");

        Assert.Contains(token, server.Received.Single().BodyText);
        Assert.Contains("Debug: Server sent an error: no session *** for user 1043", LogLines);
        Assert.DoesNotContain(LogLines, l => l.Contains(token));
    }
}
