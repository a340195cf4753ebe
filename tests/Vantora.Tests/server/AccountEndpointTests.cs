/*
 * Exercises the login, profile, settings and wallet endpoints over HTTP against a local server
 * that the test collection shares. A test usually signs in to get an id and token pair, sends that
 * pair through ServerClient and checks both the HTTP status and the code inside the JSON body,
 * which are separate: a refused pair still comes back as HTTP 200. The server is reset before each
 * test, so the demo accounts start with known balances and a test may change them. Signing in ends
 * the account's earlier session, so the order of sign-ins within a test matters.
 */
using System.Net;
using System.Text.Json;
using Vantora.Tests.Support;

namespace Vantora.Tests.Server;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other. That matters here
/// because a Reset from another class in the middle of a test would wipe its sessions.
/// </summary>
[Collection("LocalServer")]
public sealed class AccountEndpointTests(LocalServer server) : IAsyncLifetime
{
    private readonly ServerClient client = new(server);

    /// <summary>
    /// xUnit builds a new instance and awaits this for each test case, theory rows included, so no
    /// case sees the sessions or balances of the one before.
    /// </summary>
    public Task InitializeAsync() => server.Reset();

    /// <summary>
    /// Nothing is undone here, since the next case starts with its own reset.
    /// </summary>
    public Task DisposeAsync() => Task.CompletedTask;

    /// <summary>
    /// Names come back in the order of the reply's text, so comparing them with a list also checks
    /// the field order.
    /// </summary>
    private static string[] Keys(JsonElement obj) => obj.EnumerateObject().Select(p => p.Name).ToArray();

    /// <summary>
    /// A null or a bare number fails as well, so an amount has to arrive as "125.50" and not as
    /// 125.5.
    /// </summary>
    private static void AllStrings(JsonElement obj) =>
        Assert.All(obj.EnumerateObject(), p => Assert.Equal(JsonValueKind.String, p.Value.ValueKind));

    [Fact]
    public async Task Login_with_the_demo_password_gives_a_pair_that_the_profile_accepts_with_the_full_record()
    {
        var player = DemoAccount.Player;

        var login = (await client.Login(player.Mobile, server.DemoPassword)).Json;
        Assert.Equal(200, login.GetProperty("code").GetInt32());
        var signedIn = login.GetProperty("user_data")[0];
        var token = signedIn.GetProperty("token").GetString()!;
        Assert.Equal(player.Id, signedIn.GetProperty("id").GetString());
        // The token is 64 lowercase hex digits, the form on which the WrongToken case further down
        // relies.
        Assert.Matches("^[0-9a-f]{64}$", token);

        var reply = await client.Profile(player.Id, token);

        Assert.Equal(HttpStatusCode.OK, reply.Status);
        var profile = reply.Json;
        Assert.Equal(
            ["message", "user_data", "user_kyc", "user_bank_details", "avatar", "setting", "notification_image", "app_banner", "code"],
            Keys(profile));
        Assert.Equal(200, profile.GetProperty("code").GetInt32());

        var user = Assert.Single(profile.GetProperty("user_data").EnumerateArray());
        // The count catches a field added or dropped without listing all the names; the ones with
        // a known value are checked one by one below.
        Assert.Equal(56, Keys(user).Length);
        AllStrings(user);
        Assert.Equal(player.Id, user.GetProperty("id").GetString());
        Assert.Equal(player.Name, user.GetProperty("name").GetString());
        Assert.Equal(player.Mobile, user.GetProperty("mobile").GetString());
        Assert.Equal(token, user.GetProperty("token").GetString());
        // The field has to be present but blank, so the record keeps its shape without giving the
        // password away.
        Assert.Equal("", user.GetProperty("password").GetString());
        // The demo figures add up: 40.00 winning, 75.50 unutilized and 10.00 bonus make 125.50.
        Assert.Equal("125.50", user.GetProperty("wallet").GetString());
        Assert.Equal("40.00", user.GetProperty("winning_wallet").GetString());
        Assert.Equal("75.50", user.GetProperty("unutilized_wallet").GetString());
        Assert.Equal("10.00", user.GetProperty("bonus_wallet").GetString());
        Assert.NotEqual("", user.GetProperty("referral_code").GetString());
        Assert.NotEqual("", user.GetProperty("profile_pic").GetString());

        var kyc = Assert.Single(profile.GetProperty("user_kyc").EnumerateArray());
        Assert.Equal(11, Keys(kyc).Length);
        AllStrings(kyc);
        var bank = Assert.Single(profile.GetProperty("user_bank_details").EnumerateArray());
        Assert.Equal(13, Keys(bank).Length);
        AllStrings(bank);

        var setting = profile.GetProperty("setting");
        Assert.Equal(
            ["min_redeem", "referral_amount", "contact_us", "terms", "privacy_policy", "help_support", "app_version",
             "app_url", "share_text", "dollar", "referral_link", "referral_id"],
            Keys(setting));
        AllStrings(setting);
        Assert.Equal("16", setting.GetProperty("app_version").GetString());
        // The link has to carry this player's own referral code after the 777- prefix, so it is
        // built from the value in the same reply.
        Assert.Contains("ref=777-" + user.GetProperty("referral_code").GetString(), setting.GetProperty("referral_link").GetString());

        Assert.NotEmpty(profile.GetProperty("avatar").EnumerateArray());
        Assert.All(profile.GetProperty("app_banner").EnumerateArray(), b =>
        {
            Assert.Equal(["id", "banner", "createdDate", "updatedDate", "isDeleted"], Keys(b));
            AllStrings(b);
        });
        Assert.NotEqual("", profile.GetProperty("notification_image").GetString());
    }

    [Theory]
    [InlineData("9876543210", false)] // right number, wrong password
    [InlineData("9000000001", true)] // unknown number
    [InlineData("", true)] // a guest has no number: no password sign-in
    public async Task Login_is_refused_with_406_and_no_session(string mobile, bool rightPassword)
    {
        // Adding a character gives a wrong password whatever the demo password is. The other two
        // rows send the right one, so there only the number can cause the refusal.
        var reply = await client.Login(mobile, rightPassword ? server.DemoPassword : server.DemoPassword + "x");

        Assert.Equal(HttpStatusCode.OK, reply.Status);
        Assert.Equal(406, reply.Json.GetProperty("code").GetInt32());
        Assert.NotEqual("", reply.Json.GetProperty("message").GetString());
        // Without user_data the reply holds no token, so a refused login hands out no session.
        Assert.False(reply.Json.TryGetProperty("user_data", out _));
    }

    [Fact]
    public async Task A_second_sign_in_of_the_same_account_makes_the_first_pair_answer_411()
    {
        var player = DemoAccount.Player;
        var (id, first) = await server.SignIn(player.Mobile);
        // The first pair has to work before the second login, or the 411 below would prove nothing
        // about that login.
        Assert.Equal(200, (await client.Profile(id, first)).Json.GetProperty("code").GetInt32());

        var second = (await client.Login(player.Mobile, server.DemoPassword)).Json.GetProperty("user_data")[0].GetProperty("token").GetString()!;

        var stale = await client.Profile(id, first);
        Assert.Equal(HttpStatusCode.OK, stale.Status);
        Assert.Equal(411, stale.Json.GetProperty("code").GetInt32());
        Assert.NotEqual("", stale.Json.GetProperty("message").GetString());
        Assert.False(stale.Json.TryGetProperty("user_data", out _));
        // The same stale pair gets 406 here and 411 from the profile: the code depends on the
        // endpoint, not on what is wrong with the pair.
        Assert.Equal(406, (await client.Wallet(id, first)).Json.GetProperty("code").GetInt32());

        Assert.Equal(200, (await client.Profile(id, second)).Json.GetProperty("code").GetInt32());
        // Another account signing in leaves this one alone.
        await server.SignIn(DemoAccount.NoMoney.Id);
        Assert.Equal(200, (await client.Profile(id, second)).Json.GetProperty("code").GetInt32());
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter, which C# does not allow with a
    /// less accessible type.
    /// </summary>
    public enum BadPair { WrongToken, OtherAccountsToken, UnknownId, NoToken, NeverSignedIn, Empty }

    [Theory]
    [InlineData("/api/User/profile", 411, BadPair.WrongToken)]
    [InlineData("/api/User/profile", 411, BadPair.OtherAccountsToken)]
    [InlineData("/api/User/profile", 411, BadPair.UnknownId)]
    [InlineData("/api/User/profile", 411, BadPair.NoToken)]
    [InlineData("/api/User/profile", 411, BadPair.NeverSignedIn)]
    [InlineData("/api/User/profile", 411, BadPair.Empty)]
    [InlineData("/api/user/setting", 406, BadPair.WrongToken)]
    [InlineData("/api/user/setting", 406, BadPair.OtherAccountsToken)]
    [InlineData("/api/user/setting", 406, BadPair.NeverSignedIn)]
    [InlineData("/api/User/wallet", 406, BadPair.WrongToken)]
    [InlineData("/api/User/wallet", 406, BadPair.OtherAccountsToken)]
    [InlineData("/api/User/wallet", 406, BadPair.UnknownId)]
    [InlineData("/api/User/wallet", 406, BadPair.Empty)]
    public async Task A_pair_that_is_not_a_current_sign_in_is_refused_with_the_endpoints_code(string path, int code, BadPair bad)
    {
        // Both accounts are signed in first, so OtherAccountsToken sends a token that is current,
        // only for someone else.
        var (id, token) = await server.SignIn(DemoAccount.Player.Id);
        // WrongToken changes just the last digit, to 0, or to 1 if it was 0 already, so the token
        // keeps its length and form but cannot equal the real one. The empty field name in these
        // pairs marks the id, whose real name depends on the path.
        var (_, otherToken) = await server.SignIn(DemoAccount.NoMoney.Id);
        (string, string)[] pair = bad switch
        {
            BadPair.WrongToken => [("", id), ("token", token[..^1] + (token[^1] == '0' ? '1' : '0'))],
            BadPair.OtherAccountsToken => [("", id), ("token", otherToken)],
            BadPair.UnknownId => [("", "999999"), ("token", token)],
            BadPair.NoToken => [("", id)],
            BadPair.NeverSignedIn => [("", DemoAccount.Guest.Id), ("token", "")],
            BadPair.Empty => [("", ""), ("token", "")],
            _ => throw new ArgumentOutOfRangeException(nameof(bad)),
        };
        var idField = path == "/api/User/profile" ? "id" : "user_id";
        // ("", "999999") becomes ("id", "999999") for the profile and ("user_id", "999999") for
        // the other paths.
        var fields = pair.Select(f => f.Item1 == "" ? (idField, f.Item2) : f).ToArray();
        if (path == "/api/User/profile") fields = [("fcm", ""), ("app_version", "1"), .. fields];

        var reply = await client.Multipart(path, fields);

        Assert.Equal(HttpStatusCode.OK, reply.Status);
        Assert.Equal(code, reply.Json.GetProperty("code").GetInt32());
        // Sorting first leaves the order of the two fields open, but a third field, such as
        // leftover account data, would fail.
        Assert.Equal(["code", "message"], Keys(reply.Json).Order());
    }

    [Fact]
    public async Task Settings_answer_the_settings_record_and_every_picture_they_name_downloads_without_a_header()
    {
        var (id, token) = await server.SignIn(DemoAccount.Player.Id);

        var reply = await client.Setting(id, token);

        var settings = reply.Json;
        Assert.Equal(["message", "notification_image", "app_banner", "avatar", "setting", "code"], Keys(settings));
        Assert.Equal(200, settings.GetProperty("code").GetInt32());
        var setting = settings.GetProperty("setting");
        Assert.Equal(85, Keys(setting).Length);
        AllStrings(setting);
        Assert.Equal("16", setting.GetProperty("app_version").GetString());

        var banners = settings.GetProperty("app_banner").EnumerateArray().Select(b => b.GetProperty("banner").GetString()!).ToList();
        Assert.NotEmpty(banners);
        // The profile is fetched too because profile_pic, pan_img and crypto_qr are named there,
        // while the settings reply names the banners, the notification image and the avatars.
        var profile = (await client.Profile(id, token)).Json;
        var pictures = banners.Select(b => "/uploads/banner/" + b)
            .Append("/uploads/images/" + settings.GetProperty("notification_image").GetString())
            .Concat(settings.GetProperty("avatar").EnumerateArray().Select(a => "/data/post/" + a.GetString()))
            .Append("/data/post/" + profile.GetProperty("user_data")[0].GetProperty("profile_pic").GetString())
            .Append("/data/post/" + profile.GetProperty("user_kyc")[0].GetProperty("pan_img").GetString())
            .Append("/data/post/" + profile.GetProperty("user_bank_details")[0].GetProperty("crypto_qr").GetString())
            .ToList();
        // Width, height and byte length together stand in for a picture's identity. With 7
        // pictures, 7 / 2 rounds down to 3, so at least 4 different triples are needed.
        var sizes = new HashSet<(int, int, int)>();
        foreach (var path in pictures)
        {
            var (status, mediaType, body) = await client.Picture(path);
            Assert.True(status == HttpStatusCode.OK, $"{path}: {status}");
            Assert.Equal("image/png", mediaType);
            var (width, height) = ServerClient.PngSize(body);
            Assert.InRange(width, 1, 1000);
            Assert.InRange(height, 1, 1000);
            sizes.Add((width, height, body.Length));
        }
        // Distinct pictures, not one placeholder under many names.
        Assert.True(sizes.Count > pictures.Count / 2);
    }

    [Fact]
    public async Task Wallet_answers_money_as_decimal_text_for_user_id_or_id_and_follows_changed_balances()
    {
        var (id, token) = await server.SignIn(DemoAccount.Player.Mobile);

        var wallet = (await client.Wallet(id, token)).Json;
        Assert.Equal(["message", "wallet", "winning_wallet", "unutilized_wallet", "bonus_wallet", "code"], Keys(wallet));
        Assert.Equal(200, wallet.GetProperty("code").GetInt32());
        Assert.Equal("125.50", wallet.GetProperty("wallet").GetString());
        Assert.Equal("40.00", wallet.GetProperty("winning_wallet").GetString());
        Assert.Equal("75.50", wallet.GetProperty("unutilized_wallet").GetString());
        Assert.Equal("10.00", wallet.GetProperty("bonus_wallet").GetString());

        // An amount below one shows that the leading zero and both decimals are kept, and reading
        // it back shows that the wallet follows the stored balance.
        await server.SetAccount(id, new Dictionary<string, string> { ["wallet"] = "0.05" });
        // The id goes in a field named id here, where the refusal theory above sends user_id to
        // the same path.
        var byId = (await client.Multipart("/api/User/wallet", ("id", id), ("token", token))).Json;
        Assert.Equal(200, byId.GetProperty("code").GetInt32());
        Assert.Equal("0.05", byId.GetProperty("wallet").GetString());

        var (otherId, otherToken) = await server.SignIn(DemoAccount.NoMoney.Id);
        Assert.Equal("0.00", (await client.Wallet(otherId, otherToken)).Json.GetProperty("wallet").GetString());
    }

    [Theory]
    [InlineData("api/user/profile")]
    [InlineData("api/User/Profile")]
    [InlineData("api/User/setting")]
    [InlineData("api/user/wallet")]
    [InlineData("api/User/Login")]
    public async Task Account_paths_in_another_case_are_unknown(string path)
    {
        var (id, token) = await server.SignIn(DemoAccount.Player.Id);

        // The pair is current and its id is sent under both names, so only the letter case of the
        // path is left to cause the refusal.
        var reply = await client.Multipart(path, ("user_id", id), ("id", id), ("token", token));

        // An unknown path shows in the HTTP status itself, unlike a refused pair, which answers
        // 200 with a code in the body.
        Assert.Equal(HttpStatusCode.NotFound, reply.Status);
    }
}
