using System.Text.RegularExpressions;

namespace Vantora.Rummy;

/// <summary>
/// Whether a hand or a drawn card from the server can be shown as it is: every entry a card code of the two decks,
/// and no more cards than a hand holds in the middle of a turn. A hand that fails is asked for again, not shown.
/// </summary>
public static partial class PlaceableHand
{
    /// <summary>Thirteen dealt cards and the one drawn before the discard.</summary>
    public const int MaxCards = 14;

    [GeneratedRegex("^(?:(?:RP|BL|RS|BP)(?:A|[2-9]|10|J|Q|K)|JKR[12])$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex Code();

    /// <summary>A card code as the server sends it ("RP5", "bl10", "JKR1"); null, empty and long texts are not.</summary>
    public static bool IsCardCode(string? code) => code is { Length: >= 3 and <= 4 } && Code().IsMatch(code);

    public static bool Fits(IReadOnlyList<MYCardData?>? cards, out string why)
    {
        why = "";
        if (cards is null || cards.Count == 0) why = "no cards";
        else if (cards.Count > MaxCards) why = $"{cards.Count} cards";
        else if (cards.Any(c => c?.card is null)) why = "a card without a code";
        else if (!cards.All(c => IsCardCode(c!.card))) why = "an unknown card code";
        return why == "";
    }
}
