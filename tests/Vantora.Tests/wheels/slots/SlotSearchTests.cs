/*
 * Checks the slot's pure calculation classes without a host, a scene or a socket. The path under
 * test is the one a round takes: the combination search picks pay table rows for an amount, the
 * board builder plans those rows and tries boards, and the board evaluation counts what the result
 * pays. Search and builder must be called in that order, since the plan is made from the search's
 * best combination. Randomness comes from seeded generators, so a failure repeats with the same
 * seed. The remaining tests pin the arithmetic of bets, the amount field, free-spin wins and the
 * win cap.
 */
using Vantora.Wheels.Slots;

namespace Vantora.Tests.Wheels.Slots;

/// <summary>The combination search, the seeded board constructions of every scene, and the round's arithmetic.</summary>
public sealed class SlotSearchTests
{
    /// <summary>
    /// Rows keep the order in which the multipliers are given, and each row's index doubles as its
    /// image. Order matters, because the greedy pass and the chosen list follow the table.
    /// </summary>
    static SlotCombinationCalculation Search(int maxLines, params int[] multipliers) => new()
    {
        maxLines = maxLines,
        symbols = multipliers.Select((m, i) => new Symbol(i, m, 3)).ToList(),
    };

    /// <summary>
    /// In the first case 10 does not fit into 9, so the greedy takes 4 + 4 + 1. In the second, 19
    /// of 20 is exactly 95 % and is kept. In the third the greedy stops at 5 of 6, about 83 %, so
    /// the exhaustive search runs and finds 3 + 3. In the fourth 1 + 3 and 1 + 1 + 2 both hit 4,
    /// and the shorter wins.
    /// </summary>
    public static TheoryData<string, int, int[], double, int[], bool> Searches => new()
    {
        // name, max lines, multipliers in table order, target, chosen multipliers, whether the exhaustive search ran
        { "the greedy reaches the target", 9, [10, 4, 1], 9, [4, 4, 1], false },
        { "the greedy at 95 % is kept", 9, [19, 10], 20, [19], false },
        { "below 95 % the exhaustive search finds the exact sum", 9, [5, 3], 6, [3, 3], true },
        { "of equal distances the shorter list wins", 3, [1, 3, 2], 4, [1, 3], true },
        { "every pay above the target: empty", 9, [5, 7], 3, [], true },
        { "at most max lines rows", 2, [1], 5, [1, 1], true },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void The_search_picks_rows_that_sum_to_the_target(string name, int maxLines, int[] multipliers, double target, int[] chosen, bool exhaustive)
    {
        var search = Search(maxLines, multipliers);
        var runs = search.CombinationList(target, 1.0);
        Assert.True(chosen.SequenceEqual(search.bestSymbolCombo.Select(s => s.Multiplier)), name);
        Assert.Equal(chosen.Length, runs.Count);
        // The node count stays 0 when the greedy result is accepted, which shows which of the two
        // searches produced the list.
        Assert.Equal(exhaustive, search.NodesVisited > 0);
        Assert.Equal(search.bestSymbolCombo.Select(s => s.ImageIndex), search.winningSymbolList());
    }

    [Fact]
    public void The_exhaustive_search_stops_at_its_budget_and_keeps_its_best_so_far()
    {
        // Nine rows of at most 19 reach 171, far below 10,000, so no exact hit can end the search
        // early and only the budget stops it.
        var search = Search(9, Enumerable.Range(10, 10).ToArray());
        search.NodeBudget = 5000;
        search.CombinationList(10_000, 1.0);
        Assert.True(search.BudgetSpent);
        Assert.Equal(5000, search.NodesVisited);
        Assert.InRange(search.bestSymbolCombo.Count, 1, 9);
        // Nine rows of the smallest multiplier, 10, already give 90, so the best kept at the stop
        // may not be lower than that.
        Assert.True(search.bestTotalWin <= 10_000 && search.bestTotalWin >= 90);
        // A search that fits its budget says so.
        var small = Search(9, 5, 3);
        small.CombinationList(6, 1.0);
        Assert.False(small.BudgetSpent);
    }

    /// <summary>
    /// Around 1.0 a gap of 0.0000001 ties and one of 0.00001 does not. Two zeros have to tie as
    /// well, which a strict comparison against a margin scaled by the values would miss.
    /// </summary>
    [Theory]
    [InlineData(0.000001, 0.0000010000001, true)]
    [InlineData(1.0, 1.0000001, true)]
    [InlineData(1.0, 1.00001, false)]
    [InlineData(0.0, 0.0, true)]
    public void Distances_within_a_millionth_tie(double a, double b, bool tie) =>
        Assert.Equal(tie, SlotCombinationCalculation.NearlyEqual(a, b));

    public static TheoryData<string> Scenes => new() { "Slots3X5", "KorvSlot4x5", "ChineseSlot5x5", "JungleSlot3X4", "MagicSlot4x4" };

    /// <summary>
    /// Many seeds per scene, at the server's win ratios and two bets: every accepted total is at most the amount and
    /// within its try's tolerance, the filled board pays exactly that total, no placeholder is left, and a free-spin
    /// trigger shows 3 or 4 scatters.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void Seeded_constructions_pay_what_they_were_accepted_for(string scene)
    {
        var config = SlotSceneConfig.Named(scene)!;
        var (rows, reels) = config.Size;
        var lines = SlotBoard.Lines(config.MyBoardLayout);
        var codes = new BoardCodes(config.Regular);
        var exact = 0;
        var builds = 0;
        foreach (var bet in new[] { 10, 100 })
            foreach (var ratio in new[] { 0.5m, 1m, 2m, 5m, 10m })
                for (var seed = 0; seed < 12; seed++)
                {
                    // Capped at the bet times the number of lines: with 9 lines, a bet of 10 at
                    // ratio 10 asks for 90, not 100.
                    var amount = Math.Min(bet * ratio, bet * lines.Count);
                    var perLine = (decimal)bet / lines.Count;
                    // The bet is mixed into the seed so that the two bets do not replay the same
                    // random sequence, while each case stays repeatable.
                    var random = new Random(seed * 31 + bet);
                    var search = new SlotCombinationCalculation { symbols = config.PayTable };
                    search.CombinationList((double)amount, (double)perLine);
                    var builder = new SlotBoardBuilder(random, rows, reels, config.Regular, lines, config.PayTable, perLine);
                    // The plan has to be set before Build, which lays these rows on the board and
                    // fills the rest around them.
                    builder.Plan(search.bestSymbolCombo);
                    // Seeds 0, 3, 6 and 9 ask for a free-spin trigger, so four of every twelve
                    // boards cover it.
                    var freeSpin = seed % 3 == 0;
                    // Returns the index of the try that was accepted. A negative value means that
                    // no try gave an acceptable board.
                    var accepted = builder.Build((double)(amount / bet), amount, freeSpin);
                    builds++;
                    Assert.True(accepted >= 0, $"{scene}: no board for {amount} at bet {bet}, seed {seed}");
                    var shown = SlotBoard.Evaluate(builder.board, lines, config.PayTable, perLine, codes);
                    var total = shown.Hundredths;
                    var wanted = BoardEvaluation.ToHundredths(amount);
                    // Tries up to ExactTries - 2 must match exactly. After that each try allows
                    // one more whole unit: ExactTries - 1 allows 1 and ExactTries allows 2. Totals
                    // are in hundredths, hence the factor of 100 below.
                    var tolerance = Math.Max(0, accepted - (SlotBoardBuilder.ExactTries - 2));
                    Assert.True(total <= wanted, $"{scene}: {total} above {wanted}");
                    Assert.True(wanted - total <= tolerance * 100L, $"{scene}: {total} short of {wanted} at try {accepted}");
                    // The board is evaluated here independently of the builder, so a builder that
                    // misjudged its own board would be caught.
                    Assert.Equal(builder.Evaluation!.Hundredths, total);
                    Assert.False(SlotBoard.HasPlaceholder(builder.board, codes));
                    var scatters = builder.board.Cast<int>().Count(c => c == codes.scatterSymbol);
                    // Scatters may come only from a requested trigger. One that slipped in through
                    // the random fill would show free spins that nobody awarded.
                    if (freeSpin) Assert.InRange(scatters, 3, 4);
                    else Assert.Equal(0, scatters);
                    // Two bets, five ratios and twelve seeds make 120 boards per scene, so at
                    // least 84 must pay the exact amount.
                    if (total == wanted) exact++;
                }
        // The pay tables are chosen so that the server's amounts are mostly reachable exactly.
        Assert.True(exact * 10 >= builds * 7, $"{scene}: only {exact} of {builds} exact");
    }

    [Fact]
    public void An_empty_combination_accepts_only_a_board_that_pays_nothing()
    {
        var config = SlotSceneConfig.Slots3X5;
        var lines = SlotBoard.Lines(config.MyBoardLayout);
        var builder = new SlotBoardBuilder(new Random(5), 3, 5, 8, lines, config.PayTable, 1m);
        builder.Plan([]);
        // 0.50 cannot be paid by any row at 1 a line: the board shown is the losing fill, from try 199 on.
        var accepted = builder.Build(0.5, 0.5m, isFreeSpin: false);
        // A board that pays 0 is short by 0.50, which every exact try rejects. The first try with
        // a tolerance of 1 accepts it.
        Assert.Equal(SlotBoardBuilder.ExactTries - 1, accepted);
        Assert.Equal(0m, SlotBoard.Evaluate(builder.board, lines, config.PayTable, 1m, new BoardCodes(8)).Total);
    }

    [Fact]
    public void With_every_symbol_in_the_combination_the_fill_takes_any_regular_symbol_and_still_pays_only_the_plan()
    {
        // A two-symbol table, both symbols winning: nothing is losing.
        List<Symbol> table = [new(1, 3, 3), new(0, 2, 3)];
        var lines = SlotBoard.Lines(BoardLayout.Layout3x5);
        for (var seed = 0; seed < 20; seed++)
        {
            // Six regular images but a table of only two rows: images 2 to 5 pay nothing, and the
            // fill may use them freely.
            var builder = new SlotBoardBuilder(new Random(seed), 3, 5, 6, lines, table, 1m);
            builder.Plan([table[0], table[1]]);
            Assert.Empty(builder.losingImages);
            Assert.True(builder.Build(1.0, 5m, isFreeSpin: false) >= 0);
            // One row of 3 and one of 2 at 1 a line make 5. Any extra line completed by the random
            // fill would push the total above it.
            Assert.Equal(5m, SlotBoard.Evaluate(builder.board, lines, table, 1m, new BoardCodes(6)).Total);
            Assert.All(builder.board.Cast<int>(), c => Assert.True(c < 6 || c == new BoardCodes(6).wildSymbol));
        }
    }

    /// <summary>
    /// Plus on the last step, 5 of 6, returns to 0 and minus on 0 goes to 5. With no steps at all
    /// the counter stays 0 instead of leading to a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 6, true, 1)]
    [InlineData(5, 6, true, 0)]
    [InlineData(0, 6, false, 5)]
    [InlineData(3, 6, false, 2)]
    [InlineData(0, 0, true, 0)]
    public void Plus_and_minus_wrap_around_the_bet_steps(int counter, int steps, bool plus, int next) =>
        Assert.Equal(next, SlotRules.NextBetCounter(counter, steps, plus));

    /// <summary>
    /// 50 / 12 is 4.1666..., shown as 4.17. The invariant culture keeps the decimal point whatever
    /// the machine's settings are.
    /// </summary>
    [Theory]
    [InlineData(100, 14, "7.14")]
    [InlineData(10, 9, "1.11")]
    [InlineData(50, 12, "4.17")]
    public void The_bet_per_line_shows_two_decimals(int bet, int lines, string shown) =>
        Assert.Equal(shown, SlotRules.PerLine(bet, lines)!.Value.ToString("F2", System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// No lines gives null, because dividing a decimal by 0 would throw. Callers have to handle the
    /// missing value.
    /// </summary>
    [Fact]
    public void A_layout_without_lines_has_no_bet_per_line() => Assert.Null(SlotRules.PerLine(100, 0));

    /// <summary>
    /// 0 stays 0, and any other number is moved into 3 to 45: 2 and -4 become 3, and 46 becomes 45.
    /// Text that is no number gives the value 0 and a null text.
    /// </summary>
    [Theory]
    [InlineData("0", 0, "0")]
    [InlineData("2", 3, "3")]
    [InlineData("3", 3, "3")]
    [InlineData("12.5", 12.5, "12.5")]
    [InlineData("46", 45, "45")]
    [InlineData("-4", 3, "3")]
    [InlineData("abc", 0, null)]
    [InlineData("", 0, null)]
    public void The_amount_field_is_0_or_3_to_45(string text, double value, string? shown)
    {
        var (v, s) = SlotRules.MoneyRange(text);
        Assert.Equal((decimal)value, v);
        Assert.Equal(shown, s);
    }

    [Fact]
    public void Free_spin_wins_fit_the_amount_and_each_is_the_largest_of_three_candidates()
    {
        List<decimal> pays = [1m, 2m, 5m, 10m, 20m];
        for (var seed = 0; seed < 200; seed++)
        {
            var wins = SlotRules.FreeSpinWins(new Random(seed), 37m, pays, out var count);
            Assert.InRange(count, 2, 8);
            Assert.Equal(count, wins.Count);
            Assert.True(wins.Sum() <= 37m);
            Assert.All(wins, w => Assert.True(w == 0m || pays.Contains(w)));
            // A spin wins 0 only when nothing fits what is left.
            var left = 37m;
            foreach (var w in wins)
            {
                // With 37 left all five pays fit, and the largest of three different candidates is
                // at least the third largest, 5. With fewer than three fitting pays the lower
                // bound is the smallest of them. A 0 is allowed only below the smallest pay, 1.
                if (w == 0m) Assert.True(left < 1m);
                else Assert.True(w >= pays.Where(p => p <= left).OrderDescending().ElementAt(Math.Min(2, pays.Count(p => p <= left) - 1)));
                left -= w;
            }
        }
        // 0.5 is below every pay, yet the number of spins is still drawn and each of them wins 0.
        var none = SlotRules.FreeSpinWins(new Random(1), 0.5m, pays, out var n);
        Assert.Equal(Enumerable.Repeat(0m, n), none);
    }

    /// <summary>
    /// The limit is 10 * 5 * 9 = 450: a win of 5000 is cut to it, while 90 and 0.5 pass unchanged.
    /// </summary>
    [Theory]
    [InlineData(5000, 10, 5, 9, 450)]
    [InlineData(90, 10, 5, 9, 90)]
    [InlineData(0.5, 10, 5, 9, 0.5)]
    public void A_win_above_bet_times_highest_payout_times_lines_is_shown_up_to_that(double win, int bet, int highest, int lines, double shown) =>
        Assert.Equal((decimal)shown, SlotRules.Cap((decimal)win, bet, highest, lines));
}
