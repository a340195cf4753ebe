/*
 * Checks the 3D layer that hangs below a SpaceRoot: how its camera maps world points to the screen
 * and back, what it adds to a rendered frame, and how pointer and ray treat what is inside it.
 * Layer builds the root with a camera below it, and Solid adds unit cubes. The projection tests
 * ask the camera directly, without a step. The drawing tests change the scene, step the host and
 * only then read the renderer's last frame, since a change shows up there after the next step.
 */
using System.Numerics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Hosting;
using Vantora.Engine.Input;
using Vantora.Engine.Space;

namespace Vantora.Engine.Tests.Space;

[Collection("Runtime")]
public sealed class SpaceLayerTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The camera is left at the root's origin with no turn, so it looks along +Z; tests that place
    /// things at z = 5 and expect them at the screen centre rely on this.
    /// </summary>
    static SceneObject Layer(out PerspectiveCamera camera, SceneObject? parent = null)
    {
        var root = new SceneObject("Space", parent);
        root.AddComponent<SpaceRoot>();
        camera = new SceneObject("Camera", root).AddComponent<PerspectiveCamera>();
        return root;
    }

    static MeshRenderer Solid(SceneObject parent, string name, Vector3 at)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = new MeshBuilder().Box(Vector3.One).Build(name);
        return r;
    }

    /// <summary>
    /// The last pose stops half a degree short of 90, where forward is close to the world's
    /// vertical and a camera basis built from a fixed up direction would become unstable.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Poses => new()
    {
        { "at the origin, no turn", Vector3.Zero, Vector3.Zero },
        { "looking down at a table", new Vector3(0, 6, -4), new Vector3(55, 0, 0) },
        { "turned and rolled", new Vector3(3, -2, 7), new Vector3(-20, 135, 30) },
        { "looking straight down", new Vector3(1, 10, 1), new Vector3(89.5f, 40, 0) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_point_ahead_of_the_camera_lands_at_the_screen_centre_and_its_right_and_up_land_right_and_above(string pose, Vector3 at, Vector3 euler)
    {
        Layer(out var camera);
        camera.Transform.Position = at;
        camera.Transform.LocalEulerAngles = euler;
        var ahead = at + camera.Transform.Forward * 5f;
        var centre = camera.WorldToScreen(ahead);
        Assert.True(Vector2.Distance(new Vector2(centre.X, centre.Y), new Vector2(640, 360)) < 0.01f, $"{pose}: {centre}");
        // Z of a screen point is the depth along the camera's forward in world units, so a point 5
        // ahead reads 5.
        Assert.Equal(5f, centre.Z, 3);
        var right = camera.WorldToScreen(ahead + camera.Transform.Right);
        var up = camera.WorldToScreen(ahead + camera.Transform.Up);
        // One unit sideways must move the point clearly, by more than 10 pixels, and along one
        // screen axis only; with a camera that is rolled by 30 degrees this fails if the roll is
        // dropped or applied the wrong way round.
        Assert.True(right.X > 650f && MathF.Abs(right.Y - 360f) < 0.01f, $"{pose}: right of the camera went to {right}");
        // Screen y grows downwards, so a point above the camera's axis has the smaller y.
        Assert.True(up.Y < 350f && MathF.Abs(up.X - 640f) < 0.01f, $"{pose}: above the camera went to {up}");
        // The sign of Z is the one thing that tells a point behind the camera from one in front.
        Assert.True(camera.WorldToScreen(at - camera.Transform.Forward).Z < 0f, $"{pose}: a point behind reads as in front");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1600, 720)]
    [InlineData(720, 1280)]
    public void The_picture_fills_the_fitted_frame_and_a_ray_through_a_pixel_passes_over_what_lands_on_it(int width, int height)
    {
        // The window size is set before the frame is read and before the camera projects anything,
        // because both depend on it.
        _host.Runtime.ScreenWidth = width;
        _host.Runtime.ScreenHeight = height;
        Layer(out var camera);
        camera.Transform.Position = new Vector3(1, 4, -6);
        camera.Transform.LocalEulerAngles = new Vector3(30, -10, 0);
        var frame = _host.Runtime.Frame;
        // The top edge of the vertical field of view is the frame's top, whatever the window's shape.
        var top = camera.WorldToScreen(camera.Transform.Position
            + Vector3.Transform(Vector3.Transform(Vector3.UnitZ, Matrix4x4.CreateRotationX(-MathF.PI / 6f)), camera.Transform.WorldRotation) * 3f);
        // The point above lies 30 degrees up from the camera's forward: turning +Z by -PI / 6
        // about x gives (0, 0.5, 0.87), which WorldRotation then carries into the world. The
        // factor 3 is free, as points along one line from the camera land on the same pixel.
        Assert.Equal(frame.Y, top.Y, 2);
        Assert.Equal(frame.X + frame.Width / 2f, top.X, 2);
        // Pixels near two opposite corners and one off the centre, all counted from the frame's
        // own edges; a mapping that used the window instead of the frame would be caught where the
        // two differ.
        foreach (var pixel in new[] { new Vector2(frame.X + 10, frame.Y + 20), new Vector2(frame.Right - 30, frame.Bottom - 5), new Vector2(frame.X + frame.Width / 3, frame.Y + frame.Height / 2) })
        {
            var ray = camera.ScreenPointToRay(pixel);
            // The depth of 7.5 is arbitrary, since a point anywhere ahead on the ray has to
            // project back to the pixel it came from.
            var back = camera.WorldToScreen(ray.At(7.5f));
            Assert.True(Vector2.Distance(pixel, new Vector2(back.X, back.Y)) < 0.05f, $"{pixel} came back as {back}");
        }
    }

    [Fact]
    public void The_layer_is_one_command_between_the_world_and_the_screen_canvases_with_each_mesh_where_it_stands()
    {
        // Set before the first step, as the asserts below read the commands and spaces of the last
        // frame.
        _host.Renderer.KeepCommands = true;
        new SceneObject("Main Camera").AddComponent<Camera>();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        new SceneObject("Label", canvas).AddComponent<ShapeRenderer>();
        var root = Layer(out var camera);
        new SceneObject("Light", root).AddComponent<DirectionalLight>();
        var ball = Solid(root, "Ball", new Vector3(0, 0, 5));
        var far = Solid(root, "Far", new Vector3(2, 0, 9));
        // 2D drawing below a 3D root belongs to the layer: the 2D walk draws none of it.
        new SceneObject("Stray", root).AddComponent<ShapeRenderer>();
        // Made last and given a high sorting order, yet it must be drawn before the layer: sorting
        // orders rank the 2D world's things among themselves and do not lift them over a 3D layer.
        new SceneObject("Felt").AddComponent<ShapeRenderer>().SortingOrder = 50;
        _host.Step();

        // The canvas was made before the layer and still comes after it, so creation order does
        // not decide. The two meshes appear as the single entry "Space", and "Stray" is missing.
        Assert.Equal(["Felt", "Space", "Label"], _host.Renderer.LastFrame.Select(c => c.ObjectName));
        var space = _host.Renderer.LastSpaces.Single();
        Assert.Equal(["Ball", "Far"], space.Items.Select(i => i.Name));
        Assert.True(space.HasLight);
        var onScreen = space.ToScreen(space.Find("Ball")!.Value.Position);
        Assert.Equal(new Vector2(640, 360), new Vector2(onScreen.X, onScreen.Y));

        // Moving the camera moves only the view; the meshes stay where they are in the world.
        var before = space.Find("Far")!.Value.World;
        camera.Transform.Position = new Vector3(-3, 1, 0);
        far.Enabled = false;
        _host.Step();
        // The earlier value still describes the frame before the step, so the space has to be
        // fetched anew.
        space = _host.Renderer.LastSpaces.Single();
        Assert.Equal(["Ball"], space.Items.Select(i => i.Name));
        Assert.NotEqual(new Vector2(640, 360), Flat(space.ToScreen(Vector3.UnitZ * 5)));
        far.Enabled = true;
        _host.Step();
        // Far comes back with the same world matrix although the camera has moved in between; a
        // matrix with the view mixed in would differ.
        Assert.Equal(before, _host.Renderer.LastSpaces.Single().Find("Far")!.Value.World);

        // With no camera there is nothing to draw the layer from.
        camera.Enabled = false;
        _host.Step();
        Assert.Empty(_host.Renderer.LastSpaces);
        // Losing the camera must not hand the layer's 2D children back to the 2D walk.
        Assert.DoesNotContain(_host.Renderer.LastFrame, c => c.ObjectName == "Stray");
    }

    [Fact]
    public void A_mesh_change_a_tint_or_a_turn_makes_a_different_frame_and_a_still_layer_the_same_one()
    {
        _host.Renderer.KeepCommands = true;
        var root = Layer(out _);
        var ball = Solid(root, "Ball", new Vector3(0, 0, 5));
        _host.Step();
        var first = _host.Renderer.LastSpaces.Single();
        _host.Step();
        Assert.True(SpaceFrame.Same(first, _host.Renderer.LastSpaces.Single()));
        // Held as delegates so that each change runs just before its own step. They add up on the
        // same ball, and each is compared with the frame right before it, not with the first.
        var changes = new Action[]
        {
            () => ball.Mesh!.SetColors(Enumerable.Repeat(Color.Red, ball.Mesh.VertexCount).ToArray()),
            () => ball.Color = Color.Green,
            () => ball.Transform.LocalEulerAngles = new Vector3(0, 10, 0),
            () => ball.Texture = new Texture(ImageData.Solid(2, 2, Color.White)),
        };
        foreach (var change in changes)
        {
            // The first change recolours the mesh in place and leaves ball.Mesh the same object,
            // so a comparison of mesh references alone would call the two frames equal.
            var last = _host.Renderer.LastSpaces.Single();
            change();
            _host.Step();
            Assert.False(SpaceFrame.Same(last, _host.Renderer.LastSpaces.Single()));
        }
    }

    [Fact]
    public void The_pointer_never_picks_two_dimensional_things_below_a_layer_root_and_the_ray_cast_finds_its_boxes()
    {
        var root = Layer(out var camera);
        var cloth = new SceneObject("Cloth", root);
        cloth.Transform.LocalPosition = new Vector3(0, 0, 5);
        cloth.AddComponent<BoxCollider3D>().Size = new Vector3(2, 2, 0.1f);
        // A flat collider in the layer would otherwise take the pointer at the screen centre.
        new SceneObject("Flat", root).AddComponent<BoxCollider>().Size = new Vector3(5000, 5000, 0);
        _host.Step();
        // Cloth and Flat both lie behind this pixel, and the 2D hit test must report neither.
        Assert.Null(_host.Runtime.HitTest(new Vector2(640, 360)));
        Assert.True(Physics.Raycast(camera.ScreenPointToRay(new Vector2(640, 360)), out var hit));
        Assert.Equal("Cloth", hit.Object.Name);
        // The front of the cloth is at 5 - 0.1 / 2 = 4.95; the distance counts from the camera's
        // position, here the origin.
        Assert.Equal(4.95f, hit.Distance, 3);
        // The cloth reaches 1 unit from the axis, far less than the view does at that depth, so
        // the ray near the corner passes it.
        Assert.False(Physics.Raycast(camera.ScreenPointToRay(new Vector2(10, 10)), out _));
    }

    /// <summary>
    /// Drops the depth, so that two points are compared by their place on the screen alone.
    /// </summary>
    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
