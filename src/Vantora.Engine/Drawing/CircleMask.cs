using System.Runtime.CompilerServices;

namespace Vantora.Engine.Drawing;

/// <summary>
/// Round cut-outs of pictures, for avatars that sit in round rings: the largest centred square of the sprite's
/// region, with everything outside its inscribed circle made transparent and a one-pixel soft edge. The cut is made
/// once per sprite and picture version and kept while the sprite lives, so a renderer may ask for it every frame.
/// </summary>
public static class CircleMask
{
    sealed record Cut(int Version, Sprite Sprite);

    static readonly ConditionalWeakTable<Sprite, Cut> Cuts = new();

    /// <summary>The round cut-out of <paramref name="sprite"/>, with the same pivot and pixels per unit.</summary>
    public static Sprite Of(Sprite sprite)
    {
        var version = sprite.Texture.Version;
        if (Cuts.TryGetValue(sprite, out var cut) && cut.Version == version) return cut.Sprite;
        var image = Apply(sprite.Texture.Image, sprite.Region);
        var masked = new Sprite(new Texture(image, sprite.Texture.Name + "#round"), pivot: sprite.Pivot,
            pixelsPerUnit: sprite.PixelsPerUnit, name: sprite.Name);
        Cuts.AddOrUpdate(sprite, new Cut(version, masked));
        return masked;
    }

    /// <summary>A new picture: the region's centred square with the outside of its circle cleared.</summary>
    public static ImageData Apply(ImageData source, RectInt region)
    {
        region = Inside(region, source.Width, source.Height);
        var side = Math.Max(1, Math.Min(region.Width, region.Height));
        var left = region.X + (region.Width - side) / 2;
        var top = region.Y + (region.Height - side) / 2;
        var pixels = new byte[side * side * 4];
        var radius = side / 2f;
        for (var y = 0; y < side; y++)
        {
            var dy = y + 0.5f - radius;
            var sourceRow = ((top + y) * source.Width + left) * 4;
            for (var x = 0; x < side; x++)
            {
                var dx = x + 0.5f - radius;
                // Coverage falls from 1 to 0 over the last pixel, so the rim is smooth at any size.
                var coverage = Math.Clamp(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                if (coverage <= 0f) continue;
                var from = sourceRow + x * 4;
                var to = (y * side + x) * 4;
                pixels[to] = source.Pixels[from];
                pixels[to + 1] = source.Pixels[from + 1];
                pixels[to + 2] = source.Pixels[from + 2];
                pixels[to + 3] = (byte)MathF.Round(source.Pixels[from + 3] * coverage);
            }
        }
        return new ImageData(side, side, pixels);
    }

    /// <summary>The region clipped to the picture; an empty or outside region stands for the whole picture.</summary>
    static RectInt Inside(RectInt region, int width, int height)
    {
        var x = Math.Clamp(region.X, 0, width);
        var y = Math.Clamp(region.Y, 0, height);
        var right = Math.Clamp(region.X + region.Width, 0, width);
        var bottom = Math.Clamp(region.Y + region.Height, 0, height);
        return right > x && bottom > y ? new RectInt(x, y, right - x, bottom - y) : new RectInt(0, 0, width, height);
    }
}
