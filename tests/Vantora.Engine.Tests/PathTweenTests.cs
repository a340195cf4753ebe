/*
 * Moves a path tween on by hand-made time steps and checks where it stands, which way it faces and
 * which events it raises. The constructor builds a car on the square for each test and turns
 * play-on-start off; a test then sets its options, calls Restart and lets time pass through Run or
 * Advance. Both event handlers write into one shared list, so the order of waypoints and loops can
 * be compared as a whole. The last test lets the host's frames move the car instead.
 */
using System.Numerics;
using Vantora.Engine.Animation;
using Vantora.Engine.Hosting;

namespace Vantora.Engine.Tests;

/// <summary>The path tween on a 10 x 10 square (40 units round, 4 s a loop: 10 units a second), stepped by hand.</summary>
[Collection("Runtime")]
public sealed class PathTweenTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host is there before the scene
    /// object is made.
    /// </summary>
    readonly HeadlessHost _host = new(frameSeconds: 0.05f);
    readonly PathTween _path;
    readonly List<string> _heard = new();

    public PathTweenTests()
    {
        var o = new SceneObject("Car");
        _path = o.AddComponent<PathTween>();
        _path.Waypoints = [new(0, 0, 0), new(10, 0, 0), new(10, 10, 0), new(0, 10, 0)];
        _path.LoopSeconds = 4f;
        _path.PlayOnStart = false;
        _path.WaypointReached += i => _heard.Add("w" + i);
        _path.LoopCompleted += n => _heard.Add("loop" + n);
    }

    public void Dispose() => _host.Dispose();

    void Run(float seconds, float step = 0.1f)
    {
        // The margin keeps rounding in the summed t from adding a step. Time is rounded up to
        // whole steps: 1.05 s takes 11 steps of 0.1 s, so 1.1 s pass.
        for (var t = 0f; t < seconds - 1e-4f; t += step) _path.Advance(step);
    }

    Vector3 At => _path.Transform.LocalPosition;

    [Theory]
    [InlineData(0.5f, 5f, 0f, 90f)]
    [InlineData(1.5f, 10f, 5f, 180f)]
    [InlineData(2.5f, 5f, 10f, 270f)]
    [InlineData(3.5f, 0f, 5f, 0f)]
    [InlineData(4.5f, 5f, 0f, 90f)]
    public void It_moves_at_a_steady_speed_and_faces_its_way(float seconds, float x, float y, float facing)
    {
        _path.HeadingOffset = 90f;
        _path.Restart();
        Run(seconds);
        Assert.Equal(x, At.X, 3);
        Assert.Equal(y, At.Y, 3);
        // The double remainder also brings a negative angle into 0 to 360. On the last side the
        // car heads down: 270 + 90 = 360, which reads as 0.
        Assert.Equal(facing, (_path.Transform.LocalEulerAngles.Z % 360 + 360) % 360, 2);
    }

    [Fact]
    public void Waypoints_and_loops_are_reported_in_order_even_when_one_frame_passes_several()
    {
        _path.Restart();
        Run(1.05f);
        Assert.Equal(["w1"], _heard);
        // One long frame: past waypoints 2 and 3, round the end of the loop and on to 1.
        _path.Advance(4f);
        // 1.1 s and 4 s make 51 units: corners at 20 and 30, the end of the loop at 40, waypoint 1
        // at 50. The loop is reported before waypoint 0.
        Assert.Equal(["w1", "w2", "w3", "loop1", "w0", "w1"], _heard);
        Assert.Equal(1, _path.CompletedLoops);
        Assert.Equal(1, _path.CurrentWaypoint);
    }

    [Fact]
    public void A_pause_from_a_callback_leaves_it_standing_on_that_waypoint_until_played()
    {
        _path.WaypointReached += i => { if (i == 2 && _path.CompletedLoops == 1) _path.Pause(); };
        _path.Restart();
        // Waypoint 2 of the second lap comes at 6 s. The other 1.3 s of this step are dropped, not
        // saved up: half a second of play later moves it just 5 units.
        _path.Advance(7.3f);
        Assert.True(_path.IsPaused);
        Assert.Equal(new Vector3(10, 10, 0), At);
        Run(2f);
        Assert.Equal(new Vector3(10, 10, 0), At);
        _path.Play();
        Run(0.5f);
        Assert.Equal(new Vector3(5, 10, 0), At);
    }

    [Fact]
    public void A_start_delay_holds_it_at_the_start_and_a_restart_begins_again_with_the_delay()
    {
        _path.StartDelay = 1f;
        _path.Restart();
        Run(0.9f);
        Assert.Equal(Vector3.Zero, At);
        Run(0.6f);
        // 1.5 s less the 1 s delay leaves 0.5 s of travel, which is 5 units.
        Assert.Equal(5f, At.X, 3);
        Run(4f);
        Assert.Equal(1, _path.CompletedLoops);
        _path.Restart();
        Assert.Equal(0, _path.CompletedLoops);
        Assert.Equal(Vector3.Zero, At);
        Run(0.9f);
        Assert.Equal(Vector3.Zero, At);
    }

    [Theory]
    [InlineData(2, 8.5f, false)]
    [InlineData(-1, 8.5f, true)]
    public void A_set_number_of_loops_ends_at_the_start(int loops, float seconds, bool playing)
    {
        _path.Loops = loops;
        _path.Restart();
        Run(seconds);
        Assert.Equal(playing, _path.IsPlaying);
        if (!playing) Assert.Equal(Vector3.Zero, At);
        Assert.Equal(2, _path.CompletedLoops);
    }

    [Fact]
    public void It_plays_on_its_own_through_the_frame_when_started()
    {
        _path.PlayOnStart = true;
        _host.RunFor(1.0f);
        Assert.Equal(10f, At.X, 1);
        Assert.Contains("w1", _heard);
    }
}
