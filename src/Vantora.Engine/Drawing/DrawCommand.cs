using System.Numerics;

namespace Vantora.Engine.Drawing;

/// <summary>What a command draws; <see cref="Space"/> is a whole 3D layer (<see cref="DrawCommand.Space"/>).</summary>
public enum DrawKind { Sprite, Shape, Text, Space }

/// <summary>
/// What a shape command draws; <see cref="RoundedOutline"/> is only the border of a rounded rectangle,
/// <see cref="DrawCommand.Thickness"/> wide along the inside of its box, as <see cref="Ring"/> is a circle's.
/// </summary>
public enum ShapeKind { Rectangle, RoundedRectangle, Circle, Ring, Line, Polygon, RoundedOutline }

public enum HorizontalAlignment { Left, Center, Right }

public enum VerticalAlignment { Top, Middle, Bottom }

/// <summary>Axis-aligned rectangle in floats; used for screen clips and UI rectangles.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;

    /// <summary>
    /// The largest rectangle of a shape that fits whole in a window, centred; its corners on whole pixels so the
    /// edge against the bars stays sharp.
    /// </summary>
    public static RectF Fit(float shapeWidth, float shapeHeight, float windowWidth, float windowHeight)
    {
        if (shapeWidth <= 0 || shapeHeight <= 0 || windowWidth <= 0 || windowHeight <= 0)
            return new RectF(0, 0, MathF.Max(0, windowWidth), MathF.Max(0, windowHeight));
        var scale = MathF.Min(windowWidth / shapeWidth, windowHeight / shapeHeight);
        var width = MathF.Min(windowWidth, MathF.Round(shapeWidth * scale));
        var height = MathF.Min(windowHeight, MathF.Round(shapeHeight * scale));
        var x = MathF.Floor((windowWidth - width) / 2f);
        var y = MathF.Floor((windowHeight - height) / 2f);
        return new RectF(x, y, width, height);
    }

    public RectF Intersect(RectF o)
    {
        var x = MathF.Max(X, o.X);
        var y = MathF.Max(Y, o.Y);
        var r = MathF.Min(Right, o.Right);
        var b = MathF.Min(Bottom, o.Bottom);
        return new RectF(x, y, MathF.Max(0, r - x), MathF.Max(0, b - y));
    }
}

/// <summary>
/// One item of a frame, already placed on the screen. Local coordinates are y-down: a local point q lands at
/// <c>Position + Rotate(Rotation) * (q * Scale)</c> in screen pixels. The item's box spans
/// <see cref="Offset"/> to <see cref="Offset"/> + <see cref="Size"/> in local units.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Vector2 Position;
    /// <summary>Radians, clockwise on the screen.</summary>
    public float Rotation;
    /// <summary>Screen pixels per local unit along the item's own axes.</summary>
    public Vector2 Scale;
    public Vector2 Offset;
    public Vector2 Size;
    public Color Color;
    /// <summary>Scissor rectangle in screen pixels, or null for none.</summary>
    public RectF? Clip;
    /// <summary>
    /// The whole map of local y-down units to screen pixels, set only when the placement shears (its axes are not
    /// at right angles, as a disc turned about a tilted axis is): rotation and axis lengths alone cannot say where
    /// such an item lands, so the renderer draws its box as a quad through this map.
    /// </summary>
    public Matrix3x2? Affine;

    // Sprite
    public Texture? Texture;
    public RectInt Source;
    public bool FlipX;
    public bool FlipY;

    // Shape
    public ShapeKind Shape;
    public float CornerRadius;
    /// <summary>Ring, outline and line thickness in local units.</summary>
    public float Thickness;
    /// <summary>Polygon corners or the two line ends, local y-down units.</summary>
    public Vector2[]? Points;

    // Text (one line per command)
    public string? Text;
    public float FontSize;
    public Color OutlineColor;
    public float OutlineWidth;
    /// <summary>Drawn with the bold face where the host has one; measured as the regular face.</summary>
    public bool Bold;

    // Space: the layer's camera, light and meshes; Position and Size are the frame it fills, in screen pixels.
    public Space.SpaceFrame? Space;

    /// <summary>Name of the scene object that produced it, for tests and debugging.</summary>
    public string? ObjectName;
}

/// <summary>Draws a frame's commands in order, first drawn lowest.</summary>
public interface IRenderer
{
    void BeginFrame(int width, int height, Color clear);
    void Draw(in DrawCommand command);
    void EndFrame();
}

/// <summary>Measures text the way the renderer will draw it, so that layout and wrapping agree with the screen.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height of one line at the given size.</summary>
    Vector2 Measure(string text, float fontSize);
    float LineHeight(float fontSize);
}

/// <summary>Close enough for headless runs: an average glyph is a bit over half the font size wide.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize) => new(text.Length * fontSize * 0.55f, LineHeight(fontSize));
    public float LineHeight(float fontSize) => fontSize * 1.2f;
}

/// <summary>Draws nothing; counts what it was given so tests and benchmarks can see the frame.</summary>
public sealed class NullRenderer : IRenderer
{
    public int FrameCommandCount { get; private set; }
    public bool KeepCommands { get; set; }
    public List<DrawCommand> LastFrame { get; } = new();
    readonly List<DrawCommand> _current = new();

    public void BeginFrame(int width, int height, Color clear)
    {
        FrameCommandCount = 0;
        _current.Clear();
    }

    public void Draw(in DrawCommand command)
    {
        FrameCommandCount++;
        if (KeepCommands) _current.Add(command);
    }

    /// <summary>The 3D layers of the last frame kept, in draw order.</summary>
    public IEnumerable<Space.SpaceFrame> LastSpaces
    {
        get
        {
            foreach (var c in LastFrame)
                if (c is { Kind: DrawKind.Space, Space: { } space }) yield return space;
        }
    }

    public void EndFrame()
    {
        if (!KeepCommands) return;
        LastFrame.Clear();
        LastFrame.AddRange(_current);
    }
}
