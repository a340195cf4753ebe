/*
 * Checks the slot rules as plain functions, with literal inputs and no host or scene. Symbols are
 * small integer ids, a negative cell in a row matches anything, and rows, grids and views are
 * turned into short strings so that a failure can be read at a glance. The last tests read
 * slot-lines.json from the test output folder and hold the kit's table and line wins against it.
 * That file is loaded once into a static field, which both the case list and the tests use.
 */
using System.Text.Json;
using Rondel;
using Vantora.Wheels.Slots;

namespace Vantora.Tests.Wheels.Slots.Kit;

/// <summary>The kit's pure rules: pay-table rows and wild variants, line wins, totals, jackpots, lines, reels, coins.</summary>
public sealed class KitRuleTests
{
    /// <summary>
    /// The ids equal the codes SlotGrid gives the same letters: the grid test below reads A, B, C,
    /// W and * as 1, 2, 3, 4 and 0.
    /// </summary>
    const int A = 1, B = 2, C = 3, W = 4, Any = -1;
    static readonly Func<int, bool> AllowAll = _ => true;

    /// <summary>
    /// Rows are parted by spaces and negative cells become dots, so A, Any, W shows as "1.4". Ids
    /// must stay below ten, since the digits are joined without a separator.
    /// </summary>
    static string Show(IEnumerable<PayLine> rows) => string.Join(" ", rows.Select(r => string.Concat(r.line.Select(v => v < 0 ? "." : v.ToString()))));

    /// <summary>
    /// The order counts in binary with the leftmost free cell as the lowest bit: 141, 114, 144. The
    /// row made of wilds alone is left out, which is why 444 is missing from the second case and
    /// the fourth case is empty. In the last case the one concrete cell leads, where a wild is not
    /// allowed.
    /// </summary>
    [Theory]
    // row, wild may lead, variants in order
    [InlineData(new[] { A, A, A, Any, Any }, false, "141.. 114.. 144..")]
    [InlineData(new[] { A, A, A, Any, Any }, true, "411.. 141.. 441.. 114.. 414.. 144..")]
    [InlineData(new[] { A, Any, B, Any, Any }, false, "1.4..")]
    [InlineData(new[] { W, A, Any, Any, Any }, false, "")]
    [InlineData(new[] { A, Any, Any, Any, Any }, false, "")]
    public void Wild_variants_take_the_concrete_cells_and_never_repeat(int[] line, bool wildFirst, string expected)
    {
        var row = new PayLine(line, 5) { useWildInFirstPosition = wildFirst };
        var variants = row.GetWildLines(W, AllowAll);
        Assert.Equal(expected, Show(variants));
    }

    [Fact]
    public void A_symbol_without_substitution_takes_no_wild_and_a_long_row_is_cut_to_the_reels()
    {
        var row = new PayLine(new[] { A, B, C, A, B }, 5);
        // Positions count from 0. Cell 0 leads and is closed to wilds, cells 1 and 4 hold B, which
        // refuses them, and so 2 and 3 remain.
        Assert.Equal("2, 3", string.Join(", ", row.GetPositionsForWild(W, id => id != B)));
        // The false argument keeps wild variants out; with them 143, 124 and 144 would follow the
        // cut row.
        var full = PayLine.CreateFullPaytable(new[] { row }, 3, false, W, AllowAll);
        Assert.Equal("123", Show(full));
    }

    /// <summary>
    /// Cells under Any are not reported, even when a wild lies there as in the second case. A row
    /// shorter than the view does not win, while a longer one does when its extra cells are Any.
    /// </summary>
    [Theory]
    // seen on the line, row, win cells ("" no win)
    [InlineData(new[] { A, B, C, C, C }, new[] { A, B, Any, Any, Any }, "0,1")]
    [InlineData(new[] { A, B, W, A, A }, new[] { A, B, Any, Any, Any }, "0,1")]
    [InlineData(new[] { A, C, C, C, C }, new[] { A, B, Any, Any, Any }, "")]
    [InlineData(new[] { A, A, A, A, A }, new[] { A, A, A }, "")]
    [InlineData(new[] { A, A, A }, new[] { A, A, A, Any, Any }, "0,1,2")]
    public void A_line_wins_against_a_row_on_the_cells_it_names(int[] seen, int[] line, string cells)
    {
        var win = WinRules.GetPayLineWin(seen, new PayLine(line, 7));
        // No win is a null result, shown here as an empty string.
        Assert.Equal(cells, win is null ? "" : string.Join(",", win.cells));
        if (win is not null) Assert.Equal(7, win.pay);
    }

    /// <summary>
    /// Pay is compared first and free spins only when the pays are equal. A later row has to be
    /// strictly better to replace the one already kept.
    /// </summary>
    [Theory]
    // pays and free spins of two matching rows, the index of the row kept
    [InlineData(5, 0, 9, 0, 1)]
    [InlineData(9, 0, 5, 0, 0)]
    [InlineData(5, 1, 5, 3, 1)]
    [InlineData(5, 3, 5, 1, 0)]
    [InlineData(5, 2, 5, 2, 0)]
    public void The_best_row_pays_more_then_gives_more_spins_and_ties_keep_the_first(int pay0, int spins0, int pay1, int spins1, int kept)
    {
        // Both rows match the same view, three As and two As, so the choice rests on pay and spins
        // alone.
        var rows = new[] { new PayLine(new[] { A, A, A, Any, Any }, pay0, spins0), new PayLine(new[] { A, A, Any, Any, Any }, pay1, spins1) };
        var win = WinRules.FindWin(new[] { A, A, A, B, B }, rows);
        // Identity is checked because two rows with equal pay could not be told apart by value.
        Assert.Same(rows[kept], win!.row);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(2, 2)]
    [InlineData(4, -1)]
    [InlineData(1, 0)]
    public void Scatters_pay_only_by_the_row_of_their_count(int inView, int expectedCount)
    {
        // The table has rows for 0, 2 and 3. Two and three in view find their own row, four finds
        // none, and one gets the row of count 0.
        var table = new[] { new ScatterPay { scattersCount = 0, pay = 1 }, new ScatterPay { scattersCount = 2, pay = 2 }, new ScatterPay { scattersCount = 3, pay = 3 } };
        var found = WinRules.FindScatterWin(inView, table);
        // -1 stands for no row, which keeps it apart from the row whose count is 0.
        Assert.Equal(expectedCount, found is null ? -1 : found.scattersCount == 0 ? 0 : found.scattersCount);
    }

    /// <summary>
    /// A multiplier of 0 means none and must not wipe out the product: 2, 3 and 0 give 6, not 0.
    /// </summary>
    [Theory]
    // line pay multipliers, scatter multiplier, product
    [InlineData(new[] { 0, 1 }, 1, 1)]
    [InlineData(new[] { 2, 0 }, 1, 2)]
    [InlineData(new[] { 2, 3 }, 0, 6)]
    [InlineData(new[] { 2, 3 }, 2, 12)]
    public void Multipliers_below_two_leave_the_product_unchanged(int[] lineMults, int scatterMult, int product)
    {
        // Pay and free spins carry the same multiplier, so one expected product serves both
        // checks.
        var wins = lineMults.Select(m => new WinData { pay = 4, payMult = m, freeSpins = 1, freeSpinsMult = m }).ToList();
        var scatter = new ScatterPay { pay = 10, payMult = scatterMult, freeSpins = 2, freeSpinsMult = scatterMult };
        Assert.Equal(product, WinRules.GetPayMultiplier(wins, scatter));
        Assert.Equal(product, WinRules.GetFreeSpinsMultiplier(wins, scatter));
        // The sums are taken before multiplying: two lines of 4 and a scatter of 10 give 18
        // whatever the multipliers are.
        Assert.Equal(4 * lineMults.Length + 10, WinRules.GetWinCoins(wins, scatter));
        Assert.Equal(lineMults.Length + 2, WinRules.GetWinSpins(wins, scatter));
    }

    /// <summary>
    /// Symbol -1 takes the most frequent id. Ten alike give Mega, nine Maxi, seven Mini and six
    /// nothing. With symbol 1 named, the nine 2s of the fifth case do not count.
    /// </summary>
    [Theory]
    // visible ids, jackpot symbol, type
    [InlineData("1111111111", -1, JackPotType.Mega)]
    [InlineData("1111111112", -1, JackPotType.Maxi)]
    [InlineData("1111111223", -1, JackPotType.Mini)]
    [InlineData("1111112223", -1, JackPotType.None)]
    [InlineData("2222222221", 1, JackPotType.None)]
    [InlineData("2222222221", 2, JackPotType.Maxi)]
    public void The_jackpot_counts_its_symbol_or_the_most_frequent(string visible, int symbol, JackPotType expected)
    {
        var cells = new List<int>();
        Assert.Equal(expected, WinRules.GetJackPotWin(visible.Select(c => c - '0').ToArray(), symbol, new JackPotCounts(), cells));
        // The cell list receives the positions of the counted symbol and stays empty without a
        // jackpot. In the rows without a named symbol the most frequent id is 1.
        Assert.Equal(expected == JackPotType.None ? 0 : visible.Count(c => c - '0' == (symbol < 0 ? 1 : symbol)), cells.Count);
    }

    [Fact]
    public void A_jackpot_switched_off_falls_to_the_next_one()
    {
        var ten = Enumerable.Repeat(A, 10).ToArray();
        // Ten alike still reach the nine that Maxi asks for, so the counts are lower limits, not
        // exact matches.
        Assert.Equal(JackPotType.Maxi, WinRules.GetJackPotWin(ten, -1, new JackPotCounts(useMega: false)));
        Assert.Equal(JackPotType.None, WinRules.GetJackPotWin(ten, -1, new JackPotCounts(false, 7, false, 9, false, 10)));
    }

    /// <summary>
    /// The percent is taken of the start value and its fraction is cut: 3 % of 20 is 0.6 and adds
    /// 0, 3 % of 50 is 1.5 and adds 1.
    /// </summary>
    [Theory]
    [InlineData(10, 10, JackPotIncType.Const, 1, 11)]
    [InlineData(1000, 1000, JackPotIncType.Percent, 1, 1010)]
    [InlineData(25, 20, JackPotIncType.Percent, 3, 25)]
    [InlineData(25, 50, JackPotIncType.Percent, 3, 26)]
    public void Jackpots_grow_by_a_step_or_a_truncated_percent_of_their_start(int value, int start, JackPotIncType type, int inc, int expected) =>
        Assert.Equal(expected, WinRules.IncreaseJackPot(value, start, type, inc));

    [Fact]
    public void All_possible_lines_on_three_rows_and_five_reels()
    {
        var lines = WinRules.AllPossibleLines(new[] { 3, 3, 3, 3, 3 });
        // 3 to the power of 5 is 243. Rows count from 1 and the last reel changes fastest, so a
        // line is its index in base 3 with one added to each digit: index 3 is 00010 and gives
        // 1,1,1,2,1.
        Assert.Equal(243, lines.Count);
        Assert.Equal(new[] { 1, 1, 1, 1, 1 }, lines[0]);
        Assert.Equal(new[] { 1, 1, 1, 1, 2 }, lines[1]);
        Assert.Equal(new[] { 1, 1, 1, 2, 1 }, lines[3]);
        Assert.Equal(new[] { 3, 3, 3, 3, 3 }, lines[242]);
        // A reel without rows makes the product 0, so there are no lines at all.
        Assert.Empty(WinRules.AllPossibleLines(new[] { 3, 0, 3 }));
        Assert.Equal(6, WinRules.AllPossibleLines(new[] { 2, 1, 3 }).Count);
    }

    /// <summary>
    /// Lines are selected from 1 upwards, so a pressed line is selected when its number is not
    /// above the count. The result is kept between 1 and the 9 lines there are: 1 does not drop to
    /// 0, and 12 is cut to 9.
    /// </summary>
    [Theory]
    // selected count, line pressed, count after
    [InlineData(2, 5, 5)]
    [InlineData(5, 5, 4)]
    [InlineData(5, 3, 2)]
    [InlineData(1, 1, 1)]
    [InlineData(3, 12, 9)]
    public void A_line_button_selects_up_to_its_line_or_one_less_when_selected(int selected, int pressed, int after) =>
        Assert.Equal(after, WinRules.LineButtonCount(pressed, pressed <= selected, 9));

    /// <summary>
    /// The four numbers are the multipliers for one to four held reels. None held gives 1, and five
    /// held keep the last value.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 4)]
    [InlineData(4, 5)]
    [InlineData(5, 5)]
    public void The_hold_multiplier_follows_the_held_reels(int held, int expected) => Assert.Equal(expected, HoldFeature.BetMultiplier(held, 2, 3, 4, 5));

    /// <summary>
    /// Two held reels pick the second number, 0, which would make the bet free; it is raised to 1.
    /// </summary>
    [Fact]
    public void A_hold_multiplier_is_never_below_one() => Assert.Equal(1, HoldFeature.BetMultiplier(2, 2, 0, 4, 5));

    /// <summary>
    /// 50 + 250 = 300 is three levels with nothing left over. 1 - 5 falls below zero, so progress
    /// stops at 0 and the level is kept.
    /// </summary>
    [Theory]
    // level, progress, added, level after, progress after
    [InlineData(1, 10f, 2f, 1, 12f)]
    [InlineData(1, 99.5f, 0.5f, 2, 0f)]
    [InlineData(1, 50f, 250f, 4, 0f)]
    [InlineData(3, 1f, -5f, 3, 0f)]
    public void Level_progress_turns_whole_hundreds_into_levels(int level, float progress, float add, int levelAfter, float progressAfter) =>
        Assert.Equal((levelAfter, progressAfter), SlotPlayer.AddProgress(level, progress, add));

    /// <summary>
    /// Two levels gained at 3000 each give 6000; a lower target level gives 0, not a negative
    /// reward.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 3000, 6000)]
    [InlineData(3, 1, 3000, 0)]
    public void The_level_up_reward_counts_the_levels_gained(int from, int to, int reward, int expected) =>
        Assert.Equal(expected, SlotPlayer.LevelUpRewardFor(from, to, reward));

    /// <summary>
    /// Halves go to the even neighbour: 12.5 to 12, 13.5 to 14. Unreadable text and 1e9999 give 0,
    /// but a readable number too large for an int is held at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("12.5", 12)]
    [InlineData("13.5", 14)]
    [InlineData("125.55", 126)]
    [InlineData(" 7 ", 7)]
    [InlineData(null, 0)]
    [InlineData("", 0)]
    [InlineData("abc", 0)]
    [InlineData("1e9999", 0)]
    [InlineData("99999999999", int.MaxValue)]
    public void Stored_wallet_text_reads_as_whole_coins_halves_to_even(string? stored, int coins) => Assert.Equal(coins, SlotPlayer.RoundCoins(stored));

    [Fact]
    public void A_grid_goes_to_the_tapes_bottom_row_first()
    {
        var codes = SlotGrid.ConvertToIntegerList(Enumerable.Repeat(new[] { "A", "B", "C", "W", "*" }, 3).SelectMany(x => x));
        Assert.Equal(15, codes.Count);
        // Each tape is one entry longer than the three rows, and the last 9 must survive: writing
        // touches the first three entries alone.
        var tapes = Enumerable.Range(0, 5).Select(_ => new List<int> { 9, 9, 9, 9 }).ToArray();
        SlotGrid.WriteTapes(codes, tapes);
        Assert.Equal(new[] { "1,1,1,9", "2,2,2,9", "3,3,3,9", "4,4,4,9", "0,0,0,9" }, tapes.Select(t => string.Join(",", t)));

        // Here the rows differ, so a mix-up of top and bottom, which the equal rows above would
        // hide, shows.
        var rows = new[] { "ABCW*", "BCW*A", "CW*AB" }.SelectMany(r => r.Select(c => c.ToString())).ToList();
        var distinct = SlotGrid.ConvertToIntegerList(rows);
        SlotGrid.WriteTapes(distinct, tapes);
        // reel 0 holds its column C (bottom), B, A (top); its stopped view reads the same bottom up
        Assert.Equal(new[] { C, B, A }, SlotGroupBehavior.ViewAt(tapes[0], 0, 3));
    }

    [Fact]
    public void An_unknown_letter_is_left_out_and_named()
    {
        var named = new List<string>();
        // Skipped entries leave no gap, so five inputs give two codes and W moves from index 4 to
        // index 1.
        var codes = SlotGrid.ConvertToIntegerList(new[] { "A", "X", "AB", null, "W" }, named.Add);
        Assert.Equal(new[] { A, W }, codes);
        Assert.Equal(new[] { "X", "AB", "null" }, named);
    }

    /// <summary>
    /// Positions wrap at both ends. C#'s remainder of -1 is still -1, so a negative position needs
    /// more than a plain % to reach the last entry.
    /// </summary>
    [Theory]
    [InlineData(0, 3, "0,1,2")]
    [InlineData(4, 3, "4,5,0")]
    [InlineData(5, 2, "5,0")]
    [InlineData(-1, 2, "5,0")]
    public void A_stopped_reel_shows_the_tape_from_its_position_wrapping(int position, int rows, string view) =>
        Assert.Equal(view, string.Join(",", SlotGroupBehavior.ViewAt(new[] { 0, 1, 2, 3, 4, 5 }, position, rows)));

    /// <summary>
    /// The percent spreads the time both ways and the addition then shifts both bounds: 5 less and
    /// plus 10 % is 4.5 and 5.5, and 0.5 more gives 5 and 6.
    /// </summary>
    [Theory]
    [InlineData(17, 10, 0, 15.3, 18.7)]
    [InlineData(5, 10, 0.5, 5.0, 6.0)]
    [InlineData(5, 0, 0, 5.0, 5.0)]
    public void The_main_rotation_stays_within_its_randomize_percent(double time, double pct, double add, double min, double max)
    {
        var (lo, hi) = SlotController.MainRotationBounds(time, pct, add);
        Assert.Equal(min, lo, 9);
        Assert.Equal(max, hi, 9);
    }

    [Fact]
    public void The_twister_matches_the_reference_outputs_for_seed_5489()
    {
        var mt = new RandomMT(5489);
        var first = Enumerable.Range(0, 3).Select(_ => mt.NextUInt()).ToArray();
        Assert.Equal(new uint[] { 3499211612, 581869302, 3890346734 }, first);
        // Three outputs are already taken, so this loop discards 9996 more. The generator's
        // 624-word state is refilled many times on the way, which the first three outputs alone
        // would not test.
        for (var i = 3; i < 9999; i++) mt.NextUInt();
        Assert.Equal(4123659995u, mt.NextUInt()); // the 10000th output
    }

    [Fact]
    public void Statistics_on_a_tiny_tape()
    {
        var tapes = new IReadOnlyList<int>[] { new[] { A, A, B, C }, new[] { A, B }, new[] { C } };
        Assert.Equal(0.5, SlotGroupBehavior.GetReelSymbHitPropability(tapes[0], A));
        var row = new PayLine(new[] { A, A, Any }, 8);
        // A is on 2 of 4 stops and 1 of 2, and Any counts as 1: 0.5 * 0.5 * 1 = 0.25.
        Assert.Equal(0.25, row.GetProbability(tapes), 12);
        // The chance as a percent times the pay: 25 * 8 = 200.
        Assert.Equal(200, row.GetPayOutProb(tapes), 9);
        Assert.Equal(0, new PayLine(new[] { B, C, C }, 8).GetProbability(tapes));
    }

    /// <summary>
    /// Read once, when the type is initialized, so a missing or broken file fails that
    /// initialization and not just one test.
    /// </summary>
    static readonly JsonElement Shared = LoadShared();

    static JsonElement LoadShared()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "slot-lines.json")));
        // The clone outlives the document, which is disposed on return; its own root element could
        // not be read afterwards.
        return doc.RootElement.Clone();
    }

    /// <summary>
    /// Cases travel by name and are looked up again in the test, so names in the file must be
    /// unique or the first match is used twice.
    /// </summary>
    public static TheoryData<string> SharedCases()
    {
        var rows = new TheoryData<string>();
        foreach (var c in Shared.GetProperty("cases").EnumerateArray()) rows.Add(c.GetProperty("name").GetString()!);
        return rows;
    }

    [Fact]
    public void The_shared_table_is_the_kit_table()
    {
        var lines = Shared.GetProperty("lines").EnumerateArray().Select(l => string.Concat(l.GetString()!)).ToArray();
        Assert.Equal(lines, TimedSlotTable.Lines.Select(l => string.Concat(l)));
        // The file keys its pays by letter, so each kit id is first turned into its letter.
        foreach (var (symbol, pays) in TimedSlotTable.Pays)
            Assert.Equal(pays, Shared.GetProperty("paytable").GetProperty(SlotGrid.Letters[symbol].ToString()).EnumerateArray().Select(p => p.GetInt32()));
    }

    [Theory]
    [MemberData(nameof(SharedCases))]
    public void The_kit_finds_the_line_wins_the_server_pays(string name)
    {
        var c = Shared.GetProperty("cases").EnumerateArray().First(x => x.GetProperty("name").GetString() == name);
        var grid = c.GetProperty("grid").EnumerateArray().Select(r => SlotGrid.ConvertToIntegerList(r.GetString()!.Select(ch => ch.ToString())).ToArray()).ToArray();
        // A winning is an array of line, symbol letter and pay. Both sides become
        // "line:symbol:pay" and are compared as sequences, so the order of the wins counts too.
        var expected = c.GetProperty("winnings").EnumerateArray()
            .Select(w => $"{w[0].GetInt32()}:{w[1].GetString()}:{w[2].GetInt32()}");
        var found = TimedSlotTable.Wins(grid, TimedSlotTable.Full()).Select(w => $"{w.line}:{SlotGrid.Letters[w.symbol]}:{w.pay}");
        Assert.Equal(expected, found);
    }
}
