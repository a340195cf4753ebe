namespace Vantora.Wheels.Slots;

/// <summary>One planned winning line of a board under construction.</summary>
public struct lineData
{
    public int lineIndex;
    public int symbol;
    public int comination;
    public int multiplier;
    public int[] linePositions;
}

/// <summary>
/// Builds a board that pays a chosen set of line wins, one randomised try at a time: shuffle the lines, plan one line
/// per chosen row, place the runs, pass wilds over them, evaluate, and accept within the try's tolerance (exact for the
/// first 199 tries, then 1 more per try). An accepted board's placeholders are filled with losing symbols; a fill that
/// makes the board pay another total is drawn again, and after <see cref="RefillLimit"/> draws the try fails.
/// </summary>
public sealed class SlotBoardBuilder
{
    public const int BoardgenerationFrequency = 3000;
    public const int ExactTries = 200;
    public const int RefillLimit = 20;

    readonly Random _random;
    public readonly int Rows, Reels;
    public readonly BoardCodes Codes;
    public readonly IReadOnlyList<int[]> Lines;
    public readonly IReadOnlyList<Symbol> Table;
    public readonly decimal BetPerLine;

    public int[,] board;
    public readonly List<lineData> currentLines = new();
    public List<Symbol> Combination = new();
    public List<int> losingImages = new();
    public int tolerance;
    public int toleranceTries;
    public int scatterSymbols;
    public BoardEvaluation? Evaluation;

    /// <summary>The try that was accepted, or -1.</summary>
    public int AcceptedTry { get; private set; } = -1;

    public SlotBoardBuilder(Random random, int rows, int reels, int regular, IReadOnlyList<int[]> lines, IReadOnlyList<Symbol> table, decimal betPerLine)
    {
        _random = random;
        Rows = rows;
        Reels = reels;
        Codes = new BoardCodes(regular);
        Lines = lines;
        Table = table;
        BetPerLine = betPerLine;
        board = new int[rows, reels];
        scatterSymbols = random.Next(3, 5);
    }

    /// <summary>Takes the chosen rows and lists, in pay-table order, every pay-table symbol not among them.</summary>
    public void Plan(List<Symbol> combination)
    {
        Combination = combination;
        tolerance = 0;
        toleranceTries = 0;
        var winning = combination.Select(s => s.ImageIndex).ToHashSet();
        losingImages = new List<int>();
        foreach (var row in Table)
            if (!winning.Contains(row.ImageIndex) && !losingImages.Contains(row.ImageIndex)) losingImages.Add(row.ImageIndex);
    }

    /// <summary>One try; true when its board is accepted for <paramref name="amount"/> (the board then still holds placeholders).</summary>
    public bool Try(double rtp, decimal amount)
    {
        var order = Enumerable.Range(0, Lines.Count).ToList();
        SlotBoard.Shuffle(_random, order);
        currentLines.Clear();
        for (var k = 0; k < Combination.Count && k < order.Count; k++)
            currentLines.Add(new lineData
            {
                lineIndex = order[k],
                symbol = Combination[k].ImageIndex,
                comination = Combination[k].Combination,
                linePositions = Lines[order[k]],
            });
        // Longest runs first; the order among equal runs does not matter.
        currentLines.Sort((a, b) => b.comination.CompareTo(a.comination));

        for (var row = 0; row < Rows; row++)
            for (var reel = 0; reel < Reels; reel++)
                board[row, reel] = Codes.placeHolder;
        var wildBudget = _random.Next(1, 5);

        foreach (var line in currentLines)
        {
            var run = Math.Min(line.comination, Reels);
            for (var i = 0; i < run; i++)
            {
                ref var cell = ref board[line.linePositions[i], i];
                if (cell == Codes.placeHolder)
                {
                    cell = line.symbol;
                    continue;
                }
                if (_random.NextDouble() * 5.0 < rtp)
                    for (var j = 0; j < run; j++) board[line.linePositions[j], j] = line.symbol;
                break;
            }
        }

        var placed = 0;
        foreach (var line in currentLines)
        {
            var run = Math.Min(line.comination, Reels);
            for (var j = 1; j < run; j++)
            {
                ref var cell = ref board[line.linePositions[j], j];
                if (cell == line.symbol) continue;
                if (placed <= wildBudget)
                {
                    cell = Codes.wildSymbol;
                    placed++;
                }
                else cell = line.symbol;
            }
        }

        Evaluation = SlotBoard.Evaluate(board, Lines, Table, BetPerLine, Codes);
        toleranceTries++;
        if (toleranceTries >= ExactTries) tolerance++;
        var total = Evaluation.Hundredths;
        var wanted = BoardEvaluation.ToHundredths(amount);
        return total <= wanted && wanted - total <= tolerance * 100L;
    }

    /// <summary>
    /// Fills the placeholders of an accepted board (losing symbols in turn, row-major, then from a random index on;
    /// every regular symbol when no pay-table symbol is losing), puts the scatters on filled cells for a free-spin
    /// trigger, and checks that the filled board pays what was accepted; false when no fill within the limit does.
    /// </summary>
    public bool Finish(bool isFreeSpin)
    {
        var accepted = Evaluation?.Hundredths ?? 0;
        var pool = losingImages.Count > 0 ? losingImages : Enumerable.Range(0, Codes.Regular).ToList();
        var open = new List<(int Row, int Reel)>();
        for (var row = 0; row < Rows; row++)
            for (var reel = 0; reel < Reels; reel++)
                if (board[row, reel] == Codes.placeHolder) open.Add((row, reel));
        // A free-spin trigger must show its scatters: a board with no room for them fails the try.
        if (isFreeSpin && open.Count < scatterSymbols) return false;
        for (var attempt = 0; attempt < RefillLimit; attempt++)
        {
            var index = 0;
            foreach (var (row, reel) in open)
            {
                if (attempt == 0)
                {
                    if (index >= pool.Count) index = _random.Next(pool.Count);
                    board[row, reel] = pool[index++];
                }
                else board[row, reel] = pool[_random.Next(pool.Count)];
            }
            if (isFreeSpin)
            {
                var cells = new List<(int Row, int Reel)>(open);
                SlotBoard.Shuffle(_random, cells);
                foreach (var (row, reel) in cells.Take(scatterSymbols)) board[row, reel] = Codes.scatterSymbol;
            }
            var filled = SlotBoard.Evaluate(board, Lines, Table, BetPerLine, Codes);
            if (filled.Hundredths == accepted)
            {
                Evaluation = filled;
                return true;
            }
        }
        return false;
    }

    /// <summary>Every try in one go, for tests and benchmarks: the accepted try's number, or -1.</summary>
    public int Build(double rtp, decimal amount, bool isFreeSpin)
    {
        for (var t = 0; t < BoardgenerationFrequency; t++)
            if (Try(rtp, amount) && Finish(isFreeSpin))
                return AcceptedTry = t;
        return -1;
    }

    public void Accept(int tryNumber) => AcceptedTry = tryNumber;
}
