using Vantora.Engine.Diagnostics;
using Vantora.Engine.Storage;
using Vantora.Records;

namespace Vantora.Foundation;

/// <summary>
/// The session store: each getter reads one key of the preference store anew and returns "" when it is absent.
/// There are no setters; each owner writes its own keys and saves the store.
/// </summary>
public static partial class Configuration
{
    static string Read(string key) => Preferences.IsOpen ? Preferences.GetString(key) : "";

    static AppSettings? _settings;

    static Configuration() => Engine.Runtime.RegisterStaticReset(() => _settings = null);

    /// <summary>The deployment settings; the start-up hands them over once.</summary>
    public static void Use(AppSettings settings) => _settings = settings;

    public static bool HasSettings => _settings is not null;

    public static AppSettings Settings =>
        _settings ?? throw new InvalidOperationException("The settings were not handed to Configuration at start-up.");

    // --- settings and the addresses built on them ------------------------------------------------

    public static string BaseUrl => Settings.BaseUrl;
    public static string BaseSocketUrl => Settings.BaseSocketUrl;
    public static string Website => Settings.Website;

    /// <summary>The fixed API key of the <c>Token</c> header. It comes from the settings only and is never stored or shown.</summary>
    public static string TokenLoginHeader => Settings.TokenLoginHeader;

    public static int myversion => Settings.myversion;

    public static string APIUrl => BaseUrl + "api/";
    public static string UserUrl => APIUrl + "User/";
    public static string ProfileImage => BaseUrl + "data/post/";
    public static string BannerImage => BaseUrl + "uploads/banner/";
    public static string NotificationBannerImage => BaseUrl + "uploads/images/";
    public static string TermsAndCondititon => BaseUrl + "terms-conditions";
    public static string PrivacyAndpolicy => BaseUrl + "privacy-policy";

    // --- session and profile -----------------------------------------------------------------------

    public static string GetId() => Read("id");
    /// <summary>The stored session token; from its first read it is masked in every log line, as one from a sign-in is.</summary>
    public static string GetToken()
    {
        var token = Read("token");
        Redaction.AddSecret(token);
        return token;
    }

    public static string GetName() => Read("name");
    public static string getmobile() => Read("mobile");
    public static string GetMobile() => Read("mobile");
    public static string getemail() => Read("email");
    public static string GetProfilePic() => Read("profile_pic");
    public static string GetWallet() => Read("wallet");
    public static string GetWinning() => Read("winning");
    public static string GetBonus() => Read("bonus");
    public static string GetUnutilized() => Read("unutilized");
    public static string getdollar() => Read("getdollar");
    public static string GetSound() => Read("sound");
    public static string GetMusic() => Read("music");
    public static string getFCMToken() => Read("FCMToken");
    public static string GetAdharPic() => Read("adhar_pic");
    public static string GetPanPic() => Read("pan_pic");
    public static string GetWithdraw() => Read("withdraw");
    public static string GetAddCash() => Read("addcash");
    public static string getbankfilledornot() => Read("getbankfilledornot");
    public static string getcryptofilledornot() => Read("getcryptofilledornot");
    public static string GetRoomCode() => Read("room_code");

    // --- what a table list hands to its table scene, and each game's last round id ------------------

    public static string Getpointplayer() => Read("Getpointplayer");
    public static string Getpointboot() => Read("Getpointboot");
    public static string Getpoolplayer() => Read("Getpoolplayer");
    public static string Getpoolboot() => Read("Getpoolboot");
    public static string Getpooltableid() => Read("Getpooltableid");
    public static string Getdealplayer() => Read("Getdealplayer");
    public static string Getdealid() => Read("Getdealid");
    public static string Getdealboot() => Read("Getdealboot");
    public static string Gettpboot() => Read("Gettpboot");
    public static string GetTournament_ID() => Read("m_id");
    public static string GetTableID() => Read("table_id");
    public static string getcreate() => Read("create");
    public static string getjoin() => Read("join");
    public static string getrbid() => Read("rbid");
    public static string getabid() => Read("abid");
    public static string getbacid() => Read("bacid");
    public static string gethntid() => Read("htid");
    public static string getsevenupdownid() => Read("sevenupdownid");
    public static string getcpid() => Read("cpid");
    public static string getjmid() => Read("jmid");
    public static string getjptid() => Read("jptid");

    /// <summary>
    /// Refreshes the stored main balance through <see cref="APIManager"/>. A refused reply is written to the debug
    /// log; a failed request, or no awake manager, ends it quietly.
    /// </summary>
    public static async Task GetProfileWallet()
    {
        if (APIManager.Instance is not { } api) return;
        var form = new Dictionary<string, string>
        {
            ["user_id"] = GetId(),
            ["token"] = GetToken(),
        };
        Wallet reply;
        try
        {
            reply = await api.Post<Wallet>(UserUrl + "wallet", form);
        }
        catch (RequestFailedException)
        {
            return;
        }
        if (reply.code == 200)
        {
            Preferences.SetString("wallet", reply.wallet);
            Preferences.Save();
        }
        else
        {
            Log.Debug("Error_new:" + reply.message);
        }
    }
}
