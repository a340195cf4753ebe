/*
 * Covers the parts of MeldCheck that depend on objects and on earlier calls rather than on card
 * codes alone. The tests pass lists they keep hold of, then change or inspect the same lists and
 * cards afterwards, because a check may remove entries and rename cards in place. Several call one
 * checker twice to show what it carries over: the wild rank, the renamed cards and the found pure
 * sequence. The rest pin down the joker readers and the lookup of variants by name.
 */
using Vantora.Rummy.Rules;

namespace Vantora.Tests.Rummy.Rules;

/// <summary>What the shared table cannot hold: destroyed cards, state kept between summaries, and the joker readers.</summary>
public sealed class MeldCheckTests
{
    static List<MeldCard> Cards(params string[] codes) => codes.Select(c => new MeldCard(c)).ToList();

    /// <summary>
    /// Fills the hand up to six groups with empty lists. The given lists go in as they are, not
    /// copied, so a removal made by the check shows in the test's own variable.
    /// </summary>
    static List<List<MeldCard>> Hand(params List<MeldCard>[] groups)
    {
        var hand = groups.ToList();
        while (hand.Count < 6) hand.Add([]);
        return hand;
    }

    public static TheoryData<string> Variants => new(MeldVariant.All.Select(v => v.Name));

    [Fact]
    public void Points_sequence_test_removes_destroyed_and_missing_cards_from_the_group_itself()
    {
        var group = Cards("rp4", "rp5", "rp9", "rp6");
        group[2].IsGone = true;
        // A copy with a null at its end. The check must take both the destroyed rp9 and the null
        // out of this list, leaving 4 + 5 + 6 = 15 points.
        var withHole = new List<MeldCard?>(group) { null };

        var result = new MeldCheck(MeldVariant.Points).IsSequence(withHole);

        Assert.True(result.IsMeld);
        Assert.Equal("Pure Sequence(15)", result.Label);
        Assert.Equal(["rp4", "rp5", "rp6"], withHole.Select(c => c!.Code));
    }

    [Fact]
    public void Summary_drops_destroyed_cards_at_points_and_deals_tables_but_the_tournament_counts_them()
    {
        foreach (var variant in MeldVariant.All)
        {
            var run = Cards("rp4", "rp5", "rp6", "rp9");
            run[3].IsGone = true;

            var summary = new MeldCheck(variant).CheckAfterEveryMove(Hand(run));

            // The tournament keeps the destroyed rp9, so the run is broken and counts 4 + 5 + 6 +
            // 9 = 24. The others remove it from the list, which leaves a valid run of three.
            if (variant == MeldVariant.Tournament)
            {
                Assert.Equal("Invalid (24)", summary.Labels[0]);
                Assert.Equal(4, run.Count);
            }
            else
            {
                Assert.True(summary.Checks[0], variant.Name);
                Assert.Equal(3, run.Count);
                Assert.Equal(3, summary.numofmatchcards);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void Missing_entries_never_stop_a_check(string variantName)
    {
        var check = new MeldCheck(MeldVariant.FromName(variantName)!);
        // The null sits between the cards, so a check that stopped at it or compared it would miss
        // the set. Further down, a whole group is null as well: it is labelled like an empty one
        // with 0 points and is not counted in numoflist.
        var set = new List<MeldCard?> { new("rp5"), null, new("bl5"), new("rs5") };

        Assert.True(check.AreAllCardsSameRank(set).IsMeld);
        var summary = check.CheckAfterEveryMove(new List<IList<MeldCard?>?> { set, null });
        Assert.True(summary.Checks[0]);
        Assert.Equal("Invalid (0)", summary.Labels[1]);
        Assert.Equal(1, summary.numoflist);
    }

    [Fact]
    public void After_the_deal_the_second_summary_marks_the_wild_card_and_the_names_stay_marked()
    {
        var run = Cards("rp4", "rp5", "rp6");
        var set = Cards("rs7", "bp7", "bl5");
        var check = new MeldCheck(MeldVariant.Points) { WildIndicator = "bl5" };

        // The first summary only learns rank 5 from the indicator bl5, too late to rename
        // anything, so the run still counts 15.
        var first = check.CheckAfterEveryMove(Hand(run, set));
        Assert.Equal("Pure Sequence(15)", first.Labels[0]);
        Assert.Equal("rp5", run[1].ObjectName);
        Assert.Equal(5, check.WildRank);

        // Now the rank is known, and rp5 is renamed to "joker" and counts nothing: 4 + 6 = 10. Its
        // code stays "rp5", so the run is still pure.
        var second = check.CheckAfterEveryMove(Hand(run, set));
        Assert.Equal("Pure Sequence(10)", second.Labels[0]);
        Assert.Equal("joker", run[1].ObjectName);
        Assert.Equal("rp5", run[1].Code);

        // A new wild rank later does not give the name back.
        check.WildIndicator = "bl9";
        check.CheckAfterEveryMove(Hand(run, set));
        Assert.Equal("joker", run[1].ObjectName);
    }

    [Fact]
    public void Pure_tick_goes_once_the_pure_sequence_in_the_first_group_is_broken()
    {
        foreach (var variant in MeldVariant.All)
        {
            var check = new MeldCheck(variant);
            var run = Cards("rp4", "rp5", "rp6");
            Assert.True(check.CheckAfterEveryMove(Hand(run)).puresequence);

            // The hand is built anew from the same shortened list, so a tick or an index of -1 can
            // only come from a fresh look at the groups, not from the last summary.
            run.RemoveAt(2);
            var summary = check.CheckAfterEveryMove(Hand(run));

            Assert.False(summary.puresequence, variant.Name);
            Assert.Equal(-1, summary.puresequenceint);
        }
    }

    [Fact]
    public void Labels_drop_their_points_while_the_rule_holds_and_get_them_back_after()
    {
        var check = new MeldCheck(MeldVariant.Points);
        var pure1 = Cards("rpa", "rp2", "rp3");
        var pure2 = Cards("bl5", "bl6", "bl7");
        var set = Cards("rs9", "bp9", "bl9");

        // Two pure sequences and a set meet the rule, so the labels come without points. Taking
        // bl5 away leaves 6 + 7 = 13 in an invalid group, and the other labels show theirs again:
        // 10 + 2 + 3 = 15 and 3 × 9 = 27.
        var held = check.CheckAfterEveryMove(Hand(pure1, pure2, set));
        Assert.Equal(["Pure Sequence", "Pure Sequence", "Set"], held.Labels.Take(3));

        pure2.RemoveAt(0);
        var broken = check.CheckAfterEveryMove(Hand(pure1, pure2, set));
        Assert.Equal(["Pure Sequence(15)", "Invalid (13)", "Set(27)"], broken.Labels.Take(3));
    }

    [Fact]
    public void Found_pure_sequence_stays_set()
    {
        var check = new MeldCheck(MeldVariant.Deals);
        check.IsSequence(Cards("rp4", "rp5", "rp6"));
        // The second group is not a sequence, yet the flag from the first call remains; a failed
        // test does not reset it.
        check.IsSequence(Cards("rp4", "rp9", "rp6"));
        Assert.True(check.FoundPureSequence);
    }

    /// <summary>
    /// The flag needs both the points variant and a valid group: the same run at deals leaves it
    /// off, and so does a single card at points.
    /// </summary>
    [Fact]
    public void Only_points_valid_labels_turn_the_panel_red_until_the_summary()
    {
        var run = new[] { "rp4", "rp5", "rp6" };
        Assert.True(new MeldCheck(MeldVariant.Points).IsSequence(Cards(run)).ClearsPanel);
        Assert.False(new MeldCheck(MeldVariant.Deals).IsSequence(Cards(run)).ClearsPanel);
        Assert.False(new MeldCheck(MeldVariant.Points).IsSequence(Cards("rp4")).ClearsPanel);
    }

    /// <summary>
    /// The object name "joker" decides by itself, whatever the code says. A wild rank of 0 means
    /// none, so "xx", whose empty code reads as rank 0, must not match it.
    /// </summary>
    [Theory]
    [InlineData("joker", "rp5", 0, true)]
    [InlineData("jkr2", "JKR2", 0, true)]
    [InlineData("bl7", "bl7", 7, true)]
    [InlineData("bl7", "bl7", 0, false)]
    [InlineData("bl7", "bl7", 8, false)]
    [InlineData("xx", "", 0, false)]
    public void Joker_card_reader(string objectName, string code, int wildRank, bool joker) =>
        Assert.Equal(joker, new MeldCheck(MeldVariant.Points) { WildRank = wildRank }.IsJokerCard(new MeldCard(code, objectName)));

    /// <summary>
    /// BLK is a king, rank 13, and so does not match a wild rank of 1; the other rows match in
    /// either letter case.
    /// </summary>
    [Theory]
    [InlineData("RPA", 1, true)]
    [InlineData("rpa", 1, true)]
    [InlineData("BL10", 10, true)]
    [InlineData("BLK", 1, false)]
    public void Result_rows_mark_wild_cards_whatever_their_case(string code, int wildRank, bool wild) =>
        Assert.Equal(wild, new MeldCheck(MeldVariant.Deals) { WildRank = wildRank }.handlewildcardforresult(code));

    /// <summary>
    /// JKR2 keeps its name because printed jokers are matched in exact lower case, so three of the
    /// five cards count as jokers.
    /// </summary>
    [Fact]
    public void Marking_renames_wild_rank_cards_and_printed_jokers_only()
    {
        var cards = Cards("rp5", "bl5", "jkr1", "JKR2", "rp6");
        new MeldCheck(MeldVariant.Points) { WildRank = 5 }.MarkJokers(cards);
        Assert.Equal(["joker", "joker", "joker", "JKR2", "rp6"], cards.Select(c => c.ObjectName));
        Assert.Equal(3, MeldCheck.CountJokers(cards));
    }

    [Fact]
    public void Pool_plays_by_the_points_rules_and_unknown_variants_are_refused()
    {
        // Pool shares the very same variant object as points. Names are case-sensitive: "Points"
        // gives null, not a default.
        Assert.Same(MeldVariant.Points, MeldVariant.FromName("pool"));
        Assert.Null(MeldVariant.FromName("Points"));
    }
}
