namespace Vantora.Rummy;

/// <summary>Where the cards of a result hand sit on its strip of card slots.</summary>
public static class ResultStrip
{
    /// <summary>At most this many entries of a hand are laid out: 14 cards in six groups and their five gaps.</summary>
    public const int MaxEntries = 19;
    public const float CardStep = 30;
    public const float GroupGap = 55;
    /// <summary>The wider group gap of a continuing series of deals.</summary>
    public const float WideGroupGap = 100;

    /// <summary>
    /// The slot placements of a flattened hand (codes with "Empty" between groups): each card takes the next slot at
    /// the running position, 30 further on; a group gap moves the position on (55 unless told) without using a slot.
    /// </summary>
    public static IReadOnlyList<(int Slot, string Code, float X)> Layout(IReadOnlyList<string>? hand, int slots, float groupGap = GroupGap)
    {
        var placed = new List<(int, string, float)>();
        if (hand is null) return placed;
        var x = 0f;
        var slot = 0;
        for (var i = 0; i < hand.Count && i < MaxEntries && slot < slots; i++)
        {
            if (hand[i] == "Empty")
            {
                x += groupGap;
                continue;
            }
            placed.Add((slot, hand[i], x));
            slot++;
            x += CardStep;
        }
        return placed;
    }
}
