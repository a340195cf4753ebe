using System.Globalization;
using System.Runtime.CompilerServices;

// The benchmark reports how many search nodes the worst hand of its sample needed.
[assembly: InternalsVisibleTo("Vantora.Bench")]

namespace Vantora.Rummy;

/// <summary>
/// Arranges the loose cards of a rummy hand into the melds that leave the lowest penalty, then the rest by suit.
/// It reads card codes its own way and keeps its own meld rules, so the tables' checks never drift into it; it
/// holds no state between calls and touches no scene object.
/// </summary>
public static partial class RummyAutoArrange
{
    public enum Kind : int
    {
        Invalid = 0,
        PureSequence = 1,
        ImpureSequence = 2,
        Set = 3,
    }

    /// <summary>One group of the result: indices into the codes passed in, in display order.</summary>
    public sealed class Group
    {
        public List<int> Cards { get; } = new();
        public Kind Kind { get; set; }
    }

    /// <summary>One parsed code. Compared by identity: two equal codes from two decks are two cards.</summary>
    internal sealed class CardInfo
    {
        public int Index;
        public string Suit = "";
        public int Rank;
        public bool Joker;
        public bool Printed;
        public int Points;
        // Position in the search's real or joker list; lets the search flag the card without a lookup.
        internal int Slot = -1;
    }

    internal sealed class Meld
    {
        public Meld(List<CardInfo> cards, Kind kind)
        {
            Cards = cards;
            Kind = kind;
        }

        public List<CardInfo> Cards { get; }
        /// <summary>Set again only when the search reuses a candidate it rejected.</summary>
        public Kind Kind { get; internal set; }
    }

    /// <summary>Search steps after which no node is expanded any more, so one press never stalls the table.</summary>
    public const int NodeBudget = 400000;

    /// <summary>Largest set the search offers: four suits.</summary>
    public const int MaxSetSize = 4;

    static readonly string[] suitOrder = { "bl", "rp", "rs", "bp" };

    internal static IReadOnlyList<string> SuitOrder { get; } = Array.AsReadOnly(suitOrder);

    /// <summary>
    /// Arranges the loose cards. <paramref name="maxGroups"/> is the room left beside the kept groups; every index of
    /// <paramref name="names"/> occurs exactly once in the result.
    /// </summary>
    public static List<Group> Arrange(
        IReadOnlyList<string?>? names,
        IReadOnlyList<IReadOnlyList<string?>?>? keptGroups,
        int wildRank,
        int aceHighImpureAbove,
        int maxGroups)
        => Arrange(names, keptGroups, wildRank, aceHighImpureAbove, maxGroups, out _);

    internal static List<Group> Arrange(
        IReadOnlyList<string?>? names,
        IReadOnlyList<IReadOnlyList<string?>?>? keptGroups,
        int wildRank,
        int aceHighImpureAbove,
        int maxGroups,
        out int nodes)
    {
        var cards = new List<CardInfo>();
        if (names is not null)
            for (var i = 0; i < names.Count; i++) cards.Add(Parse(i, names[i], wildRank));

        var kept = new List<Meld>();
        if (keptGroups is not null)
        {
            foreach (var group in keptGroups)
            {
                var keptCards = new List<CardInfo>();
                if (group is not null)
                    foreach (var name in group) keptCards.Add(Parse(-1, name, wildRank));
                var kind = Classify(keptCards, aceHighImpureAbove);
                // The caller vouches for its kept groups: one these rules reject still relieves its cards as a set.
                kept.Add(new Meld(keptCards, kind == Kind.Invalid ? Kind.Set : kind));
            }
        }

        var search = new Search(cards, kept, aceHighImpureAbove, maxGroups);
        search.Run();
        nodes = search.Nodes;
        return Layout(search.BestMelds, search.BestLeftover, cards, aceHighImpureAbove, maxGroups);
    }

    /// <summary>Classifies the codes as one group, with the arranger's own rules.</summary>
    public static Kind Classify(IReadOnlyList<string?>? names, int wildRank, int aceHighImpureAbove)
    {
        var cards = new List<CardInfo>();
        if (names is not null)
            foreach (var name in names) cards.Add(Parse(-1, name, wildRank));
        return Classify(cards, aceHighImpureAbove);
    }

    internal static CardInfo Parse(int index, string? name, int wildRank)
    {
        var code = (name ?? "").ToLowerInvariant().Replace("(clone)", "").Replace("_", "").Trim();
        var card = new CardInfo { Index = index };
        if (code.StartsWith("jkr", StringComparison.Ordinal) || code.StartsWith("jo", StringComparison.Ordinal))
        {
            card.Joker = true;
            card.Printed = true;
            return card;
        }
        if (code.Length >= 3)
        {
            card.Suit = code[..2];
            card.Rank = RankOf(code[2..]);
        }
        if (wildRank >= 1 && card.Rank == wildRank)
            card.Joker = true;
        else
            card.Points = PointsOf(card.Rank);
        return card;
    }

    internal static int RankOf(string rank)
    {
        switch (rank)
        {
            case "a": return 1;
            case "j": return 11;
            case "q": return 12;
            case "k": return 13;
        }
        return int.TryParse(rank, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value is >= 2 and <= 10
            ? value
            : 0;
    }

    internal static int PointsOf(int rank) => rank == 1 || rank >= 10 ? 10 : rank;

    internal static int SuitIndex(string suit)
    {
        for (var i = 0; i < suitOrder.Length; i++)
            if (string.Equals(suitOrder[i], suit, StringComparison.Ordinal)) return i;
        return suitOrder.Length;
    }

    internal static Kind Classify(List<CardInfo> group, int aceHighImpureAbove)
    {
        if (group.Count < 3) return Kind.Invalid;

        // The search classifies every candidate it builds, so this works on the stack: no lists, no arrays.
        var jokers = 0;
        CardInfo? first = null;
        foreach (var card in group)
        {
            if (card.Joker) jokers++;
            else first ??= card;
        }
        var realCount = group.Count - jokers;

        if (realCount > 0 && OneSuitDistinctRanks(group))
        {
            if (IsNaturalRun(group)) return Kind.PureSequence;
            if (jokers > 0 && FitsWithJokers(group, jokers, aceHighImpureAbove)) return Kind.ImpureSequence;
        }

        if (jokers >= 2) return Kind.Invalid;

        if (realCount < 2) return Kind.Invalid;
        var rank = first!.Rank;
        for (var i = 0; i < group.Count; i++)
        {
            var card = group[i];
            if (card.Joker) continue;
            if (card.Rank != rank) return Kind.Invalid;
            for (var k = 0; k < i; k++)
                if (!group[k].Joker && string.Equals(group[k].Suit, card.Suit, StringComparison.Ordinal)) return Kind.Invalid;
        }
        return Kind.Set;
    }

    /// <summary>Whether the real cards (jokers skipped) are all of one suit with no rank twice.</summary>
    static bool OneSuitDistinctRanks(List<CardInfo> group)
    {
        CardInfo? first = null;
        for (var i = 0; i < group.Count; i++)
        {
            var card = group[i];
            if (card.Joker) continue;
            first ??= card;
            if (!string.Equals(card.Suit, first.Suit, StringComparison.Ordinal)) return false;
            for (var k = 0; k < i; k++)
                if (!group[k].Joker && group[k].Rank == card.Rank) return false;
        }
        return true;
    }

    /// <summary>
    /// A run of one suit with no gap, wild cards counted at their own suit and rank, so a wild card standing in its
    /// own place keeps the run pure.
    /// </summary>
    internal static bool IsNaturalRun(List<CardInfo> group)
    {
        if (group.Count == 0) return false;
        Span<int> ranks = group.Count <= 32 ? stackalloc int[group.Count] : new int[group.Count];
        for (var i = 0; i < group.Count; i++)
        {
            var card = group[i];
            if (card.Printed) return false;
            if (!string.Equals(card.Suit, group[0].Suit, StringComparison.Ordinal)) return false;
            ranks[i] = card.Rank;
        }
        ranks.Sort();
        if (ranks[0] == 1 && ranks[^1] >= 7)
        {
            ranks[0] = 14;
            ranks.Sort();
        }
        for (var i = 1; i < ranks.Length; i++)
            if (ranks[i] != ranks[i - 1] + 1) return false;
        return true;
    }

    /// <summary>
    /// Whether the jokers fill the gaps between the real ranks (the group's jokers are skipped); spare jokers extend
    /// the run at either end, and only an ace counted high carries a run past the king.
    /// </summary>
    internal static bool FitsWithJokers(List<CardInfo> group, int jokers, int aceHighImpureAbove)
    {
        var realCount = 0;
        foreach (var card in group)
            if (!card.Joker) realCount++;
        if (realCount == 0) return false;
        Span<int> ranks = realCount <= 32 ? stackalloc int[realCount] : new int[realCount];
        var n = 0;
        foreach (var card in group)
            if (!card.Joker) ranks[n++] = card.Rank;
        ranks.Sort();
        if (ranks[0] == 1 && ranks[^1] > aceHighImpureAbove)
        {
            ranks[0] = 14;
            ranks.Sort();
        }
        var gaps = 0;
        for (var i = 1; i < ranks.Length; i++) gaps += ranks[i] - ranks[i - 1] - 1;
        return gaps <= jokers;
    }

    /// <summary>
    /// The result: melds first (pure, impure, sets), spare jokers pushed into melds that stay valid, the leftovers
    /// by suit, then any jokers still loose; trailing non-meld groups are merged until the groups fit.
    /// </summary>
    internal static List<Group> Layout(
        List<Meld> melds,
        List<CardInfo> leftover,
        List<CardInfo> cards,
        int aceHighImpureAbove,
        int maxGroups)
    {
        var ordered = melds
            .Select(m => new Meld(new List<CardInfo>(m.Cards), m.Kind))
            .OrderBy(m => KindOrder(m.Kind))
            .ThenBy(m => SuitIndex(m.Cards.FirstOrDefault(c => !c.Joker)?.Suit ?? ""))
            .ToList();

        var placed = new HashSet<CardInfo>(ReferenceEqualityComparer.Instance);
        foreach (var meld in ordered) placed.UnionWith(meld.Cards);
        placed.UnionWith(leftover);

        var looseJokers = new List<CardInfo>();
        foreach (var card in cards)
        {
            if (placed.Contains(card)) continue;
            var target = ordered.FirstOrDefault(m => m.Kind == Kind.ImpureSequence && StillIs(m, card, Kind.ImpureSequence, aceHighImpureAbove))
                ?? ordered.FirstOrDefault(m => m.Kind == Kind.Set && m.Cards.Count < 4 && StillIs(m, card, Kind.Set, aceHighImpureAbove));
            if (target is not null) target.Cards.Add(card);
            else looseJokers.Add(card);
        }

        var groups = new List<Group>();
        foreach (var meld in ordered) groups.Add(ToGroup(meld.Cards, meld.Kind));

        foreach (var bySuit in leftover.GroupBy(c => SuitIndex(c.Suit)).OrderBy(g => g.Key))
            groups.Add(ToGroup(bySuit.OrderBy(c => c.Rank).ToList(), Kind.Invalid));

        if (looseJokers.Count > 0) groups.Add(ToGroup(looseJokers, Kind.Invalid));

        while (groups.Count > maxGroups && groups.Count - ordered.Count >= 2)
        {
            var last = groups[^1];
            groups.RemoveAt(groups.Count - 1);
            groups[^1].Cards.AddRange(last.Cards);
        }
        return groups;
    }

    static bool StillIs(Meld meld, CardInfo joker, Kind kind, int aceHighImpureAbove)
    {
        var trial = new List<CardInfo>(meld.Cards) { joker };
        return Classify(trial, aceHighImpureAbove) == kind;
    }

    static int KindOrder(Kind kind) => kind switch
    {
        Kind.PureSequence => 0,
        Kind.ImpureSequence => 1,
        _ => 2,
    };

    static Group ToGroup(List<CardInfo> cards, Kind kind)
    {
        var group = new Group { Kind = kind };
        foreach (var card in cards) group.Cards.Add(card.Index);
        return group;
    }
}
