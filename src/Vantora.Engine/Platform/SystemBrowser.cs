using System.Diagnostics;
using Vantora.Engine.Diagnostics;

namespace Vantora.Engine.Platform;

/// <summary>Opens a web address in the player's browser. Only absolute http and https addresses are passed on.</summary>
public static class SystemBrowser
{
    static SystemBrowser() => Runtime.RegisterStaticReset(() => Opener = null);

    /// <summary>Replaces the launcher (tests record instead of opening a browser).</summary>
    public static Func<Uri, bool>? Opener { get; set; }

    public static bool Open(string? address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            // Anything else (a file, a script scheme, a bare word) could run something on this machine.
            Log.Warning($"Refused to open '{address}': only http and https addresses are opened.");
            return false;
        }
        try
        {
            return (Opener ?? Launch)(uri);
        }
        catch (Exception ex)
        {
            Log.Warning($"Could not open {uri}", ex);
            return false;
        }
    }

    static bool Launch(Uri uri)
    {
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows()) start = new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            // One argument, never a shell line.
            start.ArgumentList.Add(uri.AbsoluteUri);
        }
        using var process = Process.Start(start);
        return process is not null;
    }
}
