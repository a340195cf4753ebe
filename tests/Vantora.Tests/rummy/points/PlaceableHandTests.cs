/*
 * Checks PlaceableHand's two gates: whether one card code is known, and whether a whole hand fits
 * a turn. The hand rows pair codes with the expected reason, and an empty reason means the hand is
 * accepted.
 */
using Vantora.Rummy;

namespace Vantora.Tests.Rummy.PointsTable;

public sealed class PlaceableHandTests
{
    /// <summary>
    /// Lower case passes as well as upper; JKR2 is a card while JKR3 is not, and a trailing blank
    /// is refused, not trimmed.
    /// </summary>
    [Theory]
    [InlineData("RPA", true)]
    [InlineData("bl10", true)]
    [InlineData("BPK", true)]
    [InlineData("JKR2", true)]
    [InlineData("JKR3", false)]
    [InlineData("RP1", false)]
    [InlineData("RP11", false)]
    [InlineData("XXA", false)]
    [InlineData("RP5 ", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Card_codes_are_the_two_decks_own(string? code, bool placeable) =>
        Assert.Equal(placeable, PlaceableHand.IsCardCode(code));

    /// <summary>
    /// Fourteen copies of one card pass, so the limit counts cards and not distinct codes.
    /// </summary>
    public static TheoryData<string[], string> Hands => new()
    {
        { ["RPA", "BL2"], "" },
        { Enumerable.Repeat("RS9", 14).ToArray(), "" },
        { Enumerable.Repeat("RS9", 15).ToArray(), "15 cards" },
        { [], "no cards" },
        { ["RPA", null!], "a card without a code" },
        { ["RPA", "ZZ9"], "an unknown card code" },
    };

    [Theory]
    [MemberData(nameof(Hands))]
    public void A_hand_fits_when_every_card_is_known_and_no_more_than_a_turn_holds(string[] codes, string why)
    {
        var cards = codes.Select(c => new MYCardData { card = c }).ToList();
        Assert.Equal(why == "", PlaceableHand.Fits(cards, out var reason));
        Assert.Equal(why, reason);
    }
}
