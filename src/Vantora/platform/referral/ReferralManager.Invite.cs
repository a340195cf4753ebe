using System.Collections;
using System.Globalization;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Platform;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Engine.Timing;
using Vantora.Foundation;
using Vantora.Platform.Device;

namespace Vantora.Platform.Referral;

/// <summary>
/// The codes going out: the player's own code and invite link, fetched on every arrival at the lobby; the invite
/// pop-up, at most once per run and once per the server's number of hours; sharing and copying the link.
/// </summary>
public sealed partial class ReferralManager
{
    public const string PopupShownAtKey = "referral_popup_shown_at";
    public const string NotReady = "Invite link is not ready, please try again";
    public const string PopupName = "ReferralPopup";
    public const string ButtonSprite = "Referral/referral-button";
    public const float WaitStep = 0.25f;
    /// <summary>Phase 1 waits this many steps (8 s) for the lobby's banners at most.</summary>
    public const int BannerSteps = 32;
    /// <summary>Phase 2 shows the pop-up after this many steps in a row (1.5 s) with no pop-up open.</summary>
    public const int IdleSteps = 6;

    public static readonly Color PopupColor = Color.FromBytes(43, 18, 80);
    public static readonly Color ButtonColor = Color.FromBytes(245, 197, 66);
    public static readonly Color ButtonText = Color.FromBytes(58, 18, 0);

    static bool popupShownThisSession;

    /// <summary>"Now" in Unix seconds (UTC) for the pop-up's spacing; tests set it.</summary>
    public static Func<long> UnixNow { get; set; } = DefaultNow;

    static long DefaultNow() => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    static void ResetInvite()
    {
        popupShownThisSession = false;
        UnixNow = DefaultNow;
    }

    public static bool PopupShownThisSession => popupShownThisSession;

    /// <summary>The last successful referral info of this player; none after a failed fetch.</summary>
    public ReferralInfoResponse? Info;

    Routine? _wait;

    /// <summary>Every arrival at the lobby: the info anew, then the pop-up's wait when it may show.</summary>
    public void LoadInfo() => _ = LoadInfoAsync();

    async Task LoadInfoAsync()
    {
        Info = await FetchInfo();
        if (IsDestroyed || Info is null || !ShouldShowPopup()) return;
        StopRoutine(_wait);
        _wait = StartRoutine(PopupWait());
    }

    public async Task<ReferralInfoResponse?> FetchInfo()
    {
        if (APIManager.Instance is not { } api || Configuration.GetId().Length == 0) return null;
        try
        {
            var form = new Dictionary<string, string> { ["user_id"] = Configuration.GetId(), ["token"] = Configuration.GetToken() };
            var reply = await api.Post<ReferralInfoResponse>(Configuration.ReferralInfo, form);
            return reply.code == 200 ? reply : null;
        }
        catch (Exception ex)
        {
            Log.Info("Referral info failed: " + ex.Message);
            return null;
        }
    }

    /// <summary>Once per run, when the server enables it, and no sooner than its hours after the last showing.</summary>
    public bool ShouldShowPopup()
    {
        if (popupShownThisSession) return false;
        if (Info?.popup is not { enabled: 1 } popup) return false;
        if (popup.hours < 1) return true;
        var stored = Preferences.IsOpen ? Preferences.GetString(PopupShownAtKey) : "";
        if (!long.TryParse(stored, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var last)) last = 0;
        // Written as last <= now - spacing, which cannot overflow for any stored value.
        return last <= UnixNow() - popup.hours * 3600L;
    }

    /// <summary>First the lobby's banners (8 s at most), then a free screen for 1.5 s in a row.</summary>
    IEnumerator PopupWait()
    {
        for (var step = 0; !(ImageUtil.Instance?.bannerloaded ?? false) && step < BannerSteps; step++)
            yield return new WaitForSeconds(WaitStep);
        var idle = 0;
        while (true)
        {
            yield return new WaitForSeconds(WaitStep);
            if (Runtime.Current.Scenes.ActiveScene.Name != HomeScene) yield break;
            idle = IsAnyPopupOpen() ? 0 : idle + 1;
            if (idle < IdleSteps) continue;
            if (!popupShownThisSession) ShowPopup();
            yield break;
        }
    }

    /// <summary>A pop-up is open while the dimming overlay "Blackin" is shown.</summary>
    public bool IsAnyPopupOpen()
    {
        if (blackin is null || blackin.IsDestroyed)
            blackin = Runtime.Current.Scenes.FindAll<Image>(includeInactive: true).FirstOrDefault(i => i.Object.Name == PopUpUtil.OverlayName)?.Object;
        return blackin is { IsDestroyed: false, ActiveInHierarchy: true };
    }

    public void ShowPopup()
    {
        if (popup is null || popup.IsDestroyed) popup = BuildPopup();
        if (popup is null) return;
        popupShownThisSession = true;
        if (Preferences.IsOpen)
        {
            Preferences.SetString(PopupShownAtKey, UnixNow().ToString(CultureInfo.InvariantCulture));
            Preferences.Save();
        }
        PopUpUtil.ButtonClick(popup);
    }

    public void ClosePopup()
    {
        if (popup is { IsDestroyed: false }) PopUpUtil.ButtonCancel(popup);
    }

    // --- the pop-up ----------------------------------------------------------------------------------

    /// <summary>The texts of the built-in invite: text, height band of the canvas, colour, bold, largest size.</summary>
    public static IReadOnlyList<(string Name, float Bottom, float Top, Color Color, bool Bold, float MaxSize)> Bands { get; } =
    [
        ("Title", 0.70f, 0.94f, Color.FromBytes(245, 197, 66), true, 60f),
        ("Reward", 0.48f, 0.70f, Color.White, false, 40f),
        ("Code", 0.35f, 0.48f, Color.FromBytes(255, 224, 138), true, 40f),
        ("Stats", 0.26f, 0.35f, Color.FromBytes(191, 174, 224), false, 30f),
    ];

    /// <summary>A copy of the lobby's banner pop-up, named "ReferralPopup", inactive; none without a banner to copy.</summary>
    public SceneObject? BuildPopup()
    {
        var banner = Runtime.Current.Scenes.LoadedScenes
            .SelectMany(scene => scene.RootObjects.SelectMany(root => root.SelfAndDescendants()))
            .FirstOrDefault(o => o.Name == "Banner" && !o.IsDestroyed && Descendant(o, "FrameOverlay") is not null);
        if (banner is null)
        {
            Log.Info("Referral popup: banner frame not found");
            return null;
        }
        var copy = SceneObject.Instantiate(banner, banner.Parent);
        copy.Name = PopupName;
        copy.SetActive(false);
        if (Descendant(copy, "Cancel")?.GetComponent<Button>() is { } cancel)
        {
            cancel.OnClick.RemoveAllListeners();
            cancel.OnClick.AddListener(ClosePopup);
        }
        // The banner's other buttons act on the welcome banner itself, not on this copy.
        foreach (var button in copy.GetComponentsInChildren<Button>(includeInactive: true))
            if (button.Object.Name != "Cancel") SceneObject.Destroy(button.Object);

        var canvas = Descendant(copy, "BannerIMG")?.GetComponent<Image>();
        if (canvas is not null)
        {
            var image = Info?.popup?.image ?? "";
            if (image.Length > 0)
            {
                if (FetchablePicture(image) && ImageUtil.Instance is { } images) _ = ShowPicture(images, image, canvas);
            }
            else BuiltInLayout(canvas);
        }
        var frame = canvas?.Object ?? copy;
        AddButton(frame, "SHARE", 0.05f, 0.49f, Share);
        AddButton(frame, "COPY LINK", 0.51f, 0.95f, CopyLink);
        return copy;
    }

    /// <summary>Only an absolute https picture, or http on this machine, is fetched.</summary>
    public static bool FetchablePicture(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && ((uri.Scheme == Uri.UriSchemeHttps && uri.Host.Length > 0) || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));

    static async Task ShowPicture(ImageUtil images, string address, Image canvas)
    {
        var sprite = await images.GetSpriteFromURLAsync(address);
        if (sprite is null || canvas.IsDestroyed || canvas.Object.IsDestroyed) return;
        canvas.Sprite = sprite;
        canvas.Color = Color.White;
    }

    void BuiltInLayout(Image canvas)
    {
        canvas.Sprite = null;
        canvas.Color = PopupColor;
        string[] texts = ["INVITE FRIENDS & EARN", RewardLine(Info?.program), "Your code: " + (Info?.referral_code ?? ""), StatsLine(Info?.stats)];
        for (var i = 0; i < Bands.Count; i++)
        {
            if (texts[i].Length == 0) continue;
            var (name, bottom, top, color, bold, maxSize) = Bands[i];
            var label = Label(canvas.Object, name, texts[i], new Vector2(0.06f, bottom), new Vector2(0.94f, top), color, bold, maxSize);
            label.Wrap = i == 1;
        }
    }

    static TextLabel Label(SceneObject parent, string name, string text, Vector2 min, Vector2 max, Color color, bool bold, float maxSize)
    {
        var o = new SceneObject(name, parent);
        var rect = o.AddComponent<UIRect>();
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        var label = o.AddComponent<TextLabel>();
        label.Text = DisplayText.Name(text);
        label.FontSize = maxSize;
        label.Color = color;
        label.Bold = bold;
        label.Alignment = HorizontalAlignment.Center;
        o.AddComponent<BestFit>().MinSize = 14f;
        return label;
    }

    void AddButton(SceneObject canvas, string text, float left, float right, Action onClick)
    {
        var o = new SceneObject(text + " Button", canvas);
        var rect = o.AddComponent<UIRect>();
        rect.AnchorMin = new Vector2(left, 0.05f);
        rect.AnchorMax = new Vector2(right, 0.22f);
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        var image = o.AddComponent<Image>();
        var sprite = Resources.Load<Sprite>(ButtonSprite);
        image.Sprite = sprite;
        image.Color = sprite is null ? ButtonColor : Color.White;
        o.AddComponent<Button>().OnClick.AddListener(onClick);
        var label = Label(o, "Label", text, new Vector2(0.05f, 0.15f), new Vector2(0.95f, 0.85f), ButtonText, bold: true, maxSize: 44f);
        label.Object.GetComponent<UIRect>()!.AnchoredPosition = Vector2.Zero;
    }

    static SceneObject? Descendant(SceneObject root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.Name == name) return child;
            if (Descendant(child, name) is { } found) return found;
        }
        return null;
    }

    // --- texts ---------------------------------------------------------------------------------------

    /// <summary>What a friend's deposit earns, in the program's own numbers written plainly (50, 2.5).</summary>
    public static string RewardLine(ReferralProgram? program)
    {
        if (program is null) return "Invite your friends to play with you!";
        var condition = program.min_deposit <= 0
            ? "when your friend makes a deposit"
            : "when your friend deposits Rs " + program.min_deposit.ToString(CultureInfo.InvariantCulture) + " or more";
        if (program.reward_type == "percent")
        {
            var cap = program.max_reward > 0 ? " (up to " + program.max_reward.ToString(CultureInfo.InvariantCulture) + " coins)" : "";
            return "Get " + Plain(program.reward_percent) + "% of your friend's deposit" + cap + " " + condition + ".";
        }
        return "Get " + Plain(program.reward_amount) + " coins " + condition + ".";
    }

    static string StatsLine(ReferralStats? stats) =>
        stats is { joined: > 0 }
            ? "Friends joined: " + stats.joined.ToString(CultureInfo.InvariantCulture) + "   Coins earned: " + Plain(stats.earned_coins)
            : "";

    /// <summary>A decimal in its shortest plain form: no trailing zeros, no exponent.</summary>
    public static string Plain(decimal value) => value.ToString("0.############################", CultureInfo.InvariantCulture);

    /// <summary>The text to share, empty while there is no invite link.</summary>
    public string ShareMessage() => ShareMessage(Info, ProductName());

    public static string ShareMessage(ReferralInfoResponse? info, string productName)
    {
        if (info is null || string.IsNullOrEmpty(info.referral_link)) return "";
        var head = string.IsNullOrEmpty(info.share_text) ? "Join me on " + productName + "!" : info.share_text;
        return head + "\nUse my code: " + (info.referral_code ?? "") + "\n" + info.referral_link;
    }

    public static string ProductName()
    {
        var configured = Configuration.HasSettings ? Configuration.Settings.Raw["ProductName"] : null;
        return string.IsNullOrWhiteSpace(configured) ? "Vantora" : configured;
    }

    /// <summary>The desktop has no share sheet: the message goes to the clipboard, with a toast.</summary>
    public void Share() => _ = ShareAsync();

    async Task ShareAsync()
    {
        Info ??= await FetchInfo();
        var message = ShareMessage();
        if (message.Length == 0)
        {
            CommonUtil.ShowToast(NotReady);
            return;
        }
        var result = await ShareText.Share(message);
        Log.Info("Referral share: " + result + " " + ShareText.Target);
    }

    public void CopyLink() => _ = CopyLinkAsync();

    async Task CopyLinkAsync()
    {
        Info ??= await FetchInfo();
        if (Info is null || string.IsNullOrEmpty(Info.referral_link))
        {
            CommonUtil.ShowToast(NotReady);
            return;
        }
        await DeviceClipboard.WriteTextAsync(Info.referral_link);
        CommonUtil.ShowToast("Link copied");
    }
}
