using Vantora.Engine.Diagnostics;
using Vantora.Foundation;

namespace Vantora.Platform.Notifications;

/// <summary>What the lobby's inbox, settings, tickets and bonus panels share: the session fields and the toast.</summary>
static class PanelRequests
{
    /// <summary>The stored session, the first fields of every request of these panels.</summary>
    public static Dictionary<string, string> Session() => new()
    {
        ["user_id"] = Configuration.GetId(),
        ["token"] = Configuration.GetToken(),
    };

    public static APIManager Api => APIManager.Instance ?? throw new InvalidOperationException("The REST service is not awake.");

    /// <summary>The 3 s toast; a reply without a message shows none.</summary>
    public static void Toast(string? message)
    {
        if (string.IsNullOrEmpty(message)) return;
        if (LoaderUtil.instance is { } loader) loader.ShowToast(message);
        else CommonUtil.ShowToast(message);
    }

    /// <summary>A request that got no reply ends its work without a message; the log says why.</summary>
    public static async Task Quietly(Task work, string what)
    {
        try { await work; }
        catch (Exception ex) { Log.Debug($"RES_Check {what} ended: " + ex.Message); }
    }
}
