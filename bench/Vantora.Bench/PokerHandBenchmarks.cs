/*
 * Times the poker table's seven-card evaluator and checks its answers. Setup draws a seeded
 * sample, keeps it both as codes and as parsed cards, and compares the evaluator with a slow
 * reference, so nothing is timed unless the two agree. The reference keeps the lowest number among
 * the five-card subsets, since a lower rank is the better hand. The full count needs no sample: it
 * deals the whole deck in nested loops and compares the totals per category with known figures.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Vantora.Foundation;
using Vantora.Tables.Poker;

namespace Vantora.Bench;

/// <summary>
/// Seven-card hand ranks over a fixed seeded sample of 1,000 hands: from parsed cards, through the table's
/// <c>Evaluatecard</c> from codes (parsing included), and a plain reference that scores all 21 five-card subsets.
/// Each benchmark ranks the whole sample; divide by 1,000 for one hand.
/// </summary>
[MemoryDiagnoser]
public class PokerHandBenchmarks
{
    const int Hands = 1_000;
    /// <summary>
    /// One flat array, seven cards to a hand: hand 2 occupies 14 to 20. _codes holds the same hands
    /// under the same index.
    /// </summary>
    HandCard[] _cards = null!;
    List<string>[] _codes = null!;
    readonly PokerHandEvaluator _evaluator = new();

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(1234);
        _cards = new HandCard[Hands * 7];
        _codes = new List<string>[Hands];
        string[] suits = ["rp", "bl", "rs", "bp"];
        string[] ranks = ["", "", "2", "3", "4", "5", "6", "7", "8", "9", "10", "j", "q", "k", "a"];
        for (var h = 0; h < Hands; h++)
        {
            // Sorting 0 to 51 by random keys and taking seven gives distinct cards. Card 0 becomes
            // "rp2" and card 51 becomes suits[3] + ranks[14], "bpa".
            var deck = Enumerable.Range(0, 52).OrderBy(_ => random.Next()).Take(7).ToArray();
            _codes[h] = deck.Select(c => suits[c / 13] + ranks[2 + c % 13]).ToList();
            PokerHandEvaluator.Parse(_codes[h], _cards.AsSpan(h * 7, 7));
        }
        for (var h = 0; h < Hands; h++)
            if (FromParsed(h) != PokerHandReference.Rank(_cards.AsSpan(h * 7, 7))) throw new InvalidOperationException("the reference disagrees on hand " + h);
    }

    int FromParsed(int h) => PokerHandEvaluator.Rank(_cards.AsSpan(h * 7, 7));

    [Benchmark(Baseline = true)]
    public int ParsedCards()
    {
        var sum = 0;
        for (var h = 0; h < Hands; h++) sum += FromParsed(h);
        return sum;
    }

    [Benchmark]
    public int FromCodes()
    {
        var sum = 0;
        for (var h = 0; h < Hands; h++) sum += _evaluator.Evaluatecard(_codes[h]);
        return sum;
    }

    [Benchmark]
    public int ReferenceOf21Subsets()
    {
        var sum = 0;
        for (var h = 0; h < Hands; h++) sum += PokerHandReference.Rank(_cards.AsSpan(h * 7, 7));
        return sum;
    }
}

/// <summary>The plain way: rank every five-card subset on its own (sorted, counted) and keep the best.</summary>
static class PokerHandReference
{
    public static int Rank(ReadOnlySpan<HandCard> seven)
    {
        var best = Configuration.HIGH_CARD;
        Span<HandCard> five = stackalloc HandCard[5];
        // skipB starts above skipA, so each pair to leave out comes up once: 6 + 5 + 4 + 3 + 2 + 1
        // = 21 subsets.
        for (var skipA = 0; skipA < 7; skipA++)
        for (var skipB = skipA + 1; skipB < 7; skipB++)
        {
            var n = 0;
            for (var i = 0; i < 7; i++) if (i != skipA && i != skipB) five[n++] = seven[i];
            best = Math.Min(best, RankFive(five));
        }
        return best;
    }

    static int RankFive(Span<HandCard> five)
    {
        Span<int> values = stackalloc int[5];
        for (var i = 0; i < 5; i++) values[i] = five[i].Rank;
        values.Sort();
        var flush = true;
        for (var i = 1; i < 5; i++) flush &= five[i].Suit == five[0].Suit;
        var run = true;
        for (var i = 1; i < 5; i++) run &= values[i] == values[i - 1] + 1;
        // An ace counts 14 and sorts last, so A-2-3-4-5 arrives as 2, 3, 4, 5, 14 and fails the
        // run test. That also keeps it out of the royal flush below, which needs a true run ending
        // in 14.
        var wheel = values[0] == 2 && values[1] == 3 && values[2] == 4 && values[3] == 5 && values[4] == 14;
        if (flush && run && values[4] == 14) return Configuration.ROYAL_FLUSH;
        if (flush && (run || wheel)) return Configuration.STRAIGHT_FLUSH;
        Span<int> groups = stackalloc int[5];
        var g = 0;
        // Measures stretches of equal values: 5, 5, K, K, K gives groups 2 and 3, so top is 3 and
        // g is 2, a full house. Two pair gives 1, 2, 2 and one pair 1, 1, 1, 2, so g tells them
        // apart.
        for (var i = 0; i < 5;)
        {
            var j = i;
            while (j < 5 && values[j] == values[i]) j++;
            groups[g++] = j - i;
            i = j;
        }
        groups[..g].Sort();
        var top = groups[g - 1];
        if (top == 4) return Configuration.FOUR_OF_A_KIND;
        if (top == 3 && g == 2) return Configuration.FULL_HOUSE;
        if (flush) return Configuration.FLUSH;
        if (run || wheel) return Configuration.STRAIGHT;
        if (top == 3) return Configuration.THREE_OF_KIND;
        if (top == 2 && g == 3) return Configuration.TWO_PAIR;
        if (top == 2) return Configuration.PAIR;
        return Configuration.HIGH_CARD;
    }
}

/// <summary>"poker-hands": ranks every one of the 133,784,560 seven-card hands and prints the time and the counts.</summary>
static class PokerHandCount
{
    /// <summary>
    /// Indexed by rank, from 1 for a royal flush to 10 for a high card; slot 0 only fills the gap.
    /// </summary>
    static readonly long[] Published = [0, 4_324, 37_260, 224_848, 3_473_184, 4_047_644, 6_180_020, 6_461_620, 31_433_400, 58_627_800, 23_294_460];

    public static int Run()
    {
        var deck = new HandCard[52];
        for (var i = 0; i < 52; i++) deck[i] = new HandCard((byte)(2 + i % 13), (byte)(i / 13));
        var counts = new long[11];
        Span<HandCard> hand = stackalloc HandCard[7];
        var clock = Stopwatch.StartNew();
        // Each loop starts one past the card chosen before it, so a hand comes up once, in one
        // order. Outer slots are written only when their own loop advances, so Rank must leave the
        // hand unchanged.
        for (var a = 0; a < 52; a++) { hand[0] = deck[a];
        for (var b = a + 1; b < 52; b++) { hand[1] = deck[b];
        for (var c = b + 1; c < 52; c++) { hand[2] = deck[c];
        for (var d = c + 1; d < 52; d++) { hand[3] = deck[d];
        for (var e = d + 1; e < 52; e++) { hand[4] = deck[e];
        for (var f = e + 1; f < 52; f++) { hand[5] = deck[f];
        for (var g = f + 1; g < 52; g++) { hand[6] = deck[g];
            counts[PokerHandEvaluator.Rank(hand)]++; } } } } } } }
        clock.Stop();
        var total = counts.Sum();
        Console.WriteLine($"{total:N0} seven-card hands in {clock.Elapsed.TotalSeconds:F2} s ({total / clock.Elapsed.TotalSeconds / 1e6:F1} million a second)");
        var ok = true;
        for (var rank = 1; rank <= 10; rank++)
        {
            var match = counts[rank] == Published[rank];
            ok &= match;
            Console.WriteLine($"{PokerHandEvaluator.LabelOf(rank),-15} {counts[rank],12:N0} {(match ? "" : "expected " + Published[rank].ToString("N0"))}");
        }
        Console.WriteLine(ok ? "all counts as published" : "COUNTS DIFFER");
        return ok ? 0 : 1;
    }
}
