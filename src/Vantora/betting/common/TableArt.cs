using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Color = Vantora.Engine.Drawing.Color;

namespace Vantora.Betting;

/// <summary>The drawn pieces every betting table shares: chips, the header's switches and round markers.</summary>
public static class TableArt
{
    /// <summary>A chip: an edge ring, a face and its value ("Coin500" and "500" both read 500).</summary>
    public static SceneObject Chip(SceneObject parent, string name, Color colour, float size)
    {
        var chip = Ui.Panel(parent, name, new Vector2(size, size), Color.White, size / 2);
        var face = Ui.Panel(chip, "Face", new Vector2(size * 0.8f, size * 0.8f), colour, size * 0.4f);
        Ui.Rect(face).At(new Vector2(0.5f), new Vector2(size * 0.8f, size * 0.8f));
        face.GetComponent<Image>()!.RaycastTarget = false;
        var digits = name.StartsWith("Coin", StringComparison.Ordinal) ? name[4..] : name;
        var text = digits.Length > 3 ? digits[..^3] + "K" : digits;
        var label = Ui.Label(chip, "Value", text, size * 0.36f, Color.White, boxSize: new Vector2(size * 0.8f, size * 0.5f));
        Ui.Rect(label.Object).At(new Vector2(0.5f), new Vector2(size * 0.8f, size * 0.5f));
        return chip;
    }

    /// <summary>A compact switch for a header bar: its caption, then the track, <paramref name="x"/> from the right.</summary>
    public static Toggle HeaderSwitch(SceneObject bar, string name, float x)
    {
        var toggle = Ui.Toggle(bar, name, name, false);
        var root = toggle.Object.Parent!;
        Ui.Rect(root).At(new Vector2(1, 0.5f), new Vector2(270, 72), new Vector2(x, 0));
        var caption = root.Find("Label")!.GetComponent<TextLabel>()!;
        caption.FontSize = 28f;
        Ui.Rect(caption.Object).At(new Vector2(0, 0.5f), new Vector2(140, 72), new Vector2(70, 0));
        return toggle;
    }

    /// <summary>A round marker: a filled disc with a light edge.</summary>
    public static Sprite Disc(Color fill, Color edge, string name) => Shape(name, 64, (x, y, c, d) => d > c - 5 ? edge : fill);

    /// <summary>
    /// A round sprite of <paramref name="size"/> pixels whose colour at each point <paramref name="paint"/> gives from
    /// the pixel, the radius and the distance from the centre; the edge is smoothed.
    /// </summary>
    public static Sprite Shape(string name, int size, Func<float, float, float, float, Color> paint)
    {
        var px = new byte[size * size * 4];
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                var alpha = Math.Clamp(c - d + 0.5f, 0, 1);
                var colour = paint(x, y, c, d);
                var i = (y * size + x) * 4;
                px[i] = (byte)(colour.R * 255);
                px[i + 1] = (byte)(colour.G * 255);
                px[i + 2] = (byte)(colour.B * 255);
                px[i + 3] = (byte)(colour.A * alpha * 255);
            }
        return new Sprite(new Texture(new ImageData(size, size, px), name), name: name);
    }
}
