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

    /// <summary>
    /// Hands a payment link to the system: an absolute https address, an http address on this machine (the local
    /// server's payment page), or a "upi:" link for the desktop's payment handler. Anything else (intent:, file:,
    /// javascript:, http elsewhere, relative or empty) is refused. Nothing is shown to the player either way.
    /// </summary>
    public static bool OpenPaymentLink(string? address)
    {
        var refusal = PaymentLinkRefusal(address, out var uri);
        if (refusal is not null)
        {
            Log.Error("Failed to launch intent: " + refusal);
            return false;
        }
        bool launched;
        try
        {
            launched = (Opener ?? Launch)(uri!);
        }
        catch (Exception)
        {
            launched = false;
        }
        // The query of a payment link carries the order's details: the log keeps only where it leads.
        if (!launched) Log.Error("No application can handle this intent. URL: " + WithoutQuery(uri!));
        return launched;
    }

    /// <summary>
    /// Opens a new mail in the desktop's mail program. It takes texts only and builds the "mailto:" link itself, so
    /// no address from elsewhere reaches the system through it; spaces are "%20", as mail programs read them.
    /// </summary>
    public static bool OpenMailDraft(string subject, string body)
    {
        var link = "mailto:?subject=" + Uri.EscapeDataString(subject ?? "") + "&body=" + Uri.EscapeDataString(body ?? "");
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri)) return false;
        try
        {
            return (Opener ?? Launch)(uri);
        }
        catch (Exception)
        {
            // The body may name the player's code: the log keeps only that a mail could not be started.
            Log.Warning("Could not open a mail draft");
            return false;
        }
    }

    /// <summary>Why a payment link may not be opened, or null when it may.</summary>
    public static string? PaymentLinkRefusal(string? address, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(address)) return "the link is empty";
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed) || address.StartsWith('/')) return "the link is not an absolute address";
        if (parsed.Scheme == Uri.UriSchemeHttps && parsed.Host.Length > 0) uri = parsed;
        else if (parsed.Scheme == Uri.UriSchemeHttp && parsed.IsLoopback) uri = parsed;
        else if (parsed.Scheme == "upi") uri = parsed;
        else if (parsed.Scheme == Uri.UriSchemeHttp) return "plain http is opened only on this machine";
        else return $"the scheme '{parsed.Scheme}' is not a payment link";
        return null;
    }

    static string WithoutQuery(Uri uri)
    {
        var text = uri.OriginalString;
        var cut = text.IndexOfAny(['?', '#']);
        return cut < 0 ? text : text[..cut];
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
