using System.Globalization;

namespace Vantora.Platform.Payments;

/// <summary>The deposit screen's arithmetic and texts: plan badges and summaries, amounts, rates and dollar values.</summary>
public static class DepositRules
{
    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>How much more (or less) a plan credits than it costs, in percent; a ratio, so a 32-bit float.</summary>
    public static float CalculatePercentage(int coin, int price) => (float)((long)coin - price) / price * 100f;

    /// <summary>
    /// The plan's badge, or null for none: a plan that credits what it costs, or one that costs nothing, has no
    /// ratio to show.
    /// </summary>
    public static string? Badge(string coin, string price, int coinValue, int priceValue)
    {
        if (coin == price || priceValue == 0) return null;
        return CalculatePercentage(coinValue, priceValue).ToString("G7", Invariant) + "%";
    }

    /// <summary>The summary of a plan: what is paid, the bonus on top ("0" when there is none) and what is credited.</summary>
    public static (string Principal, string Bonus, string NewAmount) Summary(string coin, string price)
    {
        var bonus = WholeNumber(coin) is { } c && WholeNumber(price) is { } p && p < c ? ((long)c - p).ToString(Invariant) : "0";
        return (price, bonus, coin);
    }

    /// <summary>A plan's <c>coin</c> or <c>price</c> read as a whole number (plain digits, 32-bit); null otherwise.</summary>
    public static int? WholeNumber(string? text)
    {
        if (string.IsNullOrEmpty(text) || !text.All(char.IsAsciiDigit)) return null;
        return int.TryParse(text, NumberStyles.None, Invariant, out var value) ? value : null;
    }

    public const string InvalidAmount = "Please enter a valid amount";
    public const string ZeroAmount = "Please enter a number greater than 0";

    /// <summary>
    /// A typed custom amount: plain digits from 1 to the largest 32-bit integer, sent without leading zeros. The
    /// refusal is the toast to show.
    /// </summary>
    public static (int Amount, string Text)? CustomAmount(string? text, out string? refusal)
    {
        var value = WholeNumber(text);
        refusal = value switch
        {
            null => InvalidAmount,
            0 => ZeroAmount,
            _ => null,
        };
        return refusal is null ? (value!.Value, value.Value.ToString(Invariant)) : null;
    }

    /// <summary>The stored dollar rate as a decimal, or null when it is missing, not a number, or not above 0.</summary>
    public static decimal? Rate(string? stored)
    {
        if (!decimal.TryParse(stored, NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                Invariant, out var rate)) return null;
        return rate > 0 ? rate : null;
    }

    /// <summary>The USDT panel's amount in dollars, "00.00"; null when there is no rate to divide by.</summary>
    public static string? UsdtAmount(int amount, string? storedRate) =>
        Rate(storedRate) is { } rate ? (amount / rate).ToString("00.00", Invariant) : null;

    /// <summary>
    /// The crypto panel's dollar value of a typed amount: null when the amount is not a number or there is no rate.
    /// </summary>
    public static string? CryptoDollars(string? typed, string? storedRate)
    {
        if (Rate(storedRate) is not { } rate) return null;
        if (!decimal.TryParse(typed, NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingSign, Invariant, out var amount)) return null;
        return SevenSignificant(amount / rate);
    }

    /// <summary>
    /// At most seven significant digits, rounded half away from zero, no trailing zeros and never an exponent; a
    /// whole part longer than seven digits is kept whole.
    /// </summary>
    public static string SevenSignificant(decimal value)
    {
        var magnitude = Math.Abs(value);
        int places;
        if (magnitude >= 1m)
        {
            var digits = decimal.Truncate(magnitude).ToString(Invariant).Length;
            places = Math.Max(0, 7 - digits);
        }
        else if (magnitude == 0m) places = 0;
        else
        {
            // Zeros after the point before the first significant digit.
            var zeros = 0;
            for (var m = magnitude * 10m; m < 1m; m *= 10m) zeros++;
            places = Math.Min(28, 7 + zeros);
        }
        var rounded = Math.Round(value, places, MidpointRounding.AwayFromZero);
        var text = rounded.ToString("0.############################", Invariant);
        return text == "-0" ? "0" : text;
    }

    /// <summary>The deposit history's status words: "0" pending, "1" success, anything else rejected.</summary>
    public static string PurchaseStatus(string? status) => status switch
    {
        "0" => "Pending",
        "1" => "Success",
        _ => "Rejected",
    };

    /// <summary>The USDT history's status words, which know only three states.</summary>
    public static string UsdtStatus(string? status) => status switch
    {
        "0" => "Pending",
        "1" => "Successfull",
        "2" => "Rejected",
        _ => "",
    };

    /// <summary>
    /// Whether a picture address the server sends whole may be fetched: https anywhere, plain http only on this
    /// machine.
    /// </summary>
    public static bool IsFetchablePicture(string? address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        return uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback;
    }
}
