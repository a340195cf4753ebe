/*
 * Checks the tweens that move, shake and turn 3D transforms, and the quaternion conversions that
 * turning relies on. A test starts a tween on a fresh object, then lets the host advance in frames
 * of 0.01 seconds, either through Record, which samples a value after each frame, or through
 * RunFor when just the end or a midpoint matters. The shape of a motion, such as its number of
 * hops or swings, is counted from the samples, so frames must be short next to one hop. The last
 * test uses no tween and compares matrices with Near.
 */
using System.Numerics;
using Vantora.Engine.Animation;
using Vantora.Engine.Hosting;

namespace Vantora.Engine.Tests.Space;

[Collection("Runtime")]
public sealed class SpaceTweenTests : IDisposable
{
    readonly HeadlessHost _host = new(frameSeconds: 0.01f);
    public void Dispose() => _host.Dispose();

    /// <summary>Runs the frames of a tween, recording a value after each.</summary>
    List<T> Record<T>(Func<T> read, float seconds)
    {
        var values = new List<T>();
        // Runs about two frames past the end, so that rounding in the summed time cannot stop it
        // early and the transform has settled when the caller checks the landing place.
        for (var t = 0f; t < seconds + 0.02f; t += _host.FrameSeconds)
        {
            _host.Step();
            values.Add(read());
        }
        return values;
    }

    [Theory]
    [InlineData(5, 0.04f, 1.3f)]
    [InlineData(1, 2f, 0.5f)]
    [InlineData(3, 0.5f, 1f)]
    public void A_jump_hops_the_asked_number_of_times_to_its_height_and_lands_on_the_place(int count, float height, float duration)
    {
        var ball = new SceneObject("Ball");
        // Start and target both have y = 0, so the world height is the height of the hop itself.
        ball.Transform.Position = new Vector3(1, 0, 2);
        var to = new Vector3(-1, 0, 4);
        SpaceTweens.Jump(ball.Transform, to, height, count, duration).SetEase(Ease.Linear);
        var heights = Record(() => ball.Transform.Position.Y, duration);
        Assert.Equal(to, ball.Transform.Position);
        // A top may fall between two frames: with 3 hops in 1 second the middle of the first is at
        // 0.1667 s, between the samples at 0.16 and 0.17. The lower bound leaves room for that.
        Assert.InRange(heights.Max(), height * 0.98f, height * 1.0001f);
        Assert.True(heights.Min() >= -1e-5f);
        // A hop is a rise from the floor and a fall back to it: count the tops.
        var tops = 0;
        // The first and last samples lack a neighbour and are skipped. Strictly above the one
        // before but only not below the one after counts a top of two equal samples once, and the
        // half-height test keeps small wobbles near the floor out.
        for (var i = 1; i < heights.Count - 1; i++)
            if (heights[i] > heights[i - 1] && heights[i] >= heights[i + 1] && heights[i] > height / 2f) tops++;
        Assert.Equal(count, tops);
    }

    [Fact]
    public void A_local_jump_lands_at_the_place_in_its_parent()
    {
        var pocket = new SceneObject("Pocket");
        pocket.Transform.Position = new Vector3(3, 1, 0);
        pocket.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var ball = new SceneObject("Ball", pocket);
        ball.Transform.LocalPosition = new Vector3(0.2f, 0.1f, 0);
        SpaceTweens.LocalJump(ball.Transform, Vector3.Zero, 0.04f, 5, 1.3f).SetEase(Ease.Linear);
        // Longer than the 1.3 seconds of the jump, so the landing is checked after the tween has
        // ended.
        _host.RunFor(1.4f);
        Assert.Equal(Vector3.Zero, ball.Transform.LocalPosition);
        // Local zero is the pocket's own position whatever its turn; a target taken as a world
        // place would end at the world's origin.
        Assert.True(Vector3.Distance(new Vector3(3, 1, 0), ball.Transform.Position) < 1e-5f);
    }

    [Theory]
    [InlineData(0.3f, 0.2f, 10)]
    [InlineData(1f, 0.5f, 4)]
    public void A_scale_shake_swings_within_its_strength_the_asked_number_of_times_and_settles_on_the_start(float duration, float strength, int vibrations)
    {
        var chip = new SceneObject("Chip");
        chip.Transform.LocalScale = new Vector3(1.2f);
        SpaceTweens.ShakeScale(chip.Transform, duration, strength, vibrations);
        var offsets = Record(() => chip.Transform.LocalScale.X - 1.2f, duration);
        // Compared exactly: the shake must put the start value back, as a small remainder would
        // add up over repeated shakes.
        Assert.Equal(new Vector3(1.2f), chip.Transform.LocalScale);
        Assert.True(offsets.Max(MathF.Abs) <= strength + 1e-5f);
        // The strength is a bound that samples need not touch; in the first case 10 swings in 0.3
        // s leave about three frames for each.
        Assert.True(offsets.Max(MathF.Abs) >= strength * 0.8f, "the first swing should go nearly as far as the strength");
        var swings = 0;
        var last = 0;
        foreach (var o in offsets)
        {
            // Samples close to zero have no sign and leave the last one standing, so +, 0, + is
            // one swing and +, 0, - is two. The settled frames at the end add none.
            var sign = MathF.Abs(o) < 1e-4f ? 0 : MathF.Sign(o);
            if (sign != 0 && sign != last) swings++;
            if (sign != 0) last = sign;
        }
        Assert.Equal(vibrations, swings);
    }

    [Fact]
    public void A_pose_tween_turns_the_short_way_round_where_an_euler_tween_would_not()
    {
        var camera = new SceneObject("Camera");
        camera.Transform.LocalEulerAngles = new Vector3(0, 170, 0);
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0, 4, -2);
        target.Transform.LocalEulerAngles = new Vector3(60, -170, 0);
        SpaceTweens.Pose(camera.Transform, target.Transform, 1f).SetEase(Ease.Linear);
        _host.RunFor(0.5f);
        // Halfway between 170 and -170 the short way is 180: looking along -Z, never near +Z.
        var forward = camera.Transform.Forward;
        // Averaging the angles would give (170 + -170) / 2 = 0, a look along +Z; the short way
        // covers 20 degrees through 180. The bound is loose because the pitch is also on its way
        // to 60 and shortens the z part.
        Assert.True(forward.Z < -0.4f, $"halfway it looks along {forward}");
        // One frame moves the camera by about 0.045, so the tolerance allows for being a single
        // frame off the middle.
        Assert.True(Vector3.Distance(new Vector3(0, 2, -1), camera.Transform.Position) < 0.05f);
        _host.RunFor(0.6f);
        Assert.True(Vector3.Distance(target.Transform.Forward, camera.Transform.Forward) < 1e-4f);
        // Forward and up together fix a rotation, while Euler angles may differ for the same turn.
        Assert.True(Vector3.Distance(target.Transform.Up, camera.Transform.Up) < 1e-4f);
        Assert.Equal(target.Transform.Position, camera.Transform.Position);
    }

    [Fact]
    public void A_pose_tween_under_a_turned_parent_reaches_the_world_pose()
    {
        var rig = new SceneObject("Rig");
        // Turned and moved so that local and world poses differ: writing the world target into the
        // local values would miss it.
        rig.Transform.LocalEulerAngles = new Vector3(0, 45, 10);
        rig.Transform.Position = new Vector3(1, 2, 3);
        var camera = new SceneObject("Camera", rig);
        var rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.9f, 0f);
        SpaceTweens.Pose(camera.Transform, new Vector3(0, 5, -5), rotation, 0.5f);
        _host.RunFor(0.6f);
        Assert.True(Vector3.Distance(new Vector3(0, 5, -5), camera.Transform.Position) < 1e-4f);
        // q and -q are the same turn, hence the absolute value of the dot product.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, camera.Transform.WorldRotation)) > 0.99999f);
    }

    public static TheoryData<Vector3> Turns => new()
    {
        new Vector3(0, 0, 37),
        new Vector3(30, 0, 0),
        new Vector3(-60, 135, 20),
        new Vector3(89, -170, -45),
        new Vector3(10, 20, 30),
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void A_turn_read_as_a_quaternion_and_written_back_gives_the_same_matrix(Vector3 euler)
    {
        var o = new SceneObject("O");
        o.Transform.LocalEulerAngles = euler;
        var matrix = o.Transform.LocalMatrix;
        Assert.True(Near(Matrix4x4.CreateFromQuaternion(o.Transform.LocalRotation), matrix), "the quaternion is another turn");
        // Not a no-op: the getter gives the turn as a quaternion and the setter has to store that
        // quaternion again. The angles may come back in another form, so the matrices are
        // compared.
        o.Transform.LocalRotation = o.Transform.LocalRotation;
        Assert.True(Near(matrix, o.Transform.LocalMatrix), $"{euler} came back as {o.Transform.LocalEulerAngles}");
        var child = new SceneObject("Child", o);
        child.Transform.LocalEulerAngles = new Vector3(15, -40, 5);
        var world = child.Transform.LocalToWorld;
        var wheel = new SceneObject("Wheel");
        wheel.Transform.LocalPosition = new Vector3(2, -1, 4);
        // A pitch of -90 is where yaw and roll act about the same axis, the hardest case for
        // finding the child's new local angles.
        wheel.Transform.LocalEulerAngles = new Vector3(-90, 30, 0);
        child.SetParent(wheel);
        Assert.True(Near(world, child.Transform.LocalToWorld), "moving under a turned parent moved the child");
        child.SetParent(null);
        Assert.True(Near(world, child.Transform.LocalToWorld), "re-parenting moved the child");
        // With no parent the local matrix is the world one. A matrix made from a quaternion has no
        // offset or scale, and the comparison works because the child stayed at the origin at
        // scale 1.
        Assert.True(Near(Matrix4x4.CreateFromQuaternion(child.Transform.WorldRotation), child.Transform.LocalMatrix));
    }

    static bool Near(Matrix4x4 a, Matrix4x4 b)
    {
        for (var r = 0; r < 4; r++)
            for (var c = 0; c < 4; c++)
                if (MathF.Abs(a[r, c] - b[r, c]) > 1e-4f) return false;
        return true;
    }
}
