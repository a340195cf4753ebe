using System.Numerics;
using Vantora.Engine.Drawing;

namespace Vantora.Engine.Space;

/// <summary>
/// Triangles for the 3D layer: positions, normals, texture coordinates and colours per vertex, three indices per
/// triangle. Every change bumps <see cref="Version"/>, so a renderer that keeps device buffers uploads again only then.
/// Triangles are drawn from both sides, so their winding does not matter.
/// </summary>
public sealed class Mesh
{
    Vector3[] _positions = [];
    Vector3[] _normals = [];
    Vector2[] _uvs = [];
    Color[] _colors = [];
    int[] _indices = [];

    public Mesh(string name = "") => Name = name;

    public string Name { get; set; }
    public int Version { get; private set; }

    public IReadOnlyList<Vector3> Positions => _positions;
    public IReadOnlyList<Vector3> Normals => _normals;
    /// <summary>Texture coordinates, (0, 0) the picture's top left.</summary>
    public IReadOnlyList<Vector2> TextureCoordinates => _uvs;
    public IReadOnlyList<Color> Colors => _colors;
    public IReadOnlyList<int> Indices => _indices;
    public int VertexCount => _positions.Length;
    public int TriangleCount => _indices.Length / 3;

    /// <summary>
    /// Replaces the whole mesh. Missing normals, texture coordinates or colours are filled (up, the origin, white);
    /// an index outside the vertices or a count that is not a whole number of triangles is refused. The arrays are
    /// kept, not copied: change them only through another call, which tells the renderer to upload again.
    /// </summary>
    public void Set(Vector3[] positions, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null, Color[]? colors = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must come in threes.", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)positions.Length) throw new ArgumentException($"Index {i} is outside the {positions.Length} vertices.", nameof(indices));
        _positions = positions;
        _indices = indices;
        _normals = Fill(normals, positions.Length, Vector3.UnitY, nameof(normals));
        _uvs = Fill(uvs, positions.Length, Vector2.Zero, nameof(uvs));
        _colors = Fill(colors, positions.Length, Color.White, nameof(colors));
        Version++;
    }

    /// <summary>Tints every vertex (a painted part changing colour); the positions stay.</summary>
    public void SetColors(Color[] colors)
    {
        _colors = Fill(colors, _positions.Length, Color.White, nameof(colors));
        Version++;
    }

    static T[] Fill<T>(T[]? given, int count, T fallback, string name)
    {
        if (given is null)
        {
            var filled = new T[count];
            Array.Fill(filled, fallback);
            return filled;
        }
        if (given.Length != count) throw new ArgumentException($"Expected {count} entries, got {given.Length}.", name);
        return given;
    }

    /// <summary>The smallest box around the vertices, in the mesh's own space.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (_positions.Length == 0) return (Vector3.Zero, Vector3.Zero);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in _positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            return (min, max);
        }
    }
}
