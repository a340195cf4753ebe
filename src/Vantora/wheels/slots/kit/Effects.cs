using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Color = Vantora.Engine.Drawing.Color;

namespace Rondel;

/// <summary>Scales its object so that a design of the reference size fits the screen.</summary>
public sealed class SceneScaler : Component
{
    public Vector2 reference = new(1280, 720);
    public Func<Vector2> screen = () => new Vector2(1280, 720);

    protected override void Update()
    {
        var s = screen();
        var k = MathF.Min(s.X / reference.X, s.Y / reference.Y);
        if (float.IsFinite(k) && k > 0) Transform.LocalScale = new Vector3(k, k, 1);
    }
}

/// <summary>Gives its canvas the scene's camera when the scene starts, so the canvas is drawn with it.</summary>
public sealed class CanvasSetCam : Component
{
    public Camera? Found { get; private set; }

    protected override void Start() => Found = Object.Scene?.RootObjects.Select(o => o.GetComponent<Camera>()).FirstOrDefault(c => c is not null);
}

/// <summary>Moves its rect by an offset that grows with the screen's aspect beyond 16:9 (room for tall phones).</summary>
public sealed class AutoOffset : Component
{
    public Vector2 offsetPerAspect = new(0, 60);
    public Func<float> aspect = () => 16f / 9f;
    Vector2? _base;

    protected override void Update()
    {
        var rect = Ui.Rect(Object);
        _base ??= rect.AnchoredPosition;
        rect.AnchoredPosition = _base.Value + offsetPerAspect * MathF.Max(0, aspect() - 16f / 9f);
    }
}

/// <summary>Breathes between two scales.</summary>
public sealed class LerpScale : Component
{
    public float from = 1f, to = 1.08f, period = 1.2f;
    float _t;

    protected override void Update()
    {
        _t += Time.DeltaTime;
        var k = 0.5f - 0.5f * MathF.Cos(_t / period * 2 * MathF.PI);
        var s = from + (to - from) * k;
        Transform.LocalScale = new Vector3(s, s, 1);
    }
}

/// <summary>Flashes a renderer between two colours a number of times.</summary>
public sealed class ColorFlasher : Component
{
    public Renderer? target;
    public Color flashColor = Color.White;
    public float period = 0.3f;

    public void Flash(int times)
    {
        var r = target ?? GetComponent<Renderer>();
        if (r is null) return;
        var normal = r.Color;
        SimpleTween.Cancel(Object, false);
        SimpleTween.Value(Object, 0, Math.Max(1, times), period * Math.Max(1, times)).SetOnUpdate(v =>
        {
            if (!r.IsDestroyed) r.Color = v % 1 < 0.5f && v < times ? flashColor : normal;
        });
    }
}

/// <summary>Flashes the alpha of a renderer while it is enabled.</summary>
public sealed class FlashColorComponent : Component
{
    public float minAlpha = 0.3f, period = 0.6f;
    float _t;

    protected override void Update()
    {
        _t += Time.DeltaTime;
        if (GetComponent<Renderer>() is not { } r) return;
        var k = 0.5f + 0.5f * MathF.Cos(_t / period * 2 * MathF.PI);
        r.Color = r.Color.WithAlpha(minAlpha + (1 - minAlpha) * k);
    }
}

/// <summary>A vertical gradient behind its rect: bands blending from the top colour to the bottom one.</summary>
public sealed class UIGradient : Component
{
    public Color top = Color.Hex("#3A2A66"), bottom = Color.Hex("#140E24");
    public int bands = 16;

    protected override void Start()
    {
        var size = Ui.Rect(Object).Size;
        var h = size.Y / bands;
        for (var i = 0; i < bands; i++)
        {
            var band = new SceneObject("Band" + i, Object);
            Ui.Rect(band).At(new Vector2(0.5f, 1f), new Vector2(size.X, h + 1), new Vector2(0, -h * i - h / 2), new Vector2(0.5f));
            var img = band.AddComponent<Image>();
            img.Color = Color.Lerp(top, bottom, i / (float)Math.Max(1, bands - 1));
            img.RaycastTarget = false;
        }
    }
}

/// <summary>Small helpers on images.</summary>
public static class ImageHelper
{
    public static void SetAlpha(Image image, float alpha) { if (!image.IsDestroyed) image.Color = image.Color.WithAlpha(Math.Clamp(alpha, 0, 1)); }
    public static void SetColorKeepAlpha(Image image, Color color) { if (!image.IsDestroyed) image.Color = color.WithAlpha(image.Color.A); }
}

/// <summary>Creates plain pictures at positions under a parent.</summary>
public static class Creator
{
    public static List<Image> CreateSprites(SceneObject parent, IEnumerable<Vector2> positions, Vector2 size, Color color, float radius = 0)
    {
        var made = new List<Image>();
        var i = 0;
        foreach (var p in positions)
        {
            var o = Ui.Panel(parent, "Sprite" + i++, size, color, radius);
            Ui.Rect(o).At(new Vector2(0.5f), size, p, new Vector2(0.5f));
            var img = o.GetComponent<Image>()!;
            img.RaycastTarget = false;
            made.Add(img);
        }
        return made;
    }
}

/// <summary>Copies a template under a parent, active, at a position.</summary>
public static class TemplateInstantiator
{
    public static SceneObject Instantiate(SceneObject template, SceneObject parent, Vector2 position)
    {
        var copy = SceneObject.Instantiate(template, parent);
        copy.SetActive(true);
        Ui.Rect(copy).AnchoredPosition = position;
        return copy;
    }
}
