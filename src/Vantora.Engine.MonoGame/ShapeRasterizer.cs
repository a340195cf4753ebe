using System.Numerics;

namespace Vantora.Engine.MonoGame;

/// <summary>A coverage mask: premultiplied white RGBA, row-major, top row first.</summary>
public readonly record struct ShapeMask(int Width, int Height, byte[] Pixels);

/// <summary>
/// Draws shapes on the CPU as white coverage masks, premultiplied (every channel equals the coverage), so a tinted
/// draw gives the shape in any colour. Edges are anti-aliased from a signed distance in pixels: a pixel whose centre
/// lies on the edge gets half coverage. Shape masks have a transparent border of <see cref="Padding"/> pixels, so a
/// rotated shape's straight edges are smoothed by texture filtering instead of cut by the quad's edge.
/// </summary>
public static class ShapeRasterizer
{
    public const int Padding = 1;

    /// <summary>A rectangle of the given pixel size with round corners of the given radius (0 for square corners).</summary>
    public static ShapeMask RoundedRectangle(int width, int height, float radius)
    {
        var half = new Vector2(width / 2f, height / 2f);
        var r = Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y));
        return Fill(width, height, p =>
        {
            // Standard rounded-box distance: exact, so straight edges stay crisp and corners are smooth.
            var q = Vector2.Abs(p - half) - (half - new Vector2(r));
            var outside = Vector2.Max(q, Vector2.Zero).Length();
            return outside + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        });
    }

    /// <summary>
    /// The border of <see cref="RoundedRectangle"/>, <paramref name="thickness"/> wide along the inside of the box;
    /// its inner edge is the same box shrunk by the thickness, so the band is even round the corners.
    /// </summary>
    public static ShapeMask RoundedOutline(int width, int height, float radius, float thickness)
    {
        var half = new Vector2(width / 2f, height / 2f);
        var r = Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y));
        var t = Math.Clamp(thickness, 0f, MathF.Min(half.X, half.Y));
        var innerHalf = half - new Vector2(t);
        var innerRadius = MathF.Max(r - t, 0f);
        return Fill(width, height, p =>
        {
            var outer = BoxDistance(p - half, half, r);
            if (innerHalf.X <= 0f || innerHalf.Y <= 0f) return outer;
            return MathF.Max(outer, -BoxDistance(p - half, innerHalf, innerRadius));
        });
    }

    static float BoxDistance(Vector2 fromCentre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(fromCentre) - (half - new Vector2(radius));
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>An ellipse filling the box.</summary>
    public static ShapeMask Ellipse(int width, int height) =>
        Fill(width, height, p => EllipseDistance(p, new Vector2(width / 2f, height / 2f), new Vector2(width / 2f, height / 2f)));

    /// <summary>An elliptical band of the given thickness along the inside of the box.</summary>
    public static ShapeMask Ring(int width, int height, float thickness)
    {
        var centre = new Vector2(width / 2f, height / 2f);
        var t = Math.Clamp(thickness, 0f, MathF.Min(centre.X, centre.Y));
        var inner = centre - new Vector2(t);
        return Fill(width, height, p =>
        {
            var outer = EllipseDistance(p, centre, centre);
            if (inner.X <= 0f || inner.Y <= 0f) return outer;
            return MathF.Max(outer, -EllipseDistance(p, centre, inner));
        });
    }

    /// <summary>A filled polygon (convex or not, even-odd rule) given in texture pixel coordinates.</summary>
    public static ShapeMask Polygon(int width, int height, ReadOnlySpan<Vector2> corners)
    {
        var pts = corners.ToArray();
        return Fill(width, height, p =>
        {
            var inside = false;
            var nearest = float.MaxValue;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                var a = pts[j];
                var b = pts[i];
                if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < (a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y) + b.X) inside = !inside;
                nearest = MathF.Min(nearest, SegmentDistance(p, a, b));
            }
            return inside ? -nearest : nearest;
        });
    }

    /// <summary>
    /// A one-pixel-wide column across a line of the given thickness, stretched along the line when drawn; it has a
    /// pixel of margin each side so thin lines fade instead of vanishing.
    /// </summary>
    public static ShapeMask LineProfile(float thickness)
    {
        var t = MathF.Max(thickness, 0f);
        var height = LineProfileHeight(t);
        var centre = height / 2f;
        return Fill(1, height, p => MathF.Abs(p.Y - centre) - t / 2f, padding: 0);
    }

    public static int LineProfileHeight(float thickness) => (int)MathF.Ceiling(MathF.Max(thickness, 0f)) + 2;

    static ShapeMask Fill(int width, int height, Func<Vector2, float> signedDistance, int padding = Padding)
    {
        var stride = width + 2 * padding;
        var rows = height + 2 * padding;
        var pixels = new byte[stride * rows * 4];
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < stride; x++)
            {
                var d = signedDistance(new Vector2(x - padding + 0.5f, y - padding + 0.5f));
                var coverage = Math.Clamp(0.5f - d, 0f, 1f);
                var v = (byte)MathF.Round(coverage * 255f);
                var i = (y * stride + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = pixels[i + 3] = v;
            }
        }
        return new ShapeMask(stride, rows, pixels);
    }

    /// <summary>
    /// Distance to an ellipse edge to first order (the implicit function over its gradient): exact for circles and
    /// within a fraction of a pixel near the edge of an ellipse, which is all anti-aliasing needs.
    /// </summary>
    static float EllipseDistance(Vector2 p, Vector2 centre, Vector2 radii)
    {
        var q = (p - centre) / radii;
        var k = q.Length();
        if (k < 1e-6f) return -MathF.Min(radii.X, radii.Y);
        var gradient = (q / radii).Length() / k;
        return (k - 1f) / gradient;
    }

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
