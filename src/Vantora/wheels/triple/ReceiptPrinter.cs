using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Vantora.Engine;

namespace Vantora.Wheels.Triple;

/// <summary>
/// The desktop's way to print a receipt: the HTML goes to a new file with a random name in an owner-only folder of
/// the app under the user's temporary folder, and the system's handler for HTML opens it, where the player prints it.
/// Receipts older than a day are deleted when the next one is written.
/// </summary>
public static class ReceiptPrinter
{
    public static readonly TimeSpan KeptFor = TimeSpan.FromDays(1);

    static ReceiptPrinter() => Runtime.RegisterStaticReset(() =>
    {
        Opener = OpenWithSystem;
        Folder = null;
    });

    /// <summary>Opens a written receipt by its path; tests hand in their own. False when nothing could open it.</summary>
    public static Func<string, bool> Opener { get; set; } = OpenWithSystem;

    /// <summary>Where receipts go; null for the app's folder under the temporary folder.</summary>
    public static string? Folder { get; set; }

    public static string DefaultFolder() => Path.Combine(Path.GetTempPath(), "vantora-receipts-" + Environment.UserName);

    /// <summary>Writes the receipt and opens it; throws when either fails, with a message for the log.</summary>
    public static string Print(string html)
    {
        var folder = OwnerOnlyFolder(Folder ?? DefaultFolder());
        DropOld(folder, DateTime.UtcNow);
        var path = Path.Combine(folder, Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant() + ".html");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var file = new FileStream(path, options)) file.Write(Encoding.UTF8.GetBytes(html));
        if (!Opener(path)) throw new IOException("nothing opened the receipt " + Path.GetFileName(path));
        return path;
    }

    // A folder someone else made, or a link put in its place, is not used: receipts list the player's bets.
    static string OwnerOnlyFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return folder;
        }
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        if (!Directory.Exists(folder)) Directory.CreateDirectory(folder, ownerOnly);
        var info = new DirectoryInfo(folder);
        if (info.LinkTarget is not null) throw new IOException("the receipt folder is a link");
        File.SetUnixFileMode(folder, ownerOnly);
        return folder;
    }

    /// <summary>Deletes the receipts written more than a day before <paramref name="nowUtc"/>.</summary>
    public static void DropOld(string folder, DateTime nowUtc)
    {
        foreach (var file in Directory.EnumerateFiles(folder, "*.html"))
        {
            try
            {
                if (nowUtc - File.GetLastWriteTimeUtc(file) > KeptFor) File.Delete(file);
            }
            catch (IOException)
            {
                // One that cannot go now goes with a later receipt.
            }
        }
    }

    static bool OpenWithSystem(string path)
    {
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows()) start = new ProcessStartInfo(path) { UseShellExecute = true };
        else
        {
            // The path as one argument and no shell: nothing in it is ever interpreted.
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(path);
        }
        using var process = Process.Start(start);
        return process is not null;
    }
}
