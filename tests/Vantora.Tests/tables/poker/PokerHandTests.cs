/*
 * Checks card reading, hand ranking and amount formatting as plain calls, with no scene, socket or
 * server. The shared JSON file is read once into a static element; its notes become the theory's
 * rows, and each row finds its hand again by that note. The other tests pass their own codes, or
 * every five-card hand of a 52-card deck, straight to the evaluator and the amount helpers. A card
 * code that cannot be read must surface as a FormatException that quotes the rank.
 */
using System.Text.Json;
using Vantora.Foundation;
using Vantora.Tables.Poker;

namespace Vantora.Tests.Tables.Poker;

/// <summary>The hand label's parsing and ranking, on the case file the local server's ranking also reads.</summary>
public sealed class PokerHandTests
{
    static readonly JsonElement Cases = Load();

    static JsonElement Load()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "data", "poker-hands.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        // The document is disposed on return, and an element still tied to it would throw on the
        // next read. Clone makes the copy that outlives it.
        return doc.RootElement.Clone();
    }

    public static TheoryData<string> HandNotes()
    {
        var rows = new TheoryData<string>();
        // The note is the key of the row, so two hands with the same note would make the Single
        // lookup in the test throw.
        foreach (var h in Cases.GetProperty("hands").EnumerateArray()) rows.Add(h.GetProperty("note").GetString()!);
        return rows;
    }

    [Theory]
    [MemberData(nameof(HandNotes))]
    public void Every_shared_hand_gets_its_rank_and_label(string note)
    {
        var hand = Cases.GetProperty("hands").EnumerateArray().Single(h => h.GetProperty("note").GetString() == note);
        var codes = hand.GetProperty("cards").EnumerateArray().Select(c => c.GetString()!).ToList();
        var evaluator = new PokerHandEvaluator();
        // Evaluatecard must run before Label is read, because the label belongs to the hand
        // evaluated last.
        Assert.Equal(hand.GetProperty("rank").GetInt32(), evaluator.Evaluatecard(codes));
        Assert.Equal(hand.GetProperty("label").GetString(), evaluator.Label);
    }

    [Theory]
    [InlineData(new[] { "bp_10", "BP10" }, 10, "bp10 and BP10 read alike")]
    [InlineData(new[] { "RPA", "rp_a" }, 14, "upper case and underscores")]
    [InlineData(new[] { "r", "b" }, 0, "")]
    public void Codes_are_read_without_underscores_and_letter_case(string[] codes, int rank, string _)
    {
        // Rank 0 marks the row that must throw; it is not a rank a card can have.
        if (rank == 0)
        {
            // A code of two letters or fewer is all suit: its empty rank is not in the table.
            var e = Assert.Throws<FormatException>(() => new PokerHandEvaluator().Evaluatecard(codes));
            Assert.Equal("Invalid card rank: ", e.Message);
            return;
        }
        Span<HandCard> cards = stackalloc HandCard[2];
        PokerHandEvaluator.Parse(codes, cards);
        // Both codes spell one card, so "RPA" and "rp_a" must give equal suits as well as the rank
        // 14.
        Assert.Equal(cards[0], cards[1]);
        Assert.Equal(rank, cards[0].Rank);
    }

    [Theory]
    [InlineData("rp1", "Invalid card rank: 1")]
    [InlineData("blx", "Invalid card rank: x")]
    [InlineData("rs11", "Invalid card rank: 11")]
    public void An_unknown_rank_is_refused_by_name(string code, string message)
    {
        var e = Assert.Throws<FormatException>(() => new PokerHandEvaluator().Evaluatecard(["rp5", code, "bl9", "rs2", "bp3"]));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void The_card_sum_is_sent_once_the_board_shows_and_zero_before()
    {
        var evaluator = new PokerHandEvaluator();
        evaluator.Evaluatecard(["rpa", "blk"]);
        Assert.Equal(0, evaluator.Value);
        evaluator.Evaluatecard(["rpa", "blk", "rs2", "bp3", "rp4"]);
        // Ace counts 14 and king 13, so the sum is 36.
        Assert.Equal(14 + 13 + 2 + 3 + 4, evaluator.Value);
    }

    [Fact]
    public void All_five_card_hands_fall_into_the_published_counts()
    {
        // Ranks run from 1, the best, to 10, so slot 0 must stay at zero.
        var counts = new long[11];
        Span<HandCard> hand = stackalloc HandCard[5];
        var deck = new HandCard[52];
        // The remainder gives ranks 2 to 14 and the quotient suits 0 to 3: i = 12 is the ace of
        // suit 0, i = 13 the two of suit 1.
        for (var i = 0; i < 52; i++) deck[i] = new HandCard((byte)(2 + i % 13), (byte)(i / 13));
        // Each index starts above the one before it, so a set of five cards is counted once and
        // not once per order: 2,598,960 hands in all.
        for (var a = 0; a < 52; a++)
        for (var b = a + 1; b < 52; b++)
        for (var c = b + 1; c < 52; c++)
        for (var d = c + 1; d < 52; d++)
        for (var e = d + 1; e < 52; e++)
        {
            hand[0] = deck[a]; hand[1] = deck[b]; hand[2] = deck[c]; hand[3] = deck[d]; hand[4] = deck[e];
            counts[PokerHandEvaluator.Rank(hand)]++;
        }
        long[] published = [0, 4, 36, 624, 3_744, 5_108, 10_200, 54_912, 123_552, 1_098_240, 1_302_540];
        Assert.Equal(published, counts);
    }

    [Theory]
    [InlineData("999", "999")]
    [InlineData("1500", "1.5k")]
    [InlineData("2000", "2.0k")]
    [InlineData("25000", "25k")]
    public void Bet_starts_from_the_shared_short_form(string boot, string shown) =>
        Assert.Equal(shown, CommonUtil.FormatNumber(boot));

    /// <summary>
    /// The raise is the stake times one plus slider/100: 20 at 50 gives 30.00, and 12.5 at 100
    /// gives 25.00.
    /// </summary>
    [Theory]
    [InlineData(50f, "20", "30.00")]
    [InlineData(0f, "20", "20.00")]
    [InlineData(100f, "12.5", "25.00")]
    public void The_slider_raise_grows_the_first_stake(float slider, string stake, string shown) =>
        Assert.Equal(shown, PokerAmounts.Fixed2(PokerAmounts.SliderRaise(slider, decimal.Parse(stake, System.Globalization.CultureInfo.InvariantCulture))));

    [Theory]
    [InlineData("60", "60")]
    [InlineData("30.50", "30.5")]
    [InlineData("0.00", "0")]
    public void Amounts_go_out_in_their_shortest_form(string amount, string sent) =>
        Assert.Equal(sent, PokerAmounts.Shortest(decimal.Parse(amount, System.Globalization.CultureInfo.InvariantCulture)));
}
