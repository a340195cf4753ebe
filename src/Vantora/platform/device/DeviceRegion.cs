using System.Globalization;
using Vantora.Engine.Diagnostics;
using Vantora.Foundation;

namespace Vantora.Platform.Device;

/// <summary>
/// The country code sent with a guest sign-in: the operating system's region when it is a real one, otherwise the
/// setting "DefaultCountryCode" (two letters; "IN" when unset or not two letters).
/// </summary>
public static class DeviceRegion
{
    public const string SettingName = "DefaultCountryCode";
    public const string FallbackCountryCode = "IN";

    /// <summary>The invariant culture's region: what a machine without a locale reports.</summary>
    public const string InvariantRegion = "IV";

    public static string CountryCode() => Choose(SystemRegion(), Configuration.HasSettings ? Configuration.Settings.Raw[SettingName] : null);

    /// <summary>The system's region when it is two letters A-Z and not the invariant one; else the setting, else "IN".</summary>
    public static string Choose(string? systemRegion, string? setting)
    {
        if (IsCountry(systemRegion)) return systemRegion!;
        var fallback = setting?.Trim().ToUpperInvariant();
        return IsCountry(fallback) ? fallback! : FallbackCountryCode;
    }

    static bool IsCountry(string? code) =>
        code is { Length: 2 } && code[0] is >= 'A' and <= 'Z' && code[1] is >= 'A' and <= 'Z' && code != InvariantRegion;

    static string? SystemRegion()
    {
        try { return RegionInfo.CurrentRegion.TwoLetterISORegionName; }
        catch (Exception ex) when (ex is ArgumentException or CultureNotFoundException or InvalidOperationException)
        {
            Log.Debug("The system region could not be read: " + ex.Message);
            return null;
        }
    }
}
