using System.Numerics;

namespace Vantora.Engine.Drawing;

/// <summary>An orthographic camera for world objects: <see cref="OrthographicSize"/> is half the visible height in world units.</summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 5f;
    public Color Background { get; set; } = Color.Hex("#10141C");

    /// <summary>The first enabled camera of the loaded scenes, or null.</summary>
    public static Camera? Main => Runtime.Current.Scenes.FindFirst<Camera>();

    /// <summary>World units to screen pixels (y-up world, y-down screen) for a screen of the given size.</summary>
    public Matrix3x2 ViewMatrix(float screenWidth, float screenHeight) => View(this, screenWidth, screenHeight);

    internal static Matrix3x2 View(Camera? camera, float width, float height)
    {
        var size = camera?.OrthographicSize > 0 ? camera.OrthographicSize : 5f;
        var ppu = height / (2f * size);
        var pos = camera?.Transform.Position ?? Vector3.Zero;
        return new Matrix3x2(ppu, 0, 0, -ppu, width / 2f - pos.X * ppu, height / 2f + pos.Y * ppu);
    }

    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var rt = Runtime.Current;
        Matrix3x2.Invert(View(this, rt.ScreenWidth, rt.ScreenHeight), out var inverse);
        var w = Vector2.Transform(screen, inverse);
        return new Vector3(w, 0);
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        var rt = Runtime.Current;
        return Vector2.Transform(new Vector2(world.X, world.Y), View(this, rt.ScreenWidth, rt.ScreenHeight));
    }
}

public enum CanvasMode
{
    /// <summary>Drawn over the world in screen units scaled from a reference resolution; origin at the screen centre, y up.</summary>
    Screen,
    /// <summary>Placed in the world like any object, sorted with the world by its own layer and order.</summary>
    World,
}

/// <summary>Root of interface content. Everything below it is drawn and picked in the canvas's space.</summary>
public sealed class Canvas : Component
{
    public CanvasMode Mode { get; set; } = CanvasMode.Screen;
    public string SortingLayer { get; set; } = "Default";
    public int SortingOrder { get; set; }
    public float ReferenceWidth { get; set; } = 1280f;
    public float ReferenceHeight { get; set; } = 720f;
    /// <summary>0 scales with the screen width, 1 with its height, between blends the two.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Screen pixels per canvas unit.</summary>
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
            var s = ScaleFor(rt.ScreenWidth, rt.ScreenHeight);
            return new Vector2(rt.ScreenWidth / s, rt.ScreenHeight / s);
        }
    }

    internal Matrix3x2 View(float width, float height)
    {
        var s = ScaleFor(width, height);
        return new Matrix3x2(s, 0, 0, -s, width / 2f, height / 2f);
    }
}
