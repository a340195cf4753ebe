using System.Globalization;
using System.Text;

namespace Vantora.Wheels.Slots;

/// <summary>Board layouts, named rows x reels; only 1 to 5 have pay lines.</summary>
public enum BoardLayout
{
    Layout3x3 = 0,
    Layout3x4 = 1,
    Layout3x5 = 2,
    Layout4x4 = 3,
    Layout4x5 = 4,
    Layout5x5 = 5,
    Layout6x5 = 6,
    Layout6x6 = 7,
}

/// <summary>One pay-table row: a run of <see cref="Combination"/> of <see cref="ImageIndex"/> pays Multiplier x bet per line.</summary>
public sealed record Symbol(int ImageIndex, int Multiplier, int Combination);

/// <summary>The special codes of a board with N regular symbols; code N itself is never used.</summary>
public readonly record struct BoardCodes(int Regular)
{
    public int placeHolder => Regular + 1;
    public int wildSymbol => Regular + 2;
    public int scatterSymbol => Regular + 3;
}

/// <summary>What one board pays: the recorded lines (runs of 3 or more), their runs and pays, the total and its summary.</summary>
public sealed class BoardEvaluation
{
    public readonly List<int> fillLinesIndex = new();
    public readonly List<int> lineSize = new();
    public readonly List<decimal> linePays = new();
    public decimal Total;
    public string summaryDetails = "";

    /// <summary>The total in whole hundredths: boards are matched on this, so division error never fails a match.</summary>
    public long Hundredths => ToHundredths(Total);

    public static long ToHundredths(decimal amount) => (long)Math.Round(amount * 100m, MidpointRounding.AwayFromZero);
}

/// <summary>
/// The pure board rules: pay lines per layout, evaluation, the board without a win, weighted picks and the steps of
/// one board construction. A board is indexed [row, reel], row 0 the top row.
/// </summary>
public static class SlotBoard
{
    static readonly Dictionary<BoardLayout, string[]> LineTable = new()
    {
        [BoardLayout.Layout3x4] = ["0000", "1111", "2222", "0121", "2101", "0101", "2121", "1012", "1210"],
        [BoardLayout.Layout3x5] = ["00000", "01010", "01210", "11111", "10121", "12101", "22222", "21212", "21012"],
        [BoardLayout.Layout4x4] = ["0000", "1111", "2222", "3333", "0123", "3210", "0101", "3232", "1212", "2121"],
        [BoardLayout.Layout4x5] =
        [
            "00000", "11111", "22222", "33333", "01233", "32100", "01010", "32323", "12321", "21012", "01110", "32223",
        ],
        [BoardLayout.Layout5x5] =
        [
            "00000", "11111", "22222", "33333", "44444", "01234", "43210", "01010", "43434", "12321", "32123", "02420",
            "42024", "21232",
        ],
    };

    /// <summary>The pay lines of a layout, each the row it passes on reels 0, 1, 2 ...; none for layouts 0, 6 and 7.</summary>
    public static List<int[]> Lines(BoardLayout layout) =>
        LineTable.TryGetValue(layout, out var rows)
            ? rows.Select(r => r.Select(c => c - '0').ToArray()).ToList()
            : new List<int[]>();

    /// <summary>(rows, reels) of a layout.</summary>
    public static (int Rows, int Reels) Size(BoardLayout layout) => layout switch
    {
        BoardLayout.Layout3x3 => (3, 3),
        BoardLayout.Layout3x4 => (3, 4),
        BoardLayout.Layout3x5 => (3, 5),
        BoardLayout.Layout4x4 => (4, 4),
        BoardLayout.Layout4x5 => (4, 5),
        BoardLayout.Layout5x5 => (5, 5),
        BoardLayout.Layout6x5 => (6, 5),
        _ => (6, 6),
    };

    /// <summary>
    /// Evaluates a board: each line's run from reel 0 (a cell continues it when it equals the first symbol or is the
    /// wild, never the placeholder; a wild first is continued only by wilds). Runs of 3 or more are recorded and pay
    /// bet per line x the multiplier of the last pay-table row of that symbol and run, 0 when none.
    /// </summary>
    public static BoardEvaluation Evaluate(int[,] board, IReadOnlyList<int[]> lines, IReadOnlyList<Symbol> table, decimal betPerLine, BoardCodes codes)
    {
        var result = new BoardEvaluation();
        var reels = board.GetLength(1);
        if (reels >= 2)
        {
            for (var l = 0; l < lines.Count; l++)
            {
                var line = lines[l];
                var first = board[line[0], 0];
                var run = 1;
                for (var reel = 1; reel < reels && reel < line.Length; reel++)
                {
                    var cell = board[line[reel], reel];
                    if (cell == codes.placeHolder || (cell != first && cell != codes.wildSymbol)) break;
                    run++;
                }
                if (run < 3) continue;
                var multiplier = 0;
                foreach (var row in table)
                    if (row.ImageIndex == first && row.Combination == run) multiplier = row.Multiplier;
                var pay = betPerLine * multiplier;
                result.fillLinesIndex.Add(l);
                result.lineSize.Add(run);
                result.linePays.Add(pay);
                result.Total += pay;
            }
        }
        var text = new StringBuilder("Return to Player Rs: ")
            .Append(result.Total.ToString("0.00", CultureInfo.InvariantCulture))
            .Append("\n\nMultipliers: ");
        for (var i = 0; i < result.fillLinesIndex.Count; i++)
            text.Append("Line ").Append(result.fillLinesIndex[i].ToString(CultureInfo.InvariantCulture))
                .Append(": x").Append(result.lineSize[i].ToString(CultureInfo.InvariantCulture))
                .Append(' ').Append(result.linePays[i].ToString("0.00", CultureInfo.InvariantCulture)).Append(", ");
        result.summaryDetails = text.ToString();
        return result;
    }

    /// <summary>An index 0 .. lastIndex where lastIndex has weight rareWeight against 1 for every other.</summary>
    public static int GetWeightedIndex(Random random, int lastIndex, float rareWeight)
    {
        if (lastIndex <= 0) return 0;
        var r = random.NextDouble() * (lastIndex + rareWeight);
        return r < lastIndex ? (int)r : lastIndex;
    }

    /// <summary>
    /// The board without a win: reel 0 counts up from a random symbol, reel 1 goes on in steps of 2 (back to 0 at N),
    /// the other reels are random. Reels 0 and 1 can still agree on a line that changes rows, so the random reels are
    /// drawn again until no line records a run (bounded; the last draw stands).
    /// </summary>
    public static int[,] NoWinBoard(Random random, int rows, int reels, int regular, IReadOnlyList<int[]> lines, bool withScatters)
    {
        var codes = new BoardCodes(regular);
        var board = new int[rows, reels];
        var value = random.Next(regular);
        for (var row = 0; row < rows; row++)
        {
            board[row, 0] = value;
            if (row < rows - 1) value = (value + 1) % regular;
        }
        if (reels > 1)
            for (var row = 0; row < rows; row++)
            {
                value += 2;
                if (value >= regular) value = 0;
                board[row, 1] = value;
            }
        for (var attempt = 0; attempt < 50; attempt++)
        {
            for (var reel = 2; reel < reels; reel++)
                for (var row = 0; row < rows; row++)
                    board[row, reel] = random.Next(regular);
            if (Evaluate(board, lines, Array.Empty<Symbol>(), 0m, codes).fillLinesIndex.Count == 0) break;
        }
        if (withScatters && reels > 2)
        {
            var cells = new List<(int Row, int Reel)>();
            for (var reel = 2; reel < reels; reel++)
                for (var row = 0; row < rows; row++)
                    cells.Add((row, reel));
            Shuffle(random, cells);
            var count = random.Next(3, 5);
            foreach (var (row, reel) in cells.Take(count)) board[row, reel] = codes.scatterSymbol;
        }
        return board;
    }

    /// <summary>Fisher-Yates: position i swaps with a random position from i to the end.</summary>
    public static void Shuffle<T>(Random random, IList<T> items)
    {
        for (var i = 0; i < items.Count; i++)
        {
            var j = random.Next(i, items.Count);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }

    public static int[,] Copy(int[,] board) => (int[,])board.Clone();

    /// <summary>Whether any cell still holds the placeholder.</summary>
    public static bool HasPlaceholder(int[,] board, BoardCodes codes)
    {
        foreach (var cell in board)
            if (cell == codes.placeHolder) return true;
        return false;
    }
}
