namespace Rondel;

/// <summary>One row of the kit's pay table: a symbol id per reel, -1 for any symbol.</summary>
public sealed class PayLine
{
    public const int maxLength = 5;

    public int[] line = Array.Empty<int>();
    public int pay;
    public int freeSpins;
    public int payMult = 1;
    public int freeSpinsMult = 1;
    public bool showEvent;
    public Action? LineEvent;
    public bool useWildInFirstPosition;

    public PayLine() { }

    public PayLine(int[] line, int pay, int freeSpins = 0, int payMult = 1, int freeSpinsMult = 1)
    {
        this.line = line;
        this.pay = pay;
        this.freeSpins = freeSpins;
        this.payMult = payMult;
        this.freeSpinsMult = freeSpinsMult;
    }

    public PayLine Copy() => new()
    {
        line = (int[])line.Clone(), pay = pay, freeSpins = freeSpins, payMult = payMult, freeSpinsMult = freeSpinsMult,
        showEvent = showEvent, LineEvent = LineEvent, useWildInFirstPosition = useWildInFirstPosition,
    };

    /// <summary>The row cut to the machine's reels (and never past <see cref="maxLength"/>).</summary>
    public void ClampLine(int reels)
    {
        var n = Math.Clamp(reels, 0, maxLength);
        if (line.Length > n) line = line[..n];
    }

    public bool IsEqual(PayLine other) => other is not null && line.AsSpan().SequenceEqual(other.line);

    public bool ContainEqualLine(IEnumerable<PayLine> lines) => lines.Any(IsEqual);

    /// <summary>
    /// Positions a wild may take: cells with a concrete symbol whose icon allows substitution; the first such cell is
    /// skipped unless this row lets a wild lead.
    /// </summary>
    public List<int> GetPositionsForWild(int wild_id, Func<int, bool> allowsWild)
    {
        var positions = new List<int>();
        var skippedFirst = useWildInFirstPosition;
        for (var i = 0; i < line.Length; i++)
        {
            var id = line[i];
            if (id < 0 || id == wild_id || !allowsWild(id)) continue;
            if (!skippedFirst) { skippedFirst = true; continue; }
            positions.Add(i);
        }
        return positions;
    }

    /// <summary>Every copy of the row with wilds on a non-empty choice of its wild positions, without repeats.</summary>
    public List<PayLine> GetWildLines(int wild_id, Func<int, bool> allowsWild)
    {
        var positions = GetPositionsForWild(wild_id, allowsWild);
        var most = useWildInFirstPosition ? positions.Count - 1 : positions.Count;
        var result = new List<PayLine>();
        for (var mask = 1; mask < 1 << positions.Count; mask++)
        {
            if (System.Numerics.BitOperations.PopCount((uint)mask) > most) continue;
            var copy = Copy();
            for (var b = 0; b < positions.Count; b++)
                if ((mask & (1 << b)) != 0) copy.line[positions[b]] = wild_id;
            if (!copy.IsEqual(this) && !copy.ContainEqualLine(result)) result.Add(copy);
        }
        return result;
    }

    /// <summary>The chance that a reel stop shows this row: the product of the symbols' hit chances (1 for any).</summary>
    public double GetProbability(IReadOnlyList<IReadOnlyList<int>> tapes)
    {
        var p = 1.0;
        for (var i = 0; i < line.Length && i < tapes.Count; i++)
            if (line[i] >= 0) p *= SlotGroupBehavior.GetReelSymbHitPropability(tapes[i], line[i]);
        return p;
    }

    /// <summary>The row's share of the payout in percent.</summary>
    public double GetPayOutProb(IReadOnlyList<IReadOnlyList<int>> tapes) => GetProbability(tapes) * 100 * pay;

    /// <summary>
    /// The slot's full table: each row cut to the reels, then, with wilds in use, its wild variants after it.
    /// </summary>
    public static List<PayLine> CreateFullPaytable(IEnumerable<PayLine> payTable, int reels, bool useWild, int wild_id, Func<int, bool> allowsWild)
    {
        var full = new List<PayLine>();
        foreach (var row in payTable)
        {
            var cut = row.Copy();
            cut.ClampLine(reels);
            full.Add(cut);
            if (useWild) full.AddRange(cut.GetWildLines(wild_id, allowsWild));
        }
        return full;
    }
}

/// <summary>A pay for a number of scatter symbols anywhere in view.</summary>
public sealed class ScatterPay
{
    public int scattersCount = 1;
    public int pay;
    public int freeSpins;
    public int payMult = 1;
    public int freeSpinsMult = 1;
    public Action? WinEvent;
}

/// <summary>One win: the tiles that made it (by reel, for lines) and what it pays.</summary>
public sealed class WinData
{
    public List<SlotSymbol?> symbols = new();
    /// <summary>The reels (for a line win) or view cells whose tiles are part of the win.</summary>
    public List<int> cells = new();
    public int freeSpins;
    public int pay;
    public int payMult = 1;
    public int freeSpinsMult = 1;
    public Action? winEvent;
    public PayLine? row;
}

public enum JackPotType { None = 0, Mini = 1, Maxi = 2, Mega = 3 }

public enum WinLineFlashing { All = 0, Sequenced = 1, None = 2 }

public enum JackPotIncType { Const = 0, Percent = 1 }
