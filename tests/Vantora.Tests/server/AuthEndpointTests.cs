/*
 * Follows accounts through sign-up, guest login, password reset and referral lookup on the shared
 * local server. Tests post multipart forms through ServerClient, then look at the effect from the
 * other side: the stored user, the last recorded request, or whether a token still opens the
 * profile. Many steps depend on the ones before them, since an OTP is tied to its otp_id and
 * number and a new sign-in ends the previous session. The server is reset before each test, which
 * also restores passwords and the referral answer.
 */
using System.Net;
using System.Text.Json;
using Vantora.Tests.Support;

namespace Vantora.Tests.Server;

/// <summary>
/// The collection keeps these tests from running in parallel with others that reset the same
/// server.
/// </summary>
[Collection("LocalServer")]
public sealed class AuthEndpointTests(LocalServer server) : IAsyncLifetime
{
    private readonly ServerClient client = new(server);

    public Task InitializeAsync() => server.Reset();

    public Task DisposeAsync() => Task.CompletedTask;

    /// <summary>
    /// Reads the result code from the JSON body, not the HTTP status; a missing or non-numeric code
    /// throws and so fails the test.
    /// </summary>
    private static int Code(JsonElement reply) => reply.GetProperty("code").GetInt32();

    private static string[] Keys(JsonElement obj) => obj.EnumerateObject().Select(p => p.Name).ToArray();

    /// <summary>
    /// Sends the full sign-up form in one fixed order. Leaving out otpId and otp sends both fields
    /// empty, which is how a sign-up without an OTP looks on the wire.
    /// </summary>
    private Task<ServerClient.Reply> Register(string name, string mobile, string password, string otpId = "", string otp = "",
        string referralCode = "", string referralSource = "code") =>
        client.Multipart("/api/User/register",
            ("name", name), ("country_code", "+91"), ("mobile", mobile), ("password", password), ("type", "register"),
            ("otp_id", otpId), ("otp", otp), ("gender", "m"), ("app", "Vantora"), ("referral_code", referralCode),
            ("device_id", "device-42"), ("referral_source", referralSource));

    [Fact]
    public async Task Sign_up_without_an_otp_stores_the_referral_fields_and_gives_a_session_that_a_later_login_ends()
    {
        const string mobile = "9000011111";
        // Checked first, so that the user found later can only come from this sign-up.
        Assert.False(await server.IsRegistered(mobile));

        // The leading space in the referral code is deliberate input: below, the code has to be
        // recorded and stored with it and still lead to the referring player.
        var reply = await Register("Neha Rao", mobile, "s3cret-pw", referralCode: " 777-ASHA1001", referralSource: "link");

        Assert.Equal(HttpStatusCode.OK, reply.Status);
        var signUp = reply.Json;
        Assert.Equal(["message", "user_id", "token", "code"], Keys(signUp));
        Assert.Equal(200, Code(signUp));
        var id = signUp.GetProperty("user_id").GetString()!;
        var token = signUp.GetProperty("token").GetString()!;
        Assert.Matches("^[0-9a-f]{64}$", token);
        Assert.DoesNotContain("s3cret-pw", reply.Text);

        var recorded = await server.LastRequest("/api/User/register");
        Assert.NotNull(recorded);
        Assert.Equal(" 777-ASHA1001", recorded.Values["referral_code"]);
        Assert.Equal("link", recorded.Values["referral_source"]);
        Assert.Equal("***", recorded.Values["password"]);
        // The otp was sent empty and is masked all the same, while the equally empty otp_id is
        // recorded as it came.
        Assert.Equal("***", recorded.Values["otp"]);
        Assert.Equal("", recorded.Values["otp_id"]);

        var stored = await server.FindUser(mobile);
        Assert.NotNull(stored);
        Assert.Equal(id, stored.Id);
        Assert.Equal("Neha Rao", stored.Name);
        Assert.Equal("0", stored.UserType);
        // The sign-up sent only a code, so the server has to have matched " 777-ASHA1001" to the
        // demo player despite the space and the prefix.
        Assert.Equal(DemoAccount.Player.Id, stored.ReferredBy);
        Assert.Equal(" 777-ASHA1001", stored.SignupReferralCode);
        Assert.Equal("link", stored.SignupReferralSource);

        var profile = (await client.Profile(id, token)).Json;
        Assert.Equal(200, Code(profile));
        var user = profile.GetProperty("user_data")[0];
        Assert.Equal(mobile, user.GetProperty("mobile").GetString());
        Assert.Equal("", user.GetProperty("password").GetString());

        // The same number cannot sign up twice; the refusal is one the client shows.
        var again = await Register("Someone Else", mobile, "other");
        Assert.Equal(HttpStatusCode.OK, again.Status);
        Assert.Equal(406, Code(again.Json));
        Assert.NotEqual("", again.Json.GetProperty("message").GetString());

        // Signing in with the new password on another device ends the sign-up's session.
        var login = (await client.Login(mobile, "s3cret-pw")).Json;
        Assert.Equal(200, Code(login));
        // This failed attempt falls between the good login and the last profile call, so that call
        // also shows that a wrong password leaves the current session in force.
        Assert.Equal(406, Code((await client.Login(mobile, "wrong")).Json));
        Assert.Equal(411, Code((await client.Profile(id, token)).Json));
        Assert.Equal(200, Code((await client.Profile(id, login.GetProperty("user_data")[0].GetProperty("token").GetString()!)).Json));
    }

    [Fact]
    public async Task Sign_up_with_an_otp_needs_the_one_issued_for_that_number()
    {
        const string mobile = "9000022222";
        var sent = await client.Multipart("/api/User/send_otp",
            ("mobile", mobile), ("type", "register"), ("referral_code", ""), ("country_code", "+91"));
        var otpReply = sent.Json;
        Assert.Equal(["message", "otp_id", "code"], Keys(otpReply));
        Assert.Equal(200, Code(otpReply));
        // A number here, whereas forgot_password answers its otp_id as a string, which the reset
        // test checks.
        Assert.Equal(JsonValueKind.Number, otpReply.GetProperty("otp_id").ValueKind);
        // The reply may name the OTP's id but must not contain the OTP itself.
        Assert.DoesNotContain(server.Otp, sent.Text);
        var otpId = otpReply.GetProperty("otp_id").GetInt32().ToString();

        // Picks a value that differs from the server's OTP whatever that is: 111111 if the OTP is
        // 000000, otherwise 000000.
        var wrongOtp = server.Otp == "000000" ? "111111" : "000000";
        // First the wrong OTP for the right number, then the right OTP for another number. Neither
        // refusal may use up the OTP, since the sign-up below succeeds with the same otp_id.
        Assert.Equal(406, Code((await Register("Vik", mobile, "pw-1", otpId, wrongOtp)).Json));
        Assert.Equal(406, Code((await Register("Vik", "9000033333", "pw-1", otpId, server.Otp)).Json));
        Assert.False(await server.IsRegistered(mobile));

        var ok = (await Register("Vik", mobile, "pw-1", otpId, server.Otp)).Json;
        Assert.Equal(200, Code(ok));
        Assert.True(await server.IsRegistered(mobile));
        Assert.Equal("***", (await server.LastRequest("/api/User/register"))!.Values["otp"]);

        // A registered number gets no sign-up OTP.
        var refused = await client.Multipart("/api/User/send_otp",
            ("mobile", mobile), ("type", "register"), ("referral_code", ""), ("country_code", "+91"));
        Assert.Equal(406, Code(refused.Json));
    }

    [Fact]
    public async Task Guest_login_names_the_account_Guest_and_gives_the_same_device_its_account_back_with_a_new_session()
    {
        // A fresh GUID is a device that the server cannot have seen, so the first call has to
        // create an account.
        var device = Guid.NewGuid().ToString();
        var first = (await client.Multipart("/api/user/guest_register", ("unique_token", device), ("country_code", "IN"))).Json;
        Assert.Equal(["message", "user_id", "token", "code"], Keys(first));
        Assert.Equal(200, Code(first));
        var id = first.GetProperty("user_id").GetString()!;
        Assert.NotEqual("", id);

        var stored = await server.FindUserById(id);
        Assert.NotNull(stored);
        Assert.Contains("Guest", stored.Name);
        // Guests are stored with type 1 and no mobile, where the sign-up test finds type 0.
        Assert.Equal("1", stored.UserType);
        Assert.Equal("", stored.Mobile);

        var second = (await client.Multipart("/api/user/guest_register", ("unique_token", device), ("country_code", "IN"))).Json;
        Assert.Equal(200, Code(second));
        Assert.Equal(id, second.GetProperty("user_id").GetString());
        // Coming back from the same device keeps the id but replaces the session, so the first
        // token is now stale.
        Assert.Equal(411, Code((await client.Profile(id, first.GetProperty("token").GetString()!)).Json));
        var profile = (await client.Profile(id, second.GetProperty("token").GetString()!)).Json;
        Assert.Equal(200, Code(profile));
        Assert.Contains("Guest", profile.GetProperty("user_data")[0].GetProperty("name").GetString());

        // An empty device token is refused, so guests without one cannot end up sharing an
        // account.
        Assert.Equal(406, Code((await client.Multipart("/api/user/guest_register", ("unique_token", ""), ("country_code", "IN"))).Json));
    }

    [Fact]
    public async Task Password_reset_takes_the_otp_of_its_otp_id_and_replaces_the_password()
    {
        var account = DemoAccount.NoMoney;
        // This session is taken before the reset, so the test can show at the end that changing
        // the password closed it.
        var (_, oldToken) = await server.SignIn(account.Mobile);
        Assert.Equal(406, Code((await client.Multipart("/api/User/forgot_password", ("mobile", "9999999999"))).Json));

        var forgot = await client.Multipart("/api/User/forgot_password", ("mobile", account.Mobile));
        var otpReply = forgot.Json;
        Assert.Equal(["message", "otp_id", "code"], Keys(otpReply));
        Assert.Equal(200, Code(otpReply));
        Assert.Equal(JsonValueKind.String, otpReply.GetProperty("otp_id").ValueKind);
        var otpId = otpReply.GetProperty("otp_id").GetString()!;
        Assert.Matches("^[0-9]+$", otpId);
        Assert.DoesNotContain(server.Otp, forgot.Text);

        // Captures otpId, so the attempts below differ only in OTP and number and all refer to the
        // one that was issued.
        Task<ServerClient.Reply> Update(string otp, string mobile) =>
            client.Multipart("/api/User/update_password", ("otp", otp), ("otp_id", otpId), ("mobile", mobile), ("new_password", "fresh-pw"));

        var wrongOtp = server.Otp == "000000" ? "111111" : "000000";
        Assert.Equal(406, Code((await Update(wrongOtp, account.Mobile)).Json));
        // The right OTP with another account's number is refused, so an OTP cannot reset a
        // password it was not issued for. As the next call succeeds, these refusals leave it
        // usable.
        Assert.Equal(406, Code((await Update(server.Otp, DemoAccount.Player.Mobile)).Json));

        var done = (await Update(server.Otp, account.Mobile)).Json;
        Assert.Equal(["message", "code"], Keys(done));
        Assert.Equal(200, Code(done));
        // Read straight after the successful update, as only the latest request to a path is
        // returned.
        var recorded = (await server.LastRequest("/api/User/update_password"))!;
        Assert.Equal("***", recorded.Values["otp"]);
        Assert.Equal("***", recorded.Values["new_password"]);
        Assert.Equal(otpId, recorded.Values["otp_id"]);

        // The OTP is spent, the old password and the old session are gone.
        Assert.Equal(406, Code((await Update(server.Otp, account.Mobile)).Json));
        Assert.Equal(406, Code((await client.Login(account.Mobile, server.DemoPassword)).Json));
        Assert.Equal(411, Code((await client.Profile(account.Id, oldToken)).Json));
        Assert.Equal(200, Code((await client.Login(account.Mobile, "fresh-pw")).Json));

        // Resetting within the test shows that the demo password comes back, which other tests
        // that log in with it rely on.
        await server.Reset();
        Assert.Equal(200, Code((await client.Login(account.Mobile, server.DemoPassword)).Json));
    }

    // The client's empty form: no fields, only the close delimiter.
    private Task<ServerClient.Reply> ResolveReferral()
    {
        // The N format is 32 hex digits without hyphens, so the boundary needs no quoting in the
        // header. The same value has to stand in the body and in the header, or the form could not
        // be parsed.
        var boundary = Guid.NewGuid().ToString("N");
        var body = new ByteArrayContent(System.Text.Encoding.ASCII.GetBytes($"--{boundary}--\r\n"));
        body.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse($"multipart/form-data; boundary={boundary}");
        return client.Send("/api/User/referral_resolve", body, server.ApiKey);
    }

    [Fact]
    public async Task Install_referral_lookup_answers_an_empty_code_until_a_test_names_one()
    {
        var none = (await ResolveReferral()).Json;
        Assert.Equal(["message", "code", "referral_code"], Keys(none));
        Assert.Equal(200, Code(none));
        Assert.Equal("", none.GetProperty("referral_code").GetString());

        // The override lasts until it is replaced or the server is reset, and both are tried
        // below.
        await server.SetReferralResolve("777-AbC_9");
        var named = (await ResolveReferral()).Json;
        Assert.Equal(200, Code(named));
        Assert.Equal("777-AbC_9", named.GetProperty("referral_code").GetString());

        // The 404 is the code in the JSON body, along with the given message.
        await server.SetReferralResolve("", code: 404, message: "Nothing here");
        var refused = (await ResolveReferral()).Json;
        Assert.Equal(404, Code(refused));
        Assert.Equal("Nothing here", refused.GetProperty("message").GetString());

        await server.Reset();
        Assert.Equal("", (await ResolveReferral()).Json.GetProperty("referral_code").GetString());
    }

    [Theory]
    [InlineData("/api/user/register")]
    [InlineData("/api/User/guest_register")]
    [InlineData("/api/user/send_otp")]
    [InlineData("/api/User/Forgot_password")]
    [InlineData("/api/user/referral_resolve")]
    public async Task A_path_in_the_wrong_case_is_not_found(string path)
    {
        // A single field is enough, because the path is turned down before the form could matter.
        var reply = await client.Multipart(path, ("mobile", "9000044444"));
        Assert.Equal(HttpStatusCode.NotFound, reply.Status);
    }

    [Fact]
    public async Task Without_the_api_key_nothing_is_created()
    {
        // The form carries a name, a number and a password, and the null key below sends it
        // without the API key.
        var body = new MultipartFormDataContent
        {
            { new StringContent("Nobody"), "name" },
            { new StringContent("9000055555"), "mobile" },
            { new StringContent("pw"), "password" },
        };
        var reply = await client.Send("/api/User/register", body, key: null);
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        // The missing key is reported as 401 in the body under HTTP 200, so checking the status
        // alone would miss it. The lookup that follows confirms that no account was stored.
        Assert.Equal(401, Code(reply.Json));
        Assert.False(await server.IsRegistered("9000055555"));
    }
}
