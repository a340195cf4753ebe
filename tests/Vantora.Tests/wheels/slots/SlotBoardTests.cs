/*
 * Tests `SlotBoard` as pure calculation, with no scene or host. `Board` turns readable rows into a
 * grid of codes, `Lines` gives the paths across it, and `Evaluate` follows those paths from reel 0
 * and adds up what the pay table gives. The no-win board is fed back to `Evaluate`, so the two
 * must agree on what a run is. Random cases use fixed seeds.
 */
using Vantora.Wheels.Slots;

namespace Vantora.Tests.Wheels.Slots;

/// <summary>The board rules: lines, evaluation and its summary, the no-win board and the weighted pick.</summary>
public sealed class SlotBoardTests
{
    // A 3 x 5 board of 8 symbols: placeholder 9, wild 10, scatter 11.
    static readonly BoardCodes Codes = new(8);
    const int P = 9, W = 10, S = 11;

    /// <summary>
    /// Takes one string per row of the board, with letters for the special codes and numbers for
    /// plain symbols. The first row sets the width: a longer row would throw, and a shorter one
    /// would be filled up with 0, which is a real symbol.
    /// </summary>
    static int[,] Board(params string[] rows)
    {
        var cells = rows.Select(r => r.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(c => c switch { "P" => P, "W" => W, "S" => S, _ => int.Parse(c) }).ToArray()).ToArray();
        var board = new int[cells.Length, cells[0].Length];
        for (var r = 0; r < cells.Length; r++)
            for (var c = 0; c < cells[r].Length; c++) board[r, c] = cells[r][c];
        return board;
    }

    [Theory]
    [InlineData(BoardLayout.Layout3x4, 9, "1210")]
    [InlineData(BoardLayout.Layout3x5, 9, "21012")]
    [InlineData(BoardLayout.Layout4x4, 10, "2121")]
    [InlineData(BoardLayout.Layout4x5, 12, "32223")]
    [InlineData(BoardLayout.Layout5x5, 14, "21232")]
    [InlineData(BoardLayout.Layout3x3, 0, null)]
    [InlineData(BoardLayout.Layout6x5, 0, null)]
    [InlineData(BoardLayout.Layout6x6, 0, null)]
    public void Each_layout_has_its_lines_and_the_last_one_passes_its_rows(BoardLayout layout, int count, string? last)
    {
        // A layout without lines gives an empty list, and the checks on each line then pass with
        // nothing to look at.
        var lines = SlotBoard.Lines(layout);
        Assert.Equal(count, lines.Count);
        // The digits are the row taken on each reel: "21012" starts in the bottom row, climbs to
        // the top on reel 2 and comes back down.
        if (last is not null) Assert.Equal(last, string.Concat(lines[^1]));
        var (rows, reels) = SlotBoard.Size(layout);
        Assert.All(lines, l => Assert.Equal(reels, l.Length));
        Assert.All(lines, l => Assert.All(l, r => Assert.InRange(r, 0, rows - 1)));
        // Every line is distinct, so two planned wins never share a line.
        Assert.Equal(count, lines.Select(l => string.Concat(l)).Distinct().Count());
    }

    /// <summary>
    /// Each entry holds symbol, multiplier and run length. Symbol 3 has two entries for a run of
    /// four, 8 and 9, to show which one pays.
    /// </summary>
    static readonly List<Symbol> Table =
    [
        new(3, 5, 3), new(3, 8, 4), new(3, 9, 4), new(2, 2, 3), new(W, 50, 3),
    ];

    public static TheoryData<string, string[], decimal, int[], int[]> Evaluations => new()
    {
        // name, board, total, recorded lines, their runs
        { "a run of three on the top line", ["3 3 3 0 1", "0 1 2 4 5", "5 6 7 0 1"], 5m, [0], [3] },
        { "a wild continues a run", ["3 W W 0 1", "0 1 2 4 5", "5 6 7 0 1"], 5m, [0], [3] },
        { "the last matching row counts", ["3 3 3 3 1", "0 1 2 4 5", "5 6 7 0 1"], 9m, [0], [4] },
        { "a placeholder stops the run", ["3 3 P 3 3", "0 1 2 4 5", "5 6 7 0 1"], 0m, [], [] },
        { "a wild first is continued only by wilds", ["W 3 3 3 3", "0 1 2 4 5", "5 6 7 0 1"], 0m, [], [] },
        { "three wilds pay the wild's row", ["W W W 0 1", "0 1 2 4 5", "5 6 7 0 1"], 50m, [0], [3] },
        { "a run with no row is recorded and pays 0", ["5 5 5 5 5", "0 1 2 4 5", "6 6 7 0 1"], 0m, [0], [5] },
        { "two lines through the same cells", ["2 2 2 0 1", "0 2 0 4 5", "5 6 7 0 1"], 4m, [0, 1], [3, 3] },
        { "the scatter stops a run", ["3 3 S 3 3", "0 1 2 4 5", "5 6 7 0 1"], 0m, [], [] },
        { "lines 0 and 3 both pay", ["3 3 3 0 1", "2 2 2 4 5", "5 6 7 0 1"], 7m, [0, 3], [3, 3] },
    };

    [Theory]
    [MemberData(nameof(Evaluations))]
    public void A_board_pays_its_runs(string name, string[] rows, decimal total, int[] lines, int[] runs)
    {
        var result = SlotBoard.Evaluate(Board(rows), SlotBoard.Lines(BoardLayout.Layout3x5), Table, 1m, Codes);
        Assert.True(total == result.Total, name);
        Assert.Equal(lines, result.fillLinesIndex);
        Assert.Equal(runs, result.lineSize);
    }

    [Fact]
    public void The_summary_names_the_total_then_each_recorded_line()
    {
        var result = SlotBoard.Evaluate(Board("3 3 3 0 1", "2 2 2 4 5", "5 6 7 0 1"), SlotBoard.Lines(BoardLayout.Layout3x5), Table, 2.5m, Codes);
        Assert.Equal("Return to Player Rs: 17.50\n\nMultipliers: Line 0: x3 12.50, Line 3: x3 5.00, ", result.summaryDetails);
        var none = SlotBoard.Evaluate(Board("0 1 0 1 0", "2 3 2 3 2", "4 5 4 5 4"), SlotBoard.Lines(BoardLayout.Layout3x5), Table, 2.5m, Codes);
        Assert.Equal("Return to Player Rs: 0.00\n\nMultipliers: ", none.summaryDetails);
    }

    [Fact]
    public void A_board_of_one_reel_is_not_evaluated()
    {
        var result = SlotBoard.Evaluate(new int[3, 1], [[0], [1]], Table, 1m, Codes);
        Assert.Empty(result.fillLinesIndex);
        Assert.Equal(0m, result.Total);
    }

    [Theory]
    [InlineData(BoardLayout.Layout3x4, 7, false)]
    [InlineData(BoardLayout.Layout3x5, 8, false)]
    [InlineData(BoardLayout.Layout4x4, 8, true)]
    [InlineData(BoardLayout.Layout4x5, 8, true)]
    [InlineData(BoardLayout.Layout5x5, 9, true)]
    public void The_board_without_a_win_counts_up_on_reel_0_steps_by_2_on_reel_1_and_records_no_run(BoardLayout layout, int regular, bool scatters)
    {
        var (rows, reels) = SlotBoard.Size(layout);
        var lines = SlotBoard.Lines(layout);
        var codes = new BoardCodes(regular);
        for (var seed = 0; seed < 300; seed++)
        {
            var board = SlotBoard.NoWinBoard(new Random(seed), rows, reels, regular, lines, scatters);
            for (var r = 1; r < rows; r++) Assert.Equal((board[r - 1, 0] + 1) % regular, board[r, 0]);
            // Reel 1 goes on from the bottom cell of reel 0. Passing the end restarts at 0 instead
            // of wrapping by remainder: with 8 symbols and a bottom cell of 7, 9 becomes 0, not 1,
            // and the reel reads 0, 2, 4.
            var expected = board[rows - 1, 0] + 2;
            for (var r = 0; r < rows; r++)
            {
                if (expected >= regular) expected = 0;
                Assert.Equal(expected, board[r, 1]);
                expected += 2;
            }
            // An empty pay table and no stake are enough, because runs are recorded whether or not
            // they pay.
            Assert.Empty(SlotBoard.Evaluate(board, lines, [], 0m, codes).fillLinesIndex);
            var scatterCount = board.Cast<int>().Count(c => c == codes.scatterSymbol);
            if (scatters) Assert.InRange(scatterCount, 3, 4);
            else Assert.Equal(0, scatterCount);
            for (var r = 0; r < rows; r++)
                for (var c = 0; c < 2; c++) Assert.NotEqual(codes.scatterSymbol, board[r, c]);
        }
    }

    [Fact]
    public void The_weighted_pick_gives_the_last_index_a_tenth_of_the_others_weight()
    {
        var random = new Random(3);
        var counts = new int[5];
        const int draws = 200_000;
        // The second argument is the last index, so 4 gives five outcomes. The expected shares are
        // 1 / 4.1 = 0.244 and 0.1 / 4.1 = 0.024, and the ranges below leave room for chance.
        for (var i = 0; i < draws; i++) counts[SlotBoard.GetWeightedIndex(random, 4, 0.1f)]++;
        // Weights 1, 1, 1, 1, 0.1 of 4.1.
        for (var i = 0; i < 4; i++) Assert.InRange(counts[i] / (double)draws, 0.236, 0.252);
        Assert.InRange(counts[4] / (double)draws, 0.021, 0.028);
        // With 0 as the last index there is nothing else to pick.
        Assert.Equal(0, SlotBoard.GetWeightedIndex(random, 0, 0.1f));
    }
}
