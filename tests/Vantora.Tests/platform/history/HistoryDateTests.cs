using Vantora.Platform.History;

namespace Vantora.Tests.Platform.History;

/// <summary>The history panel's date text: the admin host's local text and the socket host's instants at UTC+05:30.</summary>
public sealed class HistoryDateTests
{
    [Theory]
    [InlineData("2024-03-05 15:07:09", "05-Mar-24\n03:07 PM")]
    [InlineData("2024-03-05 00:00:00", "05-Mar-24\n12:00 AM")]
    [InlineData("2024-03-05 00:30:00", "05-Mar-24\n12:30 AM")]
    [InlineData("2024-03-05 12:00:00", "05-Mar-24\n12:00 PM")]
    [InlineData("2024-12-31 23:59:59", "31-Dec-24\n11:59 PM")]
    [InlineData("1999-01-09 09:05:00", "09-Jan-99\n09:05 AM")]
    // Not of the exact form: shown as received, so the rows after it still come.
    [InlineData("2024-03-05T15:07:09", "2024-03-05T15:07:09")]
    [InlineData("2024-3-5 15:07:09", "2024-3-5 15:07:09")]
    [InlineData("2024-03-05 15:07", "2024-03-05 15:07")]
    [InlineData("2024-02-30 10:00:00", "2024-02-30 10:00:00")]
    [InlineData("2024-03-05 24:00:00", "2024-03-05 24:00:00")]
    [InlineData("yesterday", "yesterday")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Admin_host_dates(string? text, string shown) => Assert.Equal(shown, GameHistory.FormatDateTime(text));

    [Theory]
    [InlineData("2024-03-05T09:37:09Z", "05-Mar-24\n03:07 PM")]
    [InlineData("2024-03-05T09:37:09.123Z", "05-Mar-24\n03:07 PM")]
    [InlineData("2024-03-05T11:37:09+02:00", "05-Mar-24\n03:07 PM")]
    [InlineData("2024-03-05T04:37:09-05:00", "05-Mar-24\n03:07 PM")]
    // Without an offset the time counts as UTC.
    [InlineData("2024-03-05T09:37:09", "05-Mar-24\n03:07 PM")]
    [InlineData("2024-03-05 09:37:09", "05-Mar-24\n03:07 PM")]
    // The day turns over at UTC+05:30.
    [InlineData("2024-03-05T18:30:00Z", "06-Mar-24\n12:00 AM")]
    [InlineData("2024-12-31T20:00:00Z", "01-Jan-25\n01:30 AM")]
    [InlineData("not a date", "not a date")]
    [InlineData("2024-13-01T00:00:00Z", "2024-13-01T00:00:00Z")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Socket_host_dates(string? text, string shown) => Assert.Equal(shown, GameHistory.FormatNodeDateTime(text));

    [Theory]
    [InlineData(1, "Jan")]
    [InlineData(6, "Jun")]
    [InlineData(12, "Dec")]
    [InlineData(0, "")]
    [InlineData(13, "")]
    [InlineData(-1, "")]
    [InlineData(int.MaxValue, "")]
    public void Month_names(int month, string name) => Assert.Equal(name, GameHistory.GetMonthAbbreviation(month));
}
