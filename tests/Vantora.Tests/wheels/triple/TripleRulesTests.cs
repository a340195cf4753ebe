/*
 * Pins the rules of the triple wheel game that need no running host: phases, balances, bet totals,
 * placing, results, pannas, history rows, wheel angles, digit keys, the zoom gate and the receipt
 * markup. Most tests pass plain values to a static method and compare the answer. The bet list and
 * the zoom gate keep state, so their tests build a new object and depend on the order of calls.
 * The placing loop gets its server replies from a scripted array, which keeps the network out of
 * it.
 */
using System.Globalization;
using Vantora.Engine.Input;
using Vantora.Wheels.Triple;

namespace Vantora.Tests.Wheels.Triple;

public sealed class TripleRulesTests
{
    /// <summary>
    /// Phase 0 is the last round of a cycle, not the first: ids 7, 8 and 9 give 1, 2 and 0.
    /// </summary>
    [Theory]
    [InlineData(7, false, 1)]
    [InlineData(8, false, 2)]
    [InlineData(9, false, 0)]
    [InlineData(8, true, 1)]
    [InlineData(9, true, 1)]
    public void Phase_is_the_id_modulo_3_and_always_1_in_fun_target(int id, bool funTarget, int phase) =>
        Assert.Equal(phase, TripleRules.Phase(id, funTarget));

    /// <summary>
    /// Empty or unreadable text counts as zero, and a result below zero stops there, so 5.00 less
    /// 10 gives 0.00. Halves round away from zero: 20.10 plus 0.005 is 20.105 and becomes 20.11,
    /// where rounding to even would give 20.10.
    /// </summary>
    [Theory]
    [InlineData("100.50", -10, "90.50")]
    [InlineData("5.00", -10, "0.00")]
    [InlineData("", 12.5, "12.50")]
    [InlineData("abc", 3, "3.00")]
    [InlineData("1,250.50", 0, "1250.50")]
    [InlineData("20.10", 0.005, "20.11")]
    public void UpdateBalance_reads_and_writes_the_invariant_culture_whatever_the_players(string stored, double change, string expected)
    {
        var before = CultureInfo.CurrentCulture;
        // The finally block puts the culture back even when the assertion throws, so later code on
        // this thread does not inherit German formatting.
        try
        {
            // A comma-decimal culture must not turn "100.50" into 10050.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            // Attribute arguments cannot be decimal, so the change arrives as a double and is cast
            // here.
            Assert.Equal(expected, TripleRules.UpdateBalance(stored, (decimal)change));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void The_bet_list_sums_chips_on_one_number_and_removal_gives_the_amount_back()
    {
        // Repeated chips merge into the entry made by the first one, which keeps its place: three
        // tens on 5 become one "30" ahead of the 20 on 3. Remove takes out the whole entry and
        // returns its amount, or null when the number holds no bet, so a second removal cannot pay
        // back twice.
        var list = new TripleBetList();
        foreach (var (number, chip) in new[] { ("5", 10), ("3", 20), ("5", 10), ("5", 10) }) list.Add("41", number, chip);
        Assert.Equal(new[] { ("5", "30"), ("3", "20") }, list.Entries.Select(e => (e.BetNumber, e.BetAmount)));
        Assert.Equal(50, list.Sum);
        Assert.Equal(30, list.Remove("5"));
        Assert.Null(list.Remove("5"));
        Assert.Equal(20, list.Sum);
    }

    /// <summary>
    /// Amounts are text, as in the bet list, which lets the placing rows below hold values such as
    /// "1.5" or "-3".
    /// </summary>
    static TripleBetData Entry(string number, string amount) => new() { GameID = "41", BetNumber = number, BetAmount = amount };

    /// <summary>
    /// Each row holds the entries, the scripted replies, then the expected placed count, failed
    /// count, failed amount, toast and number of posts. In the 401 row the first 10 is placed, the
    /// second is refused and the 5 is not posted, so two fail for 10 + 5 = 15 after two posts. An
    /// empty reply message falls back to "Bet not placed".
    /// </summary>
    public static TheoryData<TripleBetData[], PlaceReply[], int, int, int, string, int> Loops => new()
    {
        // placed and refused: the refused amount goes back
        { [Entry("3", "20"), Entry("7", "50")], [new(200, "ok"), new(406, "Limit reached")], 1, 1, 50, "1 bet(s) placed, 1 not placed: Limit reached", 2 },
        // a 402 first stops the loop and counts the rest
        { [Entry("3", "20"), Entry("7", "50")], [new(402, "Insufficient balance")], 0, 2, 70, "Insufficient balance", 1 },
        // a 401 after one placed
        { [Entry("1", "10"), Entry("2", "10"), Entry("4", "5")], [new(200, null), new(401, "")], 1, 2, 15, "1 bet(s) placed, 2 not placed: Bet not placed", 2 },
        // a transport failure keeps its error text
        { [Entry("9", "10")], [PlaceReply.Failed("connection refused")], 0, 1, 10, "connection refused", 1 },
        // entries that are not whole positive amounts are never posted
        { [Entry("1", "0"), Entry("", "5"), Entry("2", "1.5"), Entry("3", "10")], [new(200, null)], 1, 0, 0, "Bet Placed", 1 },
        // nothing postable
        { [Entry("1", "-3")], [], 0, 0, 0, "Bet not placed", 0 },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void The_placing_loop_counts_each_reply(TripleBetData[] entries, PlaceReply[] replies, int placed, int failed, int failedAmount, string toast, int posts)
    {
        var answered = 0;
        // The counter picks the next reply and also counts the posts. A loop that posts more often
        // than the row allows runs past the end of the array.
        var tally = PlacingTally.Run(entries, _ => replies[answered++]);
        Assert.Equal((placed, failed, failedAmount, toast, posts), (tally.Placed, tally.FailedCount, tally.FailedAmount, tally.Toast, answered));
    }

    /// <summary>
    /// The win amount matters for 103, which is Won above zero and Lost at zero. Code 102 is Won
    /// even with no amount, and 500 stays Other despite its 90.
    /// </summary>
    [Theory]
    [InlineData(102, 0, TripleResultBranch.Won)]
    [InlineData(103, 12.5, TripleResultBranch.Won)]
    [InlineData(103, 0, TripleResultBranch.Lost)]
    [InlineData(101, 0, TripleResultBranch.Nothing)]
    [InlineData(500, 90, TripleResultBranch.Other)]
    public void Result_codes_choose_their_branch(int code, double win, TripleResultBranch branch)
    {
        Assert.Equal(branch, TripleResults.Branch(code, (decimal)win));
        // Won, Lost and Nothing clear the total; Other leaves it.
        Assert.Equal(code is >= 101 and <= 103, TripleResults.ZeroesTotal(branch));
    }

    /// <summary>
    /// The digits are sorted upwards with 0 ranked after 9, not merely moved: 502 becomes 250, not
    /// 520.
    /// </summary>
    [Theory]
    [InlineData("307", "370")]
    [InlineData("100", "100")]
    [InlineData("000", "000")]
    [InlineData("502", "250")]
    [InlineData("999", "999")]
    public void Pannas_put_the_zeros_last(string digits, string panna) => Assert.Equal(panna, TripleRules.OrderPanna(digits));

    /// <summary>
    /// A candidate must contain all the digits drawn so far, in any position. One digit leaves 1000
    /// - 729 = 271 of the three-digit strings, two different digits leave 54, and three different
    /// digits leave their 6 orders. No digits, or more than three, give an empty list.
    /// </summary>
    [Theory]
    [InlineData("4", new[] { "412", "142", "124", "400", "004" }, 271)]
    [InlineData("41", new[] { "041", "714", "410", "144" }, 54)]
    [InlineData("412", new[] { "412", "421", "142", "124", "241", "214" }, 6)]
    [InlineData("", new string[0], 0)]
    [InlineData("1234", new string[0], 0)]
    public void Candidates_are_the_pannas_the_cycle_can_still_make(string digits, string[] includes, int count)
    {
        var candidates = TripleRules.GetAllPossibleWinningNumbers(digits);
        Assert.All(includes, c => Assert.Contains(c, candidates));
        Assert.Equal(count, candidates.Count);
        // Without this, a string reached by two routes could be listed twice and still satisfy the
        // checks on its contents.
        Assert.Equal(candidates.Count, candidates.Distinct().Count());
    }

    /// <summary>
    /// Cells one to three and four to six are summed separately and the last digit of each sum is
    /// kept: 1+2+4 = 7 and 3+3+4 = 10 give "70". Cells that are not numbers count as zero, and the
    /// seventh does not enter the pair. Equal digits are red in these rows, unequal ones black.
    /// </summary>
    [Theory]
    [InlineData(new[] { "1", "2", "3", "4", "5", "7", "" }, "66", "<color=red>66</color>")]
    [InlineData(new[] { "1", "2", "4", "3", "3", "4", "" }, "70", "<color=black>70</color>")]
    [InlineData(new[] { "", " ", "x", "5", "5", "", "old" }, "00", "<color=red>00</color>")]
    public void History_rows_pair_their_open_and_close_sums(string[] cells, string pair, string markup)
    {
        Assert.Equal(pair, TripleRules.RowPair(cells));
        Assert.Equal(markup, TripleRules.PairMarkup(pair));
    }

    /// <summary>
    /// The number of cells decides the form. Seven cells give the coloured pair, with blanks
    /// summing to 0, so 3+4+9 = 16 gives "60"; four cells give just the bare opening digit, and two
    /// give nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { "3", "4", "9", "", "", "", "" }, "<color=black>60</color>")]
    [InlineData(new[] { "1", "2", "3", "4", "5", "7", "" }, "<color=red>66</color>")]
    [InlineData(new[] { "3", "4", "9", "" }, "6")]
    [InlineData(new[] { "3", "" }, "")]
    public void The_first_rows_last_cell_ends_with_the_pair(string[] cells, string last) =>
        Assert.Equal(last, TripleRules.FirstRowLastCell(cells));

    /// <summary>
    /// A remainder stays as a shorter last group instead of being dropped or padded.
    /// </summary>
    [Fact]
    public void Rows_of_six_are_cut_in_order() =>
        Assert.Equal([[1, 2, 3, 4, 5, 6], [7, 8]], TripleRules.SplitList([1, 2, 3, 4, 5, 6, 7, 8]).Select(g => g.ToArray()).ToArray());

    /// <summary>
    /// Neighbouring digits lie 36 degrees apart, counting down from 54, so 9 gives 54 - 324 = -270.
    /// </summary>
    [Theory]
    [InlineData(0, 54)]
    [InlineData(1, 18)]
    [InlineData(9, -270)]
    public void Standard_angles_bring_each_digit_to_the_pointer(int digit, int angle)
    {
        Assert.Equal(angle, TripleRules.AngleOf(null, digit));
        // A list too short to cover the ten digits is passed over for the standard angles; the
        // full list on the next line is used as given.
        Assert.Equal(angle, TripleRules.AngleOf([1, 2, 3], digit));
        Assert.Equal(digit * 10, TripleRules.AngleOf(Enumerable.Range(0, 10).Select(k => k * 10).ToList(), digit));
    }

    /// <summary>
    /// Key 0 means the last box whatever the count, so with eight boxes it gives the same index as
    /// key 8. A digit beyond the boxes, a key that is no digit, or an empty row gives null.
    /// </summary>
    [Theory]
    [InlineData(Key.D1, 8, 0)]
    [InlineData(Key.D8, 8, 7)]
    [InlineData(Key.D0, 8, 7)]
    [InlineData(Key.D9, 8, null)]
    [InlineData(Key.D0, 10, 9)]
    [InlineData(Key.A, 10, null)]
    [InlineData(Key.D1, 0, null)]
    public void Digit_keys_tap_boxes_by_place_and_0_the_last(Key key, int boxes, int? index) =>
        Assert.Equal(index, TripleRules.BoxForKey(key, boxes));

    [Theory]
    // (multi-digit on, calls, single, double, open)
    [InlineData(true, new[] { 1 }, true, false, true)]
    [InlineData(true, new[] { 1, 2 }, false, true, false)]
    [InlineData(true, new[] { 2, 1 }, true, false, false)]
    [InlineData(true, new[] { 1, 0 }, false, false, false)]
    [InlineData(true, new[] { 2, 3 }, false, false, false)]
    [InlineData(true, new[] { 0, 3 }, false, false, false)]
    [InlineData(true, new[] { 7 }, false, false, true)]
    [InlineData(false, new[] { 0 }, false, false, true)]
    public void The_zoom_gate_opens_on_a_call_and_closes_when_a_zoom_gives_way(bool multi, int[] calls, bool single, bool dbl, bool open)
    {
        // One gate takes all the calls of a row, because the outcome depends on their order: 1
        // then 2 ends in the double zoom, 2 then 1 in the single, and both leave the gate closed.
        var gate = new ChartZoomGate();
        foreach (var c in calls) gate.UpdateChartAnim(c, multi);
        Assert.Equal((single, dbl, open), (gate.isSingleZoom, gate.isDoubleZoom, gate.IsFirstTimezoomAvoidBet));
    }

    /// <summary>
    /// Day 27 cannot be read as a month and 17:05 must print as 05:05 PM, so the fixed time pins
    /// both the day-first order and the 12-hour clock.
    /// </summary>
    static readonly DateTime At = new(2026, 12, 27, 17, 5, 0);

    [Fact]
    public void The_receipt_splits_entries_into_two_columns()
    {
        // Entries alternate between the columns, so the first and third go left and the second
        // right. The game ID comes from the entries, while the total is the text passed in.
        var html = ReceiptFormatter.MakeReceipt([Entry("1", "10"), Entry("2", "20"), Entry("3", "30")], "60", At);
        const string header = "<tr><th align='left'>Number</th><th align='left'>BetAmt</th></tr>";
        Assert.Equal(
            "<html><body style='font-family: monospace; margin:6px; font-size:11px;'><h3 style='margin:2px 0;'>Bet Receipt</h3>" +
            "<div>Date: 27-12-2026  05:05 PM</div><hr style='margin:4px 0;'><div><b>Game ID:</b> 41</div><br>" +
            "<table width='100%' style='border-collapse:collapse;'><tr><td width='50%' valign='top'>" +
            "<table width='100%' style='border-collapse:collapse;'>" + header +
            "<tr><td>1</td><td>10</td></tr><tr><td>3</td><td>30</td></tr></table></td>" +
            "<td width='50%' valign='top'><table width='100%' style='border-collapse:collapse;'>" + header +
            "<tr><td>2</td><td>20</td></tr></table></td></tr></table><hr style='margin:4px 0;'>" +
            "<div><b>Total Bet Amount:</b> 60</div></body></html>", html);
    }

    [Fact]
    public void An_empty_receipt_keeps_both_headers_and_an_empty_game_id()
    {
        var html = ReceiptFormatter.MakeReceipt([], "0", At);
        // Splitting on the header yields one piece more than there are headers, hence the
        // subtraction.
        Assert.Equal(2, html.Split("<th align='left'>Number</th>").Length - 1);
        Assert.Contains("<div><b>Game ID:</b> </div>", html);
        Assert.Contains("<div><b>Total Bet Amount:</b> 0</div>", html);
        // Bet cells are td tags without attributes, while the layout cells carry a width, so
        // finding no bare td means no bet row was written.
        Assert.DoesNotContain("<td>", html.Replace("<td width", ""));
    }

    [Fact]
    public void Receipt_values_are_encoded()
    {
        // The game ID, number, amount and total each carry a character that HTML treats specially,
        // so leaving any one of them unencoded fails an assertion.
        var html = ReceiptFormatter.MakeReceipt([new TripleBetData { GameID = "<b>1", BetNumber = "<script>", BetAmount = "5&6" }], "1<2", At);
        Assert.Contains("<b>Game ID:</b> &lt;b&gt;1</div>", html);
        Assert.Contains("<td>&lt;script&gt;</td><td>5&amp;6</td>", html);
        Assert.Contains("Total Bet Amount:</b> 1&lt;2</div>", html);
        Assert.DoesNotContain("<script>", html);
    }
}
