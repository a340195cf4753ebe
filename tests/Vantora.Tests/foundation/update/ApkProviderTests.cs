/*
 * Exercises ApkProvider, which chooses the update folder and hands a downloaded package over by
 * opening that folder. The constructor points its static Folder and Opener at a temporary root and
 * a recorder, so no file manager starts and _opened lists each folder shown. Tests then obtain the
 * folder through updateDir, put files in it and compare the text that install returns.
 */
using com.vantora.update;
using Microsoft.Extensions.Configuration;
using Vantora.Foundation;

namespace Vantora.Tests.Foundation.Update;

[Collection("Runtime")]
public sealed class ApkProviderTests : AppTestBase
{
    readonly string _root = Directory.CreateTempSubdirectory("vantora-apk-").FullName;
    readonly List<string> _opened = new();

    /// <summary>
    /// Left uncreated by the constructor, so a test can see updateDir make it.
    /// </summary>
    string Updates => Path.Combine(_root, "updates");

    public ApkProviderTests()
    {
        ApkProvider.Folder = Updates;
        ApkProvider.Opener = folder =>
        {
            _opened.Add(folder);
            return true;
        };
    }

    /// <summary>
    /// The base class finishes first, then the root goes. An IOException is swallowed so that a
    /// file still held open does not fail the test.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_update_folder_is_made_on_demand_from_the_test_folder_the_setting_or_the_default()
    {
        Assert.False(Directory.Exists(Updates));
        Assert.Equal(Updates, ApkProvider.updateDir(null));
        Assert.True(Directory.Exists(Updates));

        // With no folder set, the configured one applies. Neither "configured" nor "updates"
        // exists yet, so both levels have to be created.
        ApkProvider.Folder = null;
        var configured = Path.Combine(_root, "configured", "updates");
        Configuration.Use(AppSettings.FromConfiguration(new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["BaseUrl"] = "http://127.0.0.1:9/",
            ["BaseSocketUrl"] = "http://127.0.0.1:9",
            ["Website"] = "http://127.0.0.1:9/",
            ["TokenLoginHeader"] = TestSettings.Key,
            [ApkProvider.FolderSetting] = configured,
        }).Build()));
        Assert.Equal(configured, ApkProvider.updateDir(null));
        Assert.True(Directory.Exists(configured));

        Assert.True(ApkProvider.canInstall(null));
        ApkProvider.openInstallPermissionSettings(null);
    }

    [Theory]
    [InlineData("/data/x", "/home/p", "/data/x/vantora/updates")]
    [InlineData("relative/x", "/home/p", "/home/p/.local/share/vantora/updates")]
    [InlineData(null, "/home/p", "/home/p/.local/share/vantora/updates")]
    public void The_default_folder_is_per_user_application_data(string? xdg, string home, string expected)
    {
        // A relative XDG_DATA_HOME is ignored like a missing one, and the folder falls back to
        // .local/share under HOME. On other systems the test passes without checking.
        if (!OperatingSystem.IsLinux()) return;
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, ApkProvider.DefaultFolder(name => environment.GetValueOrDefault(name)));
    }

    [Theory]
    [InlineData("Vantora-2.0.apk", "ok")]
    [InlineData("Vantora-2.0.apk.part", "not a package in the update folder")]
    [InlineData("other.apk", "not a package in the update folder")]
    [InlineData("../Vantora-2.0.apk", "not a package in the update folder")]
    [InlineData("sub/Vantora-2.0.apk", "not a package in the update folder")]
    [InlineData("Vantora-9.9.apk", "the package is missing")]
    [InlineData("", "no package")]
    public void Install_shows_only_our_package_inside_the_folder_and_hands_over_the_folder_alone(string relative, string answer)
    {
        var folder = ApkProvider.updateDir(null);
        Directory.CreateDirectory(Path.Combine(folder, "sub"));
        // The refused names exist on disk, so their refusal comes from name or place, not absence.
        // Version 9.9 is not written and gets the "missing" answer.
        foreach (var name in new[] { "Vantora-2.0.apk", "Vantora-2.0.apk.part", "other.apk", "../Vantora-2.0.apk", "sub/Vantora-2.0.apk" })
            File.WriteAllBytes(Path.Combine(folder, name), [1, 2, 3]);

        Assert.Equal(answer, ApkProvider.install(null, relative.Length == 0 ? "" : Path.Combine(folder, relative)));
        // Success opens the folder, not the package path; a refusal opens nothing.
        Assert.Equal(answer == "ok" ? [folder] : Array.Empty<string>(), _opened);
    }

    [Fact]
    public void A_linked_package_is_refused_and_a_failing_file_manager_is_an_error_text()
    {
        var folder = ApkProvider.updateDir(null);
        var package = Path.Combine(folder, "Vantora-2.0.apk");
        File.WriteAllBytes(package, [1, 2, 3]);
        if (!OperatingSystem.IsWindows())
        {
            // The link has an acceptable package name inside the folder, but its target lies
            // outside, and install answers as if no package were there.
            var outside = Path.Combine(_root, "elsewhere.bin");
            File.WriteAllBytes(outside, [4]);
            File.CreateSymbolicLink(Path.Combine(folder, "Vantora-3.0.apk"), outside);
            Assert.Equal("the package is missing", ApkProvider.install(null, Path.Combine(folder, "Vantora-3.0.apk")));
        }

        // An opener that returns false gives the plain text; one that throws has its message
        // appended.
        ApkProvider.Opener = _ => false;
        Assert.Equal("the file manager could not be opened", ApkProvider.install(null, package));
        ApkProvider.Opener = _ => throw new InvalidOperationException("no desktop session");
        Assert.Equal("the file manager could not be opened: no desktop session", ApkProvider.install(null, package));
        Assert.Empty(_opened);
    }
}
