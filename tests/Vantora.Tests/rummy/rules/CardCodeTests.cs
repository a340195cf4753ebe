/*
 * Pins down how CardCode reads names such as "bl10", a two-letter suit followed by a rank. The
 * table reader wants exact lower case, the result reader ignores case, and the object-name readers
 * strip clone marks first. Small tables cover the odd inputs, and one test walks the whole deck to
 * show that the readers agree on every regular code.
 */
using Vantora.Rummy.Rules;

namespace Vantora.Tests.Rummy.Rules;

/// <summary>Each reader of a card code keeps its own rule; these rows show where they part.</summary>
public sealed class CardCodeTests
{
    /// <summary>
    /// Rank 0 and suit order 4 stand for no match. The two are judged apart: "rp11" has a known
    /// suit, so its order is 0, but no valid rank. "RPA" still splits into "RP" and "A" although
    /// the exact reader recognises neither.
    /// </summary>
    public static TheoryData<string, string, string, int, int> Splits => new()
    {
        // name, suit, rank part, table rank, suit order
        { "bl10", "bl", "10", 10, 1 },
        { "rpa", "rp", "a", 1, 0 },
        { "rsk", "rs", "k", 13, 2 },
        { "bpq", "bp", "q", 12, 3 },
        { "rpj", "rp", "j", 11, 0 },
        { "jkr1", "jk", "r1", 0, 4 },
        { "joker", "jo", "ker", 0, 4 },
        { "RPA", "RP", "A", 0, 4 },
        { "rp_1_0", "rp", "10", 10, 0 },
        { "r", "r", "", 0, 4 },
        { "", "", "", 0, 4 },
        { "rp11", "rp", "11", 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void Split_removes_underscores_and_the_table_reader_is_exact(string name, string suit, string rankPart, int rank, int suitOrder)
    {
        Assert.Equal((suit, rankPart), CardCode.SplitString(name));
        Assert.Equal(rank, CardCode.GetCardRankname(name));
        Assert.Equal(suitOrder, CardCode.GetSuitOrder(name));
    }

    [Theory]
    [InlineData("RPA", 1)]
    [InlineData("BL10", 10)]
    [InlineData("rsq", 12)]
    [InlineData("BP_K", 13)]
    [InlineData("JKR1", 0)]
    [InlineData(null, 0)]
    public void Result_reader_ignores_letter_case(string? code, int rank) => Assert.Equal(rank, CardCode.GetCardRankforresult(code));

    /// <summary>
    /// The mark is matched by exact case and every repeat is removed, while spaces and letter case
    /// stay as they were. Null gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("rp10(Clone)", "rp10")]
    [InlineData("rp10(Clone)(Clone)", "rp10")]
    [InlineData(" RP10(clone) ", " RP10(clone) ")]
    [InlineData(null, "")]
    public void Card_code_only_loses_clone_marks(string? objectName, string code) => Assert.Equal(code, CardCode.WithoutClone(objectName));

    [Theory]
    [InlineData(" RP10(Clone) ", "rp10")]
    [InlineData("JKR2", "jkr2")]
    [InlineData("bl5(Clone)", "bl5")]
    public void Open_pile_read_trims_and_lower_cases(string objectName, string code) => Assert.Equal(code, CardCode.OpenPileCode(objectName));

    [Fact]
    public void Every_code_of_the_deck_reads_its_rank_and_suit_and_the_third_character_tells_the_rank()
    {
        string[] ranks = ["a", "2", "3", "4", "5", "6", "7", "8", "9", "10", "j", "q", "k"];
        for (var s = 0; s < CardCode.Suits.Count; s++)
            for (var r = 0; r < ranks.Length; r++)
            {
                var code = CardCode.Suits[s] + ranks[r];
                Assert.Equal(r + 1, CardCode.GetCardRankname(code));
                Assert.Equal(s, CardCode.GetSuitOrder(code));
                Assert.Equal(r + 1, CardCode.GetCardRankforresult(code.ToUpperInvariant()));
                // One character is enough to tell ranks apart because only "10" begins with "1";
                // the ace is written "a". The other card is always of suit "bp", so the suit plays
                // no part.
                for (var other = 0; other < ranks.Length; other++)
                    Assert.Equal(other == r, CardCode.SharesRankCharacter(code, "bp" + ranks[other]));
            }
    }

    /// <summary>
    /// An ace and the ranks 10 to 13 count 10, ranks 2 to 9 count their own number, and ranks
    /// outside 1 to 13 count 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 10)]
    [InlineData(2, 2)]
    [InlineData(9, 9)]
    [InlineData(10, 10)]
    [InlineData(13, 10)]
    [InlineData(14, 0)]
    public void Points_of_a_rank(int rank, int points) => Assert.Equal(points, CardCode.Points(rank));

    [Theory]
    [InlineData("jkr1", true)]
    [InlineData("jkr2", true)]
    [InlineData("JKR1", false)]
    [InlineData("jkr3", false)]
    [InlineData("joker", false)]
    public void Printed_jokers_are_named_exactly(string name, bool printed) => Assert.Equal(printed, CardCode.IsPrintedJoker(name));

    /// <summary>
    /// "rp" has no third character to compare, so the answer is false rather than an index error.
    /// </summary>
    [Fact]
    public void Short_names_share_no_rank_character() => Assert.False(CardCode.SharesRankCharacter("rp", "rp5"));
}
