using System.Globalization;
using System.Net;
using System.Reflection;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Vantora.Engine.Diagnostics;

namespace Vantora.Foundation;

/// <summary>A required setting is missing or unusable; the message names it and says where to set it.</summary>
public sealed class SettingsException(string message) : Exception(message);

/// <summary>
/// Deployment settings: server addresses, the API key and local options. Read from appsettings.json beside the
/// executable, then environment variables prefixed VANTORA__, then the command line; later sources win.
/// </summary>
public sealed class AppSettings
{
    public const string EnvironmentPrefix = "VANTORA__";

    /// <summary>Admin REST host, ending with "/".</summary>
    public required string BaseUrl { get; init; }
    /// <summary>Socket host, without a trailing slash (a path here would become part of every namespace).</summary>
    public required string BaseSocketUrl { get; init; }
    /// <summary>Public web site, ending with "/".</summary>
    public required string Website { get; init; }
    /// <summary>The fixed API key sent as the Token header; never logged or shown.</summary>
    public required string TokenLoginHeader { get; init; }
    /// <summary>The built-in app version number the lobby compares with the server's.</summary>
    public int myversion { get; init; } = 16;
    /// <summary>The running build's version.</summary>
    public required string AppVersion { get; init; }
    /// <summary>Where downloadable scene content is catalogued; the admin host unless set.</summary>
    public required string ContentCatalogUrl { get; init; }
    /// <summary>The WhatsApp web share service, an https base address ("/send?text=" is added).</summary>
    public string WhatsAppShareUrl { get; init; } = DefaultWhatsAppShareUrl;
    /// <summary>The Telegram web share service, an https base address ("/share/url?url=" is added).</summary>
    public string TelegramShareUrl { get; init; } = DefaultTelegramShareUrl;
    public const string DefaultWhatsAppShareUrl = "https://api.whatsapp.com";
    public const string DefaultTelegramShareUrl = "https://t.me";
    public string? FontPath { get; init; }
    public string? PreferencesFolder { get; init; }
    public LogLevel LogLevel { get; init; } = LogLevel.Information;
    /// <summary>Whether the log level was set explicitly (release builds are quiet otherwise).</summary>
    public bool LogLevelGiven { get; init; }
    /// <summary>Everything that was read, for options that belong to the desktop host (screenshot mode, size).</summary>
    public required IConfiguration Raw { get; init; }

    public override string ToString() =>
        $"BaseUrl={BaseUrl} BaseSocketUrl={BaseSocketUrl} Website={Website} AppVersion={AppVersion} TokenLoginHeader={Redaction.Mask}";

    /// <summary>Reads and checks the settings. Throws <see cref="SettingsException"/> naming the first bad one.</summary>
    public static AppSettings Load(string[] args, string? baseDirectory = null, IEnumerable<KeyValuePair<string, string?>>? environment = null)
    {
        var builder = new ConfigurationBuilder()
            .SetBasePath(baseDirectory ?? AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true, reloadOnChange: false);
        if (environment is null) builder.AddEnvironmentVariables(EnvironmentPrefix);
        else builder.AddInMemoryCollection(environment
            .Where(kv => kv.Key.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase))
            .Select(kv => new KeyValuePair<string, string?>(kv.Key[EnvironmentPrefix.Length..].Replace("__", ":"), kv.Value)));
        builder.AddCommandLine(args);

        IConfiguration config;
        try { config = builder.Build(); }
        catch (Exception ex) when (ex is FormatException or InvalidDataException or IOException)
        {
            throw new SettingsException($"The settings could not be read (appsettings.json or the command line): {ex.Message}");
        }
        return FromConfiguration(config);
    }

    public static AppSettings FromConfiguration(IConfiguration config)
    {
        var baseUrl = Address(config, nameof(BaseUrl), trailingSlash: true);
        var key = Required(config, nameof(TokenLoginHeader));
        if (key.Length != 128 || !key.All(Uri.IsHexDigit))
            throw new SettingsException(Problem(nameof(TokenLoginHeader), "must be 128 hexadecimal digits"));
        // Registered before anything else can log, so the key is masked wherever it might appear.
        Redaction.AddSecret(key);

        var version = config[nameof(myversion)];
        var myVersion = 16;
        if (!string.IsNullOrWhiteSpace(version) && !int.TryParse(version, NumberStyles.Integer, CultureInfo.InvariantCulture, out myVersion))
            throw new SettingsException(Problem(nameof(myversion), "must be a whole number"));

        var level = LogLevel.Information;
        var levelText = config[nameof(LogLevel)];
        if (!string.IsNullOrWhiteSpace(levelText) && !Enum.TryParse(levelText, ignoreCase: true, out level))
            throw new SettingsException(Problem(nameof(LogLevel), "must be one of Trace, Debug, Information, Warning, Error, Critical, None"));

        return new AppSettings
        {
            BaseUrl = baseUrl,
            BaseSocketUrl = Address(config, nameof(BaseSocketUrl), trailingSlash: false),
            Website = Address(config, nameof(Website), trailingSlash: true),
            TokenLoginHeader = key,
            myversion = myVersion,
            AppVersion = Optional(config, nameof(AppVersion)) ?? BuildVersion(),
            ContentCatalogUrl = string.IsNullOrWhiteSpace(config[nameof(ContentCatalogUrl)])
                ? baseUrl
                : Address(config, nameof(ContentCatalogUrl), trailingSlash: true),
            WhatsAppShareUrl = ShareService(config, nameof(WhatsAppShareUrl), DefaultWhatsAppShareUrl),
            TelegramShareUrl = ShareService(config, nameof(TelegramShareUrl), DefaultTelegramShareUrl),
            FontPath = Optional(config, nameof(FontPath)),
            PreferencesFolder = Optional(config, nameof(PreferencesFolder)),
            LogLevel = level,
            LogLevelGiven = !string.IsNullOrWhiteSpace(levelText),
            Raw = config,
        };
    }

    static string Required(IConfiguration config, string name)
    {
        var value = config[name]?.Trim();
        if (string.IsNullOrEmpty(value)) throw new SettingsException(Problem(name, "is missing"));
        return value;
    }

    static string? Optional(IConfiguration config, string name)
    {
        var value = config[name]?.Trim();
        return string.IsNullOrEmpty(value) ? null : value;
    }

    /// <summary>An absolute https address (http only for this machine), with the trailing slash the callers expect.</summary>
    static string Address(IConfiguration config, string name, bool trailingSlash)
    {
        var text = Required(config, name);
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            throw new SettingsException(Problem(name, $"must be an absolute https address, not '{text}'"));
        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopback(uri.Host))
            throw new SettingsException(Problem(name, "must use https (plain http is accepted only for this machine)"));
        if (!string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment) || !string.IsNullOrEmpty(uri.UserInfo))
            throw new SettingsException(Problem(name, "must not carry a query, a fragment or credentials"));
        var trimmed = text.TrimEnd('/');
        return trailingSlash ? trimmed + "/" : trimmed;
    }

    /// <summary>An outside service the player's text is handed to: https only, a base address without a query.</summary>
    static string ShareService(IConfiguration config, string name, string fallback)
    {
        var text = Optional(config, name);
        if (text is null) return fallback;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps || uri.Host.Length == 0)
            throw new SettingsException(Problem(name, $"must be an absolute https address, not '{text}'"));
        if (!string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment) || !string.IsNullOrEmpty(uri.UserInfo))
            throw new SettingsException(Problem(name, "must not carry a query, a fragment or credentials"));
        return text.TrimEnd('/');
    }

    static bool IsLoopback(string host) =>
        host.Equals("localhost", StringComparison.OrdinalIgnoreCase)
        || (IPAddress.TryParse(host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));

    static string Problem(string name, string what) =>
        $"Setting '{name}' {what}. Set it in appsettings.json, as the environment variable {EnvironmentPrefix}{name}, or as --{name}=VALUE.";

    static string BuildVersion()
    {
        var info = Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                   ?? typeof(AppSettings).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                   ?? "0.0.0";
        // The build appends "+commit"; the version compare wants the number alone.
        var plus = info.IndexOf('+');
        return plus > 0 ? info[..plus] : info;
    }
}
