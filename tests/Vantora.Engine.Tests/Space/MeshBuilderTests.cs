/*
 * Checks the geometry the mesh builder makes and the rules a mesh keeps about its data. One theory
 * runs each solid through the same tests of indices and normals, and another test compares bounds
 * with the sizes asked for. The disc theory gives each sector its own colour and looks up which
 * triangle lies under a turned point, with ColourUnder and Flat doing the search in the XZ plane.
 * The last test feeds a mesh bad and good data directly.
 */
using System.Numerics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Space;

namespace Vantora.Engine.Tests.Space;

public sealed class MeshBuilderTests
{
    // Each solid with a point inside it from which every normal must face away (or, for the bowl, towards).
    public static TheoryData<string, Func<MeshBuilder, MeshBuilder>, Vector3, bool> Solids => new()
    {
        { "box", b => b.Box(new Vector3(2, 1, 3)), Vector3.Zero, true },
        { "sphere", b => b.Sphere(1.5f, 20, 12), Vector3.Zero, true },
        { "cylinder", b => b.Cylinder(0.5f, 2f, 24), Vector3.Zero, true },
        { "chip", b => b.Chip(0.5f, 0.1f, 24), new Vector3(0, 0.05f, 0), true },
        { "bowl (lit inside, facing a point above it)", b => b.Bowl(1f, 0.4f), new Vector3(0, 5f, 0), false },
        { "placed box", b => b.Place(Matrix4x4.CreateRotationX(0.7f) * Matrix4x4.CreateTranslation(3, 1, 2)).Box(Vector3.One),
            new Vector3(3, 1, 2), true },
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Every_solid_is_whole_triangles_with_unit_normals_facing_the_right_way(string name, Func<MeshBuilder, MeshBuilder> build, Vector3 inside, bool outward)
    {
        var mesh = build(new MeshBuilder()).Build(name);
        // Without this an empty mesh would pass, since the checks below would have nothing to go
        // through.
        Assert.True(mesh.TriangleCount > 0, name);
        Assert.Equal(0, mesh.Indices.Count % 3);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var n = mesh.Normals[i];
            Assert.Equal(1f, n.Length(), 3);
            // Positive when the normal points away from the reference point, negative when it
            // points towards it.
            var away = Vector3.Dot(n, mesh.Positions[i] - inside);
            // Points on a face through the reference point (the chip's rim at its middle) have no side to face.
            if (MathF.Abs(away) < 1e-4f) continue;
            Assert.True(outward ? away > 0f : away < 0f, $"{name}: vertex {i} at {mesh.Positions[i]} faces {n}");
        }
    }

    [Fact]
    public void Solids_have_the_sizes_they_were_asked_for()
    {
        var box = new MeshBuilder().Box(new Vector3(2, 1, 3)).Build().Bounds;
        // The box is centred on the origin, so a size of 2 x 1 x 3 reaches half of that each way.
        Assert.Equal((new Vector3(-1, -0.5f, -1.5f), new Vector3(1, 0.5f, 1.5f)), box);
        var chip = new MeshBuilder().Chip(0.5f, 0.1f).Build().Bounds;
        Assert.Equal(0f, chip.Min.Y);
        Assert.Equal(0.1f, chip.Max.Y, 5);
        Assert.Equal(0.5f, chip.Max.X, 3);
        var bowl = new MeshBuilder().Bowl(1f, 0.4f).Build().Bounds;
        // The bowl hangs below its rim: the rim is at 0 and the bottom at minus the depth.
        Assert.Equal((-0.4f, 0f), (bowl.Min.Y, bowl.Max.Y));
    }

    /// <summary>
    /// The second case starts half a sector back (360 / 76 is half of 360 / 38), which puts the
    /// middle of sector 0 on angle 0.
    /// </summary>
    [Theory]
    [InlineData(38, 0f, 0f)]
    [InlineData(38, -360f / 76f, 0f)]
    [InlineData(37, 90f, 0.3f)]
    [InlineData(12, 0f, 0.5f)]
    public void A_point_turned_about_the_axis_lies_in_the_sector_that_covers_its_angle(int sectors, float start, float inner)
    {
        // The sector's index is its red byte, so a colour read from the mesh names its sector.
        var colours = Enumerable.Range(0, sectors).Select(i => Color.FromBytes((byte)i, 0, 0)).ToArray();
        var mesh = new MeshBuilder().Disc(1f, sectors, inner, colours, start).Build();
        var step = 360f / sectors;
        for (var i = 0; i < sectors; i++)
        {
            // As a child turned about Y would stand: a quarter of a sector inside each edge.
            foreach (var angle in new[] { start + (i + 0.25f) * step, start + (i + 0.75f) * step })
            {
                // Angle 0 lies along +Z and 90 along +X. The distance is halfway between the inner
                // and outer radius, so the point is also inside a ring with a hole.
                var at = Vector3.Transform(new Vector3(0, 0, (1f + inner) / 2f), Matrix4x4.CreateRotationY(angle * MathF.PI / 180f));
                Assert.Equal(i, ColourUnder(mesh, at));
            }
        }
    }

    /// <summary>The red byte of the triangle of the flat mesh that lies under a point, seen from above.</summary>
    static int ColourUnder(Mesh mesh, Vector3 at)
    {
        var p = new Vector2(at.X, at.Z);
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var a = Flat(mesh, mesh.Indices[3 * t]);
            var b = Flat(mesh, mesh.Indices[3 * t + 1]);
            var c = Flat(mesh, mesh.Indices[3 * t + 2]);
            // Twice the signed area of the triangle p, q, r; its sign tells on which side of the
            // line from p to q the point r lies.
            static float Side(Vector2 p, Vector2 q, Vector2 r) => (q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X);
            var s1 = Side(a, b, p);
            var s2 = Side(b, c, p);
            var s3 = Side(c, a, p);
            // Three equal signs mean the point is inside. Both signs are accepted, so the winding
            // of the triangle does not matter; zero counts as inside.
            if ((s1 >= 0 && s2 >= 0 && s3 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0))
            {
                var colours = new[] { mesh.Indices[3 * t], mesh.Indices[3 * t + 1], mesh.Indices[3 * t + 2] }
                    .Select(i => (int)MathF.Round(mesh.Colors[i].R * 255f)).Distinct().ToArray();
                // The three corners must share one colour, or the sectors would blend into each
                // other.
                Assert.Single(colours);
                return colours[0];
            }
        }
        // No triangle covers the point. No sector has this index, so the caller's comparison
        // fails.
        return -1;
    }

    static Vector2 Flat(Mesh mesh, int index) => new(mesh.Positions[index].X, mesh.Positions[index].Z);

    [Fact]
    public void A_mesh_refuses_broken_triangles_and_counts_its_changes()
    {
        var mesh = new Mesh("m");
        // Refused in turn: an index count that is not a multiple of 3, an index past the last of
        // three vertices, and a list of normals whose length differs from that of the positions.
        Assert.Throws<ArgumentException>(() => mesh.Set([Vector3.Zero, Vector3.One], [0, 1]));
        Assert.Throws<ArgumentException>(() => mesh.Set([Vector3.Zero, Vector3.One, Vector3.UnitX], [0, 1, 3]));
        Assert.Throws<ArgumentException>(() => mesh.Set([Vector3.Zero], [0, 0, 0], normals: []));
        // Refused data leaves the version alone, so whoever watches it sees no change.
        Assert.Equal(0, mesh.Version);
        mesh.Set([Vector3.Zero, Vector3.One, Vector3.UnitX], [0, 1, 2]);
        // Vertices given without colours become white.
        Assert.Equal(Color.White, mesh.Colors[2]);
        mesh.SetColors([Color.Red, Color.Red, Color.Red]);
        Assert.Equal(2, mesh.Version);
    }
}
