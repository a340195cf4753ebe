/*
 * Checks which 3D box collider a ray meets first, and at what distance and point, in scenes small
 * enough to work out by hand. The theory builds the same five boxes for each row of Cases and
 * casts one ray; the fact keeps one ray and switches two boxes off and on. Box makes its objects
 * without naming a host and Physics.Raycast is static, so the scene is shared state: the
 * HeadlessHost field exists before the first box is made and is disposed after each case.
 */
using System.Numerics;
using Vantora.Engine.Hosting;
using Vantora.Engine.Space;

namespace Vantora.Engine.Tests.Space;

[Collection("Runtime")]
public sealed class RaycastTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    static BoxCollider3D Box(string name, Vector3 at, Vector3 size, Vector3 euler = default, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalEulerAngles = euler;
        var box = o.AddComponent<BoxCollider3D>();
        box.Size = size;
        return box;
    }

    // Rays along +Z from z = 0 unless said otherwise; each case names the box it must hit first (or none).
    public static TheoryData<string, Vector3, Vector3, string?, float> Cases => new()
    {
        { "the nearer of two boxes in line", new Vector3(0, 0, 0), Vector3.UnitZ, "Near", 4.5f },
        { "past the near box's edge to the far one", new Vector3(0.8f, 0, 0), Vector3.UnitZ, "Far", 9.5f },
        { "the corner a 45 degree turn brings out", new Vector3(4.8f, 0, 0), Vector3.UnitZ, "Turned", 20f - 0.2f },
        // Through the corner of the box as it would stand unturned, slanting so that it never meets the turned one.
        { "beside the turned box, which an unturned test would hit", new Vector3(4.8f + 0.7071068f - 0.2f + 0.45f - 7.0710678f, 0, 20.45f + 7.0710678f),
            new Vector3(1, 0, -1), null, 0f },
        { "a box the parent's scale made wide", new Vector3(-7.5f, 0, 0), Vector3.UnitZ, "Scaled", 29.5f },
        { "slanting down onto a flat cloth", new Vector3(0, 5, 30), Vector3.Normalize(new Vector3(0, -1, 1)), "Cloth", 5f * MathF.Sqrt(2f) },
        { "a ray going away from every box", new Vector3(0, 0, -1), -Vector3.UnitZ, null, 0f },
        { "a ray starting inside a box hits what lies beyond", new Vector3(0, 0, 5), Vector3.UnitZ, "Far", 4.5f },
    };

    /// <summary>
    /// The slanting row passes the turned box at (0.45, 0.45) from its centre. That is inside an
    /// unturned half size of 0.5, but the turned box ends where |x| + |z| = 0.707, and along this
    /// ray x + z stays at 0.9.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_cast_returns_the_nearest_box_the_ray_enters(string name, Vector3 origin, Vector3 direction, string? expected, float distance)
    {
        Box("Near", new Vector3(0, 0, 5), Vector3.One);
        // Wider than Near: at x = 0.8 a ray clears Near's side at 0.5 but is still within Far's 1,
        // and meets its front at 10 - 0.5 = 9.5.
        Box("Far", new Vector3(0, 0, 10), new Vector3(2, 2, 1));
        // Its half-diagonal reaches 0.707 from the centre along x and z.
        Box("Turned", new Vector3(4.8f + 0.7071068f - 0.2f, 0, 20f), new Vector3(1, 5, 1), new Vector3(0, 45, 0));
        // The parent's scale has to act on the child's offset as well as its size: -0.75 * 10 puts
        // the centre at x = -7.5, and the box spans -12.5 to -2.5.
        var wide = new SceneObject("Wide");
        wide.Transform.LocalScale = new Vector3(10, 1, 1);
        Box("Scaled", new Vector3(-0.75f, 0, 30), Vector3.One, parent: wide);
        // A box with no thickness must still be hit: the ray falls 5 while it moves 5 along z,
        // reaching (0, 0, 35).
        Box("Cloth", new Vector3(0, 0, 35), new Vector3(4, 0, 4));
        var found = Physics.Raycast(new Ray(origin, direction), out var hit);
        Assert.True(found == (expected is not null), $"{name}: hit {(found ? hit.Object.Name : "nothing")}");
        if (expected is null) return;
        Assert.Equal(expected, hit.Object.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.True(Vector3.Distance(origin + Vector3.Normalize(direction) * distance, hit.Point) < 1e-3f, name);
    }

    [Fact]
    public void Switched_off_colliders_hidden_objects_and_hits_past_the_distance_do_not_count()
    {
        var near = Box("Near", new Vector3(0, 0, 5), Vector3.One);
        var far = Box("Far", new Vector3(0, 0, 10), Vector3.One);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.Equal("Near", Physics.Raycast(ray, out var hit) ? hit.Object.Name : null);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        // Near's front face is at 4.5, just past this limit.
        Assert.False(Physics.Raycast(ray, out _, maxDistance: 4f));
        near.Enabled = false;
        Assert.Equal("Far", Physics.Raycast(ray, out hit) ? hit.Object.Name : null);
        far.Object.SetActive(false);
        Assert.False(Physics.Raycast(ray, out _));
        near.Enabled = true;
        Assert.True(Physics.Raycast(near.Object, ray, out hit));
        // Near is enabled again and lies on this ray, so a miss shows that a cast limited to one
        // object ignores the others, and that a hidden object is not hit even when it is asked for
        // by name.
        Assert.False(Physics.Raycast(far.Object, ray, out _));
    }
}
