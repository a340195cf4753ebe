/*
 * Paints slot symbol tiles on first request and keeps each finished sprite in a static cache, so
 * later requests for that name share it.
 */
using System.Numerics;
using Vantora.Engine.Drawing;
using Vantora.Platform.Lobby;

namespace Vantora.Wheels.Slots;

/// <summary>The symbol tiles, painted in code: a rounded tile in the symbol's colour with a rim and a soft highlight.</summary>
internal static class SlotArt
{
    const int Size = 128;
    static readonly Dictionary<string, Sprite> Made = new(StringComparer.Ordinal);

    /// <summary>
    /// The name alone is the cache key: a known name returns its first sprite, even if other
    /// colours are passed.
    /// </summary>
    public static Sprite Tile(string name, Color colour, Color rim)
    {
        // Held while painting too, so two threads can't both paint one name.
        lock (Made)
        {
            if (Made.TryGetValue(name, out var made)) return made;
            var p = new PixelPainter(Size, Size);
            var centre = new Vector2(Size / 2f);
            // 124 pixels wide, the tile spans 2 to 126, matching the gradient's ends.
            p.RoundedRect(centre, new Vector2(Size - 4), 24, Paint.Vertical(2, Size - 2, TileMotifs.Lighten(colour, 0.35f), TileMotifs.Darken(colour, 0.35f)));
            p.RoundedRectStroke(centre, new Vector2(Size - 8), 21, 4, rim.WithAlpha(0.9f));
            p.Ellipse(centre - new Vector2(0, 30), 40, 16, Color.White.WithAlpha(0.16f));
            p.Circle(centre + new Vector2(0, 6), 38, Paint.Radial(centre, 40, Color.White.WithAlpha(0.18f), Color.White.WithAlpha(0f)));
            var sprite = new Sprite(new Texture(p.ToImage(), name), name: name);
            Made[name] = sprite;
            return sprite;
        }
    }
}
