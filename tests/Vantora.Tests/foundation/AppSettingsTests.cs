/*
 * Exercises AppSettings.Load, which merges command-line arguments, environment values and an
 * appsettings.json found in a given folder, and refuses values that are absent or malformed. Each
 * test writes the file it needs, or none, into its own temporary folder and passes a dictionary in
 * place of the real environment. It then inspects the settings or the SettingsException. Loading
 * also registers the login key with the static Redaction class, so Dispose has to clear that
 * state.
 */
using Vantora.Engine.Diagnostics;
using Vantora.Foundation;

namespace Vantora.Tests.Foundation;

[Collection("Runtime")]
public sealed class AppSettingsTests : IDisposable
{
    /// <summary>
    /// Sixteen characters repeated eight times give the 128 hexadecimal digits that the
    /// TokenLoginHeader rule demands.
    /// </summary>
    static readonly string Key = string.Concat(Enumerable.Repeat("0123456789abcdef", 8));
    readonly string _dir = Directory.CreateTempSubdirectory("vantora-settings-").FullName;

    public void Dispose()
    {
        // The registered secrets outlive the test object; left in place, they would go on masking
        // the key in the output of later tests.
        Redaction.ClearSecrets();
        Directory.Delete(_dir, recursive: true);
    }

    void WriteFile(string json) => File.WriteAllText(Path.Combine(_dir, "appsettings.json"), json);

    static Dictionary<string, string?> Env(params (string Key, string Value)[] pairs) =>
        pairs.ToDictionary(p => AppSettings.EnvironmentPrefix + p.Key, p => (string?)p.Value);

    /// <summary>
    /// BaseUrl lacks a final slash and BaseSocketUrl has one, so both directions of the address
    /// clean-up are exercised. KEY is swapped for the real digits before writing.
    /// </summary>
    const string FileSettings = """
        { "BaseUrl": "https://admin.example.test", "BaseSocketUrl": "https://socket.example.test/",
          "Website": "https://www.example.test/", "TokenLoginHeader": "KEY", "AppVersion": "1.0.0" }
        """;

    [Fact]
    public void Command_line_beats_environment_which_beats_the_file_and_addresses_get_their_slashes()
    {
        WriteFile(FileSettings.Replace("KEY", Key));
        var env = Env(("BaseUrl", "http://127.0.0.1:5001"), ("AppVersion", "2.0.0"));
        var s = AppSettings.Load(["--AppVersion=3.0.0"], _dir, env);
        Assert.Equal("http://127.0.0.1:5001/", s.BaseUrl);
        Assert.Equal("https://socket.example.test", s.BaseSocketUrl);
        Assert.Equal("https://www.example.test/", s.Website);
        Assert.Equal("3.0.0", s.AppVersion);
        // No source sets myversion or ContentCatalogUrl here, so these two checks pin the
        // defaults: 16, and the cleaned BaseUrl.
        Assert.Equal(16, s.myversion);
        Assert.Equal(s.BaseUrl, s.ContentCatalogUrl);
        Assert.DoesNotContain(Key, s.ToString());
        Assert.Equal("the key is ***", Redaction.Redact($"the key is {Key}"));
    }

    /// <summary>
    /// The file is valid in each row and one environment value spoils it. An empty value therefore
    /// counts as missing and does not fall back to the file's value.
    /// </summary>
    [Theory]
    [InlineData("BaseUrl", "", "Setting 'BaseUrl' is missing")]
    [InlineData("BaseUrl", "admin.example.test", "Setting 'BaseUrl' must be an absolute https address")]
    [InlineData("BaseSocketUrl", "http://socket.example.test", "Setting 'BaseSocketUrl' must use https")]
    [InlineData("TokenLoginHeader", "", "Setting 'TokenLoginHeader' is missing")]
    [InlineData("TokenLoginHeader", "abc123", "Setting 'TokenLoginHeader' must be 128 hexadecimal digits")]
    [InlineData("myversion", "sixteen", "Setting 'myversion' must be a whole number")]
    public void A_missing_or_malformed_setting_stops_the_start_with_a_message_naming_it(string name, string value, string message)
    {
        WriteFile(FileSettings.Replace("KEY", Key));
        var error = Assert.Throws<SettingsException>(() => AppSettings.Load([], _dir, Env((name, value))));
        Assert.StartsWith(message, error.Message);
        Assert.Contains($"VANTORA__{name}", error.Message);
        Assert.DoesNotContain(Key, error.Message);
    }

    [Fact]
    public void No_file_at_all_names_the_first_missing_setting()
    {
        var error = Assert.Throws<SettingsException>(() => AppSettings.Load([], _dir, Env()));
        Assert.StartsWith("Setting 'BaseUrl' is missing", error.Message);
    }

    [Fact]
    public void A_broken_settings_file_is_reported_as_such()
    {
        // The JSON breaks off after the colon, so parsing fails before any single setting can be
        // checked.
        WriteFile("{ \"BaseUrl\": ");
        var error = Assert.Throws<SettingsException>(() => AppSettings.Load([], _dir, Env()));
        Assert.StartsWith("The settings could not be read", error.Message);
    }
}
