using System.Globalization;
using Vantora.Engine.Drawing;

namespace Vantora.Rummy;

/// <summary>
/// The tournament table's own texts: the round-start wait, the deal and round line, the seat name and the points
/// sheet, whose entries are read in pairs (an odd last entry has "-" as its partner).
/// </summary>
public static class TournamentTableText
{
    public const string NoPointsToast = "Please play atleast one round to see the points";

    /// <summary>"Round will start in 59 sec" / "... 2 min 5 sec"; null below 1 s (the text hides).</summary>
    public static string? RoundStartsIn(int seconds)
    {
        if (seconds < 1) return null;
        var minutes = seconds / 60;
        var rest = seconds % 60;
        return "Round will start in " + (minutes == 0
            ? string.Format(CultureInfo.InvariantCulture, "{0} sec", rest)
            : string.Format(CultureInfo.InvariantCulture, "{0} min {1} sec", minutes, rest));
    }

    /// <summary>The pushed seconds as a whole number; anything else (a fraction, text, nothing) is ignored.</summary>
    public static int? PushedSeconds(string? value) =>
        int.TryParse((value ?? "").Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s) ? s : null;

    /// <summary>"Deal: d/D  ,  Round: r/R" (two blanks each side of the comma).</summary>
    public static string Info(int deal, int deals, int round, int rounds) =>
        string.Format(CultureInfo.InvariantCulture, "Deal: {0}/{1}  ,  Round: {2}/{3}", deal, deals, round, rounds);

    /// <summary>A seat's name: the player's name and the running total in brackets.</summary>
    public static string SeatName(string? name, string? totalPoints) => DisplayText.Name(name) + " (" + (totalPoints ?? "") + ")";

    public sealed record Row(string Number, string First, string Second);

    public sealed record Sheet(string FirstHeader, string SecondHeader, IReadOnlyList<Row> Rows);

    /// <summary>The points sheet in pairs of entries (0 and 1, 2 and 3, ...); null when there are no points.</summary>
    public static Sheet? Points(IReadOnlyList<Pointss?>? points)
    {
        var entries = (points ?? []).Where(p => p is not null).Select(p => p!).ToList();
        if (entries.Count == 0) return null;
        var rows = new List<Row>();
        for (var i = 0; i < entries.Count; i += 2)
        {
            var second = i + 1 < entries.Count ? Cell(entries[i + 1]) : "-";
            rows.Add(new Row((rows.Count + 1).ToString(CultureInfo.InvariantCulture), Cell(entries[i]), second));
        }
        return new Sheet("Player 1 " + DisplayText.Name(entries[0].name),
            "Player 2 " + (entries.Count > 1 ? DisplayText.Name(entries[1].name) : ""), rows);
    }

    static string Cell(Pointss p) => (p.total_points ?? "") + " (" + (p.points ?? "") + ")";
}
