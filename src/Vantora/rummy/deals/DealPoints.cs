using Vantora.Engine.Drawing;

namespace Vantora.Rummy;

/// <summary>
/// The per-deal points table from a state's <c>points</c>: the first two players (the first entry's, then the first
/// other user id), one row per deal in order of first appearance, each cell "total (points)" or "-".
/// </summary>
public static class DealPoints
{
    public sealed record Row(string Deal, string First, string Second);

    public sealed record Sheet(string FirstHeader, string SecondHeader, IReadOnlyList<Row> Rows);

    /// <summary>The sheet, or null when no deal has points yet.</summary>
    public static Sheet? Table(IReadOnlyList<Pointss?>? points)
    {
        var entries = (points ?? []).Where(p => p is not null).Select(p => p!).ToList();
        if (entries.Count == 0) return null;
        var first = entries[0];
        var second = entries.FirstOrDefault(p => p.user_id != first.user_id);
        var rows = new List<Row>();
        foreach (var deal in entries.Select(p => p.game_id ?? "").Distinct())
        {
            var inDeal = entries.Where(p => (p.game_id ?? "") == deal).ToList();
            rows.Add(new Row((rows.Count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                Cell(inDeal, first.user_id), second is null ? "-" : Cell(inDeal, second.user_id)));
        }
        return new Sheet("Player 1 " + DisplayText.Name(first.name), "Player 2 " + DisplayText.Name(second?.name), rows);
    }

    static string Cell(List<Pointss> deal, string? userId) =>
        deal.FirstOrDefault(p => p.user_id == userId) is { } p ? p.total_points + " (" + p.points + ")" : "-";
}
