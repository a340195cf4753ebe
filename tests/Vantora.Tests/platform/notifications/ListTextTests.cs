/*
 * Pins the exact strings shown for dates, ticket statuses and ticket categories, and the rule by
 * which the bonus panel opens. Dates are accepted in one wire form, year-month-day and a 24-hour
 * time with seconds; when that fails, ListDate hands the text back as it came, while TicketText
 * shows a fixed phrase. Statuses and categories are looked up by exact string, with no trimming.
 * The tests are tables of input and result, and the one piece of shared state they change, the
 * current culture, is put back afterwards.
 */
using System.Globalization;
using Vantora.Foundation;
using Vantora.Platform.Notifications;

namespace Vantora.Tests.Platform.Notifications;

public sealed class ListTextTests
{
    /// <summary>
    /// The refused rows each depart from the wire form in one respect or name a date or hour that
    /// does not exist, such as 30 February or 24:00. The accepted rows cover the turns of the
    /// 12-hour clock: 00:30 is 12:30 AM and 12:00 is 12:00 PM.
    /// </summary>
    [Theory]
    [InlineData("2024-03-05 14:07:00", true, "05-Mar-24\n02:07 PM")]
    [InlineData("2024-03-05 00:30:00", true, "05-Mar-24\n12:30 AM")]
    [InlineData("2024-03-05 12:00:00", true, "05-Mar-24\n12:00 PM")]
    [InlineData("2024-12-31 23:59:59", true, "31-Dec-24\n11:59 PM")]
    [InlineData("2000-01-09 11:05:00", true, "09-Jan-00\n11:05 AM")]
    [InlineData("2024-13-05 14:07:00", false, "2024-13-05 14:07:00")]
    [InlineData("2024-02-30 10:00:00", false, "2024-02-30 10:00:00")]
    [InlineData("2024-03-05 24:00:00", false, "2024-03-05 24:00:00")]
    [InlineData("2024-03-05 14:07", false, "2024-03-05 14:07")]
    [InlineData("2024-03-05T14:07:00", false, "2024-03-05T14:07:00")]
    [InlineData("2024-03-05 14:07:00+05:30", false, "2024-03-05 14:07:00+05:30")]
    [InlineData(" 2024-03-05 14:07:00", false, " 2024-03-05 14:07:00")]
    [InlineData("2024-3-5 4:07:00", false, "2024-3-5 4:07:00")]
    [InlineData("", false, "")]
    [InlineData(null, false, "")]
    public void The_list_date_is_the_exact_wire_form_shown_as_day_month_year_over_a_12_hour_time(string? wire, bool parsed, string shown)
    {
        // The out text is filled in on failure too: the input unchanged, or an empty string for
        // null, so a caller can show it without checking the result.
        Assert.Equal(parsed, ListDate.TryFormat(wire, out var text));
        Assert.Equal(shown, text);
    }

    /// <summary>
    /// These cultures have their own month names or AM and PM marks, and ar-SA also has a different
    /// default calendar, so formatting by the current culture would change the text.
    /// </summary>
    [Theory]
    [InlineData("de-DE")]
    [InlineData("ar-SA")]
    [InlineData("ja-JP")]
    [InlineData("hi-IN")]
    public void Dates_read_the_same_on_a_machine_in_any_language(string culture)
    {
        // Restored in the finally block, so a failed assertion does not leave the foreign culture
        // behind for later tests on this thread.
        var before = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = new CultureInfo(culture);
            Assert.True(ListDate.TryFormat("2024-03-05 14:07:00", out var shown));
            Assert.Equal("05-Mar-24\n02:07 PM", shown);
            Assert.Equal("05-Mar-24\n02:07 PM", TicketText.Date("2024-03-05 14:07:00"));
        }
        finally
        {
            (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture) = before;
        }
    }

    /// <summary>
    /// Unlike ListDate, the original text is lost on failure; empty and null read the same as a
    /// malformed date.
    /// </summary>
    [Theory]
    [InlineData("2024-03-05 14:07:00", "05-Mar-24\n02:07 PM")]
    [InlineData("2024-03-05 00:30:00", "05-Mar-24\n12:30 AM")]
    [InlineData("2024-13-05 14:07:00", "Invalid Date")]
    [InlineData("05/03/2024", "Invalid Date")]
    [InlineData("", "Invalid Date")]
    [InlineData(null, "Invalid Date")]
    public void A_ticket_date_that_does_not_parse_reads_invalid_date(string? wire, string shown) =>
        Assert.Equal(shown, TicketText.Date(wire));

    /// <summary>
    /// The status is compared as text, not as a number, so " 1" is unknown although it would parse
    /// as 1.
    /// </summary>
    [Theory]
    [InlineData("0", "Pending")]
    [InlineData("1", "Processing")]
    [InlineData("2", "Resolved")]
    [InlineData("3", "Unknown")]
    [InlineData("", "Unknown")]
    [InlineData(" 1", "Unknown")]
    [InlineData(null, "Unknown")]
    public void Ticket_statuses(string? status, string shown) => Assert.Equal(shown, TicketText.Status(status));

    [Theory]
    [InlineData("1", "Winning")]
    [InlineData("2", "Game")]
    [InlineData("3", "Others")]
    [InlineData("4", "Unknown")]
    [InlineData("0", "Unknown")]
    [InlineData(null, "Unknown")]
    public void Ticket_categories_by_wire_value(string? value, string shown) => Assert.Equal(shown, TicketText.CategoryName(value));

    /// <summary>
    /// The reverse of CategoryName for the three real categories. "Unknown" gives null, so the
    /// fallback label cannot be turned back into a wire value, and a difference in case or a
    /// trailing space is also refused.
    /// </summary>
    [Theory]
    [InlineData("Winning", "1")]
    [InlineData("Game", "2")]
    [InlineData("Others", "3")]
    [InlineData("Other", null)]
    [InlineData("others", null)]
    [InlineData("Winning ", null)]
    [InlineData("Unknown", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void Ticket_categories_by_the_forms_name_exactly(string? name, string? value) => Assert.Equal(value, TicketText.CategoryValue(name));

    /// <summary>
    /// The rows fit one order of decisions. More days collected than exist gives Unfilled, clicked
    /// or not, as with 8 of 7. Otherwise a click gives Filled. Without a click the panel fills only
    /// if today is exactly "0" and collected is below days: 2 of 7 opens, 7 of 7 and 0 of 0 do not.
    /// A null or empty today counts as not waiting.
    /// </summary>
    [Theory]
    // days, collected, today_collected, clicked -> what the panel does
    [InlineData(7, 2, "0", false, BonusOpening.Filled)]
    [InlineData(7, 2, "1", false, BonusOpening.None)]
    [InlineData(7, 2, "1", true, BonusOpening.Filled)]
    [InlineData(7, 7, "0", false, BonusOpening.None)]
    [InlineData(7, 7, "1", true, BonusOpening.Filled)]
    [InlineData(7, 0, "0", false, BonusOpening.Filled)]
    [InlineData(7, 8, "0", false, BonusOpening.Unfilled)]
    [InlineData(7, 8, "1", true, BonusOpening.Unfilled)]
    [InlineData(0, 0, "0", false, BonusOpening.None)]
    [InlineData(0, 1, "1", false, BonusOpening.Unfilled)]
    [InlineData(7, 2, null, false, BonusOpening.None)]
    [InlineData(7, 2, "", false, BonusOpening.None)]
    public void The_bonus_opens_by_itself_only_while_todays_coins_wait_and_days_remain(int days, int collected, string? today, bool clicked, BonusOpening expected) =>
        Assert.Equal(expected, BonusRule.Decide(days, collected, today, clicked));
}
