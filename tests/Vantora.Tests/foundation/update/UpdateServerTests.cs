using System.Net;
using System.Security.Cryptography;
using System.Text.Json;
using Vantora.Tests.Support;

namespace Vantora.Tests.Foundation.Update;

/// <summary>The local web host's version file and package, as the self-update's tests rely on them.</summary>
[Collection("LocalServer")]
public sealed class UpdateServerTests(LocalServer server) : IAsyncLifetime
{
    static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(20) };

    public Task InitializeAsync() => server.Reset();

    public Task DisposeAsync() => server.Reset();

    async Task<JsonElement> VersionFile() =>
        JsonDocument.Parse(await Http.GetStringAsync(server.WebUrl + "app-version.json")).RootElement;

    [Fact]
    public async Task The_version_file_has_three_entries_and_publishes_the_package_digest()
    {
        var file = await VersionFile();
        Assert.Equal(["android", "web", "ios"], file.EnumerateObject().Select(p => p.Name));
        var android = file.GetProperty("android");
        var package = await Http.GetByteArrayAsync(android.GetProperty("url").GetString());
        Assert.Equal(LocalServer.PackageSize, package.Length);
        Assert.Equal(android.GetProperty("sha256").GetString(), Convert.ToHexStringLower(SHA256.HashData(package)));
        // Deterministic: the same bytes on every run.
        Assert.Equal(package, await Http.GetByteArrayAsync(server.WebUrl + "Vantora-7.apk"));
    }

    [Theory]
    [InlineData("2.0", true, "right", "/Vantora-2.0.apk")]
    [InlineData("1.3.beta", false, "none", "/Vantora-1.3.beta.apk")]
    [InlineData("../../x", null, "wrong", "/Vantora-.._.._x.apk")]
    public async Task The_control_switch_sets_the_offered_entry(string version, bool? force, string digest, string path)
    {
        await server.SetUpdate(version: version, force: force, sha256: digest);
        var android = (await VersionFile()).GetProperty("android");
        Assert.Equal(version, android.GetProperty("version").GetString());
        Assert.Equal(force, android.TryGetProperty("force", out var f) ? f.GetBoolean() : null);
        Assert.Equal(new Uri(new Uri(server.WebUrl), path), new Uri(android.GetProperty("url").GetString()!));
        Assert.Equal(digest != "none", android.TryGetProperty("sha256", out _));
        using var response = await Http.GetAsync(android.GetProperty("url").GetString());
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    [Theory]
    [InlineData("""{"download":"sometimes"}""")]
    [InlineData("""{"sha256":"maybe"}""")]
    [InlineData("""{"platform":"windows"}""")]
    [InlineData("""{"version":2}""")]
    [InlineData("""{"force":"yes"}""")]
    public async Task The_control_switch_refuses_what_it_does_not_know(string body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, server.AdminUrl + "__control/update");
        request.Headers.TryAddWithoutValidation("Token", server.ApiKey);
        request.Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json");
        using var response = await Http.SendAsync(request);
        Assert.Equal(400, JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("code").GetInt32());
    }
}
