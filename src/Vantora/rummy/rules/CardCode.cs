namespace Vantora.Rummy.Rules;

/// <summary>
/// Readers of card codes ("rpa", "bl10", "jkr1"). Each reader keeps its own rule, and the rules differ on purpose:
/// the table's rank reader is exact (upper-case "RPA" has rank 0 there), the result reader ignores letter case, the
/// open-pile read trims and lower-cases, and a card's code only loses "(Clone)".
/// </summary>
public static class CardCode
{
    /// <summary>The object name of a card while it acts as a joker; it is never given back.</summary>
    public const string JokerName = "joker";

    /// <summary>Suits in the order a fresh hand is spread over the groups; anything else comes after them.</summary>
    public static readonly IReadOnlyList<string> Suits = ["rp", "bl", "rs", "bp"];

    /// <summary>The code a card keeps for good: its object name with every "(Clone)" removed, nothing else.</summary>
    public static string WithoutClone(string? objectName) => (objectName ?? "").Replace("(Clone)", "", StringComparison.Ordinal);

    /// <summary>
    /// Every "_" removed, then the first two characters (the suit) and the rest (the rank part). A text shorter than
    /// two characters is all suit and has an empty rank part.
    /// </summary>
    public static (string Suit, string Rank) SplitString(string? text)
    {
        var t = (text ?? "").Replace("_", "", StringComparison.Ordinal);
        return t.Length < 2 ? (t, "") : (t[..2], t[2..]);
    }

    /// <summary>The suit part of a name (see <see cref="SplitString"/>); "jo" for a card named "joker".</summary>
    public static string SuitOf(string? name) => SplitString(name).Suit;

    /// <summary>Rank value of a rank part, exact and lower case only: "a" 1, "2" to "10", "j" 11, "q" 12, "k" 13, else 0.</summary>
    public static int RankValue(string? rankPart) => rankPart switch
    {
        "a" => 1,
        "2" => 2, "3" => 3, "4" => 4, "5" => 5, "6" => 6, "7" => 7, "8" => 8, "9" => 9, "10" => 10,
        "j" => 11,
        "q" => 12,
        "k" => 13,
        _ => 0,
    };

    /// <summary>The table's rank of a name or code: 0 for printed jokers, "joker" and any upper-case code.</summary>
    public static int GetCardRankname(string? name) => RankValue(SplitString(name).Rank);

    /// <summary>The rank of a code as a result row gives it; result codes come upper case, so case is ignored here.</summary>
    public static int GetCardRankforresult(string? code) => RankValue(SplitString(code).Rank.ToLowerInvariant());

    /// <summary>"rp" 0, "bl" 1, "rs" 2, "bp" 3; anything else (printed jokers, "joker") 4.</summary>
    public static int GetSuitOrder(string? name) => SplitString(name).Suit switch
    {
        "rp" => 0,
        "bl" => 1,
        "rs" => 2,
        "bp" => 3,
        _ => 4,
    };

    /// <summary>The code of the open pile's top card from its object name: "(Clone)" removed, trimmed, lower case.</summary>
    public static string OpenPileCode(string? objectName) => WithoutClone(objectName).Trim().ToLowerInvariant();

    /// <summary>"jkr1" or "jkr2", exactly.</summary>
    public static bool IsPrintedJoker(string? name) => name is "jkr1" or "jkr2";

    /// <summary>
    /// Whether two names share their third character, the first of the rank part, which differs for every rank
    /// ("1" only for "10"). False when either is shorter than three characters.
    /// </summary>
    public static bool SharesRankCharacter(string? name, string? wildCode) =>
        name is { Length: >= 3 } && wildCode is { Length: >= 3 } && name[2] == wildCode[2];

    /// <summary>Points of one rank: ace and 10 to king count 10, 2 to 9 their value, 0 for anything else.</summary>
    public static int Points(int rank) => rank switch
    {
        1 => 10,
        >= 2 and <= 9 => rank,
        >= 10 and <= 13 => 10,
        _ => 0,
    };
}
