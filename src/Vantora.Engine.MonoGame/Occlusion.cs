using Vantora.Engine.Drawing;
using Vector2 = System.Numerics.Vector2;

namespace Vantora.Engine.MonoGame;

/// <summary>
/// Finds the items of a frame that an opaque panel drawn later covers completely, so the renderer can leave them
/// out. On a software device the cost of a frame is mostly its pixels, and a full-screen card over a table would
/// otherwise be paid for twice. Only upright, untextured, fully opaque rectangles and rounded rectangles cover:
/// their colour alone decides every pixel inside them.
/// </summary>
internal static class Occlusion
{
    /// <summary>Panels smaller than this share of the screen are not worth testing others against.</summary>
    const float SmallestCover = 0.05f;
    public const int MostCovers = 4;
    /// <summary>Pixels around an item's box that its drawing may still touch (mask padding, filtering, glyph overhang).</summary>
    const float Margin = 3f;

    /// <summary>
    /// Marks in <paramref name="hidden"/> the items a later cover hides; returns how many. The covers go in
    /// <paramref name="covers"/>, latest first, and <paramref name="coversAfter"/> says for each item how many of
    /// them are drawn after it (those that may still hide a part of it).
    /// </summary>
    public static int Mark(List<DrawCommand> items, List<bool> hidden, float screenArea, List<int> coversAfter, RectF[] covers)
    {
        hidden.Clear();
        coversAfter.Clear();
        for (var i = 0; i < items.Count; i++)
        {
            hidden.Add(false);
            coversAfter.Add(0);
        }
        var coverCount = 0;
        var count = 0;
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            coversAfter[i] = coverCount;
            if (coverCount > 0 && Bounds(item) is { } box)
            {
                for (var k = 0; k < coverCount; k++)
                {
                    if (!Inside(box, covers[k])) continue;
                    hidden[i] = true;
                    count++;
                    break;
                }
                if (hidden[i]) continue;
            }
            if (coverCount < MostCovers && Cover(item) is { } cover && cover.Width * cover.Height >= SmallestCover * screenArea)
                covers[coverCount++] = cover;
        }
        return count;
    }

    static bool Inside(RectF box, RectF cover) =>
        box.X >= cover.X && box.Y >= cover.Y && box.Right <= cover.Right && box.Bottom <= cover.Bottom;

    /// <summary>The screen rectangle an item paints for certain, or null when it may let anything show through.</summary>
    static RectF? Cover(in DrawCommand c)
    {
        if (c.Kind != DrawKind.Shape || c.Shape is not (ShapeKind.Rectangle or ShapeKind.RoundedRectangle)) return null;
        if (c.Color.A < 1f || !IsSquareOn(c.Rotation)) return null;
        if (Bounds(c, margin: 0f) is not { } box) return null;
        // Round corners leave their squares partly open, and edges are smoothed over a pixel.
        var inset = 1f;
        if (c.Shape == ShapeKind.RoundedRectangle)
            inset += MathF.Min(c.CornerRadius * MathF.Min(MathF.Abs(c.Scale.X), MathF.Abs(c.Scale.Y)), MathF.Min(box.Width, box.Height) / 2f);
        if (box.Width <= 2f * inset || box.Height <= 2f * inset) return null;
        var inner = new RectF(box.X + inset, box.Y + inset, box.Width - 2f * inset, box.Height - 2f * inset);
        return c.Clip is { } clip ? inner.Intersect(clip) : inner;
    }

    /// <summary>The screen box an item can touch, or null when it cannot be told (then it is always drawn).</summary>
    static RectF? Bounds(in DrawCommand c, float margin = Margin)
    {
        Vector2 min, max;
        if (c.Kind == DrawKind.Shape && c.Shape is ShapeKind.Line or ShapeKind.Polygon)
        {
            if (c.Points is not { Length: > 0 } points) return null;
            min = new Vector2(float.MaxValue);
            max = new Vector2(float.MinValue);
            foreach (var p in points)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            margin += c.Thickness * MathF.Max(MathF.Abs(c.Scale.X), MathF.Abs(c.Scale.Y));
        }
        else
        {
            min = Vector2.Min(c.Offset, c.Offset + c.Size);
            max = Vector2.Max(c.Offset, c.Offset + c.Size);
        }
        // A picture's transparent border is filtered in over one of its pixels, however big that is on the screen.
        if (c.Kind == DrawKind.Sprite && c.Texture is { Width: > 0, Height: > 0 } texture)
            margin += MathF.Max(MathF.Abs(c.Size.X * c.Scale.X) / texture.Width, MathF.Abs(c.Size.Y * c.Scale.Y) / texture.Height);
        if (c.Kind == DrawKind.Text)
            margin += c.FontSize * MathF.Abs(c.Scale.Y) * 0.5f + c.OutlineWidth * MathF.Abs(c.Scale.Y);
        Span<Vector2> corners = [min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y)];
        var (sin, cos) = MathF.SinCos(c.Rotation);
        var low = new Vector2(float.MaxValue);
        var high = new Vector2(float.MinValue);
        foreach (var local in corners)
        {
            var q = local * c.Scale;
            var at = c.Position + new Vector2(q.X * cos - q.Y * sin, q.X * sin + q.Y * cos);
            low = Vector2.Min(low, at);
            high = Vector2.Max(high, at);
        }
        if (!float.IsFinite(low.X) || !float.IsFinite(low.Y) || !float.IsFinite(high.X) || !float.IsFinite(high.Y)) return null;
        return new RectF(low.X - margin, low.Y - margin, high.X - low.X + 2f * margin, high.Y - low.Y + 2f * margin);
    }

    static bool IsSquareOn(float rotation)
    {
        var quarter = rotation / (MathF.PI / 2f);
        return MathF.Abs(quarter - MathF.Round(quarter)) < 1e-4f;
    }
}
