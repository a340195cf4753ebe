using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Records;

namespace Vantora.Foundation;

/// <summary>
/// Refreshes the signed-in player's profile at start and after sign-in, and keeps the pictures the lobby shows
/// (profile picture, welcome banner, banner row) and the pictures picked for the upload forms.
/// </summary>
public sealed class SpriteManager : Component
{
    public static SpriteManager? _instance;
    public static SpriteManager? Instance => _instance;

    /// <summary>Set once the signed-in-elsewhere reaction has run in this app run, whichever copy ran it.</summary>
    public static bool callones;

    public Sprite? profile_image;
    public Sprite? welcome_app_banner;
    public List<Sprite?> app_banner = new();
    public List<string> app_banner_name = new();
    public List<Sprite?> avatar = new();
    public List<string> avatar_name = new();
    public Sprite? passbook_image, crypto_image, aadhar_image, pan_image;
    /// <summary>The QR picture of the agent the player chose to pay through.</summary>
    public Sprite? AgentQR_image;
    public string base64forimgpassbook = "", base64forimgrofile = "", base64forimgeforticket = "", base64forimgaadhar = "",
        base64forimgpan = "", base64forimgcrypto = "", base64forimgmanualss = "", base64forimgeforusdt = "", base64forAgentSS = "";
    public newLogInOutputs LogInOutput = new();

    /// <summary>Counts banner-row fills, so that a fill started later wins over one still running.</summary>
    static int _bannerFill;
    static Task? _latestBannerFill;

    static SpriteManager()
    {
        Runtime.RegisterStaticReset(() =>
        {
            _instance = null;
            callones = false;
            _bannerFill = 0;
            _latestBannerFill = null;
        });
        // The picked and downloaded documents belong to the player whose session is wiped; the next must not see them.
        Preferences.AllDeleted += () => _instance?.ForgetPlayerPictures();
    }

    /// <summary>Empties the profile and document pictures and their Base64 texts.</summary>
    public void ForgetPlayerPictures()
    {
        profile_image = passbook_image = crypto_image = aadhar_image = pan_image = AgentQR_image = null;
        base64forimgpassbook = base64forimgrofile = base64forimgeforticket = base64forimgaadhar = base64forimgpan =
            base64forimgcrypto = base64forimgmanualss = base64forimgeforusdt = base64forAgentSS = "";
    }

    protected override void Awake()
    {
        var second = _instance is { IsDestroyed: false } && _instance != this;
        if (second) SceneObject.Destroy(Object);
        else
        {
            _instance = this;
            SceneObject.KeepAcrossLoads(Object);
        }
        // A second copy still refreshes, as the start scene expects of every copy.
        SetProfile();
    }

    void SetProfile()
    {
        var id = Configuration.GetId();
        if (string.IsNullOrEmpty(id))
        {
            Log.Debug("New User!");
            return;
        }
        _ = Guard(UpdateData(id, Configuration.GetToken()));
    }

    static async Task Guard(Task work)
    {
        try { await work; }
        catch (Exception ex) { Log.Debug("RES_Check profile refresh ended: " + ex.Message); }
    }

    /// <summary>The profile refresh: pictures and banners on success, the sign-out on a sign-in elsewhere.</summary>
    public async Task UpdateData(string id, string token)
    {
        var form = new Dictionary<string, string>
        {
            ["fcm"] = Configuration.getFCMToken(),
            ["app_version"] = "1",
            ["id"] = id,
            ["token"] = token,
        };
        LogInOutput = new newLogInOutputs();
        var api = APIManager.Instance ?? throw new InvalidOperationException("The REST service is not awake.");
        var reply = await api.Post<newLogInOutputs>(Configuration.UserUrl + "profile", form);
        LogInOutput = reply;
        if (reply.code == 200)
        {
            await DownloadProfileImage();
            await GetBannerImage(reply.notification_image);
            _ = Guard(PostUserSetting(Configuration.APIUrl + "user/setting"));
            return;
        }
        if (reply.code == 411 && !callones)
        {
            callones = true;
            Log.Debug("Already Login Somewhere Devices");
            Preferences.DeleteAll();
            Preferences.Save();
            SignInAgain?.Invoke();
        }
    }

    /// <summary>Opens the sign-in scene; the scene navigator sets it ("LoginRegister.scene", not loaded directly).</summary>
    public static Action? SignInAgain { get; set; }

    public async Task DownloadProfileImage()
    {
        var url = ImageAddress.Join(Configuration.ProfileImage, Configuration.GetProfilePic());
        var sprite = ImageUtil.Instance is { } images ? await images.GetSpriteFromURLAsync(url) : null;
        if (Instance is { } live) live.profile_image = sprite;
    }

    public async Task GetBannerImage(string? notificationpic)
    {
        var url = ImageAddress.Join(Configuration.NotificationBannerImage, notificationpic);
        var sprite = ImageUtil.Instance is { } images ? await images.GetSpriteFromURLAsync(url) : null;
        if (Instance is { } live) live.welcome_app_banner = sprite;
    }

    /// <summary>The settings request; its banners refill the banner row.</summary>
    public async Task PostUserSetting(string url)
    {
        var form = new Dictionary<string, string> { ["user_id"] = Configuration.GetId(), ["token"] = Configuration.GetToken() };
        var api = APIManager.Instance ?? throw new InvalidOperationException("The REST service is not awake.");
        var reply = await api.Post<UserSettingOutPuts>(url, form);
        if (reply.setting is null || reply.app_banner is null) return;
        await FillBannerRow(this, reply.app_banner.Select(b => b?.banner).ToList());
    }

    /// <summary>
    /// Fetches the banners one after the other into a list of its own and puts it in place when all have come, so
    /// two fills never interleave; a fill started later supersedes this one. A superseded fill ends only when the
    /// row is in place, so whoever awaited it (the lobby, which then builds its strip) finds the banners there.
    /// </summary>
    public static Task FillBannerRow(SpriteManager owner, IReadOnlyList<string?> fileNames)
    {
        var fill = Fill(owner, fileNames, ++_bannerFill);
        _latestBannerFill = fill;
        return fill;
    }

    static async Task Fill(SpriteManager owner, IReadOnlyList<string?> fileNames, int fill)
    {
        var sprites = new List<Sprite?>();
        var names = new List<string>();
        foreach (var name in fileNames)
        {
            var url = string.IsNullOrEmpty(name) ? null : ImageAddress.Join(Configuration.BannerImage, name);
            var sprite = ImageUtil.Instance is { } images ? await images.GetSpriteFromURLAsync(url) : null;
            if (fill != _bannerFill)
            {
                if (_latestBannerFill is { } later) await later;
                return;
            }
            sprites.Add(sprite);
            names.Add(name ?? "");
        }
        owner.app_banner = sprites;
        owner.app_banner_name = names;
    }
}
