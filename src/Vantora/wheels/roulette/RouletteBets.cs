using System.Globalization;
using Vantora.Engine.Diagnostics;

namespace Vantora.Wheels.Roulette;

/// <summary>
/// The roulette's numbers and bets, shared by both tables and the house: the colours, the wheel's pocket order, the
/// bet values of the 3D table's areas, the 2D table's bet keys, and the numbers each bet covers. Pocket 37 is 00
/// everywhere a number is an index; on the wire the 3D table and the house write 00 as "-1".
/// </summary>
public static class RouletteBets
{
    public const int DoubleZero = 37;
    public const int PocketCount = 38;

    public static readonly IReadOnlySet<string> Red = new HashSet<string>(StringComparer.Ordinal)
        { "1", "3", "5", "7", "9", "12", "14", "16", "18", "19", "21", "23", "25", "27", "30", "32", "34", "36" };

    public static readonly IReadOnlySet<string> Black = new HashSet<string>(StringComparer.Ordinal)
        { "2", "4", "6", "8", "10", "11", "13", "15", "17", "20", "22", "24", "26", "28", "29", "31", "33", "35" };

    public static readonly IReadOnlySet<string> Green = new HashSet<string>(StringComparer.Ordinal) { "0", "00" };

    /// <summary>The pockets around the wheel, in the order they are placed; 37 is 00.</summary>
    public static readonly IReadOnlyList<int> PocketOrder =
    [
        37, 27, 10, 25, 29, 12, 8, 19, 31, 18, 6, 21, 33, 16, 4, 23, 35, 14, 2,
        0, 28, 9, 26, 30, 11, 7, 20, 32, 17, 5, 22, 34, 15, 3, 24, 36, 13, 1,
    ];

    /// <summary>The outside areas in the 3D table's order (values 37 to 48), also the 2D table's keys 38 to 49.</summary>
    public static readonly IReadOnlyList<string> OutsideAreas =
        ["1st 12", "2nd 12", "3rd 12", "1to18", "19to36", "even", "odd", "red", "black", "2to1row1", "2to1row2", "2to1row3"];

    /// <summary>The 3D table's area names and the bet values the server knows, 97 entries in their fixed order.</summary>
    public static readonly IReadOnlyList<KeyValuePair<string, int>> BetMappings = BuildMappings();

    static readonly Dictionary<string, int> ValueOfName = BetMappings.ToDictionary(e => e.Key, e => e.Value, StringComparer.Ordinal);

    static List<KeyValuePair<string, int>> BuildMappings()
    {
        var list = new List<KeyValuePair<string, int>>();
        void Add(string name) => list.Add(new(name, list.Count == 0 ? -1 : 36 + list.Count));
        Add("00");
        foreach (var name in OutsideAreas) Add(name);
        for (var n = 1; n <= 35; n++)
            if (n % 3 != 0) Add($"{n}and{n + 1}");
        for (var k = 1; k <= 3; k++) Add($"0and{k}");
        for (var n = 1; n <= 33; n++) Add($"{n}and{n + 3}");
        Add("01and2");
        Add("02and3");
        foreach (var name in new[] { "124n5", "235n6", "457n8", "568n9", "7810n11", "8911n12" }) Add(name);
        for (var x = 10; x <= 32; x++)
            if (x % 3 != 0) Add($"{x}to{x + 4}");
        return list;
    }

    /// <summary>
    /// The 3D bet value of a tapped area by its name: "high00" is 00 (-1), a mapped name its value, otherwise the
    /// straight number the name ends with. A name that yields no number 0 to 36 is no bet (null): betting on 00
    /// for it would stake the player's chip on an area they never tapped.
    /// </summary>
    public static int? TapValue(string? name)
    {
        if (name is null) return null;
        if (name == "high00") return -1;
        if (ValueOfName.TryGetValue(name, out var value)) return value;
        var number = ExtractNumber(name);
        if (number is null) Log.Warning($"roulette: the area \"{name}\" names no bet");
        return number;
    }

    /// <summary>The straight number a name ends with: from its first digit on, 0 to 36; otherwise none.</summary>
    public static int? ExtractNumber(string name)
    {
        var first = name.AsSpan().IndexOfAnyInRange('0', '9');
        if (first < 0) return null;
        if (!int.TryParse(name.AsSpan(first), NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return null;
        return n is >= 0 and <= 36 ? n : null;
    }

    /// <summary>The area a repeated bet is replayed on: the first mapped name of its value, else the straight's area.</summary>
    public static string? AreaOfBet(string? bet)
    {
        if (!int.TryParse(bet, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) return null;
        foreach (var entry in BetMappings)
            if (entry.Value == v) return entry.Key;
        return "high" + bet;
    }

    /// <summary>The 3D bet value of a 2D bet key (its area's index on the 2D board), or none outside 0 to 49.</summary>
    public static int? ValueOf2DKey(int key) => key switch
    {
        >= 0 and <= 36 => key,
        DoubleZero => -1,
        >= 38 and <= 49 => key - 1,
        _ => null,
    };

    /// <summary>The 2D board's areas in key order, named as the 3D table names them.</summary>
    public static readonly IReadOnlyList<string> Areas2D =
        Enumerable.Range(0, 37).Select(n => "high" + n).Append("high00").Concat(OutsideAreas).ToArray();

    /// <summary>The pockets a 3D bet value covers (00 as 37), or none for a value no area has.</summary>
    public static IReadOnlyList<int>? Covered(int value)
    {
        if (value == -1) return [DoubleZero];
        if (value is >= 0 and <= 36) return [value];
        static int[] Where(Func<int, bool> keep) => Enumerable.Range(1, 36).Where(keep).ToArray();
        switch (value)
        {
            case >= 37 and <= 39: return Enumerable.Range(1 + (value - 37) * 12, 12).ToArray();
            case 40: return Where(n => n <= 18);
            case 41: return Where(n => n >= 19);
            case 42: return Where(n => n % 2 == 0);
            case 43: return Where(n => n % 2 == 1);
            case 44: return Where(n => Red.Contains(n.ToString(CultureInfo.InvariantCulture)));
            case 45: return Where(n => Black.Contains(n.ToString(CultureInfo.InvariantCulture)));
            case >= 46 and <= 48: return Where(n => (n - 1) % 3 == value - 46);
        }
        if (value is < 49 or > 132) return null;
        var name = BetMappings[value - 36].Key;
        var numbers = name switch
        {
            "01and2" => [0, 1, 2],
            "02and3" => [0, 2, 3],
            _ when name.Contains("to", StringComparison.Ordinal) => Corner(int.Parse(name[..name.IndexOf('t')], CultureInfo.InvariantCulture)),
            _ when name.Contains('n') && !name.Contains("and", StringComparison.Ordinal) => Corner(int.Parse(name[..1], CultureInfo.InvariantCulture)),
            _ => name.Split("and").Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray(),
        };
        return numbers;
    }

    /// <summary>The corner whose lowest number is x: x, x+1, x+3, x+4.</summary>
    static int[] Corner(int x) => [x, x + 1, x + 3, x + 4];

    /// <summary>The pockets a 2D bet key covers, or none outside 0 to 49.</summary>
    public static IReadOnlyList<int>? Covered2D(int key) => ValueOf2DKey(key) is { } v ? Covered(v) : null;

    /// <summary>What a winning bet returns per unit staked, stake included: 37 divided (whole) by the numbers covered.</summary>
    public static int Multiplier(int coveredCount) => coveredCount > 0 ? 37 / coveredCount : 0;

    /// <summary>
    /// The pocket of a <c>winning</c> text: "0" to "36" themselves, "00" and "-1" both 00 (37); anything else none.
    /// </summary>
    public static int? PocketOf(string? winning)
    {
        var w = winning?.Trim();
        if (w is "00" or "-1") return DoubleZero;
        if (w is null || w.Length is 0 or > 2 || w.Length == 2 && w[0] == '0' || !int.TryParse(w, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return null;
        return n <= 36 ? n : null;
    }

    /// <summary>A pocket as players read it: "00" for 37.</summary>
    public static string NumberText(int pocket) => pocket == DoubleZero ? "00" : pocket.ToString(CultureInfo.InvariantCulture);

    public enum NumberColour { None, Red, Black, Green }

    public static NumberColour ColourOf(string? number) =>
        number is null ? NumberColour.None
        : Red.Contains(number) ? NumberColour.Red
        : Black.Contains(number) ? NumberColour.Black
        : Green.Contains(number) ? NumberColour.Green
        : NumberColour.None;
}
