using Color = Vantora.Engine.Drawing.Color;

namespace Vantora.Betting.Colour;

/// <summary>The colours of the ten numbers and the bet keys that name them, as both colour tables draw them.</summary>
public static class NumberColours
{
    public static readonly Color Green = Color.Hex("#1FA55A");
    public static readonly Color Red = Color.Hex("#E0393E");
    /// <summary>Violet (108, 0, 255).</summary>
    public static readonly Color Violet = new(108 / 255f, 0f, 1f, 1f);

    /// <summary>The drawn number read as a whole number from 0 to 9; null for anything else.</summary>
    public static int? Number(string? winning) =>
        int.TryParse(winning?.Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n is >= 0 and <= 9
            ? n
            : null;

    public static bool IsGreen(int n) => n % 2 == 1;
    public static bool IsRed(int n) => n % 2 == 0;
    public static bool IsViolet(int n) => n is 0 or 5;

    /// <summary>A number's colours: its main one first, then violet for 0 and 5.</summary>
    public static Color[] Of(int n) => IsViolet(n) ? [IsGreen(n) ? Green : Red, Violet] : [IsGreen(n) ? Green : Red];

    /// <summary>The colour a bet key is drawn in: a number's main colour, "10" green, "11" violet, "12" red.</summary>
    public static Color? OfKey(string key) => key switch
    {
        "10" => Green,
        "11" => Violet,
        "12" => Red,
        _ => Number(key) is { } n ? Of(n)[0] : null,
    };
}
