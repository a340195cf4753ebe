using Vantora.Engine.Drawing;
using Vantora.Foundation;
using Vantora.Wheels.Roulette;

namespace Vantora.Wheels.Roulette2D;

/// <summary>
/// The wheel's disc as a picture painted in code: 38 pockets in the wheel's order with their colours and numbers,
/// frets, the cone and the turret. Pocket i of the order is centred at 90 + i x (360 / 38) degrees, counter-clockwise
/// from the right, so the ball carrier's angle for a number is its place in the order times 360 / 38.
/// </summary>
public static class WheelArt
{
    public const int Size = 720;
    public const float Step = 360f / RouletteBets.PocketCount;

    // Radii as fractions of the disc's radius.
    public const float RimOuter = 1f, RimInner = 0.88f, NumbersOuter = 0.85f, NumbersInner = 0.64f, PocketsInner = 0.5f;
    /// <summary>Where the ball rests, the middle of the pocket ring.</summary>
    public const float BallRadius = (NumbersInner + PocketsInner) / 2f;

    static readonly Color Red = Color.Hex("#C0262D"), Black = Color.Hex("#17181E"), Green = Color.Hex("#138A43");
    static readonly Color Wood = Palette.Wood, WoodLight = Color.Hex("#7A4A22"), Gold = Palette.Gold, Cone = Color.Hex("#5C3A1C");

    static Sprite? _disc;

    public static Sprite Disc => _disc ??= Paint();

    /// <summary>The ball angle of each number 0 to 36 and 00 (37), as the ball carrier turns.</summary>
    public static List<float> Positions()
    {
        var positions = new float[RouletteBets.PocketCount];
        for (var i = 0; i < RouletteBets.PocketOrder.Count; i++) positions[RouletteBets.PocketOrder[i]] = i * Step;
        return positions.ToList();
    }

    public static Color ColourOf(int pocket) => RouletteBets.ColourOf(RouletteBets.NumberText(pocket)) switch
    {
        RouletteBets.NumberColour.Red => Red,
        RouletteBets.NumberColour.Black => Black,
        _ => Green,
    };

    static Sprite Paint()
    {
        const int samples = 2;
        var px = new byte[Size * Size * 4];
        var half = Size / 2f;
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < samples; sy++)
                    for (var sx = 0; sx < samples; sx++)
                    {
                        // y up, the disc's radius 1.
                        var u = (x + (sx + 0.5f) / samples - half) / half;
                        var v = (half - (y + (sy + 0.5f) / samples)) / half;
                        var c = At(u, v);
                        r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
                    }
                var i = (y * Size + x) * 4;
                var n = samples * samples;
                if (a > 0)
                {
                    px[i] = (byte)(r / a * 255);
                    px[i + 1] = (byte)(g / a * 255);
                    px[i + 2] = (byte)(b / a * 255);
                }
                px[i + 3] = (byte)(a / n * 255);
            }
        return new Sprite(new Texture(new ImageData(Size, Size, px), "roulette-disc"), name: "roulette-disc");
    }

    /// <summary>The colour at a point of the disc (y up, radius 1).</summary>
    static Color At(float u, float v)
    {
        var d = MathF.Sqrt(u * u + v * v);
        if (d > RimOuter) return Color.Clear;
        if (d > RimInner) return d > 0.975f ? Gold : Lerp(Wood, WoodLight, (d - RimInner) / (RimOuter - RimInner));
        if (d > NumbersOuter) return Lerp(Wood, Cone, 0.4f);
        var degrees = MathF.Atan2(v, u) * 180f / MathF.PI - 90f;
        var exact = degrees / Step;
        var index = ((int)MathF.Round(exact) % RouletteBets.PocketCount + RouletteBets.PocketCount) % RouletteBets.PocketCount;
        // Distance from the sector's middle, in degrees and along the arc.
        var off = (exact - MathF.Round(exact)) * Step;
        var pocket = RouletteBets.PocketOrder[index];
        if (d > PocketsInner)
        {
            // Frets between pockets.
            if (MathF.Abs(MathF.Abs(off) - Step / 2f) * MathF.PI / 180f * d < 0.006f) return Gold;
            if (d < NumbersInner + 0.008f && d > NumbersInner - 0.008f) return Gold;
            var fill = ColourOf(pocket);
            if (d < NumbersInner) return Lerp(fill, Color.Black, 0.35f);
            return Digit(RouletteBets.NumberText(pocket), -off * MathF.PI / 180f * d, d - (NumbersInner + NumbersOuter) / 2f) ? Color.White : fill;
        }
        if (d < 0.1f) return Gold;
        if (d < 0.36f && d > 0.34f) return Palette.GoldDark;
        if (d < 0.14f) return Lerp(Cone, WoodLight, 0.3f);
        // Four turret spokes over the cone.
        var spoke = MathF.Min(MathF.Abs(u), MathF.Abs(v));
        if (spoke < 0.012f && d < 0.36f) return Palette.GoldDark;
        return Lerp(Cone, WoodLight, d / PocketsInner * 0.5f);
    }

    static Color Lerp(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);

    // A five-by-seven face for the digits, row by row from the top.
    static readonly string[] Glyphs =
    [
        "01110100011001110101110011000101110", "00100011000010000100001000010001110", "01110100010000100010001000100011111",
        "11110000010000101110000010000111110", "00010001100101010010111110001000010", "11111100001111000001000011000101110",
        "00110010001000011110100011000101110", "11111000010001000100010000100001000", "01110100011000101110100011000101110",
        "01110100011000101111000010001001100",
    ];

    const float GlyphHeight = 0.16f, RowHeight = GlyphHeight / 7f, ColumnWidth = 0.0105f, Gap = 0.006f;

    /// <summary>
    /// Whether a point of the number band, in the pocket's frame (x along the arc, y outwards), is ink. The glyph's
    /// cells are blended with their neighbours and cut at a level, so the strokes come out rounded, not blocky.
    /// </summary>
    static bool Digit(string text, float x, float y)
    {
        var glyphWidth = 5 * ColumnWidth;
        var width = text.Length * glyphWidth + (text.Length - 1) * Gap;
        var left = x + width / 2f;
        var down = (GlyphHeight / 2f - y) / RowHeight;
        if (down < -0.5f || down > 7.5f || left < -ColumnWidth) return false;
        for (var k = 0; k < text.Length; k++)
        {
            var start = k * (glyphWidth + Gap);
            var across = (left - start) / ColumnWidth;
            if (across < -0.5f || across > 5.5f) continue;
            return Ink(Glyphs[text[k] - '0'], across - 0.5f, down - 0.5f) > 0.4f;
        }
        return false;
    }

    /// <summary>The glyph's cells blended between their centres; outside the glyph is blank.</summary>
    static float Ink(string glyph, float column, float row)
    {
        var c0 = (int)MathF.Floor(column);
        var r0 = (int)MathF.Floor(row);
        var fc = column - c0;
        var fr = row - r0;
        float Cell(int c, int r) => c is < 0 or > 4 || r is < 0 or > 6 ? 0f : glyph[r * 5 + c] == '1' ? 1f : 0f;
        var top = Cell(c0, r0) * (1 - fc) + Cell(c0 + 1, r0) * fc;
        var bottom = Cell(c0, r0 + 1) * (1 - fc) + Cell(c0 + 1, r0 + 1) * fc;
        return top * (1 - fr) + bottom * fr;
    }
}
