/*
 * Drives the local server's test controls over real HTTP: faults set for one path, hit counts, the
 * record of the last request, the reset and the key check. A test usually arms something through
 * LocalServer, sends ordinary requests through ServerClient, and reads the reply as a caller would
 * see it. The server is shared by the collection, so InitializeAsync resets it before each test
 * and nothing has to be undone afterwards. Faults are mostly set with a count that the next
 * requests use up, so the order of SetFault and request matters.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantora.Tests.Support;

namespace Vantora.Tests.Server;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, so no other class of "LocalServer" can
/// use up a fault or add a hit while a test here is running.
/// </summary>
[Collection("LocalServer")]
public sealed class ControlTests(LocalServer server) : IAsyncLifetime
{
    private const string WalletPath = "/api/User/wallet";
    private const string Avatar = "/data/post/avatar_1.png";

    private readonly ServerClient client = new(server);

    public Task InitializeAsync() => server.Reset();

    public Task DisposeAsync() => Task.CompletedTask;

    /// <summary>
    /// Signs in through the control route and not the login form. Each call issues a new token and
    /// thereby ends the earlier one, so a test should call it once and keep the pair.
    /// </summary>
    private async Task<(string Id, string Token)> Player() => await server.SignIn(DemoAccount.Player.Id);

    /// <summary>
    /// Checks the HTTP status and the body's own code separately, because a fault can change either
    /// alone. The wallet is read as a string, so a reply that sends it as a number fails here too.
    /// </summary>
    private static void AssertNormalWallet(ServerClient.Reply reply)
    {
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        Assert.Equal(200, reply.Json.GetProperty("code").GetInt32());
        Assert.Equal("125.50", reply.Json.GetProperty("wallet").GetString());
    }

    [Fact]
    public async Task A_status_fault_answers_http_500_with_json_for_count_requests_then_the_path_is_normal_again()
    {
        var (id, token) = await Player();
        await server.SetFault(WalletPath, FaultMode.Status, count: 2);

        for (var i = 0; i < 2; i++)
        {
            var reply = await client.Wallet(id, token);
            Assert.Equal(HttpStatusCode.InternalServerError, reply.Status);
            Assert.Equal(500, reply.Json.GetProperty("code").GetInt32());
        }
        // The third request: the count of 2 is spent, so the path must have recovered without a
        // reset.
        AssertNormalWallet(await client.Wallet(id, token));
        // Only the faulted path is touched.
        Assert.Equal(200, (await client.Profile(id, token)).Json.GetProperty("code").GetInt32());
    }

    [Fact]
    public async Task Reply_faults_break_the_body_in_the_way_asked()
    {
        var (id, token) = await Player();

        // Each fault from here on has a count of 1 and is spent by the request that follows it. A
        // request added or left out would shift every later check in this test.
        await server.SetFault(WalletPath, FaultMode.NotJson, count: 1);
        var notJson = await client.Wallet(id, token);
        Assert.Equal(HttpStatusCode.OK, notJson.Status);
        // Parse throws a class derived from JsonException, which ThrowsAny accepts and Throws
        // would not. The raw Text is used because reading Json would fail in the same way.
        Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(notJson.Text));

        await server.SetFault(WalletPath, FaultMode.MissingFields, count: 1);
        // With no fields named, only the code survives.
        Assert.Equal("""{"code":200}""", (await client.Wallet(id, token)).Text);

        // A field is named by a dotted path in which a number is an array index:
        // "user_data.0.wallet" is the wallet of the first user_data entry. The neighbouring
        // winning_wallet must stay, which shows that only the named leaf is removed.
        await server.SetFault("/api/User/profile", FaultMode.MissingFields, count: 1, fields: ["user_data.0.wallet", "app_banner"]);
        var profile = (await client.Profile(id, token)).Json;
        Assert.False(profile.TryGetProperty("app_banner", out _));
        Assert.False(profile.GetProperty("user_data")[0].TryGetProperty("wallet", out _));
        Assert.Equal("40.00", profile.GetProperty("user_data")[0].GetProperty("winning_wallet").GetString());
        AssertNormalWallet(await client.Wallet(id, token));

        // Types are swapped both ways while the values stay: the number 200 arrives as "200", and
        // the string "125.50" as a number equal to 125.5.
        await server.SetFault(WalletPath, FaultMode.Mistyped, count: 1);
        var mistyped = (await client.Wallet(id, token)).Json;
        Assert.Equal("200", mistyped.GetProperty("code").GetString());
        Assert.Equal(125.5m, mistyped.GetProperty("wallet").GetDecimal());

        await server.SetFault("/api/User/profile", FaultMode.Patch, count: 1,
            set: new Dictionary<string, JsonNode?> { ["user_data"] = new JsonArray() });
        var empty = (await client.Profile(id, token)).Json;
        Assert.Empty(empty.GetProperty("user_data").EnumerateArray());
        Assert.Equal(200, empty.GetProperty("code").GetInt32());

        // A 304 reply has no body, so Text is compared; asking for Json would throw on the empty
        // string.
        await server.SetFault(WalletPath, FaultMode.NotModified, count: 1);
        var notModified = await client.Wallet(id, token);
        Assert.Equal(HttpStatusCode.NotModified, notModified.Status);
        Assert.Equal("", notModified.Text);

        // Here there is no reply to inspect: the connection breaks and HttpClient reports it as an
        // exception.
        await server.SetFault(WalletPath, FaultMode.HangUp, count: 1);
        await Assert.ThrowsAsync<HttpRequestException>(() => client.Wallet(id, token));

        AssertNormalWallet(await client.Wallet(id, token));
    }

    [Fact]
    public async Task A_delay_fault_answers_normally_but_late()
    {
        var (id, token) = await Player();
        await server.SetFault(WalletPath, FaultMode.Delay, ms: 1500, count: 1);

        var clock = Stopwatch.StartNew();
        var reply = await client.Wallet(id, token);
        var slow = clock.Elapsed;
        clock.Restart();
        var next = await client.Wallet(id, token);
        var fast = clock.Elapsed;

        AssertNormalWallet(reply);
        AssertNormalWallet(next);
        // The lower bound lies 50 ms under the 1500 ms asked for, to allow for timer granularity.
        // The upper bound for the second request is well below the delay, so a fault that was
        // still active could not pass.
        Assert.True(slow >= TimeSpan.FromMilliseconds(1450), $"answered after {slow.TotalMilliseconds} ms");
        Assert.True(fast < TimeSpan.FromMilliseconds(1000), $"answered after {fast.TotalMilliseconds} ms");
    }

    [Fact]
    public async Task Picture_faults_serve_a_non_picture_an_oversized_picture_and_a_huge_declared_size()
    {
        // The untouched picture is kept as the reference for the last check, which proves that no
        // fault altered the stored file.
        var (_, _, normal) = await client.Picture(Avatar);
        Assert.Equal((64, 64), ServerClient.PngSize(normal));

        await server.SetFault(Avatar, FaultMode.NotImage, count: 1);
        var (status, mediaType, notImage) = await client.Picture(Avatar);
        // Status and media type still claim a PNG; only the first eight bytes give the content
        // away.
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("image/png", mediaType);
        Assert.NotEqual(ServerClient.PngSignature, notImage.Take(8));

        await server.SetFault(Avatar, FaultMode.Oversized, count: 1);
        var (_, _, big) = await client.Picture(Avatar);
        // One byte more than 10 MiB: 10 * 1024 * 1024 + 1 = 10485761.
        Assert.Equal(10 * 1024 * 1024 + 1, big.Length);
        // Called for the assertions inside it: the signature and the IHDR chunk must be there, so
        // the big file still starts as a PNG. The size it returns is not needed.
        ServerClient.PngSize(big);

        await server.SetFault(Avatar, FaultMode.Oversized, count: 1, chunked: true);
        // ResponseHeadersRead hands over the response before its body is buffered. Once buffered,
        // ContentLength would be worked out from the buffer and no longer be null, so the header
        // check also has to come before the body is read.
        using (var response = await ServerClient.Http.GetAsync(server.AdminUrl + Avatar.TrimStart('/'), HttpCompletionOption.ResponseHeadersRead))
        {
            Assert.Null(response.Content.Headers.ContentLength);
            Assert.Equal(10 * 1024 * 1024 + 1, (await response.Content.ReadAsByteArrayAsync()).Length);
        }

        // The header declares 30000 by 30000, which is 900 million pixels, in a file of less than
        // 1 KiB. A reader that trusts the header would reserve far more memory than the download
        // suggests.
        await server.SetFault(Avatar, FaultMode.HugeDimensions, count: 1);
        var (_, _, huge) = await client.Picture(Avatar);
        Assert.Equal((30000, 30000), ServerClient.PngSize(huge));
        Assert.True(huge.Length < 1024);

        Assert.Equal(normal, (await client.Picture(Avatar)).Body);
    }

    [Fact]
    public async Task Hits_count_each_path_on_its_own_and_reset_clears_them()
    {
        Assert.Equal(0, await server.Hits(Avatar));

        await client.Picture(Avatar);
        await client.Picture(Avatar);
        await client.Picture("/data/post/avatar_2.png");

        Assert.Equal(2, await server.Hits(Avatar));
        // Picture requests go to AdminUrl and are counted under "admin". Without a host the count
        // is the same 2, and "web" has none.
        Assert.Equal(2, await server.Hits(Avatar, host: "admin"));
        Assert.Equal(0, await server.Hits(Avatar, host: "web"));
        Assert.Equal(1, await server.Hits("/data/post/avatar_2.png"));
        Assert.Equal(0, await server.Hits("/data/post/avatar_3.png"));

        await server.Reset();
        Assert.Equal(0, await server.Hits(Avatar));
    }

    [Fact]
    public async Task The_last_request_shows_field_order_and_whether_key_and_pair_matched_without_echoing_either()
    {
        var (id, token) = await Player();
        // The file part stands between the text fields on purpose, so the record has to show
        // whether it keeps the order across both kinds.
        var body = new MultipartFormDataContent();
        body.Add(new StringContent(""), "fcm");
        body.Add(new StringContent("1"), "app_version");
        var file = new ByteArrayContent([1, 2, 3]);
        file.Headers.ContentType = new MediaTypeHeaderValue("image/png");
        body.Add(file, "shot", "shot.png");
        body.Add(new StringContent(id), "id");
        body.Add(new StringContent(token), "token");
        Assert.Equal(200, (await client.Send("/api/User/profile", body, server.ApiKey)).Json.GetProperty("code").GetInt32());

        var last = await server.LastRequest("/api/User/profile");

        Assert.NotNull(last);
        Assert.Equal("POST", last.Method);
        Assert.Equal("admin", last.Host);
        Assert.StartsWith("multipart/form-data", last.ContentType);
        // Fields lists the text fields alone, while Items has every part in the order sent, with
        // the file at index 2 and its length of 3 bytes.
        Assert.Equal(["fcm", "app_version", "id", "token"], last.Fields);
        Assert.Equal(["fcm", "app_version", "shot", "id", "token"], last.Items.Select(p => p.Name));
        Assert.Equal(new RecordedItem("file", "shot", "shot.png", 3), last.Items[2]);
        Assert.Equal("1", last.Values["app_version"]);
        Assert.Equal(id, last.Values["id"]);
        // Ordinary values are recorded as sent, but the token is masked; whether it was right is
        // told only by Session. The "token" header is the API key and is likewise reduced to
        // "match".
        Assert.Equal("***", last.Values["token"]);
        Assert.Equal("match", last.Headers["token"]);
        Assert.Equal("match", last.ApiKey);
        Assert.Equal("match", last.Session);
        Assert.Equal(200, last.Status);

        // A wrong key and a stale pair are reported as such, still without values.
        await server.SignIn(id);
        // The sign-in just above replaced the token, so the pair held in this test is now out of
        // date although the key is still right.
        await client.Send("/api/User/wallet", new FormUrlEncodedContent([KeyValuePair.Create("user_id", id), KeyValuePair.Create("token", token)]), server.ApiKey);
        Assert.Equal("mismatch", (await server.LastRequest(WalletPath))!.Session);
        await client.Send("/api/User/wallet", new StringContent(""), "wrong");
        var refused = await server.LastRequest(WalletPath);
        Assert.Equal("mismatch", refused!.ApiKey);
        Assert.Empty(refused.Fields);

        // Reads the control reply as raw text, so a secret would be found in whatever field it
        // stood. The query holds the path percent-encoded, and the last profile request is still
        // the multipart one above.
        var raw = await ServerClient.Http.SendAsync(new HttpRequestMessage(HttpMethod.Get, server.AdminUrl + "__control/last?path=%2Fapi%2FUser%2Fprofile")
        {
            Headers = { { "Token", server.ApiKey } },
        });
        var text = await raw.Content.ReadAsStringAsync();
        Assert.DoesNotContain(server.ApiKey, text);
        Assert.DoesNotContain(token, text);
        Assert.Null(await server.LastRequest("/api/User/nothing"));
    }

    [Fact]
    public async Task Reset_ends_faults_and_sign_ins()
    {
        var (id, token) = await Player();
        await server.SetFault(WalletPath, FaultMode.Status);
        Assert.Equal(HttpStatusCode.InternalServerError, (await client.Wallet(id, token)).Status);

        await server.Reset();

        // The 500 is gone, and the old pair is now refused in the body. The two routes use
        // different codes for that: 406 for the wallet and 411 for the profile.
        Assert.Equal(406, (await client.Wallet(id, token)).Json.GetProperty("code").GetInt32());
        Assert.Equal(411, (await client.Profile(id, token)).Json.GetProperty("code").GetInt32());
        var (_, fresh) = await Player();
        AssertNormalWallet(await client.Wallet(id, fresh));
    }

    /// <summary>
    /// Null sends no Token header at all; "wrong" sends one that does not match.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("wrong")]
    public async Task Control_routes_need_the_key(string? key)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, server.AdminUrl + "__control/signin")
        {
            Content = new StringContent("""{"user":"1001"}""", Encoding.UTF8, "application/json"),
        };
        if (key is not null) request.Headers.TryAddWithoutValidation("Token", key);

        using var response = await ServerClient.Http.SendAsync(request);
        var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;

        // The refusal is read from the body's code, and the reply must not carry a token even so.
        Assert.Equal(401, json.GetProperty("code").GetInt32());
        Assert.False(json.TryGetProperty("token", out _));
    }
}
