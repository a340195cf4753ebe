using Vantora.Foundation;

namespace Vantora.Tables.Poker;

/// <summary>One card of a poker hand as small numbers: rank 2 to 14 (ace high) and a suit index within its hand.</summary>
public readonly record struct HandCard(byte Rank, byte Suit);

/// <summary>
/// Names the best five-card hand among the known cards (the two own cards and the board so far), as the table's
/// label and the rank it reports with every action. The label is for the player only: the dealer decides the pot.
/// Codes are read once into <see cref="HandCard"/>s; ranking them allocates nothing.
/// </summary>
public sealed class PokerHandEvaluator
{
    /// <summary>The most cards a hand may hold; a longer list is refused rather than ranked.</summary>
    public const int MaximumCards = 16;

    /// <summary>The rank values of card codes, ace high.</summary>
    public static readonly IReadOnlyDictionary<string, int> cardValues = new Dictionary<string, int>
    {
        ["a"] = 14, ["k"] = 13, ["q"] = 12, ["j"] = 11, ["10"] = 10, ["9"] = 9, ["8"] = 8,
        ["7"] = 7, ["6"] = 6, ["5"] = 5, ["4"] = 4, ["3"] = 3, ["2"] = 2,
    };

    static readonly Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> ValueBySpan =
        ((Dictionary<string, int>)cardValues).GetAlternateLookup<ReadOnlySpan<char>>();

    static readonly string[] Labels =
    [
        "", "ROYAL FLUSH", "STRAIGHT FLUSH", "FOUR OF A KIND", "FULL HOUSE", "FLUSH", "STRAIGHT", "THREE OF KIND",
        "TWO PAIR", "PAIR", "HIGH CARD",
    ];

    /// <summary>The label of the last evaluation ("FULL HOUSE", "PAIR" ...).</summary>
    public string Label { get; private set; } = "";

    /// <summary>The sum of the known cards' values, 0 while only the two own cards are known.</summary>
    public int Value { get; private set; }

    /// <summary>The label of a rank number, empty for a number outside 1 to 10.</summary>
    public static string LabelOf(int rank) => rank is >= 1 and <= 10 ? Labels[rank] : "";

    /// <summary>
    /// Ranks the known cards from their codes and keeps the label and the card sum. Throws
    /// <see cref="FormatException"/> ("Invalid card rank: " and the rank) for a rank not in <see cref="cardValues"/>.
    /// </summary>
    public int Evaluatecard(IReadOnlyList<string> codes)
    {
        if (codes.Count > MaximumCards) throw new FormatException("Too many cards: " + codes.Count);
        Span<HandCard> cards = stackalloc HandCard[MaximumCards];
        var hand = cards[..codes.Count];
        Parse(codes, hand);
        var rank = Rank(hand);
        Label = Labels[rank];
        Value = hand.Length == 2 ? 0 : Sum(hand);
        return rank;
    }

    /// <summary>
    /// Reads a hand's codes: underscores dropped, any letter case; the suit is the first two letters (the whole code
    /// when shorter), the rank the rest. Suits are numbered in the order they first appear in the hand, so any two
    /// letters name a suit and equal suits compare equal.
    /// </summary>
    public static void Parse(IReadOnlyList<string> codes, Span<HandCard> into)
    {
        if (into.Length < codes.Count) throw new ArgumentException("too little room for the cards", nameof(into));
        Span<char> suits = stackalloc char[MaximumCards * 2];
        Span<char> code = stackalloc char[32];
        var suitCount = 0;
        for (var i = 0; i < codes.Count; i++)
        {
            var length = Clean(codes[i] ?? "", code);
            var suitLength = Math.Min(2, length);
            var rankText = code[suitLength..length];
            if (!ValueBySpan.TryGetValue(rankText, out var value))
                throw new FormatException("Invalid card rank: " + rankText.ToString());
            char first = suitLength > 0 ? code[0] : '\0', second = suitLength > 1 ? code[1] : '\0';
            var suit = 0;
            while (suit < suitCount && (suits[suit * 2] != first || suits[suit * 2 + 1] != second)) suit++;
            if (suit == suitCount)
            {
                suits[suit * 2] = first;
                suits[suit * 2 + 1] = second;
                suitCount++;
            }
            into[i] = new HandCard((byte)value, (byte)suit);
        }
    }

    // Lower case without underscores; a code too long for any rank keeps a tail that no rank matches.
    static int Clean(string text, Span<char> into)
    {
        var n = 0;
        foreach (var c in text)
        {
            if (c == '_') continue;
            if (n == into.Length) break;
            into[n++] = char.ToLowerInvariant(c);
        }
        return n;
    }

    static int Sum(ReadOnlySpan<HandCard> cards)
    {
        var sum = 0;
        foreach (var c in cards) sum += c.Rank;
        return sum;
    }

    /// <summary>
    /// The rank number (<see cref="Configuration.ROYAL_FLUSH"/> 1 to <see cref="Configuration.HIGH_CARD"/> 10) of the
    /// best five cards among these; with fewer than five, the best of what there is (pairs, trips, four of a kind).
    /// The ace also plays low in A-2-3-4-5.
    /// </summary>
    public static int Rank(ReadOnlySpan<HandCard> cards)
    {
        Span<byte> counts = stackalloc byte[15];
        Span<int> suitMasks = stackalloc int[MaximumCards];
        Span<byte> suitCounts = stackalloc byte[MaximumCards];
        var rankMask = 0;
        foreach (var c in cards)
        {
            counts[c.Rank]++;
            rankMask |= 1 << c.Rank;
            suitMasks[c.Suit] |= 1 << c.Rank;
            suitCounts[c.Suit]++;
        }

        var flushMask = 0;
        for (var s = 0; s < suitCounts.Length; s++)
            if (suitCounts[s] >= 5) flushMask = suitMasks[s];
        if (flushMask != 0)
        {
            var high = StraightHigh(flushMask);
            if (high == 14) return Configuration.ROYAL_FLUSH;
            if (high > 0) return Configuration.STRAIGHT_FLUSH;
        }

        int fours = 0, threes = 0, pairs = 0;
        for (var r = 2; r <= 14; r++)
        {
            var n = counts[r];
            if (n >= 4) fours++;
            if (n >= 3) threes++;
            if (n >= 2) pairs++;
        }
        if (fours > 0) return Configuration.FOUR_OF_A_KIND;
        // Pairs count every rank held twice or more, so two sets of three also make a full house.
        if (threes > 0 && pairs >= 2) return Configuration.FULL_HOUSE;
        if (flushMask != 0) return Configuration.FLUSH;
        if (StraightHigh(rankMask) > 0) return Configuration.STRAIGHT;
        if (threes > 0) return Configuration.THREE_OF_KIND;
        if (pairs >= 2) return Configuration.TWO_PAIR;
        if (pairs == 1) return Configuration.PAIR;
        return Configuration.HIGH_CARD;
    }

    /// <summary>The top card of the highest five-card run in a mask of rank bits, 5 for A-2-3-4-5, 0 for none.</summary>
    static int StraightHigh(int mask)
    {
        if ((mask & (1 << 14)) != 0) mask |= 1 << 1;
        for (var high = 14; high >= 5; high--)
        {
            var run = 0x1F << (high - 4);
            if ((mask & run) == run) return high;
        }
        return 0;
    }
}
