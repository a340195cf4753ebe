using System.Globalization;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Platform;
using Vantora.Engine.UI;

namespace Vantora.Foundation;

/// <summary>The message toast, the balance format and the policy pages, used by nearly every screen.</summary>
public static class CommonUtil
{
    public const float ToastSeconds = 3f;

    public static void ShowToast(string message) => Toast.Show(message, ToastSeconds, Color.Black, ToastPosition.Bottom);

    public static void ShowToastDebug(string message) => Toast.Show(message, ToastSeconds, Color.Black, ToastPosition.Bottom);

    /// <summary>
    /// An amount in short form, as the tables show seats and wallets: below 1000 as it came; to 10000 in thousands
    /// with one decimal and "k" (2500 reads "2.5k"); from 10000 with at most one decimal ("12k", "12.5k"). Text that
    /// is not a number comes back unchanged.
    /// </summary>
    public static string FormatNumber(string amount)
    {
        if (!decimal.TryParse(amount, NumberStyles.Float, CultureInfo.InvariantCulture, out var n)) return amount;
        if (n >= 1000 && n < 10000) return (n / 1000).ToString("0.0", CultureInfo.InvariantCulture) + "k";
        if (n >= 10000) return (n / 1000).ToString("0.#", CultureInfo.InvariantCulture) + "k";
        return amount;
    }

    /// <summary>
    /// A balance with exactly two decimals. Read and written the same way on every machine (a decimal point, no
    /// grouping), rounded half away from zero; an empty value falls back to the stored wallet, anything unreadable
    /// shows "0.00".
    /// </summary>
    public static string GetFormattedWallet(string? wallet)
    {
        var text = string.IsNullOrEmpty(wallet) ? Configuration.GetWallet() : wallet;
        if (!decimal.TryParse(text, NumberStyles.Number, CultureInfo.InvariantCulture, out var value)) return "0.00";
        return decimal.Round(value, 2, MidpointRounding.AwayFromZero).ToString("0.00", CultureInfo.InvariantCulture);
    }

    public static void OpenTandC() => SystemBrowser.Open(Configuration.TermsAndCondititon);

    public static void OpenPrivacyPolicy() => SystemBrowser.Open(Configuration.PrivacyAndpolicy);

    public static void CheckLog(string text) => Log.Debug("RES_Check " + text);

    public static void LogError(string text) => Log.Error("RES_Error " + text);

    public static void ValueLog(string text) => Log.Debug("RES_Value " + text);
}
