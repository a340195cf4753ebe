namespace Vantora.Betting;

/// <summary>
/// The arithmetic of the lit rings the wheel tables run: how many steps a light takes before it stops on its target,
/// and how slowly each of the last steps goes.
/// </summary>
public static class RingLight
{
    /// <summary>
    /// The car's lamp ring: three whole laps of <paramref name="lamps"/>, then on to the stop lamp; null when the stop
    /// lamp is none of the ring's (the ring then ends after its three laps with no lamp lit).
    /// </summary>
    public static int? LampSteps(int lamps, int stopLamp) =>
        lamps > 0 && stopLamp >= 0 && stopLamp < lamps ? 3 * lamps + stopLamp : null;

    /// <summary>The lamp a car <c>card</c> stops on: make k has lamp k - 1; -1 for a card that names no lamp.</summary>
    public static int StopLamp(string? card, int lamps) =>
        int.TryParse(card?.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var k)
        && k >= 1 && k <= lamps ? k - 1 : -1;

    /// <summary>
    /// The slow steps after the fast laps, from the lit cell <paramref name="current"/> onto <paramref name="target"/>
    /// on a ring of <paramref name="cells"/>: never none, a whole lap when the light already stands on the target.
    /// </summary>
    public static int RunOut(int target, int current, int cells)
    {
        if (cells <= 0) return 0;
        var s = ((target - current) % cells + cells) % cells;
        return s == 0 ? cells : s;
    }

    /// <summary>The wait on slow step <paramref name="i"/> of <paramref name="steps"/>: 0.12 s growing to nearly 0.35 s.</summary>
    public static float RunOutWait(int i, int steps) => 0.12f + 0.23f * Math.Clamp(steps <= 0 ? 1f : (float)i / steps, 0f, 1f);

    /// <summary>The animal of ring cell <paramref name="cell"/> (counted from 1) on a ring of eight animals repeated.</summary>
    public static int AnimalOfCell(int cell) => cell >= 1 ? (cell - 1) % 8 + 1 : 0;

    /// <summary>The ring cell (counted from 0) a card names, or -1 when it names none of <paramref name="cells"/>.</summary>
    public static int CellOfCard(string? card, int cells) => StopLamp(card, cells);
}
