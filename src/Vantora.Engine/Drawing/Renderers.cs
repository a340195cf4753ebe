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
    /// <summary>The whole map when it shears; null while rotation and axis lengths say it all.</summary>
    public readonly Matrix3x2? Affine;
    /// <summary>How far from a right angle the axes may be (as the cosine between them) and still count as upright.</summary>
    const float ShearTolerance = 1e-4f;

    public Placement(Matrix3x2 localDownToScreen, RectF? clip, string name, float alpha = 1f)
    {
        Alpha = alpha;
        var a = new Vector2(localDownToScreen.M11, localDownToScreen.M12);
        var b = new Vector2(localDownToScreen.M21, localDownToScreen.M22);
        Position = localDownToScreen.Translation;
        Rotation = MathF.Atan2(a.Y, a.X);
        var det = a.X * b.Y - a.Y * b.X;
        Scale = new Vector2(a.Length(), det < 0 ? -b.Length() : b.Length());
        var lengths = a.Length() * b.Length();
        Affine = lengths > 0f && MathF.Abs(Vector2.Dot(a, b)) > ShearTolerance * lengths ? localDownToScreen : null;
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
        Affine = Affine,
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
    /// <summary>
    /// Ring and line width in local units. A rounded rectangle given a thickness is drawn as its outline only,
    /// that wide; without one it is filled.
    /// </summary>
    public float Thickness
    {
        get => _thickness ?? 0.1f;
        set => _thickness = value;
    }
    float? _thickness;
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
        cmd.Shape = Kind == ShapeKind.RoundedRectangle && _thickness is > 0f && _thickness < MathF.Min(size.X, size.Y) / 2f
            ? ShapeKind.RoundedOutline
            : Kind;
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
    Shaped? _shaped;
    Visible? _visible;

    /// <summary>What was set; what is shown is cut to <see cref="MaxCharacters"/>.</summary>
    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>At most this many characters are shown, the last an ellipsis; 0 shows everything.</summary>
    public int MaxCharacters { get; set; } = DisplayText.MessageLimit;
    public float FontSize { get; set; } = 24f;
    /// <summary>The text box; a zero width or height fits the text on that axis.</summary>
    public Vector2 Size { get; set; }
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public HorizontalAlignment Alignment { get; set; } = HorizontalAlignment.Center;
    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Middle;
    public bool Wrap { get; set; }
    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; }
    /// <summary>The bold face, at the regular face's widths, so wrapping and fitting do not change with it.</summary>
    public bool Bold { get; set; }
    public float LineSpacing { get; set; } = 1f;
    /// <summary>Opt-in: <see cref="Text"/> is read as <see cref="Drawing.RichText"/> markup (colour tags, two escapes).</summary>
    public bool RichText { get; set; }

    RichText.Parsed? _rich;

    /// <summary>The text the layout works on: the markup's plain text in rich-text mode.</summary>
    string Source
    {
        get
        {
            if (!RichText) return _text;
            if (_rich is null || _richOf != _text) (_rich, _richOf) = (Drawing.RichText.Parse(_text), _text);
            return _rich.Plain;
        }
    }

    string? _richOf;

    /// <summary>The text as shown: cut to <see cref="MaxCharacters"/>, before wrapping.</summary>
    public string ShownText => Layout().Shown;

    /// <summary>The lines as they will be drawn after wrapping.</summary>
    public IReadOnlyList<string> Lines => Layout().Lines;

    public Vector2 PreferredSize => Layout().Preferred;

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

    readonly record struct ShapeKey(string Text, int Limit, float Size, float Width, bool Wrap, float Spacing, ITextMeasurer Measurer);

    /// <summary>The wrapped lines with their measured widths: everything measured, once per change of text or size.</summary>
    sealed record Shaped(ShapeKey Key, string Shown, List<string> Lines, List<float> Widths, float LineHeight, Vector2 Preferred);

    readonly record struct VisibleKey(Shaped Shaped, Vector2 Box, Vector2 Pivot, HorizontalAlignment Alignment, VerticalAlignment Vertical);

    /// <summary>One run of a line that the box shows, placed in local y-down units.</summary>
    readonly record struct Piece(string Text, Vector2 Offset, float Width);

    sealed record Visible(VisibleKey Key, List<Piece> Pieces);

    Shaped Layout()
    {
        var measurer = Runtime.Current.TextMeasurer;
        var source = Source;
        var key = new ShapeKey(source, MaxCharacters, FontSize, Wrap ? WrapWidth : 0f, Wrap, LineSpacing, measurer);
        if (_shaped is not null && _shaped.Key == key) return _shaped;
        var shown = DisplayText.Cap(source, MaxCharacters);
        var widths = new List<float>();
        var lines = TextLayout.Wrap(shown, FontSize, key.Width, measurer, widths);
        var lineHeight = measurer.LineHeight(FontSize) * LineSpacing;
        var widest = 0f;
        foreach (var w in widths) widest = MathF.Max(widest, w);
        _shaped = new Shaped(key, shown, lines, widths, lineHeight, new Vector2(widest, lines.Count * lineHeight));
        return _shaped;
    }

    internal override void Emit(List<DrawCommand> output, in Placement place)
    {
        if (_text.Length == 0 || Color.A <= 0f) return;
        var shaped = Layout();
        var (box, pivot) = BoxAndPivot();
        var spans = RichText && _rich is not null ? _rich.Spans : null;
        var cursor = 0;
        foreach (var piece in VisiblePieces(shaped, box, pivot))
        {
            if (spans is null || spans.Count == 0)
            {
                Add(output, place, piece.Text, piece.Offset, piece.Width, shaped.LineHeight, Color);
                continue;
            }
            // The piece's place in the plain text, found in order; its coloured runs are measured from its left.
            var at = shaped.Shown.IndexOf(piece.Text, cursor, StringComparison.Ordinal);
            if (at < 0) at = cursor;
            cursor = at + piece.Text.Length;
            var measurer = shaped.Key.Measurer;
            var x = piece.Offset.X;
            var i = 0;
            while (i < piece.Text.Length)
            {
                var (end, color) = RunAt(spans, at + i, at + piece.Text.Length);
                var part = piece.Text[i..(end - at)];
                var width = measurer.Measure(part, FontSize).X;
                Add(output, place, part, new Vector2(x, piece.Offset.Y), width, shaped.LineHeight, color is { } c ? c with { A = c.A * Color.A } : Color);
                x += width;
                i = end - at;
            }
        }
    }

    /// <summary>Where the run holding plain index <paramref name="index"/> ends, and its colour (null: the label's).</summary>
    static (int End, Color? Color) RunAt(IReadOnlyList<RichText.Span> spans, int index, int limit)
    {
        var next = limit;
        foreach (var span in spans)
        {
            if (span.Start <= index && index < span.End) return (Math.Min(span.End, limit), span.Color);
            if (span.Start > index) next = Math.Min(next, span.Start);
        }
        return (next, null);
    }

    void Add(List<DrawCommand> output, in Placement place, string text, Vector2 offset, float width, float lineHeight, Color color)
    {
        if (text.Length == 0) return;
        var cmd = place.Command(DrawKind.Text, offset, new Vector2(width, lineHeight), color);
        cmd.Text = text;
        cmd.FontSize = FontSize;
        cmd.OutlineColor = OutlineColor;
        cmd.OutlineWidth = OutlineWidth;
        cmd.Bold = Bold;
        output.Add(cmd);
    }

    /// <summary>
    /// The runs of text that fall inside the box, placed by the alignments. Lines wholly above or below the box are
    /// left out and a line wider than the box keeps only the characters that reach into it, so a huge text costs
    /// a frame no more than the box can hold. An axis on which the box has no size is not cut.
    /// </summary>
    List<Piece> VisiblePieces(Shaped shaped, Vector2 box, Vector2 pivot)
    {
        var key = new VisibleKey(shaped, box, pivot, Alignment, VerticalAlignment);
        if (_visible is not null && _visible.Key == key) return _visible.Pieces;
        var pieces = new List<Piece>();
        var lines = shaped.Lines;
        var lineHeight = shaped.LineHeight;
        var left = -pivot.X * box.X;
        var top = -(1f - pivot.Y) * box.Y;
        var y = VerticalAlignment switch
        {
            VerticalAlignment.Top => top,
            VerticalAlignment.Bottom => top + box.Y - shaped.Preferred.Y,
            _ => top + (box.Y - shaped.Preferred.Y) / 2f,
        };
        var first = 0;
        var last = lines.Count - 1;
        var above = MathF.Floor((top - y) / lineHeight);
        var below = MathF.Ceiling((top + box.Y - y) / lineHeight) - 1f;
        if (box.Y > 0f && lineHeight > 0f && float.IsFinite(above) && float.IsFinite(below))
        {
            first = (int)Math.Clamp(above, 0f, lines.Count);
            last = (int)Math.Clamp(below, -1f, lines.Count - 1);
        }
        var measurer = shaped.Key.Measurer;
        var slack = 0.001f * MathF.Abs(FontSize);
        for (var i = first; i <= last; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            var width = shaped.Widths[i];
            var x = Alignment switch
            {
                HorizontalAlignment.Left => left,
                HorizontalAlignment.Right => left + box.X - width,
                _ => left + (box.X - width) / 2f,
            };
            var lineTop = y + i * lineHeight;
            if (box.X <= 0f || (x >= left - slack && x + width <= left + box.X + slack))
            {
                pieces.Add(new Piece(line, new Vector2(x, lineTop), width));
                continue;
            }
            if (TextLayout.VisibleRun(line, x, width, left, left + box.X, FontSize, measurer) is { } run)
                pieces.Add(new Piece(run.Text, new Vector2(run.X, lineTop), run.Width));
        }
        _visible = new Visible(key, pieces);
        return pieces;
    }
}

public static class TextLayout
{
    /// <summary>Splits text into lines at line breaks and, with a positive width, between words (inside over-long words).</summary>
    public static List<string> Wrap(string text, float fontSize, float maxWidth, ITextMeasurer measurer) =>
        Wrap(text, fontSize, maxWidth, measurer, null);

    /// <summary>As <see cref="Wrap(string, float, float, ITextMeasurer)"/>, adding each line's measured width to <paramref name="widths"/>.</summary>
    internal static List<string> Wrap(string text, float fontSize, float maxWidth, ITextMeasurer measurer, List<float>? widths)
    {
        var lines = new List<string>();
        void Add(string line, float width)
        {
            lines.Add(line);
            widths?.Add(width);
        }
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            var whole = measurer.Measure(paragraph, fontSize).X;
            if (maxWidth <= 0f || whole <= maxWidth)
            {
                Add(paragraph, whole);
                continue;
            }
            var current = "";
            var currentWidth = 0f;
            foreach (var word in paragraph.Split(' '))
            {
                // A candidate is at most a line and a word long, so measuring it keeps the wrap linear in the text.
                var candidate = current.Length == 0 ? word : current + " " + word;
                var width = measurer.Measure(candidate, fontSize).X;
                if (width <= maxWidth)
                {
                    current = candidate;
                    currentWidth = width;
                    continue;
                }
                if (current.Length > 0)
                {
                    Add(current, currentWidth);
                    width = measurer.Measure(word, fontSize).X;
                }
                current = word;
                currentWidth = width;
                if (width <= maxWidth || word.Length <= 1) continue;
                // A single word wider than the box is cut where it overflows; each piece is found by a search over
                // measured runs from where the last one ended, never by re-measuring the rest of the word.
                var start = 0;
                while (true)
                {
                    if (word.Length - start == 1)
                    {
                        current = word[start..];
                        currentWidth = measurer.Measure(current, fontSize).X;
                        break;
                    }
                    var (length, fitted) = LongestFit(word, start, word.Length - start, maxWidth, fontSize, measurer);
                    if (start + length == word.Length)
                    {
                        current = word[start..];
                        currentWidth = fitted;
                        break;
                    }
                    Add(word.Substring(start, length), fitted);
                    start += length;
                }
            }
            Add(current, currentWidth);
        }
        return lines;
    }

    /// <summary>
    /// The longest run text[start..start+length] (1 to <paramref name="count"/> characters) no wider than
    /// <paramref name="maxWidth"/>, and its width; one character when not even that fits. Runs are measured from
    /// one character up, doubling, then halving the gap, so the cost follows the run found, not the text.
    /// </summary>
    internal static (int Length, float Width) LongestFit(string text, int start, int count, float maxWidth, float fontSize, ITextMeasurer measurer)
    {
        float Width(int length) => measurer.Measure(text.Substring(start, length), fontSize).X;
        var good = 0;
        var goodWidth = 0f;
        var bad = count + 1;
        for (var probe = 1; ; probe = Math.Min(count, probe * 2))
        {
            var width = Width(probe);
            if (width > maxWidth)
            {
                if (probe == 1) return (1, width);
                bad = probe;
                break;
            }
            good = probe;
            goodWidth = width;
            if (probe == count) return (good, goodWidth);
        }
        while (bad - good > 1)
        {
            var middle = good + (bad - good) / 2;
            var width = Width(middle);
            if (width <= maxWidth)
            {
                good = middle;
                goodWidth = width;
            }
            else bad = middle;
        }
        return (good, goodWidth);
    }

    /// <summary>
    /// The characters of a line placed at <paramref name="x"/> that reach into from..to, with where they start and
    /// their width; null when none do. Characters cut by an edge are kept whole.
    /// </summary>
    internal static (string Text, float X, float Width)? VisibleRun(string line, float x, float lineWidth, float from, float to, float fontSize, ITextMeasurer measurer)
    {
        if (x + lineWidth <= from || x >= to) return null;
        // The first character shown is the last one that starts at or before the left edge.
        var start = 0;
        var startX = x;
        if (x < from)
        {
            var low = 0;
            var high = line.Length;
            var lowWidth = 0f;
            while (high - low > 1)
            {
                var middle = low + (high - low) / 2;
                var width = measurer.Measure(line[..middle], fontSize).X;
                if (x + width <= from)
                {
                    low = middle;
                    lowWidth = width;
                }
                else high = middle;
            }
            start = low;
            startX = x + lowWidth;
        }
        // Then every character that starts before the right edge.
        var end = line.Length;
        if (x + lineWidth > to)
        {
            var (length, _) = LongestFit(line, start, line.Length - start, to - startX, fontSize, measurer);
            end = Math.Min(line.Length, start + length + 1);
        }
        var text = start == 0 && end == line.Length ? line : line[start..end];
        return (text, startX, measurer.Measure(text, fontSize).X);
    }
}
