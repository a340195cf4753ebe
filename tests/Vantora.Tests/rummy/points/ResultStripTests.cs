/*
 * Checks how ResultStrip.Layout turns a grouped hand into card positions, with "Empty" entries
 * parting the groups.
 */
using Vantora.Rummy;

namespace Vantora.Tests.Rummy.PointsTable;

public sealed class ResultStripTests
{
    /// <summary>
    /// Numbers the cards on across groups: Hand(3, 4) gives C0 to C2, Empty, C3 to C6.
    /// </summary>
    static List<string> Hand(params int[] groups)
    {
        var hand = new List<string>();
        var n = 0;
        foreach (var size in groups)
        {
            if (hand.Count > 0) hand.Add("Empty");
            for (var i = 0; i < size; i++) hand.Add("C" + n++);
        }
        return hand;
    }

    [Fact]
    public void Groups_of_three_four_and_six_sit_thirty_apart_with_a_gap_between_groups()
    {
        var placed = ResultStrip.Layout(Hand(3, 4, 6), 20);
        // The step over a gap is 85 (60 to 145); slots number the cards only, so a separator uses
        // none.
        Assert.Equal(new float[] { 0, 30, 60, 145, 175, 205, 235, 320, 350, 380, 410, 440, 470 }, placed.Select(p => p.X));
        Assert.Equal(Enumerable.Range(0, 13), placed.Select(p => p.Slot));
    }

    /// <summary>
    /// Separators count towards the nineteen: six threes make 23 entries, and the first nineteen
    /// hold 15 cards.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 3, 2, 2, 2, 2 }, 30, 14)]
    [InlineData(new[] { 3, 3, 3, 3, 3, 3 }, 30, 15)]
    [InlineData(new[] { 3, 4, 6 }, 10, 10)]
    public void A_strip_takes_at_most_nineteen_entries_and_never_more_than_its_slots(int[] groups, int slots, int cards) =>
        Assert.Equal(cards, ResultStrip.Layout(Hand(groups), slots).Count);
}
