using System.Net;
using System.Text.Json;
using Vantora.Tests.Support;

namespace Vantora.Tests.Server;

/// <summary>Plain HTTP against the local server, shaped like the client's requests, without any app code.</summary>
internal sealed class ServerClient(LocalServer server)
{
    public static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };

    public sealed record Reply(HttpStatusCode Status, string Text)
    {
        public JsonElement Json => JsonDocument.Parse(Text).RootElement.Clone();
    }

    /// <summary>A multipart post with text fields in the given order and the API key, as the client's REST service sends it.</summary>
    public async Task<Reply> Multipart(string path, params (string Name, string Value)[] fields)
    {
        var body = new MultipartFormDataContent();
        foreach (var (name, value) in fields) body.Add(new StringContent(value), name);
        return await Send(path, body, server.ApiKey);
    }

    /// <summary>A URL-encoded post, as the screens that bypass the REST service send it.</summary>
    public async Task<Reply> Form(string path, params (string Name, string Value)[] fields) =>
        await Send(path, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value))), server.ApiKey);

    public async Task<Reply> Send(string path, HttpContent body, string? key)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, server.AdminUrl + path.TrimStart('/')) { Content = body };
        if (key is not null) request.Headers.TryAddWithoutValidation("Token", key);
        using var response = await Http.SendAsync(request);
        return new Reply(response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public Task<Reply> Profile(string id, string token) =>
        Multipart("/api/User/profile", ("fcm", ""), ("app_version", "1"), ("id", id), ("token", token));

    public Task<Reply> Setting(string id, string token) =>
        Multipart("/api/user/setting", ("user_id", id), ("token", token));

    public Task<Reply> Wallet(string id, string token) =>
        Form("/api/User/wallet", ("user_id", id), ("token", token));

    public Task<Reply> Login(string mobile, string password) =>
        Multipart("/api/User/login", ("mobile", mobile), ("password", password), ("country_code", "+91"));

    /// <summary>A picture GET without any header, as the client's image download makes it.</summary>
    public async Task<(HttpStatusCode Status, string? MediaType, byte[] Body)> Picture(string path)
    {
        using var response = await Http.GetAsync(server.AdminUrl + path.TrimStart('/'));
        return (response.StatusCode, response.Content.Headers.ContentType?.MediaType, await response.Content.ReadAsByteArrayAsync());
    }

    public static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Width and height from a PNG's header chunk, which must come first.</summary>
    public static (int Width, int Height) PngSize(byte[] png)
    {
        Assert.Equal(PngSignature, png[..8]);
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)),
            System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }
}
