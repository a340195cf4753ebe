/*
 * Fixes the arranger's behaviour with hand-written examples, from reading one code, through naming
 * one group, to laying out a whole hand. Codes and Render turn hands and results into short
 * strings, so each table row shows a full case and its exact expected order of groups and cards.
 * Further tests cover groups the player has kept, malformed input and a hand large enough to
 * exhaust the search. Since whole layouts are compared as text, a change to a tie-break or to the
 * order of leftovers fails here even when the melds are equally good.
 */
using Vantora.Rummy;
using static Vantora.Rummy.RummyAutoArrange;

namespace Vantora.Tests.Rummy;

public sealed class RummyAutoArrangeTests
{
    /// <summary>
    /// These are the ranks above which the ace of a run with jokers counts high, one for each table
    /// variant; they are not scores.
    /// </summary>
    const int Points = 10;
    const int Deals = 6;

    /// <summary>
    /// Splitting an empty text would give one empty code, so it is turned into an empty hand here.
    /// </summary>
    static string[] Codes(string text) => text.Length == 0 ? [] : text.Split(' ');

    /// <summary>The result as "Kind: codes | Kind: codes", each index turned back into its code.</summary>
    static string Render(IReadOnlyList<string> names, List<Group> groups) =>
        string.Join(" | ", groups.Select(g => $"{g.Kind}: {string.Join(" ", g.Cards.Select(i => names[i]))}"));

    // The arranger reads codes leniently (any case, object-name debris), unlike the table's exact reader.
    [Theory]
    [InlineData("RPA", 0, "rp", 1, 10, false)]
    [InlineData("rp10", 0, "rp", 10, 10, false)]
    [InlineData("Bl7(Clone)", 0, "bl", 7, 7, false)]
    [InlineData("  rs_9  ", 0, "rs", 9, 9, false)]
    [InlineData("BPK", 0, "bp", 13, 10, false)]
    [InlineData("rpq", 0, "rp", 12, 10, false)]
    [InlineData("bl2", 0, "bl", 2, 2, false)]
    [InlineData("rs5", 5, "rs", 5, 0, true)]
    [InlineData("rs5", 0, "rs", 5, 5, false)]
    [InlineData("rs5", -1, "rs", 5, 5, false)]
    [InlineData("rp1", 0, "rp", 0, 0, false)]
    [InlineData("rp11", 0, "rp", 0, 0, false)]
    [InlineData("rpx", 0, "rp", 0, 0, false)]
    [InlineData("rp 5", 0, "rp", 0, 0, false)]
    [InlineData("q5", 0, "", 0, 0, false)]
    [InlineData("", 0, "", 0, 0, false)]
    [InlineData(null, 0, "", 0, 0, false)]
    public void Codes_are_read_in_any_case_and_cards_of_the_wild_rank_are_jokers(
        string? code, int wildRank, string suit, int rank, int points, bool wild)
    {
        // The index 3 must come through unchanged, as results refer to cards by it. Ace and court
        // cards count 10 points, the others their rank, and a wild card 0. A known suit survives
        // an unreadable rank, so "rp11" gives rp with rank 0, while "q5" has neither. The ace is
        // read only as "a", never as "1".
        var card = Parse(3, code, wildRank);
        Assert.Equal((3, suit, rank, points, wild, false), (card.Index, card.Suit, card.Rank, card.Points, card.Joker, card.Printed));
    }

    [Theory]
    [InlineData("jkr1")]
    [InlineData("JKR2")]
    [InlineData("jkr2(Clone)")]
    [InlineData("joker")]
    [InlineData("Jo")]
    public void Printed_jokers_have_no_suit_rank_or_points(string code)
    {
        // Wild rank 7 is passed in, yet these codes are jokers without matching it; Printed tells
        // them apart from wild cards, which keep their suit and rank.
        var card = Parse(0, code, 7);
        Assert.Equal(("", 0, 0, true, true), (card.Suit, card.Rank, card.Points, card.Joker, card.Printed));
    }

    [Fact]
    public void Suits_are_ordered_bl_rp_rs_bp_and_anything_else_comes_last()
    {
        // Leftover cards are laid out in this order, and unknown suits share index 4, behind the
        // four real ones.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 4 }, new[] { "bl", "rp", "rs", "bp", "", "xx" }.Select(SuitIndex));
    }

    /// <summary>
    /// Each row holds the codes, wild rank, ace threshold and expected kind. Take rpa, rp8 and five
    /// jokers, seven cards in all. With threshold 6 the 8 is above it, the ace counts as 14 and 8
    /// to 14 is seven places, so the run fits. With threshold 10 the ace stays 1, and 1 to 8 needs
    /// eight places. With rp7 the outcome flips: 1 to 7 fits, 7 to 14 doesn't.
    /// </summary>
    public static TheoryData<string, int, int, Kind> Groups => new()
    {
        // Too few cards.
        { "", 0, Points, Kind.Invalid },
        { "rp5 rp6", 0, Points, Kind.Invalid },
        // Ace low, ace high, never round the corner; A to 7 is too long for a low ace.
        { "rpa rp2 rp3", 0, Points, Kind.PureSequence },
        { "RPA RP2 RP3", 0, Points, Kind.PureSequence },
        { "rpq rpk rpa", 0, Points, Kind.PureSequence },
        { "rpa rp2 rp3 rp4 rp5 rp6", 0, Points, Kind.PureSequence },
        { "rpa rp2 rp3 rp4 rp5 rp6 rp7", 0, Points, Kind.Invalid },
        { "rpk rpa rp2", 0, Points, Kind.Invalid },
        { "rp5 rp6 rpa", 0, Points, Kind.Invalid },
        { "rp4 rp5 bl6", 0, Points, Kind.Invalid },
        // A wild card in its own place keeps a run pure; elsewhere it is a joker.
        { "bl4 bl5 bl6", 5, Points, Kind.PureSequence },
        { "bl4 rp5 bl6", 5, Points, Kind.ImpureSequence },
        { "bl4 jkr1 bl6", 0, Points, Kind.ImpureSequence },
        { "rp3 jkr1 rp6", 0, Points, Kind.Invalid },
        { "rp3 jkr1 jkr2 rp6", 0, Points, Kind.ImpureSequence },
        { "rp7 jkr1 jkr2", 0, Points, Kind.ImpureSequence },
        { "jkr1 jkr2 jkr1", 0, Points, Kind.Invalid },
        // The ace of a run with jokers counts high above the variant's threshold.
        { "rpa rp8 jkr1 jkr2 jkr1 jkr2 jkr1", 0, Deals, Kind.ImpureSequence },
        { "rpa rp8 jkr1 jkr2 jkr1 jkr2 jkr1", 0, Points, Kind.Invalid },
        { "rpa rp7 jkr1 jkr2 jkr1 jkr2 jkr1", 0, Points, Kind.ImpureSequence },
        { "rpa rp7 jkr1 jkr2 jkr1 jkr2 jkr1", 0, Deals, Kind.Invalid },
        { "rp10 rpa jkr1 jkr2 jkr1", 0, Deals, Kind.ImpureSequence },
        { "rp10 rpa jkr1 jkr2 jkr1", 0, Points, Kind.Invalid },
        { "rpq jkr1 rpa", 0, Points, Kind.ImpureSequence },
        { "rp9 jkr1 rpa", 0, Points, Kind.Invalid },
        // Sets: distinct suits, one rank, at most one joker.
        { "rp5 bl5 rs5", 0, Points, Kind.Set },
        { "rp5 bl5 rs5 bp5", 0, Points, Kind.Set },
        { "rp7 bl7 rs7 jkr1", 0, Points, Kind.Set },
        { "rp5 bl5 jkr1", 0, Points, Kind.Set },
        { "rp5 bl5 rs9", 9, Points, Kind.Set },
        { "rp7 bl7 jkr1 jkr2", 0, Points, Kind.Invalid },
        { "rp5 rp5 bl5", 0, Points, Kind.Invalid },
        { "rp5 bl6 rs5", 0, Points, Kind.Invalid },
        { "rp5 jkr1 jkr2", 0, Points, Kind.ImpureSequence },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void Classify_names_the_kind_of_one_group(string codes, int wildRank, int aceHighImpureAbove, Kind expected)
    {
        // One real card with two jokers comes out as an impure sequence and not as a set, because
        // a set takes at most one joker.
        Assert.Equal(expected, RummyAutoArrange.Classify(Codes(codes), wildRank, aceHighImpureAbove));
    }

    /// <summary>
    /// Each row holds the reason, hand, wild rank, ace threshold, group limit and expected layout.
    /// In the row with room for three groups, the runs are worth 9, 18 and 27 points; keeping all
    /// three would leave bp9 without a group, so the 9-point run is given up and joins bp9 in one
    /// invalid group. In the row with the capped penalty, the two sets leave 50 points in the hand,
    /// where the run blj blq blk would leave 80.
    /// </summary>
    public static TheoryData<string, string, int, int, int, string> Hands => new()
    {
        {
            "nothing to arrange",
            "", 0, Points, 6,
            ""
        },
        {
            "jokers only: one invalid group",
            "jkr1 rs5 jkr2", 5, Points, 6,
            "Invalid: jkr1 rs5 jkr2"
        },
        {
            "A to 7 of one suit becomes A-2-3 and 4-5-6-7, the rest melded",
            "bl7 rsk jkr1 bl2 rs9 bl5 bpk bla bl4 rs10 bl3 rpk bl6", 0, Points, 6,
            "PureSequence: bla bl2 bl3 | PureSequence: bl4 bl5 bl6 bl7 | ImpureSequence: rs9 rs10 jkr1 | Set: rpk rsk bpk"
        },
        {
            "equal scores: the shorter run at the same start comes first",
            "bl9 bl8 bl7 bl6 bl5 bl4 bl3", 0, Points, 6,
            "PureSequence: bl3 bl4 bl5 | PureSequence: bl6 bl7 bl8 bl9"
        },
        {
            "a 14-card hand is arranged like a 13-card one",
            "rp2 rp3 rp4 bp9 bp10 bpj bpq rs6 bl6 rp6 bl9 jkr2 bl7 rsa", 0, Points, 6,
            "PureSequence: rp2 rp3 rp4 | PureSequence: bp9 bp10 bpj bpq | ImpureSequence: bl7 jkr2 bl9 | Set: bl6 rp6 rs6 | Invalid: rsa"
        },
        {
            "of two equal cards the first in the hand is taken",
            "bl5 bl4 bl6 bl5", 0, Points, 6,
            "PureSequence: bl4 bl5 bl6 | Invalid: bl5"
        },
        {
            "printed jokers fill runs before wild cards; a spare joker joins a run that stays valid",
            "rp4 rp6 rs9 jkr1", 9, Points, 6,
            "ImpureSequence: rp4 jkr1 rp6 rs9"
        },
        {
            "leftovers by suit bl, rp, rs, bp, unknown, each by rank with the ace first",
            "bpk rs2 bla rp9 bl9 xx5 bpa", 0, Points, 6,
            "Invalid: bla bl9 | Invalid: rp9 | Invalid: rs2 | Invalid: bpa bpk | Invalid: xx5"
        },
        {
            "no room for a third run: the cheapest run is left out and trailing leftovers merge",
            "bl2 bl3 bl4 rp5 rp6 rp7 rs8 rs9 rs10 bp9", 0, Points, 3,
            "PureSequence: rp5 rp6 rp7 | PureSequence: rs8 rs9 rs10 | Invalid: bl2 bl3 bl4 bp9"
        },
        {
            "no arrangement fits at all: everything by suit, merged into one group",
            "rp5 bl7 jkr1 bl2", 0, Points, 0,
            "Invalid: bl2 bl7 rp5 jkr1"
        },
        {
            "without a pure sequence the penalty is capped, so sets that leave fewer points beat a lone run",
            "blk rpk rsk blq rpq rsq blj bpa rp9 rs8 bp6 bl4 rp3", 0, Points, 6,
            "Set: blq rpq rsq | Set: blk rpk rsk | Invalid: bl4 blj | Invalid: rp3 rp9 | Invalid: rs8 | Invalid: bpa bp6"
        },
        {
            "without a pure sequence, sets that leave fewer points beat an impure run",
            "rp5 rp6 jkr1 bp5 rs5", 0, Points, 6,
            "Set: rp5 rs5 bp5 jkr1 | Invalid: rp6"
        },
        {
            "deals: an ace above a 6 counts high in a run with jokers",
            "rp10 rpa jkr1 jkr2 jkr1 rs3", 0, Deals, 6,
            "ImpureSequence: rp10 jkr1 jkr2 jkr1 rpa | Invalid: rs3"
        },
        {
            "points: the same ace stays low, so the jokers go with it and a spare one joins",
            "rp10 rpa jkr1 jkr2 jkr1 rs3", 0, Points, 6,
            "ImpureSequence: rpa jkr1 jkr2 jkr1 | Invalid: rp10 | Invalid: rs3"
        },
    };

    [Theory]
    [MemberData(nameof(Hands))]
    public void Arrange_lays_out_the_best_melds_then_the_rest_by_suit(
        string why, string codes, int wildRank, int aceHighImpureAbove, int maxGroups, string expected)
    {
        _ = why;
        var names = Codes(codes);
        Assert.Equal(expected, Render(names, Arrange(names, null, wildRank, aceHighImpureAbove, maxGroups)));
    }

    /// <summary>
    /// The first row uses the same loose cards as a row in Hands, where the set wins by leaving
    /// only rp6, 6 points. With a pure run kept, the impure run wins although it leaves two fives,
    /// 10 points. In the second row the run leaves two tens where a set of tens with the joker
    /// would leave only rsj, so the rejected kept group can't have counted as the second sequence.
    /// </summary>
    public static TheoryData<string, string[], string, string> KeptHands => new()
    {
        {
            "a kept pure sequence makes a loose impure run worth more than a set",
            ["bl2 bl3 bl4"],
            "rp5 rp6 jkr1 bp5 rs5",
            "ImpureSequence: rp5 rp6 jkr1 | Invalid: rs5 | Invalid: bp5"
        },
        {
            "a kept group these rules reject counts as a set, not a sequence",
            ["bl2 bl3 bl4", "rp5 bl6 rs5"],
            "rs10 rsj jkr1 rp10 bp10",
            "ImpureSequence: rs10 rsj jkr1 | Invalid: rp10 | Invalid: bp10"
        },
    };

    [Theory]
    [MemberData(nameof(KeptHands))]
    public void Kept_groups_count_in_the_score_but_not_in_the_result(string why, string[] kept, string codes, string expected)
    {
        _ = why;
        var names = Codes(codes);
        // Kept groups go in as codes, apart from the loose hand, so the indexes in the result
        // point only into names.
        var keptGroups = kept.Select(g => (IReadOnlyList<string?>)Codes(g)).ToList();
        // Each kept group uses up one of the six places, so the limit shrinks with them.
        Assert.Equal(expected, Render(names, Arrange(names, keptGroups, 0, Points, 6 - kept.Length)));
    }

    [Fact]
    public void Missing_or_malformed_input_still_gives_every_card_a_place()
    {
        // A null hand gives an empty result, not an exception.
        Assert.Empty(Arrange(null, null, 0, Points, 6));
        // Mixes null, empty, unknown and half-readable codes with good ones; eight cards have to
        // fit into four groups.
        string?[] names = [null, "", "RP_5(Clone)", "zz", "rpx", "bl5", "rs5", "jkr9"];
        // The kept list holds a null group and a group with a null code, and wild rank 99 matches
        // no card.
        var groups = Arrange(names, [null, ["bl2", null]], 99, Points, 4);
        Assert.Equal(Enumerable.Range(0, names.Length), groups.SelectMany(g => g.Cards).Order());
        Assert.True(groups.Count <= 4);
    }

    [Fact]
    public void A_hand_far_beyond_any_deal_stops_at_the_node_budget_and_still_places_every_card()
    {
        var deck = new[] { "rp", "bl", "rs", "bp" }
            .SelectMany(suit => new[] { "a", "2", "3", "4", "5", "6", "7", "8", "9", "10", "j", "q", "k" }.Select(rank => suit + rank))
            .ToList();
        // Two decks and four printed jokers are 108 cards; with rank 5 wild, eight more cards act
        // as jokers, which makes the number of possible melds explode.
        string[] names = [.. deck, .. deck, "jkr1", "jkr2", "jkr1", "jkr2"];

        // This overload also reports how many search nodes were visited. A count above the budget
        // proves that the search was cut short and didn't simply finish.
        var groups = Arrange(names, null, 5, Points, 6, out var nodes);

        // Past the budget only the calls already under way finish, each at once.
        Assert.InRange(nodes, NodeBudget + 1, NodeBudget + 1000);
        // Stopping early may cost quality but never cards: each index still appears exactly once.
        Assert.Equal(Enumerable.Range(0, names.Length), groups.SelectMany(g => g.Cards).Order());
        Assert.True(groups.Count <= 6);
    }
}
