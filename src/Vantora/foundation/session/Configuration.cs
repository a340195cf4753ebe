using Vantora.Engine.Storage;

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

    public static string BaseUrl => Settings.BaseUrl;
    public static string BaseSocketUrl => Settings.BaseSocketUrl;
    public static string Website => Settings.Website;
    public static string TermsAndCondititon => BaseUrl + "terms-conditions";
    public static string PrivacyAndpolicy => BaseUrl + "privacy-policy";

    public static string GetId() => Read("id");
    public static string GetToken() => Read("token");
    public static string GetName() => Read("name");
    public static string GetWallet() => Read("wallet");
    public static string GetSound() => Read("sound");
    public static string GetMusic() => Read("music");
}
