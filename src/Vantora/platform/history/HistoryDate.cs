/*
 * Turns a "yyyy-MM-dd HH:mm:ss" timestamp into two lines of culture-independent text, or returns
 * false with empty text for null or any other shape.
 */
using System.Globalization;

namespace Vantora.Platform.History;

// Stand-in until the shared date text helper is merged.
static class HistoryDate
{
    public static bool TryFormat(string? text, out string shown)
    {
        shown = "";
        if (!DateTime.TryParseExact(text, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)) return false;
        // Hours 0 and 12 both leave remainder 0 and read 12, while 15 leaves 3 and reads "03" with
        // PM.
        var hour = d.Hour % 12 == 0 ? 12 : d.Hour % 12;
        shown = d.ToString("dd", CultureInfo.InvariantCulture) + "-" + GameHistory.GetMonthAbbreviation(d.Month) + "-" + d.ToString("yy", CultureInfo.InvariantCulture)
            + "\n" + hour.ToString("00", CultureInfo.InvariantCulture) + ":" + d.ToString("mm", CultureInfo.InvariantCulture) + (d.Hour < 12 ? " AM" : " PM");
        return true;
    }
}
