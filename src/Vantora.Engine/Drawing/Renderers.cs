using System.Numerics;

namespace Vantora.Engine.Drawing;

/// <summary>Anything drawn: a layer and an order (higher draws later, on top) and a tint.</summary>
public abstract class Renderer : Component, Animation.IColorTarget
{
    public string SortingLayer { get; set; } = "Default";
    public int SortingOrder { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Whether this drawing takes the pointer on a canvas (interface images do by default).</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>The interface rectangle this renderer fills, when its object has one.</summary>
    protected UI.UIRect? Rect => Object.GetComponent<UI.UIRect>();

    /// <summary>Appends this renderer's commands; <paramref name="place"/> maps local y-down units to the screen.</summary>
    internal abstract void Emit(List<DrawCommand> output, in Placement place);

    /// <summary>The item's box in local y-up units, for picking and layout.</summary>
    public abstract RectF LocalBounds { get; }

    protected static RectF Box(Vector2 size, Vector2 pivot) => new(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
}

/// <summary>Where an object lands on the screen this frame.</summary>
internal readonly struct Placement
{
    public readonly Vector2 Position;
    public readonly float Rotation;
    public readonly Vector2 Scale;
    public readonly RectF? Clip;
    public readonly string Name;
    public readonly float Alpha;

    public Placement(Matrix3x2 localDownToScreen, RectF? clip, string name, float alpha = 1f)
    {
        Alpha = alpha;
        var a = new Vector2(localDownToScreen.M11, localDownToScreen.M12);
        var b = new Vector2(localDownToScreen.M21, localDownToScreen.M22);
        Position = localDownToScreen.Translation;
        Rotation = MathF.Atan2(a.Y, a.X);
        var det = a.X * b.Y - a.Y * b.X;
        Scale = new Vector2(a.Length(), det < 0 ? -b.Length() : b.Length());
        Clip = clip;
        Name = name;
    }

    public DrawCommand Command(DrawKind kind, Vector2 offset, Vector2 size, Color color) => new()
    {
        Kind = kind,
        Position = Position,
        Rotation = Rotation,
        Scale = Scale,
        Offset = offset,
        Size = size,
        Color = Alpha >= 1f ? color : color.WithAlpha(color.A * Alpha),
        Clip = Clip,
        ObjectName = Name,
    };
}

public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    /// <summary>Drawn size in local units; null takes the sprite's own size.</summary>
    public Vector2? Size { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    /// <summary>Draws only the picture's round middle (<see cref="CircleMask"/>); the sprite itself stays as set.</summary>
    public bool ClipToCircle { get; set; }

    public Vector2 DrawnSize => Size ?? Rect?.Size ?? Sprite?.UnitSize ?? Vector2.Zero;

    public override RectF LocalBounds => Box(DrawnSize, Sprite?.Pivot ?? new Vector2(0.5f));

    internal override void Emit(List<DrawCommand> output, in Placement place)
    {
        if (Sprite is null || Color.A <= 0f) return;
        var size = DrawnSize;
        var pivot = Sprite.Pivot;
        var cmd = place.Command(DrawKind.Sprite, new Vector2(-pivot.X * size.X, -(1f - pivot.Y) * size.Y), size, Color);
        var drawn = ClipToCircle ? CircleMask.Of(Sprite) : Sprite;
        cmd.Texture = drawn.Texture;
        cmd.Source = drawn.Region;
        cmd.FlipX = FlipX;
        cmd.FlipY = FlipY;
        output.Add(cmd);
    }
}

/// <summary>A procedural shape: cards, chips, felt, buttons and panels without image files.</summary>
public sealed class ShapeRenderer : Renderer
{
    public ShapeKind Kind { get; set; } = ShapeKind.Rectangle;
    /// <summary>Box of the shape in local units (a circle's diameter).</summary>
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public float CornerRadius { get; set; }
    /// <summary>Ring and line width in local units.</summary>
    public float Thickness { get; set; } = 0.1f;
    /// <summary>Polygon corners or the two ends of a line, local y-up units.</summary>
    public Vector2[]? Points { get; set; }

    public override RectF LocalBounds => Rect?.LocalRect ?? Box(Size, Pivot);

    internal override void Emit(List<DrawCommand> output, in Placement place)
    {
        if (Color.A <= 0f) return;
        var rect = Rect;
        var size = rect?.Size ?? Size;
        var pivot = rect?.Pivot ?? Pivot;
        var cmd = place.Command(DrawKind.Shape, new Vector2(-pivot.X * size.X, -(1f - pivot.Y) * size.Y), size, Color);
        cmd.Shape = Kind;
        cmd.CornerRadius = CornerRadius;
        cmd.Thickness = Thickness;
        if (Points is { Length: > 0 })
        {
            var pts = new Vector2[Points.Length];
            for (var i = 0; i < pts.Length; i++) pts[i] = new Vector2(Points[i].X, -Points[i].Y);
            cmd.Points = pts;
        }
        if (Kind is ShapeKind.Line or ShapeKind.Polygon && cmd.Points is null) return;
        output.Add(cmd);
    }
}

/// <summary>Text in a box, aligned and optionally wrapped. Sizes are in local units (canvas units on a canvas).</summary>
public sealed class TextLabel : Renderer, UI.ILayoutElement
{
    string _text = "";
    List<string>? _lines;
    (string Text, float Size, float Width, bool Wrap, ITextMeasurer? Measurer) _layoutKey;

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public float FontSize { get; set; } = 24f;
    /// <summary>The text box; a zero width or height fits the text on that axis.</summary>
    public Vector2 Size { get; set; }
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public HorizontalAlignment Alignment { get; set; } = HorizontalAlignment.Center;
    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Middle;
    public bool Wrap { get; set; }
    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; }
    public float LineSpacing { get; set; } = 1f;

    /// <summary>The lines as they will be drawn after wrapping.</summary>
    public IReadOnlyList<string> Lines => Layout();

    public Vector2 PreferredSize
    {
        get
        {
            var m = Runtime.Current.TextMeasurer;
            var lines = Layout();
            var width = 0f;
            foreach (var l in lines) width = MathF.Max(width, m.Measure(l, FontSize).X);
            return new Vector2(width, lines.Count * m.LineHeight(FontSize) * LineSpacing);
        }
    }

    public override RectF LocalBounds
    {
        get
        {
            var (box, pivot) = BoxAndPivot();
            return Box(box, pivot);
        }
    }

    /// <summary>The label's box: its interface rectangle when it has one, else its own size fitted to the text.</summary>
    (Vector2 Box, Vector2 Pivot) BoxAndPivot()
    {
        var rect = Rect;
        if (rect is not null) return (rect.Size, rect.Pivot);
        var pref = PreferredSize;
        return (new Vector2(Size.X > 0 ? Size.X : pref.X, Size.Y > 0 ? Size.Y : pref.Y), Pivot);
    }

    float WrapWidth => Rect?.Size.X ?? Size.X;

    List<string> Layout()
    {
        var measurer = Runtime.Current.TextMeasurer;
        var key = (_text, FontSize, WrapWidth, Wrap, measurer);
        if (_lines is not null && _layoutKey == key) return _lines;
        _layoutKey = key;
        _lines = TextLayout.Wrap(_text, FontSize, Wrap ? WrapWidth : 0f, measurer);
        return _lines;
    }

    internal override void Emit(List<DrawCommand> output, in Placement place)
    {
        if (_text.Length == 0 || Color.A <= 0f) return;
        var measurer = Runtime.Current.TextMeasurer;
        var lines = Layout();
        var lineHeight = measurer.LineHeight(FontSize) * LineSpacing;
        var (box, pivot) = BoxAndPivot();
        var left = -pivot.X * box.X;
        var top = -(1f - pivot.Y) * box.Y;
        var textHeight = lines.Count * lineHeight;
        var y = VerticalAlignment switch
        {
            VerticalAlignment.Top => top,
            VerticalAlignment.Bottom => top + box.Y - textHeight,
            _ => top + (box.Y - textHeight) / 2f,
        };
        foreach (var line in lines)
        {
            if (line.Length > 0)
            {
                var width = measurer.Measure(line, FontSize).X;
                var x = Alignment switch
                {
                    HorizontalAlignment.Left => left,
                    HorizontalAlignment.Right => left + box.X - width,
                    _ => left + (box.X - width) / 2f,
                };
                var cmd = place.Command(DrawKind.Text, new Vector2(x, y), new Vector2(width, lineHeight), Color);
                cmd.Text = line;
                cmd.FontSize = FontSize;
                cmd.OutlineColor = OutlineColor;
                cmd.OutlineWidth = OutlineWidth;
                output.Add(cmd);
            }
            y += lineHeight;
        }
    }
}

public static class TextLayout
{
    /// <summary>Splits text into lines at line breaks and, with a positive width, between words (inside over-long words).</summary>
    public static List<string> Wrap(string text, float fontSize, float maxWidth, ITextMeasurer measurer)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (maxWidth <= 0f || measurer.Measure(paragraph, fontSize).X <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }
            var current = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (measurer.Measure(candidate, fontSize).X <= maxWidth)
                {
                    current = candidate;
                    continue;
                }
                if (current.Length > 0) lines.Add(current);
                current = word;
                // A single word wider than the box is cut where it overflows.
                while (current.Length > 1 && measurer.Measure(current, fontSize).X > maxWidth)
                {
                    var cut = current.Length - 1;
                    while (cut > 1 && measurer.Measure(current[..cut], fontSize).X > maxWidth) cut--;
                    lines.Add(current[..cut]);
                    current = current[cut..];
                }
            }
            lines.Add(current);
        }
        return lines;
    }
}
