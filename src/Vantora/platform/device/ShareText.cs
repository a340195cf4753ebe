using Vantora.Foundation;

namespace Vantora.Platform.Device;

/// <summary>
/// The desktop's stand-in for a phone's share sheet: the text goes to the clipboard for the player to paste, and a
/// toast says so. Invites of every kind share through it.
/// </summary>
public static class ShareText
{
    /// <summary>Where a shared text went, for the log.</summary>
    public const string Target = "clipboard";

    /// <summary>Copies the text and toasts; gives "copied" or "failed".</summary>
    public static async Task<string> Share(string text)
    {
        var copied = await DeviceClipboard.WriteTextAsync(text);
        CommonUtil.ShowToast(copied ? "Invite copied, paste it to your friends" : "The invite could not be copied");
        return copied ? "copied" : "failed";
    }
}
