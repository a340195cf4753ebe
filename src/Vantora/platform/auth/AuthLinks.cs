using Vantora.Engine.Diagnostics;
using Vantora.Engine.Platform;
using Vantora.Foundation;

namespace Vantora.Platform.Auth;

/// <summary>
/// The sign-in screen opens pages of our own hosts only: an address reaches the browser when it is absolute and its
/// scheme and host are those of a configured base address, so a crafted link cannot send a player elsewhere.
/// </summary>
public static class AuthLinks
{
    public static bool IsOurs(string? address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return false;
        foreach (var base_ in new[] { Configuration.BaseUrl, Configuration.BaseSocketUrl, Configuration.Website })
        {
            if (Uri.TryCreate(base_, UriKind.Absolute, out var known)
                && string.Equals(uri.Scheme, known.Scheme, StringComparison.OrdinalIgnoreCase)
                && string.Equals(uri.Host, known.Host, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }

    public static bool Open(string? address)
    {
        if (!IsOurs(address))
        {
            Log.Warning($"Refused to open '{address}': not an address of our hosts.");
            return false;
        }
        return SystemBrowser.Open(address);
    }
}
