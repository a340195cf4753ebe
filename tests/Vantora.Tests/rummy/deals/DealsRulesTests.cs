/*
 * Checks the deals table's calculations as plain function calls, without a scene, a socket or a
 * clock. Each test passes in literal data and compares the whole result, so the tests share no
 * changing state and can run in any order. The inputs are chosen to tell the right rule from a
 * similar one, such as reply order from seat order, or the first entry of a duplicate from the
 * last.
 */
using Vantora.Rummy;

namespace Vantora.Tests.Rummy.DealsTable;

/// <summary>The deals table's pure rules: group spacing, seat order, result strips, the points sheet, the series' end.</summary>
public sealed class DealsRulesTests
{
    /// <summary>
    /// Each row holds the group sizes, the number of slots and the expected shift per filled slot.
    /// The result is as long as the cards or the slots, whichever is fewer: six cards on 4 slots
    /// give four values.
    /// </summary>
    public static TheoryData<int[], int, float[]> Spacings => new()
    {
        // Two groups: the second half a unit on.
        { [2, 3, 0, 0, 0, 0], 14, [0, 0, 0.5f, 0.5f, 0.5f] },
        // Three groups: +0.5 and +1.0.
        { [3, 4, 3, 0, 0, 0], 14, [0, 0, 0, 0.5f, 0.5f, 0.5f, 0.5f, 1f, 1f, 1f] },
        // An emptied middle group leaves no gap.
        { [2, 0, 3, 0, 0, 0], 14, [0, 0, 0.5f, 0.5f, 0.5f] },
        // Fewer slots than cards: the walk stops at the last slot.
        { [3, 3, 0, 0, 0, 0], 4, [0, 0, 0, 0.5f] },
        { [0, 0, 0, 0, 0, 0], 14, [] },
    };

    [Theory]
    [MemberData(nameof(Spacings))]
    public void Group_spacing_counts_only_the_non_empty_groups_before_a_slot(int[] groups, int slots, float[] offsets) =>
        Assert.Equal(offsets, RummyHandController.GroupSpacing(groups, slots));

    /// <summary>
    /// The seat positions run downward from 9, so sorting by seat would fail. With the own row at
    /// index 2, the rows a, b, me, c become me, a, b, c; turning the circle would give me, c, a, b
    /// instead. An id that is not among the rows gives null, not an unchanged list.
    /// </summary>
    [Theory]
    [InlineData(2, "me,a,b,c")]
    [InlineData(0, "me,a,b,c")]
    [InlineData(3, "me,a,b,c")]
    public void Seats_in_reply_order_put_the_own_row_first_and_keep_the_rest(int ownAt, string order)
    {
        var others = new Queue<string>(["a", "b", "c"]);
        var rows = Enumerable.Range(0, 4)
            .Select(i => new TableUser { user_id = i == ownAt ? "me" : others.Dequeue(), seat_position = (9 - i).ToString() })
            .ToList();
        var placed = RummySeats.PlaceInReplyOrder(rows, "me")!;
        Assert.Equal(order, string.Join(",", placed.Select(r => r.user_id)));
        Assert.Null(RummySeats.PlaceInReplyOrder(rows, "stranger"));
    }

    /// <summary>
    /// The sixteen entries are thirteen cards and three "Empty" separators, which take no slot. The
    /// last card's X is twelve card steps of 30 plus three gaps: 165 + 360 = 525 for a gap of 55,
    /// and 300 + 360 = 660 for 100.
    /// </summary>
    [Theory]
    [InlineData(55f, 55f * 3 + 30f * 12)]
    [InlineData(100f, 100f * 3 + 30f * 12)]
    public void A_hand_of_four_three_three_three_lays_sixteen_entries_with_the_chosen_gap(float gap, float lastX)
    {
        string[] hand = ["rp5", "rp6", "rp7", "rp8", "Empty", "bl9", "bl10", "blj", "Empty", "rsk", "bpk", "rpk", "Empty", "bpa", "bp2", "bp3"];
        Assert.Equal(16, hand.Length);
        var placed = ResultStrip.Layout(hand, 14, gap);
        Assert.Equal(13, placed.Count);
        Assert.Equal(Enumerable.Range(0, 13), placed.Select(p => p.Slot));
        Assert.Equal(lastX, placed[^1].X);
    }

    static Pointss P(string game, string user, string points, string total) =>
        new() { game_id = game, user_id = user, points = points, total_points = total, name = "N" + user };

    /// <summary>
    /// Covers three irregular inputs. Player 2 has no entry in 5002 and gets a dash, 5003 lists the
    /// players in reverse yet keeps the columns, and its second entry for player 1 (99) is ignored
    /// in favour of the first. Cells show the total, then the deal's points: 52 (12).
    /// </summary>
    [Fact]
    public void The_points_sheet_has_one_row_per_deal_and_a_dash_where_a_player_has_no_entry()
    {
        var sheet = DealPoints.Table([
            P("5001", "1", "0", "0"), P("5001", "2", "20", "20"),
            P("5002", "1", "40", "40"),
            P("5003", "2", "0", "20"), P("5003", "1", "12", "52"), P("5003", "1", "99", "99"),
        ])!;
        Assert.Equal(("Player 1 N1", "Player 2 N2"), (sheet.FirstHeader, sheet.SecondHeader));
        Assert.Equal([
            new DealPoints.Row("1", "0 (0)", "20 (20)"),
            new DealPoints.Row("2", "40 (40)", "-"),
            new DealPoints.Row("3", "52 (12)", "20 (0)"),
        ], sheet.Rows);
    }

    /// <summary>
    /// A missing list and an empty one are treated alike, so a caller has to handle null. One
    /// player still gives a sheet, with a nameless second header and a dash in that column.
    /// </summary>
    [Fact]
    public void No_points_give_no_sheet_and_a_lone_player_has_an_empty_second_column()
    {
        Assert.Null(DealPoints.Table(null));
        Assert.Null(DealPoints.Table([]));
        var alone = DealPoints.Table([P("5001", "1", "0", "0")])!;
        Assert.Equal("Player 2 ", alone.SecondHeader);
        Assert.Equal("-", Assert.Single(alone.Rows).Second);
    }

    /// <summary>
    /// A winner of "0" or null means nobody has won the series yet, so it goes on. Banner is a
    /// separate question and falls back to the lost text even then, so callers need SeriesGoesOn to
    /// decide whether to show it.
    /// </summary>
    [Theory]
    [InlineData("0", "1001", true, DRummyConnection.LostBanner)]
    [InlineData(null, "1001", true, DRummyConnection.LostBanner)]
    [InlineData("1001", "1001", false, DRummyConnection.WonBanner)]
    [InlineData("900001", "1001", false, DRummyConnection.LostBanner)]
    [InlineData("", "", false, DRummyConnection.LostBanner)]
    public void The_table_winner_decides_between_the_next_deal_and_the_banner(string? winner, string me, bool goesOn, string banner)
    {
        Assert.Equal(goesOn, DRummyConnection.SeriesGoesOn(winner));
        Assert.Equal(banner, DRummyConnection.Banner(winner, me));
    }
}
