/*
 * Runs the auto-arranger over thousands of seeded hands and checks rules that must hold for each
 * result, whatever the hand. Deals builds the hands and yields them one by one, ArrangeDeal passes
 * each to the arranger, and the two theories inspect the groups that come back. The first checks
 * that the layout is complete and agrees with the arranger's own Classify; the second puts the
 * same melds to the table's MeldCheck, so the two sets of rules can't drift apart unnoticed. The
 * seeds are fixed, so a failing hand comes back on the next run.
 */
using Vantora.Rummy;
using Vantora.Rummy.Rules;
using static Vantora.Rummy.RummyAutoArrange;

namespace Vantora.Tests.Rummy;

/// <summary>Random hands from two decks with printed jokers, dealt the same way on every run.</summary>
public sealed class RummyAutoArrangePropertyTests
{
    const int HandsPerVariant = 1500;

    /// <summary>One call as a table would make it: loose codes, kept groups, wild rank and the room left.</summary>
    public sealed record Deal(string[] Names, string[][] Kept, int WildRank, int AceHighImpureAbove, int MaxGroups)
    {
        /// <summary>
        /// Goes into the assertion messages, so a failure prints all that is needed to replay the
        /// hand as a single Arrange call.
        /// </summary>
        public override string ToString() =>
            $"[{string.Join(" ", Names)}] kept [{string.Join(" / ", Kept.Select(k => string.Join(" ", k)))}] wild {WildRank} ace>{AceHighImpureAbove} max {MaxGroups}";
    }

    static readonly string[] Suits = ["rp", "bl", "rs", "bp"];
    /// <summary>
    /// The order matters: a card's rank is its index here plus one, so the ace is 1 and the king
    /// 13. Both the kept runs and the wild indicator are built from these positions.
    /// </summary>
    static readonly string[] Ranks = ["a", "2", "3", "4", "5", "6", "7", "8", "9", "10", "j", "q", "k"];

    /// <summary>
    /// Two copies of 52 cards and two printed jokers make 108, so a hand can hold the same code
    /// twice, which is why cards are tracked by index and not by code.
    /// </summary>
    static List<string> TwoDecks()
    {
        var deck = new List<string>();
        for (var copy = 0; copy < 2; copy++)
        {
            foreach (var suit in Suits)
                foreach (var rank in Ranks) deck.Add(suit + rank);
            deck.Add("jkr1");
            deck.Add("jkr2");
        }
        return deck;
    }

    /// <summary>
    /// Deals for one variant: mostly whole hands of 13 or 14 cards with all six groups free, some with one or two
    /// runs already kept (taken out of the deck first), as the auto-sort button passes them.
    /// </summary>
    public static IEnumerable<Deal> Deals(int aceHighImpureAbove, int seed)
    {
        var random = new Random(seed);
        for (var n = 0; n < HandsPerVariant; n++)
        {
            var deck = TwoDecks();
            // The upper bound is exclusive, giving 0 to 13; 0 means the hand has no wild rank and
            // only printed jokers count.
            var wildRank = random.Next(0, 14);
            var kept = new List<string[]>();
            // In each five hands, three have nothing kept, one aims for a single kept run and one
            // for two.
            var keptCount = (n % 5) switch { 3 => 1, 4 => 2, _ => 0 };
            for (var k = 0; k < keptCount; k++)
            {
                var suit = Suits[random.Next(Suits.Length)];
                // Starts from 0 to 10 keep three ranks inside the list: 0 gives a-2-3 and 10 gives
                // j-q-k. The run q-k-a is never dealt as kept.
                var start = random.Next(0, Ranks.Length - 2);
                var run = Enumerable.Range(start, 3).Select(r => suit + Ranks[r]).ToArray();
                if (!run.All(deck.Contains)) continue;
                foreach (var card in run) deck.Remove(card);
                kept.Add(run);
            }
            // The whole hand is 13 or 14 cards with the kept ones included, so two kept runs leave
            // 7 or 8 loose cards. It counts the runs really kept, not keptCount, so the total
            // holds even if a run was passed over.
            var handSize = random.Next(13, 15) - 3 * kept.Count;
            var names = new string[handSize];
            for (var i = 0; i < handSize; i++)
            {
                var at = random.Next(deck.Count);
                names[i] = deck[at];
                deck.RemoveAt(at);
            }
            yield return new Deal(names, kept.ToArray(), wildRank, aceHighImpureAbove, 6 - kept.Count);
        }
    }

    public static TheoryData<string, int, int> Variants => new()
    {
        { "points and pool", 10, 20260 },
        { "deals", 6, 20261 },
    };

    /// <summary>
    /// The meld check takes a variant where the arranger takes a threshold; both must describe the
    /// same table, or the ace would be judged differently on the two sides.
    /// </summary>
    static MeldVariant TableVariant(int aceHighImpureAbove) => aceHighImpureAbove == 6 ? MeldVariant.Deals : MeldVariant.Points;

    static List<Group> ArrangeDeal(Deal deal) =>
        Arrange(deal.Names, deal.Kept.Select(k => (IReadOnlyList<string?>)k).ToList(), deal.WildRank, deal.AceHighImpureAbove, deal.MaxGroups);

    [Theory]
    [MemberData(nameof(Variants))]
    public void Every_card_is_placed_once_within_the_group_limit_and_melds_are_what_they_claim(string variant, int aceHighImpureAbove, int seed)
    {
        _ = variant;
        foreach (var deal in Deals(aceHighImpureAbove, seed))
        {
            var groups = ArrangeDeal(deal);
            Assert.True(groups.Count <= deal.MaxGroups, $"{groups.Count} groups for {deal}");
            Assert.DoesNotContain(groups, g => g.Cards.Count == 0);
            // Sorted, the placed indexes must be exactly 0 to n-1: a lost card leaves a gap and a
            // doubled one repeats. Comparing codes instead would miss a mix-up between two equal
            // cards.
            Assert.True(Enumerable.Range(0, deal.Names.Length).SequenceEqual(groups.SelectMany(g => g.Cards).Order()), $"cards lost or doubled: {deal}");
            foreach (var group in groups.Where(g => g.Kind != Kind.Invalid))
            {
                var codes = group.Cards.Select(i => deal.Names[i]).ToArray();
                // The kind must match exactly, so an impure run reported as pure fails here
                // although both are melds.
                Assert.True(group.Kind == RummyAutoArrange.Classify(codes, deal.WildRank, aceHighImpureAbove),
                    $"{group.Kind} [{string.Join(" ", codes)}] in {deal}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void Every_group_called_a_meld_passes_the_tables_meld_check(string variant, int aceHighImpureAbove, int seed)
    {
        _ = variant;
        foreach (var deal in Deals(aceHighImpureAbove, seed))
        {
            foreach (var group in ArrangeDeal(deal).Where(g => g.Kind != Kind.Invalid))
            {
                // As at the table: the wild card is shown beside the deck and the hand's jokers are marked every frame.
                var check = new MeldCheck(TableVariant(aceHighImpureAbove))
                {
                    WildRank = deal.WildRank,
                    WildIndicator = deal.WildRank > 0 ? "rs" + Ranks[deal.WildRank - 1] : null,
                };
                // Fresh cards for each group, so joker marks set by one check don't carry over
                // into the next.
                var cards = group.Cards.Select(i => new MeldCard(deal.Names[i])).ToList();
                check.MarkJokers(cards);
                var sequence = check.IsSequence(cards);
                var passes = sequence.IsMeld || check.AreAllCardsSameRank(cards).IsMeld;
                Assert.True(passes, $"{group.Kind} [{string.Join(" ", cards)}] fails the {check.Variant} check ({sequence.Label}) in {deal}");
                // Passing as a meld isn't enough for a pure claim, since an impure run passes as
                // well; the label has to say pure.
                if (group.Kind == Kind.PureSequence)
                    Assert.True(sequence.Label.Contains(MeldLabels.PureSequence, StringComparison.Ordinal), $"[{string.Join(" ", cards)}] labelled {sequence.Label} in {deal}");
            }
        }
    }
}
