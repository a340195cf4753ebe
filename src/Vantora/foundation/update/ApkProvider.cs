using System.Diagnostics;
using Vantora.Engine;
using Vantora.Foundation;

namespace com.vantora.update;

/// <summary>
/// The desktop's package-installer bridge, under the name the phone build's bridge class carries. A desktop cannot
/// install a phone package, and the app never runs downloaded code, so <see cref="install"/> only checks the
/// package and shows it to the player in the file manager; the other calls answer as an installer that is always
/// allowed. The activity argument is the phone's current activity; the desktop has none and ignores it.
/// </summary>
public static class ApkProvider
{
    /// <summary>The setting (appsettings.json, VANTORA__UpdateFolder, --UpdateFolder=) that moves the update folder.</summary>
    public const string FolderSetting = "UpdateFolder";

    static ApkProvider() => Runtime.RegisterStaticReset(() =>
    {
        Folder = null;
        Opener = null;
    });

    /// <summary>The update folder; when unset, the folder setting or the per-user default (tests set their own).</summary>
    public static string? Folder { get; set; }

    /// <summary>Opens a folder in the desktop's file manager; the system opener unless replaced (tests record instead).</summary>
    public static Func<string, bool>? Opener { get; set; }

    public static bool canInstall(object? activity) => true;

    /// <summary>Nothing to allow on a desktop.</summary>
    public static void openInstallPermissionSettings(object? activity) { }

    /// <summary>The update folder, made on demand.</summary>
    public static string updateDir(object? activity)
    {
        var configured = Folder;
        if (string.IsNullOrWhiteSpace(configured) && Configuration.HasSettings) configured = Configuration.Settings.Raw[FolderSetting]?.Trim();
        var folder = Path.GetFullPath(string.IsNullOrWhiteSpace(configured) ? DefaultFolder() : configured);
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>
    /// Shows the package at <paramref name="path"/> in the file manager: "ok", or what went wrong. Only one of our
    /// packages inside the update folder is accepted, and only its folder is handed to the system, never the file.
    /// </summary>
    public static string install(object? activity, string path)
    {
        string folder;
        try
        {
            folder = updateDir(activity);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return "no update folder: " + ex.Message;
        }
        if (string.IsNullOrEmpty(path)) return "no package";
        var full = Path.GetFullPath(path);
        if (!string.Equals(Path.GetDirectoryName(full), Path.TrimEndingDirectorySeparator(folder), StringComparison.Ordinal)
            || !AppUpdateChecker.IsPackageFile(Path.GetFileName(full))
            || full.EndsWith(AppUpdateChecker.PartialExtension, StringComparison.Ordinal))
            return "not a package in the update folder";
        var info = new FileInfo(full);
        if (!info.Exists || info.LinkTarget is not null) return "the package is missing";
        try
        {
            return (Opener ?? OpenFolder)(folder) ? "ok" : "the file manager could not be opened";
        }
        catch (Exception ex)
        {
            return "the file manager could not be opened: " + ex.Message;
        }
    }

    /// <summary>XDG_DATA_HOME/vantora/updates or ~/.local/share/vantora/updates on Linux; the local application-data folder elsewhere.</summary>
    public static string DefaultFolder(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = environment("XDG_DATA_HOME");
            var baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(environment("HOME") is { Length: > 0 } home ? home : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(baseDir, "vantora", "updates");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Vantora", "updates");
    }

    static bool OpenFolder(string folder)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        // The folder as one argument and no shell: nothing in its name is ever interpreted.
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(folder);
        using var process = Process.Start(start);
        return process is not null;
    }
}
