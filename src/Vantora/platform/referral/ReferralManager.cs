using System.Text.RegularExpressions;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Storage;
using Vantora.Foundation;
using Vantora.Platform.Device;

namespace Vantora.Platform.Referral;

/// <summary>
/// Incoming referral codes: deep links, the install lookup on the sign-in scene and the clipboard. A code waits in the
/// preference store as the pending code, with the way it came, until sign-up sends it.
/// </summary>
public sealed partial class ReferralManager : Component
{
    public const string PendingCodeKey = "Reffral-ID";
    public const string PendingSourceKey = "referral_source";
    public const string InstallCheckedKey = "referral_install_checked";
    public const string HomeScene = "HomePage";
    public const string LoginScene = "LoginRegister";

    public const string SourceLink = "link";
    public const string SourceInstall = "install";
    public const string SourceCode = "code";

    public const int MaxCodeLength = 64;

    /// <summary>Invite texts and links carry this in front of the code; it is not part of the code.</summary>
    public const string CodePrefix = "777-";

    static ReferralManager? _instance;

    /// <summary>The one awake manager, or null before <see cref="Bootstrap"/>.</summary>
    public static ReferralManager? Instance => _instance;

    static ReferralManager() => Runtime.RegisterStaticReset(() =>
    {
        _instance = null;
        ResetInvite();
    });

    /// <summary>Objects of the invite pop-up; a scene change destroys them, so they are forgotten at every load.</summary>
    public SceneObject? blackin;
    public SceneObject? popup;

    bool _subscribed;
    bool _installLookupRunning;

    /// <summary>An install lookup is waiting for its reply; arrivals meanwhile send none.</summary>
    internal bool InstallLookupRunning => _installLookupRunning;

    /// <summary>Start-up hook, before the first scene: the persistent object that hears deep links and scene loads.</summary>
    public static void Bootstrap()
    {
        if (_instance is { IsDestroyed: false }) return;
        var obj = new SceneObject("ReferralManager");
        SceneObject.KeepAcrossLoads(obj);
        obj.AddComponent<ReferralManager>();
    }

    protected override void Awake()
    {
        if (_instance is { IsDestroyed: false } first && first != this)
        {
            SceneObject.Destroy(Object);
            return;
        }
        _instance = this;
        SceneObject.KeepAcrossLoads(Object);
        DeepLinks.Received += OnDeepLink;
        Runtime.Current.Scenes.SceneLoaded += OnSceneLoaded;
        _subscribed = true;
        // Links handed over before this woke were held back until someone listens.
        DeepLinks.Attach(Runtime.Current.Queue);
        if (DeepLinks.LaunchUrl is { Length: > 0 } launch) OnDeepLink(launch);
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            DeepLinks.Received -= OnDeepLink;
            Runtime.Current.Scenes.SceneLoaded -= OnSceneLoaded;
            _subscribed = false;
        }
        if (_instance == this) _instance = null;
    }

    void OnSceneLoaded(Scene scene)
    {
        blackin = null;
        popup = null;
        if (scene.Name == LoginScene)
        {
            if (Configuration.GetId().Length == 0 && !HasPending() && StoredInt(InstallCheckedKey) == 0)
                _ = CheckInstallReferral();
        }
        else if (scene.Name == HomeScene)
        {
            LoadInfo();
        }
    }

    // --- deep links --------------------------------------------------------------------------------

    /// <summary>A link always replaces an earlier pending code, unless a player is already signed in.</summary>
    public void OnDeepLink(string url)
    {
        var code = CodeFromUrl(url);
        if (code.Length == 0) return;
        if (Configuration.GetId().Length > 0)
        {
            Log.Info("Referral link ignored: player is already logged in");
            return;
        }
        SavePendingCode(code, SourceLink);
    }

    /// <summary>The referral code of a link's query ("ref=", key case ignored), cleaned; empty when there is none.</summary>
    public static string CodeFromUrl(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "";
        var q = url.IndexOf('?');
        if (q < 0) return "";
        var query = url[(q + 1)..];
        var hash = query.IndexOf('#');
        if (hash >= 0) query = query[..hash];
        foreach (var part in query.Split('&'))
        {
            if (!part.StartsWith("ref=", StringComparison.OrdinalIgnoreCase)) continue;
            return NormalizeCode(Uri.UnescapeDataString(part[4..]));
        }
        return "";
    }

    /// <summary>Trimmed, without the invite prefix, 1 to 64 letters, digits, "_" or "-"; anything else is empty.</summary>
    public static string NormalizeCode(string? code)
    {
        var text = (code ?? "").Trim();
        if (text.StartsWith(CodePrefix, StringComparison.Ordinal)) text = text[CodePrefix.Length..];
        return text.Length is >= 1 and <= MaxCodeLength && CodePattern().IsMatch(text) ? text : "";
    }

    [GeneratedRegex("^[A-Za-z0-9_-]+$")]
    private static partial Regex CodePattern();

    // --- the pending code --------------------------------------------------------------------------

    /// <summary>Stores the code with the way it came and shows it in the sign-up form when that is open.</summary>
    public void SavePendingCode(string code, string source)
    {
        if (!Preferences.IsOpen) return;
        Preferences.SetString(PendingCodeKey, code);
        Preferences.SetString(PendingSourceKey, source);
        Preferences.Save();
        FillSignUpField(code);
    }

    /// <summary>
    /// The referral_source of a sign-up: an unchanged pending code keeps "link" or "install"; a typed, edited or
    /// clipboard code (stored without a source) is "code".
    /// </summary>
    public static string SourceFor(string? enteredCode)
    {
        var pending = NormalizeCode(Stored(PendingCodeKey));
        if (pending.Length == 0 || NormalizeCode(enteredCode) != pending) return SourceCode;
        var source = Stored(PendingSourceKey);
        return source is SourceLink or SourceInstall ? source : SourceCode;
    }

    static bool HasPending() => Preferences.IsOpen && Preferences.HasKey(PendingCodeKey);

    static string Stored(string key) => Preferences.IsOpen ? Preferences.GetString(key) : "";

    static int StoredInt(string key) => Preferences.IsOpen ? Preferences.GetInt(key) : 0;

    static void FillSignUpField(string code)
    {
        if (Runtime.Current.Scenes.FindFirst<IReferralCodeField>(includeInactive: true)?.ReferralCodeField is { } field)
            field.Text = code;
    }

    // --- install lookup ------------------------------------------------------------------------------

    /// <summary>
    /// Asks the platform which code this install came with. Repeated at every arrival on the sign-in scene until one
    /// reply has code 200; a code found then is kept only while nothing else is pending and nobody is signed in.
    /// </summary>
    public async Task CheckInstallReferral()
    {
        if (APIManager.Instance is not { } api || _installLookupRunning) return;
        _installLookupRunning = true;
        try
        {
            var reply = await api.Post<ReferralResolveResponse>(Configuration.ReferralResolve, new Dictionary<string, string>());
            if (reply.code != 200 || !Preferences.IsOpen) return;
            Preferences.SetInt(InstallCheckedKey, 1);
            Preferences.Save();
            var code = NormalizeCode(reply.referral_code);
            if (code.Length > 0 && !HasPending() && Configuration.GetId().Length == 0)
                SavePendingCode(code, SourceInstall);
        }
        catch (RequestFailedException ex)
        {
            Log.Info("Referral install check failed: " + ex.Message);
        }
        finally
        {
            _installLookupRunning = false;
        }
    }

    // --- clipboard ---------------------------------------------------------------------------------

    /// <summary>The code in a copied invite text: what follows its first "777-", cleaned; empty when there is none.</summary>
    public static string CodeFromClipboard(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var at = text.IndexOf(CodePrefix, StringComparison.Ordinal);
        return at < 0 ? "" : NormalizeCode(text[(at + CodePrefix.Length)..]);
    }

    /// <summary>
    /// Keeps a clipboard code as the pending code when none is pending. No source is written, so sign-up reports it
    /// as "code". Returns whether a code was stored. The text itself is never logged: it may be anything.
    /// </summary>
    public static bool StoreClipboardCode(string? text)
    {
        if (!Preferences.IsOpen || HasPending()) return false;
        var code = CodeFromClipboard(text);
        if (code.Length == 0) return false;
        Preferences.SetString(PendingCodeKey, code);
        Preferences.Save();
        FillSignUpField(code);
        return true;
    }

    /// <summary>
    /// The sign-in screen's clipboard read, once as it starts: the clipboard is read off the frame loop (it may run a
    /// helper program) and the result is stored back on the caller's thread. Nothing is read while a code is pending.
    /// </summary>
    public static async Task<bool> ReadClipboardCodeAsync(IClipboard? clipboard = null)
    {
        if (!Preferences.IsOpen || HasPending()) return false;
        var text = await DeviceClipboard.ReadTextAsync(clipboard);
        return StoreClipboardCode(text);
    }
}
