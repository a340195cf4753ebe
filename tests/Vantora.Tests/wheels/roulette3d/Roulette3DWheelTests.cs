/*
 * Checks the wheel on its own, without a table or socket: first the geometry, comparing marker
 * positions with the colours in the ring's mesh, then whole spins in simulated time. A spin test
 * builds a wheel, gives it a `WinningReader` in place of the server, steps the host once,
 * subscribes to `Settled` and calls `Spin`. The host field may be replaced by a test that needs
 * another frame rate, so `Dispose` releases whichever one is current.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Hosting;
using Vantora.Engine.Space;
using Vantora.Wheels.Roulette;
using Vantora.Wheels.Roulette2D;
using Vantora.Wheels.Roulette3D;

namespace Vantora.Tests.Wheels.Roulette3D;

/// <summary>The 3D wheel's painted pockets and markers, and the hand-moved ball landing where the server said.</summary>
[Collection("Runtime")]
public sealed class Roulette3DWheelTests : IDisposable
{
    HeadlessHost _host = new(frameSeconds: 1f / 30f);

    public void Dispose() => _host.Dispose();

    static AmericanWheel NewWheel(float phase)
    {
        var root = new SceneObject("Space");
        var wheel = WheelModel.Build<AmericanWheel>(root, Vector3.Zero, 1f);
        wheel.Transform.LocalEulerAngles = new Vector3(0f, phase, 0f);
        return wheel;
    }

    /// <summary>The colour the pocket ring shows under a point of the rotor's plane, or null off the ring.</summary>
    static Color? RingColourAt(Mesh ring, float degrees, float radius)
    {
        var p = MeshBuilder.Direction(degrees) * radius;
        var q = new Vector2(p.X, p.Z);
        for (var t = 0; t < ring.TriangleCount; t++)
        {
            var i = ring.Indices[3 * t];
            var j = ring.Indices[3 * t + 1];
            var k = ring.Indices[3 * t + 2];
            Vector2 A(int v) => new(ring.Positions[v].X, ring.Positions[v].Z);
            static float Side(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            var s1 = Side(A(i), A(j), q);
            var s2 = Side(A(j), A(k), q);
            var s3 = Side(A(k), A(i), q);
            // The point is inside when it lies on the same side of all three edges. Accepting both
            // signs makes the triangle's winding irrelevant, and zero lets a point on an edge
            // count. The first hit decides, by the colour of its first vertex.
            if ((s1 >= 0 && s2 >= 0 && s3 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0)) return ring.Colors[i];
        }
        return null;
    }

    [Fact]
    public void Each_marker_sits_at_the_pocket_radius_inside_its_own_painted_sector_between_its_neighbours()
    {
        var wheel = NewWheel(0f);
        var ring = wheel.Object.Children.Single(c => c.Name == "Pocket Ring").GetComponent<MeshRenderer>()!.Mesh!;
        var order = RouletteBets.PocketOrder;
        Assert.Equal(38, wheel.resultCheckerObject.Count(m => m is not null));
        for (var i = 0; i < order.Count; i++)
        {
            var n = order[i];
            var marker = wheel.resultCheckerObject[n]!;
            Assert.Equal(n.ToString(), marker.Object.Name);
            Assert.Equal(Wheel.PocketRadius, new Vector2(marker.LocalPosition.X, marker.LocalPosition.Z).Length(), 4);
            var angle = MathF.Atan2(marker.LocalPosition.X, marker.LocalPosition.Z) * 180f / MathF.PI;
            Assert.Equal(i * 360 / 38, (angle + 360f) % 360f, 3);
            // A sector is 360 / 38, about 9.47 degrees wide, so it reaches 4.74 to either side of
            // its middle: 3.5 still shows the pocket's own colour and 6 shows the neighbour's.
            foreach (var off in new[] { 0f, -3.5f, 3.5f })
                Assert.Equal(WheelArt.ColourOf(n), RingColourAt(ring, angle + off, Wheel.PocketRadius));
            Assert.Equal(WheelArt.ColourOf(order[(i + 1) % 38]), RingColourAt(ring, angle + 6f, Wheel.PocketRadius));
            // Adding 37 steps one place back without going below zero: from place 0 it gives 37.
            Assert.Equal(WheelArt.ColourOf(order[(i + 37) % 38]), RingColourAt(ring, angle - 6f, Wheel.PocketRadius));
        }
    }

    [Theory]
    [InlineData(30, 0f)]
    [InlineData(30, 97f)]
    [InlineData(30, 211f)]
    [InlineData(60, 305f)]
    [InlineData(144, 44f)]
    public void The_ball_rests_in_every_pocket_the_server_names_before_the_result_is_asked(int framesPerSecond, float phase)
    {
        _host.Dispose();
        _host = new HeadlessHost(frameSeconds: 1f / framesPerSecond);
        var rescued = new List<int>();
        // A high frame rate takes a subset, so the table stays quick.
        var pockets = framesPerSecond > 60 ? Enumerable.Range(0, 38).Where(n => n % 5 == 0) : Enumerable.Range(0, 38);
        foreach (var n in pockets)
        {
            // The starting angle moves on by 7 degrees per pocket number, so a landing cannot
            // depend on one position of the wheel.
            var wheel = NewWheel(phase + n * 7f);
            var ball = wheel.ball!;
            wheel.WinningReader = () => n == RouletteBets.DoubleZero ? "-1" : n.ToString();
            _host.Step();
            int? settled = null;
            ball.Settled += r => settled = r;
            var start = _host.Now;
            wheel.Spin();
            while (settled is null && _host.Now - start < 16.0) _host.Step();
            Assert.True(settled == n, $"pocket {n}: settled {settled?.ToString() ?? "never"}");
            if (ball.Rescued) rescued.Add(n);
            // The ball must still be in place 1.5 seconds after settling, nearest to its own
            // marker and within 0.012 of it.
            _host.RunFor(1.5f);
            var nearest = Enumerable.Range(0, 38).MinBy(k => Vector3.Distance(wheel.resultCheckerObject[k]!.Position, ball.ball!.Position));
            Assert.Equal(n, nearest);
            Assert.True(Vector3.Distance(wheel.resultCheckerObject[n]!.Position, ball.ball!.Position) < 0.012f, $"pocket {n}: the ball is off its pocket");
            Assert.False(ball.spinning);
            // Destroys from two levels above the wheel, so that no earlier wheel runs on beside
            // the next one.
            SceneObject.DestroyImmediate(wheel.Object.Parent!.Parent);
        }
        Assert.Empty(rescued);
    }

    /// <summary>
    /// A number past the last pocket, an empty text, a missing one and one that does not parse.
    /// </summary>
    [Theory]
    [InlineData("42")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("7x")]
    public void A_winning_number_that_is_no_pocket_steers_nowhere_and_resolves_nothing(string? winning)
    {
        var wheel = NewWheel(0f);
        wheel.WinningReader = () => winning;
        _host.Step();
        var settled = false;
        wheel.ball!.Settled += _ => settled = true;
        wheel.Spin();
        // One second longer than the wait allowed for a valid pocket, so a late result would still
        // be seen.
        _host.RunFor(17f);
        Assert.False(settled);
        Assert.Null(wheel.ball.Target);
        Assert.True(wheel.ball.spinning);
    }
}
