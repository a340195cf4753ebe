namespace Vantora.Wheels.Slots;

/// <summary>The server's reel grid as the kit's symbol codes and reel tapes.</summary>
public static class SlotGrid
{
    public const string Letters = "*ABCW";

    /// <summary>Letters to codes; an unknown letter is left out (and named through <paramref name="unmapped"/>).</summary>
    public static List<int> ConvertToIntegerList(IEnumerable<string?> grid, Action<string>? unmapped = null)
    {
        var codes = new List<int>();
        foreach (var letter in grid)
        {
            var i = letter is { Length: 1 } ? Letters.IndexOf(letter[0]) : -1;
            if (i >= 0) codes.Add(i);
            else unmapped?.Invoke(letter ?? "null");
        }
        return codes;
    }

    /// <summary>
    /// Three rows of <paramref name="reels"/> codes, top row first, written to each reel's tape as entries 0, 1, 2 =
    /// rows 2, 1, 0, so a reel stopped at 0 shows its column bottom to top.
    /// </summary>
    public static void WriteTapes(IReadOnlyList<int> codes, IReadOnlyList<List<int>> tapes)
    {
        var reels = tapes.Count;
        for (var g = 0; g < reels; g++)
            for (var k = 0; k < 3; k++)
                tapes[g][k] = codes[(2 - k) * reels + g];
    }
}

/// <summary>The timed slot's lines and pay table, the same the server pays by.</summary>
public static class TimedSlotTable
{
    /// <summary>The nine lines of the 3 x 5 board: the row (0 = top) on each reel, numbered from 1.</summary>
    public static readonly int[][] Lines =
    {
        new[] { 0, 0, 0, 0, 0 }, new[] { 0, 1, 0, 1, 0 }, new[] { 0, 1, 2, 1, 0 },
        new[] { 1, 1, 1, 1, 1 }, new[] { 1, 0, 1, 2, 1 }, new[] { 1, 2, 1, 0, 1 },
        new[] { 2, 2, 2, 2, 2 }, new[] { 2, 1, 2, 1, 2 }, new[] { 2, 1, 0, 1, 2 },
    };

    public const int Wild = 4;

    /// <summary>A, B and C pay runs of 3, 4 and 5 from the first reel, as a multiple of the line bet.</summary>
    public static readonly (int symbol, int[] pays)[] Pays = { (1, new[] { 2, 5, 10 }), (2, new[] { 3, 8, 15 }), (3, new[] { 5, 10, 25 }) };

    /// <summary>The rows before wild variants: runs of 3, 4 and 5 from the first reel, any symbol after the run.</summary>
    public static List<Rondel.PayLine> Rows()
    {
        var rows = new List<Rondel.PayLine>();
        foreach (var (symbol, pays) in Pays)
            for (var run = 3; run <= 5; run++)
                rows.Add(new Rondel.PayLine(Enumerable.Range(0, 5).Select(i => i < run ? symbol : -1).ToArray(), pays[run - 3]));
        return rows;
    }

    /// <summary>The full table: each row and its wild variants; the wild never leads and blanks take no wild.</summary>
    public static List<Rondel.PayLine> Full() => Rondel.PayLine.CreateFullPaytable(Rows(), 5, true, Wild, id => id is >= 1 and <= 3);

    /// <summary>The line wins of a grid of codes [row][reel]: line number, symbol code, pay.</summary>
    public static List<(int line, int symbol, int pay)> Wins(int[][] grid, List<Rondel.PayLine> full)
    {
        var wins = new List<(int, int, int)>();
        for (var l = 0; l < Lines.Length; l++)
        {
            var seen = Enumerable.Range(0, 5).Select(r => grid[Lines[l][r]][r]).ToArray();
            var win = Rondel.WinRules.FindWin(seen, full);
            if (win is { pay: > 0 }) wins.Add((l + 1, win.row!.line[0], win.pay));
        }
        return wins;
    }
}
