using System.Collections.Concurrent;
using System.Text.RegularExpressions;

namespace Vantora.Engine.Diagnostics;

/// <summary>
/// The one place where secrets are masked before a line reaches any log: values of fields and headers with
/// secret names (JSON, forms, multipart parts, headers), and every registered secret value wherever it appears.
/// </summary>
public static partial class Redaction
{
    public const string Mask = "***";

    static readonly ConcurrentDictionary<string, byte> Secrets = new();

    /// <summary>Field and header names whose values never reach a log.</summary>
    public static readonly IReadOnlySet<string> SecretNames = new HashSet<string>(StringComparer.OrdinalIgnoreCase)
    {
        "token", "tokenloginheader", "password", "pass", "new_password", "old_password", "confirm_password",
        "cpassword", "authorization", "api_key", "apikey", "secret", "otp", "unique_token",
    };

    /// <summary>
    /// The player's identity documents, payout accounts and pictures: the app holds them (the forms are filled from
    /// them), unlike secrets, but their values never reach a log either.
    /// </summary>
    public static readonly IReadOnlySet<string> PersonalNames = new HashSet<string>(StringComparer.OrdinalIgnoreCase)
    {
        "aadhar_no", "pan_no", "acc_no", "ifsc_code", "crypto_address",
        "profile_pic", "passbook_img", "crypto_qr", "aadhar_img", "pan_img",
    };

    // Server replies carry gateway credentials under names nobody lists in advance
    // ("razor_secret_key", "payumoney_salt", "sw_password", "default_otp"), so their shape decides too.
    static readonly string[] SecretWords = ["secret", "salt", "password"];
    static readonly string[] SecretSuffixes = ["_key", "_token", "_otp"];

    /// <summary>Registers a value (the API key, a session token) to be masked wherever it appears.</summary>
    public static void AddSecret(string? value)
    {
        // Very short values would mask ordinary words and digits.
        if (!string.IsNullOrEmpty(value) && value.Length >= 6) Secrets[value] = 0;
    }

    public static void ClearSecrets() => Secrets.Clear();

    public static string Redact(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var result = text;
        foreach (var secret in Secrets.Keys)
            if (result.Contains(secret, StringComparison.Ordinal)) result = result.Replace(secret, Mask, StringComparison.Ordinal);
        result = JsonField().Replace(result, m => IsMaskedName(m.Groups["name"].Value)
            ? m.Groups["head"].Value + "\"" + Mask + "\"" : m.Value);
        result = Assignment().Replace(result, m => IsMaskedName(m.Groups["name"].Value)
            ? m.Groups["head"].Value + Mask : m.Value);
        result = MultipartField().Replace(result, m => IsMaskedName(m.Groups["name"].Value)
            ? m.Groups["head"].Value + Mask : m.Value);
        return result;
    }

    /// <summary>Whether a field or header of this name carries a secret: a listed name, or a secret-looking one.</summary>
    public static bool IsSecretName(string name)
    {
        if (SecretNames.Contains(name)) return true;
        foreach (var word in SecretWords)
            if (name.Contains(word, StringComparison.OrdinalIgnoreCase)) return true;
        foreach (var suffix in SecretSuffixes)
            if (name.EndsWith(suffix, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Whether a field's value is masked in logs: a secret, or one of the player's personal fields.</summary>
    public static bool IsMaskedName(string name) => IsSecretName(name) || PersonalNames.Contains(name);

    // "token": "value" and 'token': 'value' in JSON-like text.
    [GeneratedRegex("""(?<head>["'](?<name>[A-Za-z0-9_]+)["']\s*:\s*)(?:"(?:[^"\\]|\\.)*"|'[^']*'|[^,}\s]+)""")]
    private static partial Regex JsonField();

    // token=value (forms, queries), Token: value (headers), token = value (records printed by the runtime).
    [GeneratedRegex("""(?<head>(?<![A-Za-z0-9_])(?<name>[A-Za-z0-9_]+)\s*[=:]\s*)(?!["'\s])[^&\s,;}\]]+""")]
    private static partial Regex Assignment();

    // A multipart text part: name=token or name="token" in its headers, then a blank line, then the value up to the line's end.
    [GeneratedRegex("""(?<head>\bname="?(?<name>[A-Za-z0-9_]+)"?[^\r\n]*(?:\r?\n[^\r\n]+)*\r?\n\r?\n)[^\r\n]+""")]
    private static partial Regex MultipartField();
}
