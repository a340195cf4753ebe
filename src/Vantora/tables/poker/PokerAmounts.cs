using System.Globalization;

namespace Vantora.Tables.Poker;

/// <summary>The table's amount texts: the raise slider's amount and the shortest invariant form sent and shown.</summary>
public static class PokerAmounts
{
    /// <summary>The slider's raise: (1 + value / 100) times the first player's stake in the hand.</summary>
    public static decimal SliderRaise(float sliderValue, decimal firstTotalAmount) =>
        (1 + (decimal)sliderValue / 100) * firstTotalAmount;

    /// <summary>An amount as the slider labels show it, two decimals.</summary>
    public static string Fixed2(decimal amount) => amount.ToString("F2", CultureInfo.InvariantCulture);

    /// <summary>The invariant text without trailing zeros: 60 reads "60", 30.50 reads "30.5".</summary>
    public static string Shortest(decimal amount)
    {
        var text = amount.ToString("0.############################", CultureInfo.InvariantCulture);
        return text == "-0" ? "0" : text;
    }
}
