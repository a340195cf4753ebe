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
            // A sheared item is neither hidden nor a cover: its box is not the one its rotation and scale give.
            if (item.Affine is not null) continue;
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
            if (coverCount < MostCovers && Cover(item, screenArea) is { } cover && cover.Width * cover.Height >= SmallestCover * screenArea)
                covers[coverCount++] = cover;
        }
        return count;
    }

    static bool Inside(RectF box, RectF cover) =>
        box.X >= cover.X && box.Y >= cover.Y && box.Right <= cover.Right && box.Bottom <= cover.Bottom;

    /// <summary>The screen rectangle an item paints for certain, or null when it may let anything show through.</summary>
    static RectF? Cover(in DrawCommand c, float screenArea)
    {
        if (c.Kind == DrawKind.Sprite) return PictureCover(c, screenArea);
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

    /// <summary>
    /// The screen rectangle a whole, untinted, upright picture paints opaquely: its opaque middle (the felt of a
    /// table is a picture with round corners over the rim). Found once per picture and pixel version, and only for
    /// pictures large enough on the screen to be worth it.
    /// </summary>
    static RectF? PictureCover(in DrawCommand c, float screenArea)
    {
        if (c.Texture is not { } texture || c.Color.A < 1f || c.Rotation != 0f || c.FlipX || c.FlipY) return null;
        if (c.Source.Width > 0 && (c.Source.X != 0 || c.Source.Y != 0 || c.Source.Width != texture.Width || c.Source.Height != texture.Height)) return null;
        if (MathF.Abs(c.Size.X * c.Scale.X * c.Size.Y * c.Scale.Y) < SmallestCover * screenArea) return null;
        if (c.Scale.X <= 0f || c.Scale.Y <= 0f || c.Size.X <= 0f || c.Size.Y <= 0f) return null;
        if (OpaqueMiddle(texture) is not { } core) return null;
        var box = new RectF(c.Position.X + c.Offset.X * c.Scale.X, c.Position.Y + c.Offset.Y * c.Scale.Y, c.Size.X * c.Scale.X, c.Size.Y * c.Scale.Y);
        var texelX = box.Width / texture.Width;
        var texelY = box.Height / texture.Height;
        // Filtering blends a texel with its neighbours, so the texels on the edge of the opaque part do not count.
        var inner = new RectF(box.X + (core.X + 1) * texelX + 1f, box.Y + (core.Y + 1) * texelY + 1f,
            (core.Width - 2) * texelX - 2f, (core.Height - 2) * texelY - 2f);
        if (inner.Width <= 0f || inner.Height <= 0f) return null;
        return c.Clip is { } clip ? inner.Intersect(clip) : inner;
    }

    sealed class Opaque(int version, RectInt? middle)
    {
        public readonly int Version = version;
        public readonly RectInt? Middle = middle;
    }

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture, Opaque> Opaques = new();
    /// <summary>Larger pictures are not searched (the search is quadratic in the height).</summary>
    const int LargestSearched = 2048;

    static RectInt? OpaqueMiddle(Texture texture)
    {
        if (Opaques.TryGetValue(texture, out var known) && known.Version == texture.Version) return known.Middle;
        var found = texture.Width <= LargestSearched && texture.Height <= LargestSearched ? FindOpaqueMiddle(texture.Image) : null;
        Opaques.AddOrUpdate(texture, new Opaque(texture.Version, found));
        return found;
    }

    /// <summary>
    /// The largest rectangle of fully opaque pixels around the picture's centre: each row's opaque run through the
    /// centre column, then every pair of top and bottom rows, each side narrowed to the runs between them.
    /// </summary>
    internal static RectInt? FindOpaqueMiddle(ImageData image)
    {
        int w = image.Width, h = image.Height, cx = w / 2, cy = h / 2;
        if (w < 4 || h < 4) return null;
        var pixels = image.Pixels;
        var left = new int[h];
        var right = new int[h];
        for (var y = 0; y < h; y++)
        {
            var row = y * w * 4 + 3;
            if (pixels[row + cx * 4] != 255)
            {
                left[y] = cx;
                right[y] = cx;
                continue;
            }
            var l = cx;
            while (l > 0 && pixels[row + (l - 1) * 4] == 255) l--;
            var r = cx + 1;
            while (r < w && pixels[row + r * 4] == 255) r++;
            left[y] = l;
            right[y] = r;
        }
        if (right[cy] <= left[cy]) return null;
        // Runs narrowed from the centre row outwards, up and down.
        var upLeft = new int[cy + 1];
        var upRight = new int[cy + 1];
        int topLimit = cy;
        upLeft[cy] = left[cy];
        upRight[cy] = right[cy];
        for (var y = cy - 1; y >= 0 && right[y] > left[y]; y--)
        {
            upLeft[y] = Math.Max(upLeft[y + 1], left[y]);
            upRight[y] = Math.Min(upRight[y + 1], right[y]);
            topLimit = y;
        }
        var downLeft = new int[h];
        var downRight = new int[h];
        var bottomLimit = cy;
        downLeft[cy] = left[cy];
        downRight[cy] = right[cy];
        for (var y = cy + 1; y < h && right[y] > left[y]; y++)
        {
            downLeft[y] = Math.Max(downLeft[y - 1], left[y]);
            downRight[y] = Math.Min(downRight[y - 1], right[y]);
            bottomLimit = y;
        }
        var best = 0L;
        RectInt? found = null;
        for (var top = cy; top >= topLimit; top--)
            for (var bottom = cy; bottom <= bottomLimit; bottom++)
            {
                var l = Math.Max(upLeft[top], downLeft[bottom]);
                var r = Math.Min(upRight[top], downRight[bottom]);
                var area = (long)(r - l) * (bottom - top + 1);
                if (area <= best) continue;
                best = area;
                found = new RectInt(l, top, r - l, bottom - top + 1);
            }
        return found;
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
