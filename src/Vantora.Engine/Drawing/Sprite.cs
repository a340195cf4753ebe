using System.Numerics;

namespace Vantora.Engine.Drawing;

/// <summary>A region of a texture with a pivot and a pixels-per-unit scale, as placed in the world.</summary>
public sealed class Sprite
{
    public string Name { get; set; }
    public Texture Texture { get; }
    /// <summary>Region in texture pixels, top-left origin.</summary>
    public RectInt Region { get; }
    /// <summary>Normalised pivot, (0,0) bottom-left to (1,1) top-right.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    public Sprite(Texture texture, RectInt? region = null, Vector2? pivot = null, float pixelsPerUnit = 100f, string? name = null)
    {
        Texture = texture;
        Region = region ?? new RectInt(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
        Name = name ?? texture.Name;
    }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 UnitSize => new(Region.Width / PixelsPerUnit, Region.Height / PixelsPerUnit);

    public static Sprite? FromBytes(ReadOnlySpan<byte> bytes, string name = "", float pixelsPerUnit = 100f)
    {
        var texture = Texture.FromBytes(bytes, name);
        return texture is null ? null : new Sprite(texture, pixelsPerUnit: pixelsPerUnit, name: name);
    }
}

public readonly record struct RectInt(int X, int Y, int Width, int Height);
