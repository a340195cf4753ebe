namespace Vantora.Rummy.Rules;

/// <summary>What one meld test decided and the label it leaves on the group's panel.</summary>
/// <param name="IsMeld">The group passed the test.</param>
/// <param name="Label">The panel's text after the test; a failed set keeps its "Set" label until the caller replaces it.</param>
/// <param name="ClearsPanel">The label was written the way that turns the panel red until the summary colours it.</param>
public readonly record struct MeldResult(bool IsMeld, string Label, bool ClearsPanel);

/// <summary>
/// The meld checks of one hand: the sequence and set tests, group points and labels, and the summary that the
/// declare rule reads. It keeps the hand's wild rank, which the set test refreshes from the wild-card indicator,
/// so a summary's sequence tests can still run with the rank from before (0 right after the deal).
/// The tests rename the cards that act as jokers to "joker" and never give the names back.
/// </summary>
public sealed class MeldCheck
{
    public MeldCheck(MeldVariant variant) => Variant = variant ?? MeldVariant.Points;

    public MeldVariant Variant { get; }

    /// <summary>Rank of the game's wild card; 0 until it is known.</summary>
    public int WildRank { get; set; }

    /// <summary>Object name of the wild card shown beside the deck; null while none is shown.</summary>
    public string? WildIndicator { get; set; }

    /// <summary>Set whenever a pure sequence is found; never cleared here.</summary>
    public bool FoundPureSequence { get; set; }

    /// <summary>Takes the wild rank from the indicator when there is one.</summary>
    public void RefreshWildRank()
    {
        if (WildIndicator is not null) WildRank = CardCode.GetCardRankname(WildIndicator);
    }

    /// <summary>Renames every card of the wild rank (by object name) and every printed joker to "joker".</summary>
    public void MarkJokers<T>(IList<T> cards) where T : class?, IMeldCard?
    {
        for (var i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            if (card is null) continue;
            var name = card.ObjectName;
            if (CardCode.GetCardRankname(name) == WildRank || CardCode.IsPrintedJoker(name)) card.ObjectName = CardCode.JokerName;
        }
    }

    /// <summary>Cards whose object name is "joker".</summary>
    public static int CountJokers<T>(IList<T> cards) where T : class?, IMeldCard?
    {
        var n = 0;
        for (var i = 0; i < cards.Count; i++)
            if (cards[i] is { } c && c.ObjectName == CardCode.JokerName) n++;
        return n;
    }

    /// <summary>Suit of the first card's object name, or of the second card's when the first is a joker.</summary>
    public static string GetFirstSuit<T>(IList<T> cards) where T : class?, IMeldCard?
    {
        if (cards.Count == 0 || cards[0] is not { } first) return "";
        var suit = CardCode.SuitOf(first.ObjectName);
        if (suit != "jo") return suit;
        return cards.Count > 1 && cards[1] is { } second ? CardCode.SuitOf(second.ObjectName) : "";
    }

    /// <summary>
    /// The cards not named as jokers share exactly one suit and no rank twice (object names as they stand, so a wild
    /// card not yet marked counts as a plain card here).
    /// </summary>
    public static bool checksequencesuit<T>(IList<T> cards) where T : class?, IMeldCard?
    {
        string? suit = null;
        Span<bool> seen = stackalloc bool[14];
        for (var i = 0; i < cards.Count; i++)
        {
            if (cards[i] is not { } card) continue;
            var (s, rankPart) = CardCode.SplitString(card.ObjectName);
            if (s == "jo") continue;
            if (suit is null) suit = s;
            else if (s != suit) return false;
            var rank = CardCode.RankValue(rankPart);
            if (seen[rank]) return false;
            seen[rank] = true;
        }
        return suit is not null;
    }

    /// <summary>Whether a card counts as a joker in the hand: named "joker", a printed joker, or of the known wild rank.</summary>
    public bool IsJokerCard(IMeldCard? card)
    {
        if (card is null) return false;
        if (card.ObjectName == CardCode.JokerName) return true;
        if (card.Code.ToLowerInvariant().StartsWith("jkr", StringComparison.Ordinal)) return true;
        return WildRank > 0 && CardCode.GetCardRankname(card.Code) == WildRank;
    }

    /// <summary>Whether a code from a result row is of the wild rank (the code's letter case does not matter).</summary>
    public bool handlewildcardforresult(string? code) => CardCode.GetCardRankforresult(code) == WildRank;

    /// <summary>Points of a group by object names: ace and 10 to king 10, 2 to 9 their value, jokers 0.</summary>
    public static int GroupPoints<T>(IList<T> cards) where T : class?, IMeldCard?
    {
        var sum = 0;
        for (var i = 0; i < cards.Count; i++)
            if (cards[i] is { } c) sum += CardCode.Points(CardCode.GetCardRankname(c.ObjectName));
        return sum;
    }

    /// <summary>The label of a group that is neither a sequence nor a set: "Invalid (" + points + ")".</summary>
    public static string showinvalidnum<T>(IList<T> cards) where T : class?, IMeldCard? =>
        MeldLabels.InvalidWithPoints(GroupPoints(cards));

    /// <summary>
    /// The sequence test: a run of one suit, pure (by the cards' codes) or filled by jokers (by object names).
    /// Marks the group's jokers. The points variant first removes destroyed and missing entries from the list itself.
    /// </summary>
    public MeldResult IsSequence<T>(IList<T> group) where T : class?, IMeldCard?
    {
        var cards = Working(group, Variant.SequenceTestDropsGoneCards);
        if (cards.Count < 3 || GetFirstSuit(cards) == "" || !checksequencesuit(cards)) return Fail(Variant.FailureLabel);

        MarkJokers(cards);
        var jokers = CountJokers(cards);
        var pure = PureTest(cards);
        if (pure.IsMeld || jokers == 0) return pure;
        return ImpureTest(cards, jokers);
    }

    /// <summary>
    /// The set test: at least three cards of one rank, no two sharing their first two letters (so one card of each
    /// suit and at most one card already named "joker"). Refreshes the wild rank from the indicator and marks
    /// jokers. The valid label is written before the rank test, so a failing group keeps it.
    /// </summary>
    public MeldResult AreAllCardsSameRank<T>(IList<T> group) where T : class?, IMeldCard?
    {
        var cards = Working(group, drop: false);
        for (var i = 0; i < cards.Count; i++)
        {
            if (cards[i] is not { } a) continue;
            var prefix = CardCode.SuitOf(a.ObjectName);
            for (var j = i + 1; j < cards.Count; j++)
                if (cards[j] is { } b && CardCode.SuitOf(b.ObjectName) == prefix) return Fail(MeldLabels.Invalid);
        }

        RefreshWildRank();
        MarkJokers(cards);
        if (cards.Count < 3) return Fail(MeldLabels.Invalid);

        var jokers = CountJokers(cards);
        var kind = !Variant.NamesSetKinds ? MeldLabels.Set : jokers > 0 ? MeldLabels.ImpureSet : MeldLabels.PureSet;
        var label = Variant.ValidLabel(kind, GroupPoints(cards));

        // The first card not named "joker" gives the rank; a group made only of jokers has none and fails.
        int? reference = null;
        var same = true;
        for (var i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            if (card!.ObjectName == CardCode.JokerName) continue;
            var rank = CardCode.GetCardRankname(card.ObjectName);
            if (reference is null) reference = rank;
            else if (rank != reference) same = false;
        }
        return new MeldResult(same && reference is not null, label, Variant.ValidLabelsClearPanel);
    }

    /// <summary>
    /// The meld summary over the hand's groups (six at the table): each group tested as a sequence, the others as a
    /// set, invalid groups labelled with their points, sequences counted from the labels, labels made bare once the
    /// sequences allow a declare, and the three ticks.
    /// </summary>
    public MeldSummary CheckAfterEveryMove<T>(IReadOnlyList<IList<T>?> groups) where T : class?, IMeldCard?
    {
        var n = groups.Count;
        var labels = new string[n];
        var checks = new bool[n];
        var empty = new List<T>();
        var lists = new IList<T>[n];
        for (var i = 0; i < n; i++)
        {
            lists[i] = groups[i] ?? empty;
            if (Variant.SummaryDropsGoneCards) DropGone(lists[i]);
        }

        var numoflist = 0;
        for (var i = 0; i < n; i++)
            if (LiveCount(lists[i]) > 0) numoflist++;

        for (var i = 0; i < n; i++)
        {
            var r = IsSequence(lists[i]);
            labels[i] = r.Label;
            checks[i] = r.IsMeld;
        }
        for (var i = 0; i < n; i++)
        {
            if (checks[i]) continue;
            var r = AreAllCardsSameRank(lists[i]);
            labels[i] = r.Label;
            checks[i] = r.IsMeld;
        }
        // The sequence test may have dropped entries from the lists, so sizes are counted again.
        int numofmatch = 0, numofmatchcards = 0;
        for (var i = 0; i < n; i++)
        {
            if (checks[i])
            {
                numofmatch++;
                numofmatchcards += LiveCount(lists[i]);
            }
            else labels[i] = showinvalidnum(lists[i]);
        }

        int pure = 0, impure = 0, lastPure = -1, lastImpure = -1;
        for (var i = 0; i < n; i++)
        {
            if (ReadsAs(labels[i], MeldLabels.PureSequence)) { pure++; lastPure = i; }
            if (ReadsAs(labels[i], MeldLabels.ImpureSequence)) { impure++; lastImpure = i; }
        }

        if (Variant.BareLabelsWhenDeclarable && SequencesAllowDeclare(pure, impure))
            for (var i = 0; i < n; i++) labels[i] = BareLabel(labels[i]);

        return new MeldSummary(Variant, labels, checks)
        {
            numoflist = numoflist,
            numofmatch = numofmatch,
            numofmatchcards = numofmatchcards,
            numberofpuresequence = pure,
            numberofimpuresequence = impure,
            puresequenceint = lastPure,
            sequencelist = lastImpure,
        };
    }

    internal static bool SequencesAllowDeclare(int pure, int impure) => pure >= 2 || (pure == 1 && impure >= 1);

    static string BareLabel(string label)
    {
        if (label.Contains(MeldLabels.PureSequence, StringComparison.Ordinal)) return MeldLabels.PureSequence;
        if (label.Contains(MeldLabels.ImpureSequence, StringComparison.Ordinal)) return MeldLabels.ImpureSequence;
        if (label.Contains(MeldLabels.Set, StringComparison.Ordinal)) return MeldLabels.Set;
        return label;
    }

    bool ReadsAs(string label, string kind) => Variant.CountsExactLabels
        ? label == Variant.ValidLabel(kind, 0)
        : label.Contains(kind, StringComparison.Ordinal);

    MeldResult PureTest<T>(IList<T> cards) where T : class?, IMeldCard?
    {
        Span<int> ranks = cards.Count <= 32 ? stackalloc int[cards.Count] : new int[cards.Count];
        for (var i = 0; i < cards.Count; i++) ranks[i] = CardCode.GetCardRankname(cards[i]!.Code);
        ranks.Sort();
        if (ranks[0] == 1 && ranks[^1] >= 7)
        {
            ranks[0] = 14;
            ranks.Sort();
        }
        for (var i = 1; i < ranks.Length; i++)
            if (ranks[i] != ranks[i - 1] + 1) return Fail(MeldLabels.Invalid);

        var suit = CardCode.SuitOf(cards[0]!.Code);
        for (var i = 1; i < cards.Count; i++)
            if (CardCode.SuitOf(cards[i]!.Code) != suit) return Fail(MeldLabels.Invalid);

        FoundPureSequence = true;
        return Valid(MeldLabels.PureSequence, cards);
    }

    MeldResult ImpureTest<T>(IList<T> cards, int jokers) where T : class?, IMeldCard?
    {
        Span<int> ranks = cards.Count <= 32 ? stackalloc int[cards.Count] : new int[cards.Count];
        var n = 0;
        for (var i = 0; i < cards.Count; i++)
            if (cards[i]!.ObjectName != CardCode.JokerName) ranks[n++] = CardCode.GetCardRankname(cards[i]!.ObjectName);
        if (n == 0) return Fail(Variant.FailureLabel);

        ranks = ranks[..n];
        ranks.Sort();
        if (ranks[0] == 1 && ranks[^1] >= Variant.ImpureAceHighFrom)
        {
            ranks[0] = 14;
            ranks.Sort();
        }
        var gaps = 0;
        for (var i = 1; i < n; i++)
        {
            gaps += ranks[i] - ranks[i - 1] - 1;
            if (gaps > jokers) return Fail(Variant.FailureLabel);
        }
        return Valid(MeldLabels.ImpureSequence, cards);
    }

    MeldResult Valid<T>(string kind, IList<T> cards) where T : class?, IMeldCard? =>
        new(true, Variant.ValidLabel(kind, GroupPoints(cards)), Variant.ValidLabelsClearPanel);

    static MeldResult Fail(string label) => new(false, label, false);

    /// <summary>
    /// The list the tests read: with <paramref name="drop"/>, the caller's own list after destroyed and missing
    /// entries were removed from it; otherwise the list as it is, or a copy without null entries when it has any.
    /// </summary>
    static IList<T> Working<T>(IList<T> group, bool drop) where T : class?, IMeldCard?
    {
        if (drop)
        {
            DropGone(group);
            return group;
        }
        for (var i = 0; i < group.Count; i++)
        {
            if (group[i] is not null) continue;
            var copy = new List<T>(group.Count);
            for (var j = 0; j < group.Count; j++)
                if (group[j] is { } card) copy.Add(card);
            return copy;
        }
        return group;
    }

    static void DropGone<T>(IList<T> group) where T : class?, IMeldCard?
    {
        for (var i = group.Count - 1; i >= 0; i--)
            if (group[i] is not { IsGone: false }) group.RemoveAt(i);
    }

    static int LiveCount<T>(IList<T> group) where T : class?, IMeldCard?
    {
        var n = 0;
        for (var i = 0; i < group.Count; i++)
            if (group[i] is not null) n++;
        return n;
    }
}
