using System.Collections;
using System.Globalization;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Platform;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Records;

namespace Vantora.Platform.Lobby;

/// <summary>
/// The lobby's controller: the player header, the profile refresh and what a successful one starts (the game grid
/// on one side; settings, banners and pictures on the other), the wallet refresh, the lobby's panels, the guest
/// restrictions and signing out. Every opening of the lobby runs the whole start-up again.
/// </summary>
public sealed partial class Profile : Component
{
    public const string GuestMarker = "Guest";
    public const string RefreshWalletState = "Refreshwallet";

    /// <summary>Panels a guest may not open; <see cref="GuestPopup"/> opens in their place.</summary>
    public static readonly string[] GuestRestrictedPanels = ["Withdrawal Logs", "ADD Chip", "Profile"];

    public Image? profilepic, profilesettingpic, profilesettingpic2;
    public TextLabel? wallet, name, id;
    public TextLabel? profilewallet, profilename, profileid;
    public TextField? entername, EmailAddressInputField, phonenumber;
    public StateAnimator? RefreshWallet;
    public Button? UpdateApp;
    public SceneObject? UpdateAppPopup, ProfilePopup, GuestPopup;
    public BannerManager? banner;
    public GameSelection? selection;
    public newLogInOutputs LogInOutput = new();

    /// <summary>The lobby has closed: a reply or download arriving after that touches nothing.</summary>
    bool Gone => IsDestroyed || Object.IsDestroyed;

    protected override void Awake()
    {
        ShowPicture(profilepic, SpriteManager.Instance?.profile_image);
        selection = GetComponent<GameSelection>();
    }

    protected override void OnEnable()
    {
        SetUserProfileDetails();
        _ = StartLobby();
    }

    protected override void Start()
    {
        Runtime.Current.Orientation = ScreenOrientation.AutoRotation;
        Runtime.Current.TargetFrameRate = 60;
    }

    async Task StartLobby()
    {
        try
        {
            await UpdateData(Configuration.GetId(), Configuration.GetToken());
        }
        catch (Exception ex)
        {
            Log.Debug("RES_Check lobby profile refresh ended: " + ex.Message);
            return;
        }
        if (Gone || UpdateApp is null) return;
        UpdateApp.OnClick.RemoveListener(OnUpdateAPP);
        UpdateApp.OnClick.AddListener(OnUpdateAPP);
    }

    // --- the profile refresh ------------------------------------------------------------------------

    public async Task UpdateData(string userId, string token)
    {
        LogInOutput = new newLogInOutputs();
        var form = new Dictionary<string, string>
        {
            ["fcm"] = Configuration.getFCMToken(),
            ["app_version"] = "1",
            ["id"] = userId,
            ["token"] = token,
        };
        var reply = await Api().Post<newLogInOutputs>(Configuration.UserProfile, form);
        if (Gone) return;
        LogInOutput = reply;

        if (reply.code == 411) Invoke(LogOutIfAlradyLoginOther, 1.5f);
        if (reply.code != 200)
        {
            CommonUtil.ShowToast(reply.message ?? "");
            return;
        }
        // A success without the player would leave the store half written; nothing is taken from it.
        if (reply.user_data is not { Count: > 0 } || reply.user_data[0] is not { } user)
        {
            CommonUtil.ShowToast(reply.message ?? "");
            return;
        }

        Redaction.AddSecret(user.token);
        Write("id", user.id);
        Write("mobile", user.mobile);
        Write("token", user.token);
        Write("wallet", user.wallet);
        Write("profile_pic", user.profile_pic);
        Write("name", user.name);
        Write("email", user.email);
        Write("bonus", user.bonus_wallet);
        Write("winning", user.winning_wallet);
        Write("unutilized", user.unutilized_wallet);
        Write("referral_code", user.referral_code);
        var setting = reply.setting ?? new settings();
        Write("share_text", setting.share_text);
        Write("referral_link", setting.referral_link);
        Write("getdollar", setting.dollar);
        Write("App_Version", setting.app_version);
        Write("App_url", setting.app_url);

        // A version that is not a whole number offers no update; the rest of the refresh goes on.
        var offered = int.TryParse(setting.app_version, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var version)
            && version > Configuration.myversion;
        UpdateAppPopup?.SetActive(offered);
        Preferences.Save();

        _ = Quietly(GetRandomNotifications(), "bot users and game grid");
        SetUserProfileDetails();
        _ = Quietly(PostUserSetting("/api/user/setting"), "settings and pictures");
    }

    static void Write(string key, string? value) => Preferences.SetString(key, value ?? "");

    static APIManager Api() => APIManager.Instance ?? throw new InvalidOperationException("The REST service is not awake.");

    /// <summary>A chain started and not awaited: a failed request ends it without a message.</summary>
    static async Task Quietly(Task chain, string what)
    {
        try { await chain; }
        catch (Exception ex) { Log.Debug($"RES_Check lobby {what} ended: " + ex.Message); }
    }

    /// <summary>Signed in on another device: the whole store goes, and the start scene routes to sign-in.</summary>
    public void LogOutIfAlradyLoginOther()
    {
        Preferences.DeleteAll();
        Preferences.Save();
        if (Rondel.SceneLoader.Instance is { } navigator) navigator.LoadScene(StartScene.Name);
        else Runtime.Current.Scenes.Load(StartScene.Name);
    }

    /// <summary>The bot-user request (sent without the session, as the server expects), then the game grid.</summary>
    public async Task GetRandomNotifications()
    {
        var form = new Dictionary<string, string> { ["user_id"] = "", ["token"] = "" };
        await Api().Post<notificationUserList>(Configuration.GameNotificcations, form);
        if (Gone) return;
        await InitializeGamesAsync();
    }

    /// <summary>Settings, then the banners, the welcome banner, the profile picture and the avatars, then the panels.</summary>
    public async Task PostUserSetting(string address)
    {
        var form = new Dictionary<string, string> { ["user_id"] = Configuration.GetId(), ["token"] = Configuration.GetToken() };
        var reply = await Api().Post<UserSettingOutPuts>(OnAdminHost(address), form);
        if (Gone) return;

        if (SpriteManager.Instance is { } sprites)
        {
            await SpriteManager.FillBannerRow(sprites, (reply.app_banner ?? []).Select(b => b?.banner).ToList());
            if (Gone) return;
        }
        await GetBannerImage(reply.notification_image);
        if (Gone) return;
        if (banner is not null) banner.Enabled = true;

        await DownloadProfileImage();
        if (Gone) return;
        if (SpriteManager.Instance is { } holder) holder.avatar = new List<Sprite?>();
        foreach (var avatarName in reply.avatar ?? [])
        {
            await DownloadAvatarImage(avatarName);
            if (Gone) return;
        }

        SetUserProfileDetails();
        SetBankDetails();
        SetCryptoDetails();
        SetKYCDetails();
    }

    static string OnAdminHost(string path) => Configuration.BaseUrl.TrimEnd('/') + "/" + path.TrimStart('/');

    // The welcome banner and the profile picture land in the shared image state, as the start-up refresh fills it.
    public Task GetBannerImage(string? file) => SpriteManager.Instance?.GetBannerImage(file) ?? Task.CompletedTask;

    public Task DownloadProfileImage() => SpriteManager.Instance?.DownloadProfileImage() ?? Task.CompletedTask;

    public async Task DownloadAvatarImage(string? file)
    {
        var sprite = await Download(ImageAddress.Join(Configuration.ProfileImage, file));
        SpriteManager.Instance?.avatar.Add(sprite);
    }

    static Task<Sprite?> Download(string? url) =>
        string.IsNullOrEmpty(url) || ImageUtil.Instance is not { } images ? Task.FromResult<Sprite?>(null) : images.GetSpriteFromURLAsync(url);

    // The bank, crypto and KYC panels fill themselves from the stored reply once those forms exist.
    partial void SetBankDetails();
    partial void SetCryptoDetails();
    partial void SetKYCDetails();

    // --- header -------------------------------------------------------------------------------------

    public void SetUserProfileDetails()
    {
        var storedWallet = Configuration.GetWallet();
        var idText = "ID :" + Configuration.GetId();
        var storedName = Configuration.GetName();
        SetText(wallet, storedWallet);
        SetText(profilewallet, storedWallet);
        SetText(id, idText);
        SetText(profileid, idText);
        SetText(name, DisplayText.Name(storedName));
        SetText(profilename, DisplayText.Name(storedName));
        if (entername is not null) entername.Text = storedName;
        var picture = SpriteManager.Instance?.profile_image;
        foreach (var image in new[] { profilepic, profilesettingpic, profilesettingpic2 }) ShowPicture(image, picture);
        if (EmailAddressInputField is not null) EmailAddressInputField.Text = MaskEmail(Configuration.getemail());
        if (phonenumber is not null) phonenumber.Text = MaskMobile(Configuration.getmobile());
    }

    /// <summary>A picture is drawn in its own colours; without one the slot is a plain disc of the panel's edge colour.</summary>
    static void ShowPicture(Image? image, Sprite? picture)
    {
        if (image is null) return;
        image.Sprite = picture;
        image.Color = picture is null ? Palette.PanelEdge : Color.White;
    }

    static void SetText(TextLabel? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    /// <summary>The first four characters and the last two, the rest as stars; short numbers are refused.</summary>
    public static string MaskMobile(string? mobile)
    {
        if (string.IsNullOrEmpty(mobile) || mobile.Length < 8) return "Invalid Mobile Number";
        return mobile[..4] + new string('*', mobile.Length - 6) + mobile[^2..];
    }

    /// <summary>The first half of the local part, stars for the rest, then "@" and the domain.</summary>
    public static string MaskEmail(string? email)
    {
        if (string.IsNullOrEmpty(email) || !email.Contains('@')) return "";
        var parts = email.Split('@');
        var local = parts[0];
        var kept = local.Length / 2;
        return local[..kept] + new string('*', local.Length - kept) + "@" + parts[1];
    }

    // --- wallet -------------------------------------------------------------------------------------

    /// <summary>The wallet refresh, a routine for the caller to run; failures change and show nothing.</summary>
    public IEnumerator UpdateWallet()
    {
        var form = new Dictionary<string, string> { ["user_id"] = Configuration.GetId(), ["token"] = Configuration.GetToken() };
        var request = FormPost.Send(Configuration.wallet, form);
        yield return request;
        if (!LenientJson.TryDeserialize<Wallet>(request.Result, out var reply) || reply.code != 200) yield break;
        Write("wallet", reply.wallet);
        Write("winning", reply.winning_wallet);
        Write("bonus", reply.bonus_wallet);
        Preferences.Save();
        SetUserProfileDetails();
    }

    public void UpdateWalletButton()
    {
        RefreshWallet?.Play(RefreshWalletState);
        StartRoutine(UpdateWallet());
    }

    /// <summary>Opens the offered package's address outside the app; only web addresses are opened.</summary>
    public void OnUpdateAPP() => SystemBrowser.Open(Preferences.GetString("App_url"));

    // --- panels, guests and signing out ---------------------------------------------------------------

    public void PopUpPanelOpen(SceneObject panel)
    {
        if (Configuration.GetName().Contains(GuestMarker) && GuestRestrictedPanels.Contains(panel.Name) && GuestPopup is not null)
        {
            PopUpUtil.ButtonClick(GuestPopup);
            return;
        }
        if (panel.Name == "Profile") ShowPicture(profilesettingpic2, profilepic?.Sprite);
        PopUpUtil.ButtonClick(panel);
    }

    public void PopUpPanelClose(SceneObject panel) => PopUpUtil.ButtonCancel(panel);

    /// <summary>The guest's way to an account: the sign-in screen sees the guest name and opens on sign-up.</summary>
    public void GuestRegister() => selection?.loaddynamicscenebyname("LoginRegister.scene");

    public void logout()
    {
        Preferences.DeleteAll();
        Preferences.Save();
        selection?.loaddynamicscenebyname("LoginRegister.scene");
    }

    public void LogoutFromGame()
    {
        Preferences.DeleteAll();
        Preferences.Save();
        Runtime.Current.Scenes.Load("LoginRegister");
    }
}
