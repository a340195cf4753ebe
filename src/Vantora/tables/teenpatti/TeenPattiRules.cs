using System.Globalization;
using System.Text.Json;
using Vantora.Engine.Drawing;
using Vantora.Rummy;

namespace Vantora.Tables.TeenPatti;

/// <summary>
/// The table's own pure rules: the label of the player's hand (display only, the server decides), the action label,
/// which of Show and Side show is offered, whom a side show asks, the private panel's boot lines, the timer colours
/// and how a chaal reply is judged.
/// </summary>
public static class TeenPattiRules
{
    public static readonly IReadOnlyDictionary<string, int> RankValues = BuildRanks();

    static Dictionary<string, int> BuildRanks()
    {
        var ranks = new Dictionary<string, int> { ["a"] = 14, ["k"] = 13, ["q"] = 12, ["j"] = 11 };
        for (var v = 2; v <= 10; v++) ranks[v.ToString(CultureInfo.InvariantCulture)] = v;
        return ranks;
    }

    /// <summary>A status card as the table uses it: lower case, every "_" removed.</summary>
    public static string CardCode(string? card) => (card ?? "").ToLowerInvariant().Replace("_", "");

    public static string Suit(string code) => code.Length >= 2 ? code[..2] : code;

    /// <summary>The value of the rank after the suit; an unknown rank throws "Invalid card rank: " + the rank.</summary>
    public static int RankValue(string code)
    {
        var rank = code.Length >= 2 ? code[2..] : "";
        return RankValues.TryGetValue(rank, out var value) ? value : throw new ArgumentException("Invalid card rank: " + rank);
    }

    /// <summary>The class of three cards, first match wins: SET, PURE SEQUENCE, SEQUENCE, COLOR, PAIR, HIGH CARD.</summary>
    public static string HandLabel(IReadOnlyList<string?> cards)
    {
        if (cards.Count != 3) throw new ArgumentException("A hand has three cards.");
        var codes = cards.Select(CardCode).ToList();
        var values = codes.Select(RankValue).OrderBy(v => v).ToList();
        var suits = codes.Select(Suit).ToList();
        var colour = suits.Distinct().Count() == 1;
        var sequence = values[1] == values[0] + 1 && values[2] == values[1] + 1
            || values.SequenceEqual([2, 3, 14]) || values.SequenceEqual([12, 13, 14]);
        if (values[0] == values[2]) return "SET";
        if (sequence && colour) return "PURE SEQUENCE";
        if (sequence) return "SEQUENCE";
        if (colour) return "COLOR";
        if (values[0] == values[1] || values[1] == values[2]) return "PAIR";
        return "HIGH CARD";
    }

    /// <summary>Which action label a log entry shows: 0 blind, 1 blind doubled, 2 chaal, 3 chaal doubled.</summary>
    public static int ActionLabel(string? plus, string? seen) => (plus == "1" ? 1 : 0) + (seen == "0" ? 0 : 2);

    /// <summary>Show is offered (and Side show hidden) with two players or fewer than three unpacked; else Side show.</summary>
    public static bool OffersShow(IReadOnlyList<TPGameUser?> gameUsers)
    {
        if (gameUsers.Count <= 2) return true;
        return gameUsers.Count(u => u?.packed == "0") < 3;
    }

    /// <summary>The player before the requester in turn order; the head asks the last. Packed or not, as listed.</summary>
    public static string PrevUserId(IReadOnlyList<TPGameUser?> gameUsers, string me)
    {
        var at = -1;
        for (var i = 0; i < gameUsers.Count; i++)
            if (gameUsers[i]?.user_id == me) { at = i; break; }
        if (at < 0 || gameUsers.Count == 0) return "";
        var before = at == 0 ? gameUsers.Count - 1 : at - 1;
        return gameUsers[before]?.user_id ?? "";
    }

    /// <summary>The private panel's three lines for a whole boot.</summary>
    public static (string Boot, string MaxBlind, string PotLimit) BootLines(long boot) =>
        ("Boot Amount: " + boot.ToString(CultureInfo.InvariantCulture),
         "Max Blind: " + (boot * 32m).ToString(CultureInfo.InvariantCulture),
         "Pot Limit: " + (boot * 256m).ToString(CultureInfo.InvariantCulture));

    // The seat timer's own colours, drawn half see-through at this table.
    public static readonly Color Green = ChaalSlider.Green.WithAlpha(0.5f);
    public static readonly Color Amber = ChaalSlider.Yellow.WithAlpha(0.5f);
    public static readonly Color Red = ChaalSlider.Red.WithAlpha(0.5f);

    /// <summary>The turn slider's fill for the seconds left: green from 16, amber from 6 to 15, red below 6.</summary>
    public static Color TimerColour(int secondsLeft) => ChaalSlider.ColourForSeconds(secondsLeft).WithAlpha(0.5f);

    /// <summary>
    /// Whether a chaal answer is a refusal: a JSON object by its <c>code</c> alone; only a text that is not JSON falls
    /// back to holding "406" anywhere.
    /// </summary>
    public static bool ChaalRefused(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return root.ValueKind == JsonValueKind.Number && root.GetRawText() == "406";
            if (!root.TryGetProperty("code", out var code)) return false;
            return code.ValueKind switch
            {
                JsonValueKind.Number => code.GetRawText() == "406",
                JsonValueKind.String => code.GetString() == "406",
                _ => false,
            };
        }
        catch (JsonException)
        {
            return text.Contains("406", StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// A typed boot as sent: digits only, from 1 to the wallet, normalised (no leading zeros); the refusal's message
    /// otherwise, the private tables' own ones.
    /// </summary>
    public static (string? Boot, string? Refusal) TypedBoot(string? typed, decimal wallet)
    {
        var text = (typed ?? "").Trim();
        if (PrivateTableHandler.TypedBoot(text) is not { } boot)
        {
            // Digits too many for an int are still a whole number; above any wallet, they get the wallet's message.
            if (text.Length > 0 && text.All(char.IsAsciiDigit) && text.TrimStart('0').Length > 0) return (null, PrivateTableHandler.WalletTooSmall);
            return (null, PrivateTableHandler.BootNotWhole);
        }
        if (boot > wallet) return (null, PrivateTableHandler.WalletTooSmall);
        return (boot.ToString(CultureInfo.InvariantCulture), null);
    }

    /// <summary>The stored wallet as a decimal; 0 when it does not read as one.</summary>
    public static decimal Wallet(string? text) =>
        decimal.TryParse(text, NumberStyles.Number, CultureInfo.InvariantCulture, out var value) && value > 0 ? value : 0m;

    /// <summary>A money text from the server as an exact decimal, or null.</summary>
    public static decimal? Money(string? text) =>
        decimal.TryParse(text, NumberStyles.Number, CultureInfo.InvariantCulture, out var value) ? value : null;

    /// <summary>Money shown invariantly, as the server's decimals: "25", "12.5".</summary>
    public static string Show(decimal value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>The table line: game id, five spaces, the name, four spaces, the boot.</summary>
    public static string TableLine(string? gameId, string? boot) => "#" + gameId + "     Teen Patti    " + boot;
}
