using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Platform;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Platform.Referral;

/// <summary>
/// "Refer &amp; Earn": the player's code and link, and the ways to pass them on. Only addresses this class builds reach
/// the system: the settings' https share services with the escaped message, and a mail draft.
/// </summary>
public sealed class ShareManager : Component
{
    public const string TelegramPackage = "org.telegram.messenger";

    /// <summary>The admin host's base address; the share texts do not use it.</summary>
    public string playStoreUrl = "";
    public TextLabel? codeText, linkText;

    protected override void OnEnable()
    {
        if (Configuration.HasSettings) playStoreUrl = Configuration.BaseUrl;
        _ = ShowCode();
    }

    async Task ShowCode()
    {
        if (ReferralManager.Instance is not { } referral) return;
        referral.Info ??= await referral.FetchInfo();
        if (IsDestroyed || Object.IsDestroyed) return;
        var info = referral.Info;
        var code = string.IsNullOrEmpty(info?.referral_code) ? Stored("referral_code") : info!.referral_code!;
        var link = string.IsNullOrEmpty(info?.referral_link) ? Stored("referral_link") : info!.referral_link!;
        if (codeText is not null) codeText.Text = DisplayText.Name(code.Length > 0 ? code : "-");
        if (linkText is not null) linkText.Text = DisplayText.Name(link.Length > 0 ? link : ReferralManager.NotReady);
    }

    static string Stored(string key) => Preferences.IsOpen ? Preferences.GetString(key) : "";

    public void ShareLinkViaWhatsApp() => ShareToWhatsApp(BuildShareMessage());

    public void ShareLinkViaTelegram() => ShareToTelegram(BuildShareMessage());

    public void ShareLinkViaEmail() => ShareToEmail("Check out this app!", BuildShareMessage());

    public void ShareLinkNative() => ReferralManager.Instance?.Share();

    public void CopyReferralLink() => ReferralManager.Instance?.CopyLink();

    /// <summary>
    /// The referral manager's message; without one, the stored share text, code and link, the link carrying
    /// "ref=777-" + code after "?" or, when it already has a query, after "&amp;".
    /// </summary>
    public string BuildShareMessage()
    {
        var message = ReferralManager.Instance?.ShareMessage() ?? "";
        return message.Length > 0 ? message : FallbackMessage(Stored("share_text"), Stored("referral_code"), Stored("referral_link"));
    }

    public static string FallbackMessage(string shareText, string code, string link)
    {
        var joiner = link.Contains('?') ? "&" : "?";
        return shareText + "\nUse my code: " + code + "\n" + link + joiner + "ref=" + ReferralManager.CodePrefix + code;
    }

    /// <summary>A form value: every reserved character escaped, spaces as "+".</summary>
    public static string EscapeFormValue(string text) => Uri.EscapeDataString(text ?? "").Replace("%20", "+", StringComparison.Ordinal);

    public static string WhatsAppAddress(string message) => Service(s => s.WhatsAppShareUrl, Vantora.Foundation.AppSettings.DefaultWhatsAppShareUrl) + "/send?text=" + EscapeFormValue(message);

    public static string TelegramAddress(string message) => Service(s => s.TelegramShareUrl, Vantora.Foundation.AppSettings.DefaultTelegramShareUrl) + "/share/url?url=" + EscapeFormValue(message);

    static string Service(Func<Vantora.Foundation.AppSettings, string> pick, string fallback) =>
        Configuration.HasSettings ? pick(Configuration.Settings) : fallback;

    public void ShareToWhatsApp(string message) => SystemBrowser.Open(WhatsAppAddress(message));

    /// <summary>The desktop has no Telegram app to hand a "tg://" link to: the web share opens instead.</summary>
    public void ShareToTelegram(string message)
    {
        if (IsAppInstalled(TelegramPackage)) return;
        Log.Info("Telegram app not found. Opening web URL.");
        SystemBrowser.Open(TelegramAddress(message));
    }

    public void ShareToEmail(string subject, string body) => SystemBrowser.OpenMailDraft(subject, body);

    /// <summary>There is no package manager on the desktop; no app counts as installed.</summary>
    public static bool IsAppInstalled(string packageId) => false;
}
