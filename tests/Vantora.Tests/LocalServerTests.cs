/*
 * Tests the local server over real HTTP: the ping endpoint on the admin and socket hosts, the
 * version file, public files and the limit on body size. Host picks the base address for a role,
 * Body encodes the same fields in one of three ways, and Post sends them with an optional key and
 * parses the JSON answer. Failures are reported in two ways, which the tests keep apart: a bad key
 * or an oversized body answers HTTP 200 with the error in the JSON code, while an unknown path
 * answers HTTP 404 as well.
 */
using System.Buffers.Text;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Vantora.Foundation;
using Vantora.Tests.Support;

namespace Vantora.Tests;

[Collection("LocalServer")]
public sealed class LocalServerTests(LocalServer server)
{
    /// <summary>
    /// One client serves all the tests here, so its connections are reused; a request without an
    /// answer fails after 15 seconds.
    /// </summary>
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(15) };

    // Integer-like names first and out of order: an object-based parser (JSON.parse,
    // a plain dictionary) would hand them back as "1", "2".
    private static readonly string[] FieldOrder = ["2", "1", "user_id"];

    /// <summary>
    /// Callers append the path directly, so each address must end in a slash; the socket address
    /// gets one added here.
    /// </summary>
    private string Host(string role) => role switch
    {
        "admin" => server.AdminUrl,
        "socket" => server.SocketUrl + "/",
        "web" => server.WebUrl,
        _ => throw new ArgumentOutOfRangeException(nameof(role)),
    };

    /// <summary>
    /// Each encoding writes the names in the order of FieldOrder, since the ping test compares the
    /// answer with that array. Values differ between encodings because only the names are checked.
    /// </summary>
    private static HttpContent Body(string encoding)
    {
        switch (encoding)
        {
            case "form":
                return new FormUrlEncodedContent(FieldOrder.Select(n => KeyValuePair.Create(n, "v " + n)));
            case "multipart":
                var multipart = new MultipartFormDataContent();
                multipart.Add(new StringContent("a"), "2");
                // A file between the fields must not disturb their order.
                multipart.Add(new ByteArrayContent([1, 2, 3]), "screenshot", "shot.png");
                multipart.Add(new StringContent("b"), "1");
                multipart.Add(new StringContent("42"), "user_id");
                return multipart;
            case "json":
                // Written out as text so that no serializer can reorder the names.
                return new StringContent("""{"2":"a","1":"b","user_id":"42"}""", Encoding.UTF8, "application/json");
            default:
                throw new ArgumentOutOfRangeException(nameof(encoding));
        }
    }

    /// <summary>
    /// Expects JSON whatever the status; any other body makes the parse throw. A null token sends
    /// no header at all, which differs from sending an empty one.
    /// </summary>
    private static async Task<(HttpStatusCode Status, JsonElement Json)> Post(string url, HttpContent body, string? token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = body };
        // Added without validation so that spoiled keys, including the empty one, are not rejected
        // by the client's own header checks.
        if (token is not null) request.Headers.TryAddWithoutValidation("Token", token);
        using var response = await Http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // Clone detaches the element from its document, so the caller can keep it without owning
        // the document.
        return (response.StatusCode, JsonDocument.Parse(text).RootElement.Clone());
    }

    [Theory]
    [InlineData("admin", "form")]
    [InlineData("admin", "multipart")]
    [InlineData("admin", "json")]
    [InlineData("socket", "form")]
    [InlineData("socket", "multipart")]
    [InlineData("socket", "json")]
    public async Task Ping_with_the_key_answers_the_fields_in_wire_order(string role, string encoding)
    {
        var (status, json) = await Post(Host(role) + "api/ping", Body(encoding), server.ApiKey);

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(200, json.GetProperty("code").GetInt32());
        Assert.Equal("pong", json.GetProperty("message").GetString());
        Assert.Equal(FieldOrder, json.GetProperty("fields").EnumerateArray().Select(f => f.GetString()));
    }

    public enum BadKey { Missing, Empty, OneDigitChanged, UpperCase, WithExtraDigit, Prefix }

    /// <summary>
    /// Missing has no case here, as the caller turns it into a null token instead. The changed
    /// digit becomes 0, or 1 if it was 0 already, so it differs from the real key. Prefix needs a
    /// key longer than 64 characters to be a wrong one.
    /// </summary>
    private string Spoil(BadKey bad) => bad switch
    {
        BadKey.Empty => "",
        BadKey.OneDigitChanged => server.ApiKey[..^1] + (server.ApiKey[^1] == '0' ? '1' : '0'),
        BadKey.UpperCase => server.ApiKey.ToUpperInvariant(),
        BadKey.WithExtraDigit => server.ApiKey + "0",
        BadKey.Prefix => server.ApiKey[..64],
        _ => throw new ArgumentOutOfRangeException(nameof(bad)),
    };

    [Theory]
    [InlineData("admin", BadKey.Missing)]
    [InlineData("admin", BadKey.Empty)]
    [InlineData("admin", BadKey.OneDigitChanged)]
    [InlineData("admin", BadKey.UpperCase)]
    [InlineData("admin", BadKey.WithExtraDigit)]
    [InlineData("socket", BadKey.Missing)]
    [InlineData("socket", BadKey.OneDigitChanged)]
    [InlineData("socket", BadKey.Prefix)]
    public async Task Ping_without_the_right_key_is_refused_with_http_200_and_code_401(string role, BadKey bad)
    {
        var token = bad == BadKey.Missing ? null : Spoil(bad);

        var (status, json) = await Post(Host(role) + "api/ping", Body("multipart"), token);

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(401, json.GetProperty("code").GetInt32());
        // A refusal must not echo the fields either, so the body's content is not answered to a
        // caller without the key.
        Assert.False(json.TryGetProperty("fields", out _));
    }

    /// <summary>
    /// The right key is sent, so the 404 can come only from the path and not from a refusal.
    /// </summary>
    [Theory]
    [InlineData("admin", "API/ping")]
    [InlineData("admin", "api/Ping")]
    [InlineData("socket", "Api/ping")]
    [InlineData("socket", "api/PING")]
    [InlineData("admin", "api/nothing-here")]
    public async Task Paths_are_case_sensitive_and_unknown_ones_answer_404(string role, string path)
    {
        var (status, json) = await Post(Host(role) + path, Body("form"), server.ApiKey);

        Assert.Equal(HttpStatusCode.NotFound, status);
        Assert.Equal(404, json.GetProperty("code").GetInt32());
    }

    [Fact]
    public async Task Version_file_needs_no_key_and_links_the_package_on_the_web_host()
    {
        using var response = await Http.GetAsync(server.WebUrl + "app-version.json");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        var android = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("android");
        // Accepts numbers joined by dots, such as 1 or 1.2.3, and rejects a suffix such as
        // 1.2-beta.
        Assert.Matches(@"^\d+(\.\d+)*$", android.GetProperty("version").GetString());
        var url = new Uri(android.GetProperty("url").GetString()!);
        // Authority covers host and port, so a link to the right machine on another port fails
        // too.
        Assert.Equal(new Uri(server.WebUrl).Authority, url.Authority);
    }

    [Theory]
    [InlineData("admin", "data/post/post.png", "image/png")]
    [InlineData("admin", "uploads/banner/banner.png", "image/png")]
    [InlineData("admin", "uploads/images/avatar.png", "image/png")]
    [InlineData("admin", "terms-conditions", "text/html")]
    [InlineData("admin", "privacy-policy", "text/html")]
    [InlineData("web", "privacy-policy", "text/html")]
    public async Task Public_files_are_served_without_a_key(string role, string path, string mediaType)
    {
        // A plain GET with no Token header, which is what makes this a test of access without a
        // key.
        using var response = await Http.GetAsync(Host(role) + path);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(mediaType, response.Content.Headers.ContentType?.MediaType);
        var bytes = await response.Content.ReadAsByteArrayAsync();
        // A PNG is recognised by its eight-byte signature, so an error page sent with an image
        // type would fail. Pages are only checked for an html tag.
        if (mediaType == "image/png")
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }, bytes[..8]);
        else
            Assert.Contains("<html", Encoding.UTF8.GetString(bytes));
    }

    /// <summary>A picture as the account forms send one: the picker's largest file, as Base64 text.</summary>
    private static ByteArrayContent Base64Picture()
    {
        // Base64 turns every 3 bytes into 4 characters, rounded up, so the body is about a third
        // larger than the file. The limit has to allow for that larger size.
        var base64 = new byte[Base64.GetMaxEncodedToUtf8Length((int)ImageUtil.MaxPickedFileBytes)];
        // The picture is all zeros because only its size matters here.
        Base64.EncodeToUtf8(new byte[ImageUtil.MaxPickedFileBytes], base64, out _, out _);
        return new ByteArrayContent(base64);
    }

    /// <summary>
    /// Two of the largest pictures with a user id must pass. The same form with 16 MiB more,
    /// 16,777,216 bytes, must be refused.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 200)]
    [InlineData(2, 16, 413)]
    public async Task The_largest_account_form_fits_and_a_larger_body_is_refused_with_code_413(int pictures, int extraMiB, int code)
    {
        var multipart = new MultipartFormDataContent();
        multipart.Add(new StringContent("42"), "user_id");
        for (var i = 0; i < pictures; i++) multipart.Add(Base64Picture(), "image" + i);
        if (extraMiB > 0) multipart.Add(new ByteArrayContent(new byte[extraMiB * 1024 * 1024]), "screenshot", "big.png");

        var (status, json) = await Post(server.AdminUrl + "api/ping", multipart, server.ApiKey);

        // The refusal arrives as a normal JSON answer, so the server has to reply properly rather
        // than drop the connection during the upload.
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(code, json.GetProperty("code").GetInt32());
    }
}
