using System.Globalization;

namespace Vantora.Foundation;

/// <summary>
/// The date of the lists (notifications, deposits, withdrawals, histories): the admin host's "yyyy-MM-dd HH:mm:ss"
/// shown as day, English month and two-digit year over a 12-hour time, the same on every machine.
/// </summary>
public static class ListDate
{
    public const string WireFormat = "yyyy-MM-dd HH:mm:ss";
    public const string ShownFormat = "dd-MMM-yy\nhh:mm tt";

    /// <summary>
    /// True with the shown text when <paramref name="text"/> is exactly in the wire form; otherwise false, and
    /// <paramref name="shown"/> is the text as received (empty for none), for callers that show it anyway.
    /// </summary>
    public static bool TryFormat(string? text, out string shown)
    {
        if (TryParse(text, out var at))
        {
            shown = at.ToString(ShownFormat, CultureInfo.InvariantCulture);
            return true;
        }
        shown = text ?? "";
        return false;
    }

    public static bool TryParse(string? text, out DateTime at) =>
        DateTime.TryParseExact(text, WireFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out at);
}
