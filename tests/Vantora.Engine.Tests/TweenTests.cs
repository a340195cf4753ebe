/*
 * Checks easing curves and the tweens built on them: scale, move, fade, rotation, float, sequences
 * and delayed calls. The curve tests call Eases directly, while the others start a tween through
 * Tweens, advance the host's manual clock and compare the animated value with one worked out by
 * hand. Frames last 0.05 s, and the durations are multiples of that in the tests that check values
 * partway. The tests also pin down when a tween ends: on completion, by Kill, with its scene, or
 * with its target object.
 */
using System.Numerics;
using Vantora.Engine.Animation;
using Vantora.Engine.Drawing;
using Vantora.Engine.Hosting;

namespace Vantora.Engine.Tests;

[Collection("Runtime")]
public sealed class TweenTests : IDisposable
{
    readonly HeadlessHost _host = new(frameSeconds: 0.05f);
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Every_ease_starts_at_zero_and_ends_at_one()
    {
        // Goes through the enum itself, so a newly added ease is tested without a change here.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Eases.Evaluate(ease, 0f));
            Assert.Equal(1f, Eases.Evaluate(ease, 1f));
            // Just below 1 the curve must already be near its end value, which catches a formula
            // that reaches 1 only through a special case at t = 1.
            Assert.Equal(1f, Eases.Evaluate(ease, 1f - 1e-7f), 2);
        }
    }

    /// <summary>
    /// The values can be checked by hand: out-quad at 0.5 is 1 - 0.5² = 0.75, out-quart is 1 - 0.5⁴
    /// = 0.9375, and in-expo is 2⁻⁵ = 0.03125. The back and elastic rows leave the range 0 to 1, so
    /// results must not be clamped. The names also cover three spellings: hyphenated, capitalised
    /// and with an "ease" prefix.
    /// </summary>
    [Theory]
    [InlineData("linear", 0.25f, 0.25f)]
    [InlineData("out-quad", 0.5f, 0.75f)]
    [InlineData("in-out-sine", 0.25f, 0.1464466f)]
    [InlineData("out-quart", 0.5f, 0.9375f)]
    [InlineData("back-out", 0.5f, 1.0876975f)]
    [InlineData("back-in", 0.5f, -0.0876975f)]
    [InlineData("out-bounce", 0.5f, 0.765625f)]
    [InlineData("in-expo", 0.5f, 0.03125f)]
    [InlineData("OutElastic", 0.1f, 1.25f)]
    [InlineData("easeInOutCubic", 0.75f, 0.9375f)]
    public void Named_eases_match_reference_values(string name, float t, float expected)
    {
        // "back-out" is the same curve as "out-back".
        var key = name switch { "back-out" => "out-back", "back-in" => "in-back", _ => name };
        Assert.True(Eases.TryParse(key, out var ease), name);
        Assert.Equal(expected, Eases.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Scale_tween_follows_its_ease_on_the_manual_clock_and_completes_once()
    {
        var panel = new SceneObject("Panel");
        // Going from 0 to 1 makes the scale equal to the eased value itself, so it can be compared
        // with Eases.Evaluate directly.
        panel.Transform.LocalScale = Vector3.Zero;
        var completed = 0;
        Tweens.Scale(panel.Transform, Vector3.One, 0.3f).SetEase(Ease.OutBack).OnComplete(() => completed++);
        // Half of the 0.3 s has passed, where OutBack stands at about 1.088, already beyond its
        // target.
        _host.RunFor(0.15f);
        Assert.Equal(Eases.Evaluate(Ease.OutBack, 0.5f), panel.Transform.LocalScale.X, 4);
        _host.RunFor(0.15f);
        Assert.Equal(1f, panel.Transform.LocalScale.X, 5);
        // Runs well past the end, so a second completion call or a tween left running would show.
        _host.RunFor(0.5f);
        Assert.Equal(1, completed);
        Assert.Equal(0, _host.Runtime.RunningTweenCount);
    }

    [Fact]
    public void Delay_loops_and_yoyo()
    {
        var value = 0f;
        // The timeline is 0.1 s of delay, 0.2 s up to 1 and 0.2 s back to 0. The value is
        // therefore 0 at 0.1 s, 0.5 at 0.2 s, 0.5 again at 0.4 s, and 0 at 0.5 s.
        Tweens.Float(() => value, v => value = v, 1f, 0.2f).SetEase(Ease.Linear).SetDelay(0.1f).SetLoops(2, LoopType.Yoyo);
        _host.RunFor(0.1f);
        Assert.Equal(0f, value);
        _host.RunFor(0.1f);
        Assert.Equal(0.5f, value, 4);
        _host.RunFor(0.2f);
        Assert.Equal(0.5f, value, 4); // on its way back
        _host.RunFor(0.1f);
        Assert.Equal(0f, value, 4);
    }

    [Fact]
    public void Sequence_runs_appended_tweens_in_turn_joined_ones_together_and_callbacks_on_time()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var log = new List<string>();
        // Both moves run from 0 to 0.2 s, the interval lasts until 0.3 s, the callback fires
        // there, and the last move takes A from 1 to 2 by 0.5 s, where the sequence completes.
        var seq = Tweens.Sequence();
        seq.Append(Tweens.LocalMove(a.Transform, new Vector3(1, 0, 0), 0.2f).SetEase(Ease.Linear))
            .Join(Tweens.LocalMove(b.Transform, new Vector3(0, 1, 0), 0.2f).SetEase(Ease.Linear))
            .AppendInterval(0.1f)
            .AppendCallback(() => log.Add($"callback at {Time.TimeSinceStart:0.00}"))
            .Append(Tweens.LocalMove(a.Transform, new Vector3(2, 0, 0), 0.2f).SetEase(Ease.Linear));
        seq.OnComplete(() => log.Add("done"));
        _host.RunFor(0.1f);
        Assert.Equal(0.5f, a.Transform.LocalPosition.X, 4);
        Assert.Equal(0.5f, b.Transform.LocalPosition.Y, 4);
        _host.RunFor(0.2f);
        Assert.Equal(new[] { "callback at 0.30" }, log);
        Assert.Equal(1f, a.Transform.LocalPosition.X, 4);
        _host.RunFor(0.2f);
        Assert.Equal(2f, a.Transform.LocalPosition.X, 4);
        Assert.Equal("done", log[^1]);
    }

    [Fact]
    public void Kill_by_target_with_and_without_completing_and_unscaled_tweens_ignore_time_scale()
    {
        var card = new SceneObject("Card");
        var shape = card.AddComponent<ShapeRenderer>();
        Tweens.Fade(shape, 0f, 1f);
        Tweens.Move(card.Transform, new Vector3(4, 0, 0), 1f);
        _host.RunFor(0.5f);
        // One tween targets the card's renderer and the other its transform; killing by the object
        // finds both.
        Assert.Equal(2, Tweens.Kill(card));
        var x = card.Transform.Position.X;
        _host.RunFor(1f);
        Assert.Equal(x, card.Transform.Position.X);

        Tweens.Move(card.Transform, new Vector3(9, 0, 0), 1f);
        // Completing puts the target at its end value at once; no frame is stepped before the
        // position is read.
        Tweens.Kill(card.Transform, complete: true);
        Assert.Equal(9f, card.Transform.Position.X, 4);

        Time.TimeScale = 0f;
        var fired = false;
        Tweens.DelayedCall(0.3f, () => fired = true, unscaled: true);
        _host.RunFor(0.35f);
        Assert.True(fired);
    }

    [Fact]
    public void Leaving_a_scene_kills_its_tweens_and_kill_all_can_spare_persistent_ones()
    {
        _host.Runtime.Scenes.Register("One", _ => new SceneObject("Local"));
        _host.Runtime.Scenes.Register("Two", _ => { });
        _host.LoadScene("One");
        var kept = new SceneObject("Kept");
        // This marks the object as persistent, which is what spares its tween from both the kill
        // below and the scene change.
        SceneObject.KeepAcrossLoads(kept);
        var local = SceneObject.Find("Local")!;
        var localTween = Tweens.Move(local.Transform, Vector3.One, 5f);
        var keptTween = Tweens.Move(kept.Transform, Vector3.One, 5f);
        var ownerless = Tweens.DelayedCall(5f, () => { });
        Assert.Equal(2, Tweens.KillAllExceptPersistent()); // the local one and the ownerless one
        Assert.True(localTween.IsKilled && ownerless.IsKilled);
        Assert.False(keptTween.IsKilled);

        // A delayed call has no target object, yet it still ends with the scene in which it was
        // made.
        var again = Tweens.DelayedCall(5f, () => { });
        _host.Runtime.Scenes.Load("Two");
        _host.Step();
        Assert.True(again.IsKilled);
        Assert.False(keptTween.IsKilled);
    }

    [Fact]
    public void Tween_on_a_destroyed_object_stops_quietly()
    {
        var o = new SceneObject("Gone");
        var tween = Tweens.Scale(o.Transform, 2f, 1f);
        SceneObject.Destroy(o);
        _host.Steps(3);
        Assert.True(tween.IsKilled);
    }

    /// <summary>The angle of the turn that takes one orientation to the other, in degrees.</summary>
    static float Between(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * 180f / MathF.PI;

    /// <summary>
    /// An expected angle of -1 means that no hand-worked value is given; the other checks still
    /// apply to that row. In the first row, going from 0 to 350 degrees must turn 10 degrees
    /// backwards, and in the third, 720 degrees is no turn at all.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 350, 10)]
    [InlineData(0, 0, 10, 0, 0, -170, 180)]
    [InlineData(0, 0, 0, 0, 0, 720, 0)]
    [InlineData(-8, 0, 90, 90, 180, 0, -1)]
    [InlineData(200, 300, 100, 10, 20, 30, -1)]
    [InlineData(33, 120, -45, 359, 359, 359, -1)]
    public void Shortest_rotation_turns_once_about_one_axis_by_at_most_half_a_revolution(float fx, float fy, float fz, float tx, float ty, float tz, float expected)
    {
        var die = new SceneObject("Die");
        die.Transform.LocalEulerAngles = new Vector3(fx, fy, fz);
        var from = die.Transform.LocalRotation;
        var to = Transform.RotationOf(new Vector3(tx, ty, tz));
        var total = Between(from, to);
        if (expected >= 0) Assert.Equal(expected, total, 1);
        // The extra 0.01 leaves room for floating-point error in a half turn.
        Assert.InRange(total, 0f, 180.01f);
        Tweens.RotateShortest(die.Transform, new Vector3(tx, ty, tz), 0.5f).SetEase(Ease.Linear);
        // Linear: each step of 0.05 s turns a tenth of the whole angle, always onward.
        var last = 0f;
        for (var i = 1; i <= 10; i++)
        {
            _host.Step();
            var gone = Between(from, die.Transform.LocalRotation);
            // Compared to the whole degree. For a total of 180, the third step should stand at
            // about 54.
            Assert.Equal(total * i / 10f, gone, 0);
            // The slack of 0.05 degrees absorbs rounding noise, which matters most in the row
            // where the total is 0.
            Assert.True(gone >= last - 0.05f, $"step {i} turned back");
            last = gone;
        }
        Assert.True(Between(to, die.Transform.LocalRotation) < 0.1f);
        // Builds the target from plain matrices instead of Transform.RotationOf, so a wrong axis
        // order or sign there would show. System.Numerics uses row vectors, so the leftmost factor
        // applies first: Z, then X, then Y.
        var matrix = Matrix4x4.CreateRotationZ(tz * MathF.PI / 180) * Matrix4x4.CreateRotationX(tx * MathF.PI / 180) * Matrix4x4.CreateRotationY(ty * MathF.PI / 180);
        var landed = die.Transform.LocalMatrix;
        for (var r = 0; r < 3; r++)
            for (var c = 0; c < 3; c++)
                Assert.True(MathF.Abs(matrix[r, c] - landed[r, c]) < 1e-3f, $"{r},{c}");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(2f, 1f)]
    public void A_tween_speed_scales_its_clock(float speed, float expected)
    {
        var value = 0f;
        // After 0.5 s the tween's own clock reads 0.5 × speed: 0 stands still, 0.5 reaches 0.25,
        // and 2 arrives exactly at the end of the 1 s tween.
        Tweens.Float(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetSpeed(speed);
        _host.RunFor(0.5f);
        Assert.Equal(expected, value, 3);
    }
}
