using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Color = Vantora.Engine.Drawing.Color;

namespace Rondel;

/// <summary>How a curve through points treats its two ends.</summary>
public enum EndTangente
{
    /// <summary>The end point repeated: the curve leaves it slowly.</summary>
    Duplicate,
    /// <summary>A point mirrored past the end: the curve keeps its direction.</summary>
    Mirror,
}

/// <summary>A curve given as points along it, measured by length.</summary>
public abstract class MCurve
{
    public abstract IReadOnlyList<Vector2> GetPoints();

    public float Length()
    {
        var p = GetPoints();
        var l = 0f;
        for (var i = 1; i < p.Count; i++) l += Vector2.Distance(p[i - 1], p[i]);
        return l;
    }

    /// <summary>The point at a share 0..1 of the curve's length.</summary>
    public Vector2 PointAt(float t) => PointAndTangent(t).point;

    public (Vector2 point, Vector2 tangent) PointAndTangent(float t)
    {
        var p = GetPoints();
        if (p.Count == 0) return (Vector2.Zero, Vector2.UnitX);
        if (p.Count == 1) return (p[0], Vector2.UnitX);
        var target = Math.Clamp(t, 0f, 1f) * Length();
        for (var i = 1; i < p.Count; i++)
        {
            var d = Vector2.Distance(p[i - 1], p[i]);
            if (target <= d || i == p.Count - 1)
            {
                var dir = d > 0 ? (p[i] - p[i - 1]) / d : Vector2.UnitX;
                return (p[i - 1] + dir * Math.Min(target, d), dir);
            }
            target -= d;
        }
        return (p[^1], Vector2.UnitX);
    }
}

/// <summary>The uniform Catmull-Rom spline through control points.</summary>
public static class CatmullRommCurve
{
    /// <summary>The spline's point between p1 and p2 at t in 0..1.</summary>
    public static Vector2 Point(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }

    /// <summary>Points through every control point, <paramref name="segments"/> steps per span, the ends as asked.</summary>
    public static List<Vector2> GetPoints(IReadOnlyList<Vector2> control, int segments, EndTangente ends = EndTangente.Mirror)
    {
        var result = new List<Vector2>();
        if (control.Count == 0) return result;
        if (control.Count == 1) { result.Add(control[0]); return result; }
        segments = Math.Max(1, segments);
        Vector2 At(int i)
        {
            if (i < 0) return ends == EndTangente.Mirror ? 2 * control[0] - control[1] : control[0];
            if (i >= control.Count) return ends == EndTangente.Mirror ? 2 * control[^1] - control[^2] : control[^1];
            return control[i];
        }
        for (var i = 0; i < control.Count - 1; i++)
            for (var s = 0; s < segments; s++)
                result.Add(Point(At(i - 1), At(i), At(i + 1), At(i + 2), s / (float)segments));
        result.Add(control[^1]);
        return result;
    }
}

/// <summary>A Catmull-Rom curve through its control points.</summary>
public sealed class CRCurve : MCurve
{
    public readonly List<Vector2> controlPoints = new();
    public int segments = 12;
    public EndTangente ends = EndTangente.Mirror;

    public CRCurve(IEnumerable<Vector2> points) => controlPoints.AddRange(points);

    public override IReadOnlyList<Vector2> GetPoints() => CatmullRommCurve.GetPoints(controlPoints, segments, ends);
}

/// <summary>Straight segments through its points.</summary>
public sealed class MultiLine : MCurve
{
    public readonly List<Vector2> points = new();
    public MultiLine(IEnumerable<Vector2> through) => points.AddRange(through);
    public override IReadOnlyList<Vector2> GetPoints() => points;
}

/// <summary>A curve made by a function of 0..1, sampled evenly: arcs, waves, a coin's jump.</summary>
public sealed class ProcCurve : MCurve
{
    readonly Func<float, Vector2> _f;
    public int samples = 32;
    public ProcCurve(Func<float, Vector2> f) => _f = f;

    public override IReadOnlyList<Vector2> GetPoints() => Enumerable.Range(0, samples + 1).Select(i => _f(i / (float)samples)).ToList();

    /// <summary>An arc from a to b bulging by <paramref name="height"/> at its middle.</summary>
    public static ProcCurve Arc(Vector2 a, Vector2 b, float height) => new(t => Vector2.Lerp(a, b, t) + new Vector2(0, height * 4 * t * (1 - t)));
}

/// <summary>A curve through scene objects: their rect positions are its control points.</summary>
public sealed class SceneCurve : Component
{
    public readonly List<SceneObject> handles = new();
    public EndTangente ends = EndTangente.Mirror;

    public CRCurve Curve() => new(handles.Where(h => !h.IsDestroyed).Select(h => Ui.Rect(h).AnchoredPosition)) { ends = ends };
}

/// <summary>Moves its object along a curve over a time, then runs its completion.</summary>
public sealed class CMPos : Component
{
    public MCurve? curve;
    public float time = 1f;
    public Action? completion;
    public EaseAnim ease = EaseAnim.EaseInOutQuad;

    public void Run(MCurve path, float seconds, Action? done)
    {
        curve = path;
        time = seconds;
        completion = done;
        SimpleTween.Cancel(Object, false);
        SimpleTween.Value(Object, 0f, 1f, Math.Max(0.01f, seconds)).SetEase(ease).SetOnUpdate(t =>
        {
            if (!IsDestroyed) Ui.Rect(Object).AnchoredPosition = path.PointAt(t);
        }).AddCompleteCallBack(() => completion?.Invoke());
    }
}

/// <summary>One character of a shaped text.</summary>
public sealed class VChar : Component
{
    public char character;
    public float offset;
}

/// <summary>A row of characters with their offsets along the text, from the font size and spacing.</summary>
public sealed class TextLine
{
    public readonly List<(char c, float offset)> chars = new();
    public float Width { get; }

    public TextLine(string text, float fontSize, float spacing = 0.62f)
    {
        var x = 0f;
        foreach (var c in text)
        {
            chars.Add((c, x));
            x += fontSize * (c == ' ' ? 0.4f : spacing);
        }
        Width = x;
    }
}

/// <summary>Bends a text along a curve: one character object each, placed on the curve and turned with it.</summary>
public sealed class EasyTextDeformer : Component
{
    public string text = "";
    public float fontSize = 32f;
    public Color color = Color.White;
    public MCurve? curve;
    public readonly List<VChar> chars = new();

    public void Build()
    {
        foreach (var c in chars) if (!c.IsDestroyed) SceneObject.Destroy(c.Object);
        chars.Clear();
        if (curve is null) return;
        var line = new TextLine(text, fontSize);
        var length = Math.Max(1f, curve.Length());
        var start = Math.Max(0, (length - line.Width) / 2);
        foreach (var (c, offset) in line.chars)
        {
            var o = new SceneObject("Char", Object);
            var (p, tangent) = curve.PointAndTangent((start + offset + fontSize * 0.3f) / length);
            Ui.Rect(o).At(new Vector2(0.5f), new Vector2(fontSize, fontSize * 1.3f), p, new Vector2(0.5f));
            o.Transform.LocalEulerAngles = new Vector3(0, 0, MathF.Atan2(tangent.Y, tangent.X) * 180f / MathF.PI);
            var label = o.AddComponent<TextLabel>();
            label.Text = c.ToString();
            label.FontSize = fontSize;
            label.Color = color;
            label.Bold = true;
            var v = o.AddComponent<VChar>();
            v.character = c;
            v.offset = offset;
            chars.Add(v);
        }
    }
}

/// <summary>Text drawn as one tile per character: each glyph on its own small plate.</summary>
public sealed class SpriteText : Component
{
    public float charSize = 36f;
    public Color plate = Color.Black.WithAlpha(0.5f), ink = Palette.Gold;
    public readonly List<SceneObject> sprites = new();
    string _text = "";

    public string Text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            Rebuild();
        }
    }

    void Rebuild()
    {
        foreach (var s in sprites) if (!s.IsDestroyed) SceneObject.Destroy(s);
        sprites.Clear();
        var step = charSize * 0.8f;
        var x0 = -(_text.Length - 1) * step / 2;
        for (var i = 0; i < _text.Length; i++)
        {
            var tile = Ui.Panel(Object, "Sprite" + i, new Vector2(charSize * 0.74f, charSize), plate, 6);
            Ui.Rect(tile).At(new Vector2(0.5f), new Vector2(charSize * 0.74f, charSize), new Vector2(x0 + i * step, 0), new Vector2(0.5f));
            var glyph = Ui.Label(tile, "Glyph", _text[i].ToString(), charSize * 0.8f, ink, boxSize: new Vector2(charSize, charSize));
            glyph.Bold = true;
            sprites.Add(tile);
        }
    }
}

/// <summary>A label drawn with a dark outline, readable over any symbol.</summary>
public sealed class OutText : Component
{
    public Color outline = Color.Black;
    public float width = 2f;

    protected override void Start()
    {
        if (GetComponent<TextLabel>() is { } t) { t.OutlineColor = outline; t.OutlineWidth = width; }
    }
}

/// <summary>A label with a drop shadow: a dark copy drawn a little below it.</summary>
public sealed class OutTextMesh : Component
{
    public Vector2 offset = new(3, -3);
    TextLabel? _shadow;

    protected override void LateUpdate()
    {
        if (GetComponent<TextLabel>() is not { } t) return;
        if (_shadow is null)
        {
            var o = new SceneObject("Shadow", Object);
            Ui.Rect(o).At(new Vector2(0.5f), Ui.Rect(Object).Size, offset, new Vector2(0.5f));
            _shadow = o.AddComponent<TextLabel>();
            _shadow.SortingOrder = t.SortingOrder - 1;
        }
        _shadow.Text = t.Text;
        _shadow.FontSize = t.FontSize;
        _shadow.Bold = t.Bold;
        _shadow.Alignment = t.Alignment;
        _shadow.Color = Color.Black.WithAlpha(0.6f * t.Color.A);
    }
}

/// <summary>A symbol picture that wobbles: a squash and stretch of its scale, as a soft body would.</summary>
public sealed class IconSpriteDeformerMesh : Component
{
    public float amount = 0.06f, speed = 6f;
    float _t;

    protected override void Update()
    {
        _t += Time.DeltaTime * speed;
        var s = MathF.Sin(_t) * amount;
        Transform.LocalScale = new Vector3(1 + s, 1 - s, 1);
    }

    protected override void OnDisable() => Transform.LocalScale = Vector3.One;
}
