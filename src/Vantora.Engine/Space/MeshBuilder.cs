using System.Numerics;
using Vantora.Engine.Drawing;

namespace Vantora.Engine.Space;

/// <summary>
/// Builds meshes from a few solids, each added where <see cref="Place"/> last put it. The solids are made about the
/// origin with y up. Turning angles go the way a <see cref="Transform"/>'s Y rotation turns: angle θ points along
/// (sin θ, 0, cos θ), so 0 is +Z. Flat faces take their picture lying down, its top towards +Z and its right towards +X.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _positions = new();
    readonly List<Vector3> _normals = new();
    readonly List<Vector2> _uvs = new();
    readonly List<Color> _colors = new();
    readonly List<int> _indices = new();
    Matrix4x4 _place = Matrix4x4.Identity;
    Matrix4x4 _normalPlace = Matrix4x4.Identity;

    public int VertexCount => _positions.Count;

    /// <summary>Where the next solids go (scale, turn, move), in the mesh's own space.</summary>
    public MeshBuilder Place(Matrix4x4 placement)
    {
        _place = placement;
        _normalPlace = Matrix4x4.Invert(placement, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
        return this;
    }

    public MeshBuilder Place(Vector3 position) => Place(Matrix4x4.CreateTranslation(position));

    public Mesh Build(string name = "")
    {
        var mesh = new Mesh(name);
        mesh.Set(_positions.ToArray(), _indices.ToArray(), _normals.ToArray(), _uvs.ToArray(), _colors.ToArray());
        return mesh;
    }

    /// <summary>Direction of a turn of <paramref name="degrees"/> about +Y from +Z.</summary>
    public static Vector3 Direction(float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        return new Vector3(sin, 0f, cos);
    }

    // --- solids ------------------------------------------------------------------------------------

    /// <summary>
    /// A flat disc (or ring, with an inner radius) facing +Y, cut into equal sectors: sector i covers the turns from
    /// <paramref name="startDegrees"/> + i × 360 / sectors to the next one's start, and has colour i of
    /// <paramref name="sectorColors"/> (taken round again when there are fewer). The picture lies across the whole disc.
    /// </summary>
    public MeshBuilder Disc(float radius, int sectors = 1, float innerRadius = 0f, IReadOnlyList<Color>? sectorColors = null,
        float startDegrees = 0f, float y = 0f, bool facingDown = false)
    {
        sectors = Math.Max(1, sectors);
        var arcs = Math.Max(1, (int)MathF.Ceiling(48f / sectors));
        var step = 360f / sectors;
        var normal = facingDown ? -Vector3.UnitY : Vector3.UnitY;
        for (var s = 0; s < sectors; s++)
        {
            var color = sectorColors is { Count: > 0 } ? sectorColors[s % sectorColors.Count] : Color.White;
            var first = _positions.Count;
            for (var a = 0; a <= arcs; a++)
            {
                var direction = Direction(startDegrees + s * step + a * step / arcs);
                AddVertex(direction * radius + new Vector3(0, y, 0), normal, Planar(direction * radius, radius), color);
                if (innerRadius > 0f) AddVertex(direction * innerRadius + new Vector3(0, y, 0), normal, Planar(direction * innerRadius, radius), color);
            }
            if (innerRadius > 0f)
            {
                for (var a = 0; a < arcs; a++) Quad(first + 2 * a, first + 2 * a + 2, first + 2 * a + 3, first + 2 * a + 1);
            }
            else
            {
                var centre = _positions.Count;
                AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f), color);
                for (var a = 0; a < arcs; a++) Triangle(centre, first + a, first + a + 1);
            }
        }
        return this;
    }

    /// <summary>A round column along y from -height/2 to +height/2; the picture wraps once round its side.</summary>
    public MeshBuilder Cylinder(float radius, float height, int segments = 32, Color? color = null, bool caps = true)
    {
        var tint = color ?? Color.White;
        segments = Math.Max(3, segments);
        var first = _positions.Count;
        for (var i = 0; i <= segments; i++)
        {
            var direction = Direction(i * 360f / segments);
            var u = (float)i / segments;
            AddVertex(direction * radius + new Vector3(0, height / 2f, 0), direction, new Vector2(u, 0f), tint);
            AddVertex(direction * radius - new Vector3(0, height / 2f, 0), direction, new Vector2(u, 1f), tint);
        }
        for (var i = 0; i < segments; i++) Quad(first + 2 * i, first + 2 * i + 2, first + 2 * i + 3, first + 2 * i + 1);
        if (caps)
        {
            Disc(radius, 1, 0f, [tint], y: height / 2f);
            Disc(radius, 1, 0f, [tint], y: -height / 2f, facingDown: true);
        }
        return this;
    }

    /// <summary>
    /// A gaming chip lying on y = 0, its top face at y = thickness: both faces show the whole picture (the chip's face),
    /// and the edge takes the picture's rim, so a face painted with edge stripes shows them on the edge too.
    /// </summary>
    public MeshBuilder Chip(float radius, float thickness, int segments = 32, Color? color = null)
    {
        var tint = color ?? Color.White;
        segments = Math.Max(3, segments);
        var first = _positions.Count;
        for (var i = 0; i <= segments; i++)
        {
            var direction = Direction(i * 360f / segments);
            var rim = Planar(direction * radius * 0.97f, radius);
            AddVertex(direction * radius + new Vector3(0, thickness, 0), direction, rim, tint);
            AddVertex(direction * radius, direction, rim, tint);
        }
        for (var i = 0; i < segments; i++) Quad(first + 2 * i, first + 2 * i + 2, first + 2 * i + 3, first + 2 * i + 1);
        Disc(radius, 1, 0f, [tint], y: thickness);
        Disc(radius, 1, 0f, [tint], y: 0f, facingDown: true);
        return this;
    }

    /// <summary>
    /// A surface turned about the y axis from a profile of (radius, height) points. Normals face the side that a
    /// clockwise quarter turn of the profile's direction points to in that plane: a profile drawn from the rim down
    /// to the middle makes a bowl lit on its inside. The picture wraps round (u) and runs along the profile (v).
    /// </summary>
    public MeshBuilder Lathe(IReadOnlyList<Vector2> profile, int segments = 48, Color? color = null)
    {
        ArgumentNullException.ThrowIfNull(profile);
        if (profile.Count < 2) throw new ArgumentException("A profile needs two points at least.", nameof(profile));
        var tint = color ?? Color.White;
        segments = Math.Max(3, segments);
        var rings = profile.Count;
        var first = _positions.Count;
        for (var i = 0; i <= segments; i++)
        {
            var direction = Direction(i * 360f / segments);
            for (var k = 0; k < rings; k++)
            {
                var along = profile[Math.Min(k + 1, rings - 1)] - profile[Math.Max(k - 1, 0)];
                var flat = Vector2.Normalize(new Vector2(along.Y, -along.X));
                var normal = direction * flat.X + Vector3.UnitY * flat.Y;
                var p = profile[k];
                AddVertex(direction * p.X + Vector3.UnitY * p.Y, normal, new Vector2((float)i / segments, (float)k / (rings - 1)), tint);
            }
        }
        for (var i = 0; i < segments; i++)
            for (var k = 0; k < rings - 1; k++)
            {
                var a = first + i * rings + k;
                var b = first + (i + 1) * rings + k;
                Quad(a, b, b + 1, a + 1);
            }
        return this;
    }

    /// <summary>A round bowl, open at the top (y = 0) and <paramref name="depth"/> deep in the middle, lit inside.</summary>
    public MeshBuilder Bowl(float radius, float depth, int segments = 48, int rings = 12, Color? color = null)
    {
        rings = Math.Max(2, rings);
        var profile = new Vector2[rings + 1];
        for (var k = 0; k <= rings; k++)
        {
            // A quarter of an ellipse from the rim down to the middle.
            var angle = k * (MathF.PI / 2f) / rings;
            profile[k] = new Vector2(radius * MathF.Cos(angle), -depth * MathF.Sin(angle));
        }
        profile[rings] = new Vector2(0f, -depth);
        return Lathe(profile, segments, color);
    }

    /// <summary>A box of the given size about the origin; each face shows the whole picture.</summary>
    public MeshBuilder Box(Vector3 size, Color? color = null)
    {
        var tint = color ?? Color.White;
        var h = size / 2f;
        Span<(Vector3 Normal, Vector3 Right, Vector3 Up)> faces =
        [
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        ];
        foreach (var (normal, right, up) in faces)
        {
            var first = _positions.Count;
            var centre = normal * h;
            var r = right * h;
            var u = up * h;
            AddVertex(centre - r + u, normal, new Vector2(0, 0), tint);
            AddVertex(centre + r + u, normal, new Vector2(1, 0), tint);
            AddVertex(centre + r - u, normal, new Vector2(1, 1), tint);
            AddVertex(centre - r - u, normal, new Vector2(0, 1), tint);
            Quad(first, first + 1, first + 2, first + 3);
        }
        return this;
    }

    /// <summary>A ball about the origin; the picture wraps round it (u) from the top (v = 0) to the bottom.</summary>
    public MeshBuilder Sphere(float radius, int slices = 24, int stacks = 16, Color? color = null)
    {
        var tint = color ?? Color.White;
        slices = Math.Max(3, slices);
        stacks = Math.Max(2, stacks);
        var first = _positions.Count;
        for (var i = 0; i <= slices; i++)
        {
            var direction = Direction(i * 360f / slices);
            for (var k = 0; k <= stacks; k++)
            {
                var (sin, cos) = MathF.SinCos(k * MathF.PI / stacks);
                var normal = direction * sin + Vector3.UnitY * cos;
                AddVertex(normal * radius, normal, new Vector2((float)i / slices, (float)k / stacks), tint);
            }
        }
        for (var i = 0; i < slices; i++)
            for (var k = 0; k < stacks; k++)
            {
                var a = first + i * (stacks + 1) + k;
                var b = first + (i + 1) * (stacks + 1) + k;
                Quad(a, b, b + 1, a + 1);
            }
        return this;
    }

    // --- pieces ------------------------------------------------------------------------------------

    static Vector2 Planar(Vector3 p, float radius) => new(0.5f + p.X / (2f * radius), 0.5f - p.Z / (2f * radius));

    void AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        _positions.Add(Vector3.Transform(position, _place));
        var n = Vector3.TransformNormal(normal, _normalPlace);
        _normals.Add(n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY);
        _uvs.Add(uv);
        _colors.Add(color);
    }

    void Triangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }
}
