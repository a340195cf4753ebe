/*
 * Checks how the client identifies its device and takes in links: the device id file, the region,
 * the system clipboard, launch arguments and the desktop entry for the link scheme. Many of the
 * tests pass literal inputs to a static method and compare the answer. The device id tests work on
 * real files in PrefsFolder, the folder the preference store also uses, and the desktop entry test
 * writes to a temporary folder of its own.
 */
using Vantora.Engine.Storage;
using Vantora.Platform.Device;
using Vantora.Tests.Foundation;

namespace Vantora.Tests.Platform.Device;

/// <summary>
/// xUnit runs the classes of one collection one after another, which these tests need because they
/// share static state such as Preferences.
/// </summary>
[Collection("Runtime")]
public sealed class DeviceTests : AppTestBase
{
    static bool IsUuid(string id) => DeviceId.IsValid(id, out _);

    [Fact]
    public void The_device_id_is_made_once_kept_owner_only_beside_the_store_and_survives_a_wipe()
    {
        var id = DeviceId.Get();
        var path = Path.Combine(PrefsFolder, DeviceId.FileName);

        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", id);
        // The file holds the bare id, with no newline or other text around it.
        Assert.Equal(id, File.ReadAllText(path));
        // Unix file modes are not supported on Windows, where reading them throws.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));

        // The wipe is flushed to disk before the id is read again, so an id kept inside the store
        // could not survive it.
        Preferences.DeleteAll();
        Preferences.Save();
        Preferences.Store.Flush();
        Assert.Equal(id, DeviceId.LoadOrCreate(PrefsFolder));
        Assert.Equal(id, DeviceId.Get());
        // Another folder gives another id, so the id belongs to the file and is not worked out
        // from the machine.
        Assert.NotEqual(id, DeviceId.LoadOrCreate(Directory.CreateTempSubdirectory("vantora-other-").FullName));
    }

    /// <summary>
    /// Only the lower-case form with dashes is accepted. Capitals, missing dashes, braces and a
    /// missing last digit are refused even though a general GUID parser takes some of them.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not a uuid")]
    [InlineData("3F2504E0-4F89-11D3-9A0C-0305E82C3301")]
    [InlineData("3f2504e04f8911d39a0c0305e82c3301")]
    [InlineData("{3f2504e0-4f89-11d3-9a0c-0305e82c3301}")]
    [InlineData("3f2504e0-4f89-11d3-9a0c-0305e82c330")]
    [InlineData("\0\0\0")]
    public void A_corrupt_device_id_file_gives_a_new_id(string content)
    {
        var path = Path.Combine(PrefsFolder, DeviceId.FileName);
        File.WriteAllText(path, content);

        var id = DeviceId.LoadOrCreate(PrefsFolder);

        Assert.True(IsUuid(id));
        Assert.NotEqual(content, id);
        Assert.Equal(id, File.ReadAllText(path));
        // A second load must return the same id, which shows that the replacement was saved and is
        // not made afresh on each call.
        Assert.Equal(id, DeviceId.LoadOrCreate(PrefsFolder));
    }

    [Fact]
    public void A_kept_id_is_read_back_with_a_trailing_newline()
    {
        const string kept = "3f2504e0-4f89-11d3-9a0c-0305e82c3301";
        // An editor or a shell command may end the file with a newline, and that must not cost the
        // device its id.
        File.WriteAllText(Path.Combine(PrefsFolder, DeviceId.FileName), kept + "\n");
        Assert.Equal(kept, DeviceId.LoadOrCreate(PrefsFolder));
    }

    /// <summary>
    /// The system value must already be two capitals, so "de" falls through to the setting. The
    /// setting is trimmed and raised first, so " np " gives "NP". "IV" has the right shape but is
    /// refused from either source, and with both refused the answer is "IN".
    /// </summary>
    [Theory]
    // system region, DefaultCountryCode setting, expected
    [InlineData("DE", "US", "DE")]
    [InlineData("IV", "US", "US")]
    [InlineData("IV", null, "IN")]
    [InlineData("", " np ", "NP")]
    [InlineData(null, "", "IN")]
    [InlineData("de", "US", "US")]
    [InlineData("DEU", "US", "US")]
    [InlineData("029", "US", "US")]
    [InlineData("IV", "IV", "IN")]
    [InlineData("IV", "USA", "IN")]
    [InlineData("IV", "1A", "IN")]
    public void The_region_is_the_systems_when_it_is_a_country_else_the_setting_else_IN(string? system, string? setting, string expected) =>
        Assert.Equal(expected, DeviceRegion.Choose(system, setting));

    [Fact]
    public void The_system_clipboard_reads_as_text_or_as_empty_but_never_fails()
    {
        var read = DeviceClipboard.ReadTextAsync(SystemClipboard.Instance);
        // The limit is five seconds longer than the read's own timeout, so a clipboard that hangs
        // must be given up by the reader and not by this wait.
        Host.RunUntil(() => read.IsCompleted, (float)DeviceClipboard.ReadTimeout.TotalSeconds + 5f, "the clipboard read");
        Assert.NotNull(Done(read));
        // IsCompleted is also true for a failed or cancelled task, so success is checked
        // separately.
        Assert.True(read.IsCompletedSuccessfully);
    }

    [Fact]
    public void The_region_without_settings_is_two_capital_letters() =>
        Assert.Matches("^[A-Z]{2}$", DeviceRegion.CountryCode());

    /// <summary>
    /// The scheme matches in either case. A web address counts only if ref is its first query key,
    /// so "?x=1&amp;ref=AbC" gives nothing. A line break inside the argument, a file address or a
    /// link behind "--ref=" is refused as well.
    /// </summary>
    [Theory]
    [InlineData(new[] { "vantora://invite?ref=777-AbC" }, "vantora://invite?ref=777-AbC")]
    [InlineData(new[] { "--scene", "Demo", "VANTORA://x" }, "VANTORA://x")]
    [InlineData(new[] { "https://example.test/join?ref=AbC" }, "https://example.test/join?ref=AbC")]
    [InlineData(new[] { "https://example.test/join?REF=AbC" }, "https://example.test/join?REF=AbC")]
    [InlineData(new[] { "https://example.test/join?x=1" }, "")]
    [InlineData(new[] { "https://example.test/join?x=1&ref=AbC" }, "")]
    [InlineData(new[] { "file:///tmp/a?ref=AbC" }, "")]
    [InlineData(new[] { "--ref=vantora://x" }, "")]
    [InlineData(new[] { "vantora://x\n?ref=A" }, "")]
    [InlineData(new string[0], "")]
    public void The_launch_link_is_a_vantora_address_or_an_address_with_ref(string[] args, string expected) =>
        Assert.Equal(expected, DeepLinks.FromArgs(args));

    [Theory]
    [InlineData("vantora://invite?ref=777-AbC")]
    [InlineData("https://example.test/join?ref=AbC&x=1")]
    public void A_launch_link_among_the_arguments_leaves_the_settings_readable(string link)
    {
        // The link contains "=" and could be mistaken for a key with a value, so the scene setting
        // beside it is checked to have come through.
        string[] args = ["--scene", "Demo", link];
        var settings = Vantora.Foundation.AppSettings.Load(args, PrefsFolder, new Dictionary<string, string?>
        {
            ["VANTORA__BaseUrl"] = "http://127.0.0.1:9/",
            ["VANTORA__BaseSocketUrl"] = "http://127.0.0.1:9",
            ["VANTORA__Website"] = "http://127.0.0.1:9/",
            ["VANTORA__TokenLoginHeader"] = TestSettings.Key,
        });
        Assert.Equal("Demo", settings.Raw["scene"]);
        Assert.Equal(link, DeepLinks.FromArgs(args));
    }

    [Fact]
    public void An_over_long_launch_argument_is_not_a_link()
    {
        // The prefix is 16 characters long, so this link is 16 over the limit. Cut to exactly
        // MaxLength it is accepted, so the limit itself is allowed.
        var link = "vantora://i?ref=" + new string('a', DeepLinks.MaxLength);
        Assert.Equal("", DeepLinks.FromArgs([link]));
        Assert.Equal(link[..DeepLinks.MaxLength], DeepLinks.FromArgs([link[..DeepLinks.MaxLength]]));
    }

    [Fact]
    public void Registering_the_scheme_writes_a_desktop_entry_for_vantora_links()
    {
        var data = Directory.CreateTempSubdirectory("vantora-data-").FullName;
        try
        {
            // The space, percent sign and dollar sign are there to exercise the quoting in the
            // Exec line.
            var path = SchemeRegistration.Register(["/opt/Van tora/Vantora.Desktop", "100%$x"], data, makeDefault: false);

            Assert.Equal(Path.Combine(data, "applications", SchemeRegistration.DesktopFileName), path);
            var lines = File.ReadAllLines(path);
            Assert.Equal("[Desktop Entry]", lines[0]);
            Assert.Contains("Type=Application", lines);
            Assert.Contains("MimeType=x-scheme-handler/vantora;", lines);
            // The file shows the percent sign doubled and two backslashes before the dollar sign.
            // The %u stays outside the quotes, because the desktop replaces it with the link.
            Assert.Contains("Exec=\"/opt/Van tora/Vantora.Desktop\" \"100%%\\\\$x\" %u", lines);
            Assert.False(File.Exists(path + ".tmp"));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Escaping happens twice, once for the quoted argument and once for the entry's string value.
    /// One backslash therefore becomes two and then four, while a quote, dollar sign or backtick
    /// ends up behind two. A percent sign is only doubled.
    /// </summary>
    [Theory]
    [InlineData("/usr/bin/vantora", "\"/usr/bin/vantora\"")]
    [InlineData("a b", "\"a b\"")]
    [InlineData("say \"hi\"", "\"say \\\\\"hi\\\\\"\"")]
    [InlineData("$HOME", "\"\\\\$HOME\"")]
    [InlineData("`x`", "\"\\\\`x\\\\`\"")]
    [InlineData(@"C:\a", "\"C:\\\\\\\\a\"")]
    [InlineData("50%", "\"50%%\"")]
    public void Exec_arguments_are_quoted_as_desktop_entries_want(string argument, string expected) =>
        Assert.Equal(expected, SchemeRegistration.QuoteExecArgument(argument));
}
