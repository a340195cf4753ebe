using System.Globalization;

namespace Vantora.Wheels.Slots;

/// <summary>The round's arithmetic: bet steps, per-line bet, line pays, the cap, the free-spin wins and the amount field.</summary>
public static class SlotRules
{
    /// <summary>Plus moves up and wraps past the last step to 0; minus moves down and wraps below 0 to the last.</summary>
    public static int NextBetCounter(int counter, int steps, bool plus)
    {
        if (steps <= 0) return 0;
        var next = counter + (plus ? 1 : -1);
        if (next >= steps) return 0;
        if (next < 0) return steps - 1;
        return next;
    }

    /// <summary>The bet per line; none when the layout has no lines.</summary>
    public static decimal? PerLine(int bet, int lines) => lines > 0 ? (decimal)bet / lines : null;

    /// <summary>For each pay-table row, in table order, what it pays at this bet per line.</summary>
    public static List<decimal> MoneyToGiveCombination(decimal perLine, IEnumerable<Symbol> table) =>
        table.Select(s => perLine * s.Multiplier).ToList();

    /// <summary>What a spin may show at most: bet x highest payout x lines.</summary>
    public static decimal Cap(decimal moneyToGive, int bet, int highestPayout, int lines)
    {
        var top = (decimal)((long)bet * highestPayout * lines);
        return moneyToGive > top ? top : moneyToGive;
    }

    /// <summary>
    /// The free-spin award: 2 to 8 spins; each takes the largest of three shuffled line pays that still fit what is left
    /// (0 when none fits). Returns the wins in order; their sum is the free-spin payout.
    /// </summary>
    public static List<decimal> FreeSpinWins(Random random, decimal amount, IReadOnlyList<decimal> combinations, out int count)
    {
        var wins = new List<decimal>();
        var remaining = amount;
        count = random.Next(2, 9);
        for (var i = 0; i < count; i++)
        {
            var candidates = combinations.Where(c => c <= remaining).ToList();
            if (candidates.Count == 0)
            {
                wins.Add(0m);
                continue;
            }
            SlotBoard.Shuffle(random, candidates);
            var win = candidates.Take(3).Max();
            remaining -= win;
            wins.Add(win);
        }
        return wins;
    }

    /// <summary>The amount field: 0 stays 0, below 3 is 3, above 45 is 45; text that is not a number is 0 and left as typed.</summary>
    public static (decimal Value, string? Shown) MoneyRange(string? text)
    {
        if (!decimal.TryParse(text?.Trim(), NumberStyles.Number, CultureInfo.InvariantCulture, out var value)) return (0m, null);
        if (value == 0m) return (0m, "0");
        value = Math.Clamp(value, 3m, 45m);
        return (value, value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Money as the wire and the labels show it: two decimals, invariant.</summary>
    public static string F2(decimal amount) => amount.ToString("f2", CultureInfo.InvariantCulture);
}
