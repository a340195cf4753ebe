using Vantora.Foundation;

namespace Vantora.Tests.Foundation.Update;

public sealed class UpdateRulesTests
{
    [Theory]
    [InlineData("1.10", "1.9", 1)]
    [InlineData("1.9", "1.10", -1)]
    [InlineData("1.2", "1.2.0", 0)]
    [InlineData("1.2.beta", "1.2.0", 0)]
    [InlineData("1.3.beta", "1.2", 1)]
    [InlineData("1.99", "2.0", -1)]
    [InlineData("1.0.7", "1.0.6", 1)]
    [InlineData("2", "1.99.99", 1)]
    [InlineData("", "0", 0)]
    [InlineData(null, "0.0.1", -1)]
    [InlineData("1.-1", "1.0", 0)]
    [InlineData("1. 2", "1.0", 0)]
    [InlineData("1.+2", "1.0", 0)]
    [InlineData("01.002", "1.2", 0)]
    [InlineData("3000000000", "2999999999", 1)]
    [InlineData("../../x", "0", 0)]
    public void Versions_compare_part_by_part_with_unreadable_parts_as_zero(string? live, string build, int expected) =>
        Assert.Equal(expected, AppUpdateChecker.CompareVersions(live, build));

    [Theory]
    [InlineData("2.0", "Vantora-2.0.apk")]
    [InlineData("1.3.beta", "Vantora-1.3.beta.apk")]
    [InlineData("2.0-rc_1", "Vantora-2.0-rc_1.apk")]
    [InlineData("../../x", "Vantora-0.0.0.0.0.apk")]
    [InlineData("2.0/../../x", "Vantora-2.0.0.0.0.0.apk")]
    [InlineData("2..0", "Vantora-2.0.0.apk")]
    [InlineData("..", "Vantora-0.0.0.apk")]
    [InlineData("2.0\\..\\x", "Vantora-2.0.0.0.apk")]
    [InlineData("1.2 beta", "Vantora-1.0.apk")]
    [InlineData("C:", "Vantora-0.apk")]
    public void The_package_name_uses_a_plain_version_as_it_is_and_the_numbers_of_any_other(string version, string name)
    {
        Assert.Equal(name, AppUpdateChecker.PackageFileName(version));
        var folder = Path.Combine(Path.GetTempPath(), "updates");
        Assert.Equal(Path.Combine(folder, name), AppUpdateChecker.PackagePath(folder, version));
    }

    [Theory]
    [InlineData("Vantora-2.0.apk", true)]
    [InlineData("Vantora-2.0.apk.part", true)]
    [InlineData("Vantora-.apk", true)]
    [InlineData("other.apk", false)]
    [InlineData("x.apk.part", false)]
    [InlineData("Vantora-2.0.apkx", false)]
    [InlineData("Vantora-notes.txt", false)]
    [InlineData("vantora-2.0.apk", false)]
    public void Only_our_packages_and_their_partial_files_count_as_ours(string name, bool ours) =>
        Assert.Equal(ours, AppUpdateChecker.IsPackageFile(name));

    [Theory]
    [InlineData("https://cdn.example.com/Vantora-2.0.apk", true)]
    [InlineData("http://127.0.0.1:4000/Vantora-2.0.apk", true)]
    [InlineData("http://localhost/Vantora-2.0.apk", true)]
    [InlineData("http://[::1]:4000/Vantora-2.0.apk", true)]
    [InlineData("http://cdn.example.com/Vantora-2.0.apk", false)]
    [InlineData("https://user:secret@cdn.example.com/Vantora-2.0.apk", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://cdn.example.com/Vantora-2.0.apk", false)]
    [InlineData("/Vantora-2.0.apk", false)]
    [InlineData("Vantora-2.0.apk", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_https_addresses_or_http_to_this_machine_are_taken(string? address, bool taken) =>
        Assert.Equal(taken, AppUpdateChecker.SafeAddress(address) is not null);

    [Theory]
    [InlineData("https://cdn.example.com/Vantora.apk", "2.0", "https://cdn.example.com/Vantora.apk?v=2.0")]
    [InlineData("https://cdn.example.com/Vantora.apk?ch=beta", "2.0", "https://cdn.example.com/Vantora.apk?ch=beta&v=2.0")]
    [InlineData("https://cdn.example.com/Vantora.apk#top", "1.2 beta&x", "https://cdn.example.com/Vantora.apk?v=1.2%20beta%26x")]
    public void The_package_address_carries_the_escaped_version(string url, string version, string expected) =>
        Assert.Equal(expected, AppUpdateChecker.PackageAddress(new Uri(url), version).AbsoluteUri);

    [Theory]
    [InlineData(0, 314_572, "Downloading... 0%  (0.0 / 0.3 MB)")]
    [InlineData(78_000, 314_572, "Downloading... 24%  (0.1 / 0.3 MB)")]
    [InlineData(314_572, 314_572, "Downloading... 100%  (0.3 / 0.3 MB)")]
    [InlineData(52_428_800, 104_857_600, "Downloading... 50%  (50.0 / 100.0 MB)")]
    [InlineData(999_999, 500_000, "Downloading... 100%  (1.0 / 0.5 MB)")]
    [InlineData(78_643, 0, "Downloading... 0.1 MB")]
    [InlineData(0, 0, "Downloading... 0.0 MB")]
    [InlineData(1_572_864, -1, "Downloading... 1.5 MB")]
    public void The_download_status_shows_percent_and_megabytes_invariantly_never_above_100(long received, long total, string status)
    {
        var previous = Thread.CurrentThread.CurrentCulture;
        // A comma-decimal culture must not change the text.
        Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            Assert.Equal(status, AppUpdateChecker.DownloadStatus(received, total));
        }
        finally
        {
            Thread.CurrentThread.CurrentCulture = previous;
        }
    }
}
