using System.Numerics;

namespace Vantora.Engine.Drawing;

/// <summary>An orthographic camera for world objects: <see cref="OrthographicSize"/> is half the visible height in world units.</summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 5f;
    public Color Background { get; set; } = Color.Hex("#10141C");

    /// <summary>The first enabled camera of the loaded scenes, or null.</summary>
    public static Camera? Main => Runtime.Current.Scenes.FindFirst<Camera>();

    /// <summary>World units to screen pixels (y-up world, y-down screen) for a window of the given size.</summary>
    public Matrix3x2 ViewMatrix(float screenWidth, float screenHeight) =>
        View(this, Runtime.Current.FrameFor(screenWidth, screenHeight));

    /// <summary>The visible height fills the frame's height, centred in it; the frame is the window or its fitted part.</summary>
    internal static Matrix3x2 View(Camera? camera, RectF frame)
    {
        var size = camera?.OrthographicSize > 0 ? camera.OrthographicSize : 5f;
        var ppu = frame.Height / (2f * size);
        var pos = camera?.Transform.Position ?? Vector3.Zero;
        var centreX = frame.X + frame.Width / 2f;
        var centreY = frame.Y + frame.Height / 2f;
        return new Matrix3x2(ppu, 0, 0, -ppu, centreX - pos.X * ppu, centreY + pos.Y * ppu);
    }

    public Vector3 ScreenToWorld(Vector2 screen)
    {
        Matrix3x2.Invert(View(this, Runtime.Current.Frame), out var inverse);
        var w = Vector2.Transform(screen, inverse);
        return new Vector3(w, 0);
    }

    public Vector2 WorldToScreen(Vector3 world) =>
        Vector2.Transform(new Vector2(world.X, world.Y), View(this, Runtime.Current.Frame));
}

public enum CanvasMode
{
    /// <summary>Drawn over the world in screen units scaled from a reference resolution; origin at the screen centre, y up.</summary>
    Screen,
    /// <summary>Placed in the world like any object, sorted with the world by its own layer and order.</summary>
    World,
}

/// <summary>
/// Root of interface content. Everything below it is drawn and picked in the canvas's space. A screen canvas keeps
/// its reference resolution and is fitted whole, centred, into the window's frame; one that
/// <see cref="SpansWindow"/> covers the whole window of any shape, scaled by <see cref="MatchWidthOrHeight"/>.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasMode Mode { get; set; } = CanvasMode.Screen;
    public string SortingLayer { get; set; } = "Default";
    public int SortingOrder { get; set; }
    public float ReferenceWidth { get; set; } = 1280f;
    public float ReferenceHeight { get; set; } = 720f;
    /// <summary>0 scales with the screen width, 1 with its height, between blends the two (only while the canvas spans the window).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>
    /// Set by screens that arrange themselves for portrait and landscape. While such a canvas is shown, nothing is
    /// fitted: the world and every canvas cover the whole window, as they are designed to.
    /// </summary>
    public bool SpansWindow { get; set; }

    /// <summary>Screen pixels per canvas unit when the canvas covers a window of this size, by <see cref="MatchWidthOrHeight"/>.</summary>
    public float ScaleFor(float screenWidth, float screenHeight)
    {
        if (ReferenceWidth <= 0 || ReferenceHeight <= 0) return 1f;
        var w = MathF.Log2(screenWidth / ReferenceWidth);
        var h = MathF.Log2(screenHeight / ReferenceHeight);
        return MathF.Pow(2f, w + (h - w) * Math.Clamp(MatchWidthOrHeight, 0f, 1f));
    }

    /// <summary>Width and height of the canvas in its own units for the current screen.</summary>
    public Vector2 UnitSize
    {
        get
        {
            var rt = Runtime.Current;
            var area = Area(rt, rt.ScreenWidth, rt.ScreenHeight);
            var s = Scale(rt, area);
            return new Vector2(area.Width / s, area.Height / s);
        }
    }

    /// <summary>The part of the window the canvas lies in, in pixels.</summary>
    RectF Area(Runtime rt, float width, float height) =>
        SpansWindow ? new RectF(0, 0, width, height) : rt.FrameFor(width, height);

    float Scale(Runtime rt, RectF area)
    {
        if (SpansWindow || rt.WindowSpanned) return ScaleFor(area.Width, area.Height);
        if (ReferenceWidth <= 0 || ReferenceHeight <= 0 || area.Width <= 0 || area.Height <= 0) return 1f;
        // Whole inside the frame: the reference resolution is never cut, whatever shape the frame has.
        return MathF.Min(area.Width / ReferenceWidth, area.Height / ReferenceHeight);
    }

    internal Matrix3x2 View(float width, float height)
    {
        var rt = Runtime.Current;
        var area = Area(rt, width, height);
        var s = Scale(rt, area);
        return new Matrix3x2(s, 0, 0, -s, area.X + area.Width / 2f, area.Y + area.Height / 2f);
    }

    protected internal override void OnEnable() => Runtime.Current.ShownCanvases.Add(this);

    protected internal override void OnDisable() => Runtime.Current.ShownCanvases.Remove(this);
}
