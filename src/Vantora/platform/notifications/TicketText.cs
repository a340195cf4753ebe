using System.Globalization;
using Vantora.Foundation;

namespace Vantora.Platform.Notifications;

/// <summary>How a ticket's wire values read on its row and on the form.</summary>
public static class TicketText
{
    public const string Unknown = "Unknown";
    public const string InvalidDate = "Invalid Date";

    /// <summary>The form's category names and their wire values.</summary>
    public static readonly IReadOnlyList<(string Name, string Value)> Categories = [("Winning", "1"), ("Game", "2"), ("Others", "3")];

    public static string Status(string? value) => value switch
    {
        "0" => "Pending",
        "1" => "Processing",
        "2" => "Resolved",
        _ => Unknown,
    };

    public static string CategoryName(string? value) =>
        Categories.FirstOrDefault(c => c.Value == value).Name ?? Unknown;

    /// <summary>The wire value of a category name exactly as the form shows it, or null for any other text.</summary>
    public static string? CategoryValue(string? name) =>
        Categories.FirstOrDefault(c => c.Name == name).Value;

    /// <summary>The ticket's own format, written with the invariant culture so months and AM/PM read in English.</summary>
    public static string Date(string? text) =>
        ListDate.TryParse(text, out var at)
            ? string.Format(CultureInfo.InvariantCulture, "{0:dd-MMM-yy}\n{1:hh:mm tt}", at, at)
            : InvalidDate;
}
