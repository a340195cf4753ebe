using System.Numerics;
using Vantora.Engine.Drawing;

namespace Vantora.Platform.Lobby;

/// <summary>How a shape is filled: one colour, a linear gradient between two points, or a radial one.</summary>
internal readonly struct Paint
{
    enum Kind : byte { Solid, Linear, Radial }

    readonly Kind _kind;
    readonly Color _from, _to;
    readonly Vector2 _origin, _axis;
    readonly float _scale;

    Paint(Kind kind, Color from, Color to, Vector2 origin, Vector2 axis, float scale)
    {
        _kind = kind;
        _from = from;
        _to = to;
        _origin = origin;
        _axis = axis;
        _scale = scale;
    }

    public static implicit operator Paint(Color color) => new(Kind.Solid, color, color, default, default, 0f);

    /// <summary><paramref name="from"/> at <paramref name="start"/> blending to <paramref name="to"/> at <paramref name="end"/>, flat beyond.</summary>
    public static Paint Linear(Vector2 start, Vector2 end, Color from, Color to)
    {
        var axis = end - start;
        var lengthSquared = axis.LengthSquared();
        return new(Kind.Linear, from, to, start, axis, lengthSquared > 1e-6f ? 1f / lengthSquared : 0f);
    }

    public static Paint Vertical(float top, float bottom, Color from, Color to) =>
        Linear(new Vector2(0, top), new Vector2(0, bottom), from, to);

    public static Paint Radial(Vector2 center, float radius, Color inner, Color outer) =>
        new(Kind.Radial, inner, outer, center, default, radius > 1e-3f ? 1f / radius : 0f);

    /// <summary>True when the colour depends on the row only, so a whole row takes one colour.</summary>
    public bool SameAlongRows => _kind == Kind.Solid || (_kind == Kind.Linear && _axis.X == 0f);

    public Color At(float x, float y)
    {
        switch (_kind)
        {
            case Kind.Linear:
            {
                var t = ((x - _origin.X) * _axis.X + (y - _origin.Y) * _axis.Y) * _scale;
                return Color.Lerp(_from, _to, Math.Clamp(t, 0f, 1f));
            }
            case Kind.Radial:
            {
                var dx = x - _origin.X;
                var dy = y - _origin.Y;
                return Color.Lerp(_from, _to, Math.Clamp(MathF.Sqrt(dx * dx + dy * dy) * _scale, 0f, 1f));
            }
            default:
                return _from;
        }
    }
}

/// <summary>A shape as a signed distance in pixels (negative inside) and the box outside of which it is empty.</summary>
internal interface IDistanceShape
{
    float Distance(float x, float y);
    (float Left, float Top, float Right, float Bottom) Bounds { get; }
}

/// <summary>
/// A small CPU painter over straight-alpha RGBA pixels, stored top row first with y growing downwards, as
/// <see cref="ImageData"/> holds them. Edges are anti-aliased from each shape's distance, so a soft edge (a
/// shadow or a glow) is the same shape drawn with a wider edge.
/// </summary>
internal sealed class PixelPainter
{
    Vector2[] _points = new Vector2[32];

    public PixelPainter(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs a positive size.");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>A painter that starts from a copy of <paramref name="pixels"/> (the same size, straight-alpha RGBA).</summary>
    public PixelPainter(int width, int height, byte[] pixels) : this(width, height)
    {
        if (pixels.Length != Pixels.Length) throw new ArgumentException("Pixel buffer does not match the size.", nameof(pixels));
        pixels.CopyTo(Pixels, 0);
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    public ImageData ToImage() => new(Width, Height, Pixels);

    /// <summary>Covers every pixel, blending over what is there.</summary>
    public void Fill(Paint paint)
    {
        var rows = paint.SameAlongRows;
        for (var y = 0; y < Height; y++)
        {
            var c = paint.At(0.5f, y + 0.5f);
            for (var x = 0; x < Width; x++)
            {
                if (!rows) c = paint.At(x + 0.5f, y + 0.5f);
                Blend((y * Width + x) * 4, c, c.A);
            }
        }
    }

    public void Circle(Vector2 center, float radius, Paint paint, float softness = 1f) =>
        Draw(new CircleShape(center, radius, 0f), paint, softness);

    public void Ring(Vector2 center, float radius, float thickness, Paint paint, float softness = 1f) =>
        Draw(new CircleShape(center, radius, thickness * 0.5f), paint, softness);

    public void Ellipse(Vector2 center, float radiusX, float radiusY, Paint paint, float softness = 1f) =>
        Draw(new EllipseShape(center, radiusX, radiusY), paint, softness);

    /// <summary>A rectangle of <paramref name="size"/> centred on <paramref name="center"/>, turned clockwise by <paramref name="angle"/> radians.</summary>
    public void RoundedRect(Vector2 center, Vector2 size, float radius, Paint paint, float angle = 0f, float softness = 1f) =>
        Draw(new BoxShape(center, size * 0.5f, radius, angle, 0f), paint, softness);

    /// <summary>The outline of a rounded rectangle, <paramref name="thickness"/> wide, centred on its edge.</summary>
    public void RoundedRectStroke(Vector2 center, Vector2 size, float radius, float thickness, Paint paint, float angle = 0f, float softness = 1f)
    {
        var shape = new BoxShape(center, size * 0.5f, radius, angle, thickness * 0.5f);
        var reach = MathF.Max(radius, thickness) + softness + 2f;
        if (angle != 0f || size.X < 4f * reach || size.Y < 4f * reach)
        {
            Draw(shape, paint, softness);
            return;
        }
        // A large upright frame: only its four edge strips can be touched, so the inside is never visited.
        var (left, top, right, bottom) = shape.Bounds;
        var pad = MathF.Max(softness, 0.5f) * 0.5f + 1f;
        int x0 = (int)MathF.Floor(left - pad), y0 = (int)MathF.Floor(top - pad);
        int x1 = (int)MathF.Ceiling(right + pad), y1 = (int)MathF.Ceiling(bottom + pad);
        var r = (int)MathF.Ceiling(reach + pad);
        Draw(shape, paint, softness, (x0, y0, x1, y0 + r - 1));
        Draw(shape, paint, softness, (x0, y1 - r + 1, x1, y1));
        Draw(shape, paint, softness, (x0, y0 + r, x0 + r - 1, y1 - r));
        Draw(shape, paint, softness, (x1 - r + 1, y0 + r, x1, y1 - r));
    }

    public void Line(Vector2 from, Vector2 to, float thickness, Paint paint, float softness = 1f) =>
        Draw(new SegmentShape(from, to, thickness * 0.5f), paint, softness);

    /// <summary>Joined round-capped segments through the points; meant for opaque paint, since joints are covered twice.</summary>
    public void Polyline(ReadOnlySpan<Vector2> points, float thickness, Paint paint, float softness = 1f)
    {
        for (var i = 1; i < points.Length; i++) Line(points[i - 1], points[i], thickness, paint, softness);
    }

    /// <summary>A simple polygon of any winding; crossing edges fill by the even-odd rule.</summary>
    public void Polygon(ReadOnlySpan<Vector2> points, Paint paint, float softness = 1f)
    {
        if (points.Length < 3) return;
        if (_points.Length < points.Length) _points = new Vector2[points.Length * 2];
        points.CopyTo(_points);
        Draw(new PolygonShape(_points, points.Length), paint, softness);
    }

    /// <summary>
    /// Rays of light over the whole picture: <paramref name="count"/> wedges from <paramref name="center"/>, each half
    /// its sector wide, edges anti-aliased by their distance in pixels. One pass, whatever the count.
    /// </summary>
    public void Rays(Vector2 center, int count, Color color, float turn = 0f)
    {
        if (count <= 0 || color.A <= 0f) return;
        var step = MathF.Tau / count;
        var half = step * 0.5f;
        for (var y = 0; y < Height; y++)
        {
            var dy = y + 0.5f - center.Y;
            for (var x = 0; x < Width; x++)
            {
                var dx = x + 0.5f - center.X;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                if (r < 1f) continue;
                var local = (MathF.Atan2(dy, dx) - turn) % step;
                if (local < 0f) local += step;
                // Inside the lit half the distance to the nearer edge is positive, outside negative; in pixels along the arc.
                var edge = local < half ? MathF.Min(local, half - local) : -MathF.Min(local - half, step - local);
                var coverage = Math.Clamp(0.5f + edge * r, 0f, 1f);
                if (coverage > 0f) Blend((y * Width + x) * 4, color, color.A * coverage);
            }
        }
    }

    /// <summary>Blends a whole layer of the same size over the picture; its fully clear pixels cost nothing.</summary>
    public void Layer(byte[] rgba)
    {
        if (rgba.Length != Pixels.Length) throw new ArgumentException("Layer does not match the size.", nameof(rgba));
        const float toUnit = 1f / 255f;
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            if (a == 0) continue;
            Blend(i, new Color(rgba[i] * toUnit, rgba[i + 1] * toUnit, rgba[i + 2] * toUnit), a * toUnit);
        }
    }

    /// <summary>
    /// The outline a <see cref="Clip"/> keeps: the pixels a rounded rectangle covers only partly or not at all, with
    /// how much of each it covers. Worked out once, it clips any number of pictures cheaply.
    /// </summary>
    public static (int[] Pixels, byte[] Coverage) RoundedRectOutline(int width, int height, Vector2 center, Vector2 size, float radius)
    {
        var box = new BoxShape(center, size * 0.5f, radius, 0f, 0f);
        var pixels = new List<int>();
        var coverage = new List<byte>();
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var c = Math.Clamp(0.5f - box.Distance(x + 0.5f, y + 0.5f), 0f, 1f);
                if (c >= 1f) continue;
                pixels.Add((y * width + x) * 4 + 3);
                coverage.Add(ToByte(c * 255f));
            }
        return (pixels.ToArray(), coverage.ToArray());
    }

    /// <summary>Scales the alpha of the outline's pixels by their coverage, so nothing shows past the shape's edge.</summary>
    public void Clip((int[] Pixels, byte[] Coverage) outline)
    {
        var (indices, coverage) = outline;
        for (var k = 0; k < indices.Length; k++)
        {
            var i = indices[k];
            if ((uint)i >= (uint)Pixels.Length) continue;
            Pixels[i] = (byte)((Pixels[i] * coverage[k] + 127) / 255);
        }
    }

    /// <summary>Paints a shape over its bounds, or only over the pixels of <paramref name="region"/> (inclusive) among them.</summary>
    void Draw<T>(T shape, Paint paint, float softness, (int X0, int Y0, int X1, int Y1)? region = null) where T : struct, IDistanceShape
    {
        softness = MathF.Max(softness, 0.5f);
        var (left, top, right, bottom) = shape.Bounds;
        var pad = softness * 0.5f + 1f;
        var x0 = Math.Max(0, (int)MathF.Floor(left - pad));
        var y0 = Math.Max(0, (int)MathF.Floor(top - pad));
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(right + pad));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(bottom + pad));
        if (region is var (rx0, ry0, rx1, ry1))
        {
            x0 = Math.Max(x0, rx0);
            y0 = Math.Max(y0, ry0);
            x1 = Math.Min(x1, rx1);
            y1 = Math.Min(y1, ry1);
        }
        var inverse = 1f / softness;
        for (var y = y0; y <= y1; y++)
        {
            var py = y + 0.5f;
            for (var x = x0; x <= x1; x++)
            {
                var px = x + 0.5f;
                var coverage = 0.5f - shape.Distance(px, py) * inverse;
                if (coverage <= 0f) continue;
                var c = paint.At(px, py);
                Blend((y * Width + x) * 4, c, c.A * MathF.Min(coverage, 1f));
            }
        }
    }

    /// <summary>Straight-alpha "over": the result's colour is weighted by how much each layer still shows.</summary>
    void Blend(int i, Color c, float alpha)
    {
        if (alpha <= 0f) return;
        var px = Pixels;
        if (alpha >= 1f)
        {
            px[i] = ToByte(c.R * 255f);
            px[i + 1] = ToByte(c.G * 255f);
            px[i + 2] = ToByte(c.B * 255f);
            px[i + 3] = 255;
            return;
        }
        var belowAlpha = px[i + 3];
        if (belowAlpha == 255)
        {
            // Over an opaque pixel (most of a face) the result stays opaque and is a plain mix.
            var a255 = alpha * 255f;
            var keepOpaque = 1f - alpha;
            px[i] = ToByte(c.R * a255 + px[i] * keepOpaque);
            px[i + 1] = ToByte(c.G * a255 + px[i + 1] * keepOpaque);
            px[i + 2] = ToByte(c.B * a255 + px[i + 2] * keepOpaque);
            return;
        }
        var below = belowAlpha * (1f / 255f);
        var outAlpha = alpha + below * (1f - alpha);
        var keep = below * (1f - alpha) / outAlpha;
        var take = alpha * 255f / outAlpha;
        px[i] = ToByte(c.R * take + px[i] * keep);
        px[i + 1] = ToByte(c.G * take + px[i + 1] * keep);
        px[i + 2] = ToByte(c.B * take + px[i + 2] * keep);
        px[i + 3] = ToByte(outAlpha * 255f);
    }

    static byte ToByte(float v) => v <= 0f ? (byte)0 : v >= 255f ? (byte)255 : (byte)(v + 0.5f);

    readonly struct CircleShape(Vector2 center, float radius, float halfThickness) : IDistanceShape
    {
        public float Distance(float x, float y)
        {
            var d = MathF.Sqrt((x - center.X) * (x - center.X) + (y - center.Y) * (y - center.Y)) - radius;
            return halfThickness > 0f ? MathF.Abs(d) - halfThickness : d;
        }

        public (float, float, float, float) Bounds
        {
            get
            {
                var r = radius + halfThickness;
                return (center.X - r, center.Y - r, center.X + r, center.Y + r);
            }
        }
    }

    readonly struct EllipseShape(Vector2 center, float radiusX, float radiusY) : IDistanceShape
    {
        // Distance estimated from the implicit function and its gradient: exact enough for an edge a pixel wide.
        public float Distance(float x, float y)
        {
            var px = (x - center.X) / radiusX;
            var py = (y - center.Y) / radiusY;
            var k0 = MathF.Sqrt(px * px + py * py);
            var gx = px / radiusX;
            var gy = py / radiusY;
            var k1 = MathF.Sqrt(gx * gx + gy * gy);
            return k1 < 1e-6f ? -MathF.Min(radiusX, radiusY) : k0 * (k0 - 1f) / k1;
        }

        public (float, float, float, float) Bounds => (center.X - radiusX, center.Y - radiusY, center.X + radiusX, center.Y + radiusY);
    }

    readonly struct BoxShape : IDistanceShape
    {
        readonly Vector2 _center, _half;
        readonly float _radius, _cos, _sin, _halfThickness;

        public BoxShape(Vector2 center, Vector2 half, float radius, float angle, float halfThickness)
        {
            _center = center;
            _half = new Vector2(MathF.Abs(half.X), MathF.Abs(half.Y));
            _radius = Math.Clamp(radius, 0f, MathF.Min(_half.X, _half.Y));
            _cos = MathF.Cos(angle);
            _sin = MathF.Sin(angle);
            _halfThickness = halfThickness;
        }

        public float Distance(float x, float y)
        {
            var dx = x - _center.X;
            var dy = y - _center.Y;
            var lx = MathF.Abs(dx * _cos + dy * _sin) - _half.X + _radius;
            var ly = MathF.Abs(-dx * _sin + dy * _cos) - _half.Y + _radius;
            var ox = MathF.Max(lx, 0f);
            var oy = MathF.Max(ly, 0f);
            var d = MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(lx, ly), 0f) - _radius;
            return _halfThickness > 0f ? MathF.Abs(d) - _halfThickness : d;
        }

        public (float, float, float, float) Bounds
        {
            get
            {
                var ex = MathF.Abs(_half.X * _cos) + MathF.Abs(_half.Y * _sin) + _halfThickness;
                var ey = MathF.Abs(_half.X * _sin) + MathF.Abs(_half.Y * _cos) + _halfThickness;
                return (_center.X - ex, _center.Y - ey, _center.X + ex, _center.Y + ey);
            }
        }
    }

    readonly struct SegmentShape(Vector2 from, Vector2 to, float halfThickness) : IDistanceShape
    {
        public float Distance(float x, float y)
        {
            var ax = x - from.X;
            var ay = y - from.Y;
            var bx = to.X - from.X;
            var by = to.Y - from.Y;
            var lengthSquared = bx * bx + by * by;
            var h = lengthSquared > 1e-6f ? Math.Clamp((ax * bx + ay * by) / lengthSquared, 0f, 1f) : 0f;
            var ex = ax - bx * h;
            var ey = ay - by * h;
            return MathF.Sqrt(ex * ex + ey * ey) - halfThickness;
        }

        public (float, float, float, float) Bounds =>
            (MathF.Min(from.X, to.X) - halfThickness, MathF.Min(from.Y, to.Y) - halfThickness,
             MathF.Max(from.X, to.X) + halfThickness, MathF.Max(from.Y, to.Y) + halfThickness);
    }

    readonly struct PolygonShape : IDistanceShape
    {
        readonly Vector2[] _points;
        readonly int _count;
        readonly (float, float, float, float) _bounds;

        public PolygonShape(Vector2[] points, int count)
        {
            _points = points;
            _count = count;
            float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
            for (var i = 0; i < count; i++)
            {
                left = MathF.Min(left, points[i].X);
                top = MathF.Min(top, points[i].Y);
                right = MathF.Max(right, points[i].X);
                bottom = MathF.Max(bottom, points[i].Y);
            }
            _bounds = (left, top, right, bottom);
        }

        public (float, float, float, float) Bounds => _bounds;

        public float Distance(float x, float y)
        {
            var p = _points;
            var best = float.MaxValue;
            var inside = false;
            for (int i = 0, j = _count - 1; i < _count; j = i, i++)
            {
                var ex = p[j].X - p[i].X;
                var ey = p[j].Y - p[i].Y;
                var wx = x - p[i].X;
                var wy = y - p[i].Y;
                var lengthSquared = ex * ex + ey * ey;
                var h = lengthSquared > 1e-6f ? Math.Clamp((wx * ex + wy * ey) / lengthSquared, 0f, 1f) : 0f;
                var bx = wx - ex * h;
                var by = wy - ey * h;
                best = MathF.Min(best, bx * bx + by * by);
                if ((p[i].Y > y) != (p[j].Y > y) && x < p[i].X + ex * (y - p[i].Y) / ey) inside = !inside;
            }
            var d = MathF.Sqrt(best);
            return inside ? -d : d;
        }
    }
}
