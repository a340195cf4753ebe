namespace Rondel;

/// <summary>The kit's win rules on symbol ids, shared by the lines, the win controller and the data tools.</summary>
public static class WinRules
{
    /// <summary>
    /// A line's win against one row: the row covers the line; -1 accepts anything (that cell is not in the win), any
    /// other entry must equal what the line sees. <paramref name="seen"/> holds -1 where the line passes no cell.
    /// </summary>
    public static WinData? GetPayLineWin(IReadOnlyList<int> seen, PayLine row, IReadOnlyList<SlotSymbol?>? tiles = null)
    {
        if (row.line.Length < seen.Count) return null;
        var win = new WinData { pay = row.pay, freeSpins = row.freeSpins, payMult = row.payMult, freeSpinsMult = row.freeSpinsMult, winEvent = row.LineEvent, row = row };
        for (var i = 0; i < seen.Count; i++)
        {
            var want = row.line[i];
            if (want == -1) continue;
            if (want != seen[i]) return null;
            win.cells.Add(i);
            win.symbols.Add(tiles is not null && i < tiles.Count ? tiles[i] : null);
        }
        return win;
    }

    /// <summary>The best row: higher pay, then more free spins; ties keep the earlier row.</summary>
    public static WinData? FindWin(IReadOnlyList<int> seen, IEnumerable<PayLine> table, IReadOnlyList<SlotSymbol?>? tiles = null)
    {
        WinData? best = null;
        foreach (var row in table)
        {
            var win = GetPayLineWin(seen, row, tiles);
            if (win is null) continue;
            if (best is null || win.pay > best.pay || (win.pay == best.pay && win.freeSpins > best.freeSpins)) best = win;
        }
        return best;
    }

    /// <summary>The scatter row whose count (at least 1) equals the scatters in view.</summary>
    public static ScatterPay? FindScatterWin(int scattersInView, IEnumerable<ScatterPay> table) =>
        table.FirstOrDefault(s => Math.Max(1, s.scattersCount) == scattersInView);

    /// <summary>Multipliers below 2 leave a product unchanged.</summary>
    public static int Mult(int m) => m < 2 ? 1 : m;

    public static int GetWinCoins(IEnumerable<WinData> lineWins, ScatterPay? scatter) => lineWins.Sum(w => w.pay) + (scatter?.pay ?? 0);

    public static int GetPayMultiplier(IEnumerable<WinData> lineWins, ScatterPay? scatter) =>
        lineWins.Aggregate(1, (p, w) => p * Mult(w.payMult)) * Mult(scatter?.payMult ?? 1);

    public static int GetWinSpins(IEnumerable<WinData> lineWins, ScatterPay? scatter) => lineWins.Sum(w => w.freeSpins) + (scatter?.freeSpins ?? 0);

    public static int GetFreeSpinsMultiplier(IEnumerable<WinData> lineWins, ScatterPay? scatter) =>
        lineWins.Aggregate(1, (p, w) => p * Mult(w.freeSpinsMult)) * Mult(scatter?.freeSpinsMult ?? 1);

    /// <summary>
    /// The jackpot of a view: the count of the jackpot symbol, or of the most frequent symbol when it is -1, against
    /// the mega, maxi and mini counts in that order. <paramref name="cells"/> gets the counted cells.
    /// </summary>
    public static JackPotType GetJackPotWin(IReadOnlyList<int> visible, int jp_symb_id, JackPotCounts counts, List<int>? cells = null)
    {
        var id = jp_symb_id;
        if (id == -1)
        {
            var best = 0;
            foreach (var g in visible.Where(v => v >= 0).GroupBy(v => v))
                if (g.Count() > best) { best = g.Count(); id = g.Key; }
        }
        var count = 0;
        for (var i = 0; i < visible.Count; i++)
        {
            if (visible[i] != id || id < 0) continue;
            count++;
            cells?.Add(i);
        }
        var type = counts.useMega && count >= counts.megaCount ? JackPotType.Mega
            : counts.useMaxi && count >= counts.maxiCount ? JackPotType.Maxi
            : counts.useMini && count >= counts.miniCount ? JackPotType.Mini
            : JackPotType.None;
        if (type == JackPotType.None) cells?.Clear();
        return type;
    }

    /// <summary>A jackpot counter after one spin: a constant step, or a percent of its start value, truncated.</summary>
    public static int IncreaseJackPot(int value, int start, JackPotIncType type, int incValue) =>
        type == JackPotIncType.Const ? value + incValue : value + (int)((long)start * incValue / 100);

    /// <summary>
    /// Every combination of one window row per reel, numbered like an odometer (last reel fastest, rows from 1); a reel
    /// with no rows gives no lines at all.
    /// </summary>
    public static List<int[]> AllPossibleLines(IReadOnlyList<int> rowsPerReel)
    {
        var result = new List<int[]>();
        if (rowsPerReel.Count == 0 || rowsPerReel.Any(r => r < 1)) return result;
        var current = Enumerable.Repeat(1, rowsPerReel.Count).ToArray();
        while (true)
        {
            result.Add((int[])current.Clone());
            var i = current.Length - 1;
            while (i >= 0 && current[i] == rowsPerReel[i]) current[i--] = 1;
            if (i < 0) return result;
            current[i]++;
        }
    }

    /// <summary>The selected count after a press on a line's button.</summary>
    public static int LineButtonCount(int lineNumber, bool lineSelected, int linesCount) =>
        ClampSelected(lineSelected ? lineNumber - 1 : lineNumber, linesCount);

    public static int ClampSelected(int count, int linesCount) => Math.Min(Math.Max(1, count), Math.Max(1, linesCount));
}

/// <summary>The jackpot switches and counts a win controller copies from its slot.</summary>
public sealed record JackPotCounts(bool useMini = true, int miniCount = 7, bool useMaxi = true, int maxiCount = 9, bool useMega = true, int megaCount = 10);
