using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;

namespace Vantora.Foundation;

/// <summary>The pure rules of the self-update: version order, package names, accepted addresses, progress text.</summary>
public sealed partial class AppUpdateChecker
{
    public const string PackagePrefix = "Vantora-";
    public const string PackageExtension = ".apk";
    public const string PartialExtension = ".part";

    /// <summary>
    /// The sign of live <paramref name="a"/> against build <paramref name="b"/>, part by part; a missing part or one
    /// that is not a plain integer counts as 0, so 1.2.beta equals 1.2.0.
    /// </summary>
    public static int CompareVersions(string? a, string? b)
    {
        var live = (a ?? "").Split('.');
        var build = (b ?? "").Split('.');
        var count = Math.Max(live.Length, build.Length);
        for (var i = 0; i < count; i++)
        {
            var x = Part(live, i);
            var y = Part(build, i);
            if (x != y) return x > y ? 1 : -1;
        }
        return 0;
    }

    static long Part(string[] parts, int i) =>
        i < parts.Length && long.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;

    [GeneratedRegex("^[0-9A-Za-z._-]+$")]
    private static partial Regex FileSafeVersion();

    /// <summary>
    /// The package's file name. The version comes from the server, so only a plain text of letters, digits, dots,
    /// dashes and underscores is used as it is; anything else becomes its numeric parts, "../../x" giving
    /// "Vantora-0.0.0.0.0.apk".
    /// </summary>
    public static string PackageFileName(string? version)
    {
        var text = version ?? "";
        if (!FileSafeVersion().IsMatch(text) || text.Contains("..", StringComparison.Ordinal))
        {
            var parts = text.Split('.');
            text = string.Join('.', parts.Select((_, i) => Part(parts, i).ToString(CultureInfo.InvariantCulture)));
        }
        return PackagePrefix + text + PackageExtension;
    }

    /// <summary>The package's full path in the update folder; throws when it would fall outside it.</summary>
    public static string PackagePath(string folder, string? version)
    {
        var root = Path.GetFullPath(folder);
        var path = Path.GetFullPath(Path.Combine(root, PackageFileName(version)));
        if (!string.Equals(Path.GetDirectoryName(path), Path.TrimEndingDirectorySeparator(root), StringComparison.Ordinal))
            throw new IOException("the package would fall outside the update folder");
        return path;
    }

    /// <summary>Only our own packages and their unfinished downloads; other files of the folder are not ours to delete.</summary>
    public static bool IsPackageFile(string fileName) =>
        fileName.StartsWith(PackagePrefix, StringComparison.Ordinal)
        && (fileName.EndsWith(PackageExtension, StringComparison.Ordinal)
            || fileName.EndsWith(PackageExtension + PartialExtension, StringComparison.Ordinal));

    /// <summary>An absolute https address, or http to this machine; null for anything else (files, scripts, other schemes).</summary>
    public static Uri? SafeAddress(string? text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || !string.IsNullOrEmpty(uri.UserInfo)) return null;
        if (uri.Scheme == Uri.UriSchemeHttps) return uri;
        return uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri) ? uri : null;
    }

    static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));

    /// <summary>The package address with the version in its query, so that no cache serves another version's file.</summary>
    public static Uri PackageAddress(Uri url, string? version)
    {
        var builder = new UriBuilder(url) { Fragment = "" };
        var query = builder.Query.TrimStart('?');
        builder.Query = (query.Length > 0 ? query + "&" : "") + "v=" + Uri.EscapeDataString(version ?? "");
        return builder.Uri;
    }

    /// <summary>The status line of a running download; the percentage never shows above 100.</summary>
    public static string DownloadStatus(long received, long total)
    {
        var receivedMb = received / 1048576.0;
        if (total <= 0) return string.Format(CultureInfo.InvariantCulture, "Downloading... {0:0.0} MB", receivedMb);
        var percent = Math.Min(100L, received * 100 / total);
        return string.Format(CultureInfo.InvariantCulture, "Downloading... {0}%  ({1:0.0} / {2:0.0} MB)", percent, receivedMb, total / 1048576.0);
    }
}
