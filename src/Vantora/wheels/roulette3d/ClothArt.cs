using System.Numerics;
using Vantora.Engine.Drawing;
using Vantora.Foundation;
using Vantora.Platform.Lobby;

namespace Vantora.Wheels.Roulette3D;

/// <summary>Pictures of the 3D table painted in code: chip faces with their values and stroked digits.</summary>
public static class ClothArt
{
    static readonly Color[] ChipColours =
        [Color.Hex("#E8E8E8"), Palette.ChipRed, Palette.ChipBlue, Palette.ChipGreen, Color.Hex("#1E1E24"), Color.Hex("#7B3FB0")];

    public static Texture ChipFace(int index)
    {
        const int size = 96;
        var p = new PixelPainter(size, size);
        var colour = ChipColours[Math.Clamp(index, 0, ChipColours.Length - 1)];
        var ink = index == 0 ? Palette.CardBlack : Palette.CardFace;
        var centre = new Vector2(size / 2f);
        p.Fill(colour);
        for (var k = 0; k < 8; k++)
        {
            var a = k * MathF.PI / 4f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            p.Line(centre + d * size * 0.36f, centre + d * size * 0.5f, 9f, Palette.CardFace);
        }
        p.Ring(centre, size * 0.33f, 3f, ink);
        var text = ChipText(index);
        Digits(p, text, centre, size * 0.26f, 4f, ink);
        return new Texture(p.ToImage(), "chip " + text);
    }

    static string ChipText(int index) => ((int)ChipStack.CHIP_VALUES[Math.Clamp(index, 0, ChipStack.CHIP_VALUES.Length - 1)]).ToString(System.Globalization.CultureInfo.InvariantCulture);

    // Each digit as strokes on a 0..1 by 0..2 box (y down), like a segment display with rounded joins.
    static readonly Dictionary<char, float[][]> Strokes = new()
    {
        ['0'] = [[0, 0, 1, 0, 1, 2, 0, 2, 0, 0]],
        ['1'] = [[0.3f, 0.3f, 0.6f, 0, 0.6f, 2]],
        ['2'] = [[0, 0, 1, 0, 1, 1, 0, 1, 0, 2, 1, 2]],
        ['3'] = [[0, 0, 1, 0, 1, 2, 0, 2], [0.2f, 1, 1, 1]],
        ['4'] = [[0, 0, 0, 1, 1, 1], [1, 0, 1, 2]],
        ['5'] = [[1, 0, 0, 0, 0, 1, 1, 1, 1, 2, 0, 2]],
        ['6'] = [[1, 0, 0, 0, 0, 2, 1, 2, 1, 1, 0, 1]],
        ['7'] = [[0, 0, 1, 0, 0.4f, 2]],
        ['8'] = [[0, 0, 1, 0, 1, 2, 0, 2, 0, 0], [0, 1, 1, 1]],
        ['9'] = [[1, 1, 0, 1, 0, 0, 1, 0, 1, 2, 0, 2]],
        ['-'] = [[0.1f, 1, 0.9f, 1]],
        [':'] = [[0.45f, 0.6f, 0.55f, 0.6f], [0.45f, 1.4f, 0.55f, 1.4f]],
        ['E'] = [[1, 0, 0, 0, 0, 2, 1, 2], [0, 1, 0.8f, 1]],
        ['V'] = [[0, 0, 0.5f, 2, 1, 0]],
        ['N'] = [[0, 2, 0, 0, 1, 2, 1, 0]],
        ['O'] = [[0, 0, 1, 0, 1, 2, 0, 2, 0, 0]],
        ['D'] = [[0, 0, 0.6f, 0, 1, 0.5f, 1, 1.5f, 0.6f, 2, 0, 2, 0, 0]],
    };

    /// <summary>
    /// The wheel's number band, seen from above: sector i (centred i x 360 / 38 degrees round from +Z towards +X)
    /// in the colour of pocket i of the order, gold frets between, and each number upright towards the rim. The
    /// picture spans the band's outer radius; <paramref name="inner"/> is the band's inner edge as a share of it.
    /// </summary>
    public static Texture NumberBand(IReadOnlyList<byte> order, float inner)
    {
        const int size = 1024;
        var p = new PixelPainter(size, size);
        var c = new Vector2(size / 2f);
        var outerPx = size / 2f;
        var innerPx = outerPx * inner;
        p.Fill(Palette.Gold);
        var step = 360f / order.Count;
        Vector2 At(float degrees, float radius)
        {
            var a = degrees * MathF.PI / 180f;
            return c + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * radius;
        }
        for (var i = 0; i < order.Count; i++)
        {
            var mid = i * step;
            var points = new List<Vector2>();
            for (var k = 0; k <= 6; k++) points.Add(At(mid - step / 2f + k * step / 6f, outerPx + 4f));
            for (var k = 6; k >= 0; k--) points.Add(At(mid - step / 2f + k * step / 6f, innerPx - 4f));
            p.Polygon(points.ToArray(), Roulette2D.WheelArt.ColourOf(order[i]));
        }
        for (var i = 0; i < order.Count; i++)
        {
            var edge = i * step - step / 2f;
            p.Line(At(edge, innerPx - 4f), At(edge, outerPx + 4f), 3f, Palette.Gold);
        }
        p.Ring(c, innerPx, 3f, Palette.Gold);
        var band = outerPx - innerPx;
        for (var i = 0; i < order.Count; i++)
        {
            var text = Roulette.RouletteBets.NumberText(order[i]);
            Digits(p, text, At(i * step, innerPx + band * 0.5f), band * 0.56f, 3.5f, Palette.CardFace, i * step * MathF.PI / 180f);
        }
        return new Texture(p.ToImage(), "wheel numbers");
    }

    /// <summary>
    /// Strokes a number centred on a point, each digit <paramref name="height"/> pixels tall, turned by
    /// <paramref name="angle"/> radians (clockwise on the picture) about the centre.
    /// </summary>
    internal static void Digits(PixelPainter p, string text, Vector2 centre, float height, float thickness, Paint ink, float angle = 0f)
    {
        var (sin, cos) = MathF.SinCos(angle);
        Vector2 Turn(Vector2 q)
        {
            var d = q - centre;
            return centre + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        }
        var w = height * 0.5f;
        var gap = height * 0.2f;
        var total = text.Length * w + (text.Length - 1) * gap;
        var x = centre.X - total / 2f;
        foreach (var ch in text)
        {
            if (Strokes.TryGetValue(ch, out var strokes))
                foreach (var s in strokes)
                {
                    var points = new Vector2[s.Length / 2];
                    for (var i = 0; i < points.Length; i++)
                        points[i] = Turn(new Vector2(x + s[2 * i] * w, centre.Y - height / 2f + s[2 * i + 1] * height / 2f));
                    p.Polyline(points, thickness, ink);
                }
            x += w + gap;
        }
    }
}
