/*
 * Drives the static tween pool and the step chain with exact frame lengths and reads back values,
 * completion counts and pool size. The constructor loads an empty scene and then makes the owner;
 * the tween tests start tweens on it, step the host and compare the value with the share of the
 * duration that has passed. The pool is shared static state, so the tests that read a place in its
 * list or its count depend on starting with an empty pool. The sequence tests need no frames,
 * since their steps go on when a continuation is called.
 */
using System.Numerics;
using Rondel;
using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.Drawing;
using Vantora.Tests.Foundation;

namespace Vantora.Tests.Wheels.Slots.Kit;

/// <summary>The kit's pooled tween engine and its step chain, driven by the headless host's frames.</summary>
[Collection("Runtime")]
public sealed class SlotKitTweenTests : AppTestBase
{
    readonly SceneObject _owner;

    public SlotKitTweenTests()
    {
        Host.Runtime.Scenes.Register("Empty", _ => { });
        Host.LoadScene("Empty");
        _owner = new SceneObject("Owner");
    }

    [Theory]
    [InlineData(EaseAnim.EaseLinear, Ease.Linear)]
    [InlineData(EaseAnim.EaseInQuad, Ease.InQuad)]
    [InlineData(EaseAnim.EaseOutCubic, Ease.OutCubic)]
    [InlineData(EaseAnim.EaseInOutSine, Ease.InOutSine)]
    [InlineData(EaseAnim.EaseOutBack, Ease.OutBack)]
    [InlineData(EaseAnim.EaseOutBounce, Ease.OutBounce)]
    [InlineData(EaseAnim.EaseInOutBounce, Ease.InOutBounce)]
    public void Each_ease_is_the_runtimes_curve_of_the_same_number(EaseAnim ease, Ease curve)
    {
        Assert.Equal((int)curve, (int)ease);
        // Frames are at most a third of a second long, so the tween is short.
        const float duration = 0.25f;
        foreach (var at in new[] { 0.2f, 0.5f, 0.8f })
        {
            // Starting at 10 rather than 0 shows that the curve scales the distance: InQuad at 0.5
            // is 0.25, so the value must be 10 + 20 * 0.25 = 15.
            var tween = SimpleTween.Value(_owner, 10, 30, duration).SetEase(ease);
            Host.Step(at * duration);
            Assert.Equal(10 + 20 * Eases.Evaluate(curve, at), tween.currValue, 3);
            SimpleTween.Cancel(_owner, false);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(31)]
    [InlineData(-3)]
    [InlineData(1000)]
    public void An_ease_number_outside_1_to_30_is_linear(int ease)
    {
        // A quarter of the way from 0 to 10 is 2.5 on a straight line, while a curve such as
        // InQuad would give 0.625.
        var tween = SimpleTween.Value(_owner, 0, 10, 1f).SetEase(ease);
        Host.Step(0.25f);
        Assert.Equal(EaseAnim.EaseLinear, tween.easeAnim);
        Assert.Equal(2.5f, tween.currValue, 4);
    }

    [Fact]
    public void The_end_value_is_exact_and_the_completion_runs_once_then_the_tween_is_free()
    {
        var completions = 0;
        var seen = new List<float>();
        // EaseOutElastic swings past its end before it settles, so a last update of exactly 1
        // shows that the tween finishes on the end value itself.
        var tween = SimpleTween.Value(_owner, 0, 1, 0.1f).SetEase(EaseAnim.EaseOutElastic).SetOnUpdate(seen.Add).AddCompleteCallBack(() => completions++);
        // Adding 1 and 10 keeps the two callbacks apart: a sum of 11 means both ran once, while 12
        // or 21 would show a repeat.
        tween.AddCompleteCallBack(() => completions += 10);
        Host.RunFor(0.3f);
        Assert.Equal(1f, seen[^1]);
        Assert.Equal(11, completions);
        Assert.True(tween.IsFree);
    }

    [Fact]
    public void A_delay_holds_the_tween_at_its_start()
    {
        var tween = SimpleTween.Value(_owner, 0, 1, 0.5f).SetDelay(0.3f);
        Host.Step(0.2f);
        Assert.Equal(0f, tween.currValue);
        Host.Step(0.2f);
        // The delay ended in the frame before, and the 0.1 s left over there is not carried on:
        // just this 0.25 s counts, half of 0.5 s. Carried over, the value would be 0.7.
        Host.Step(0.25f);
        Assert.Equal(0.5f, tween.currValue, 3);
    }

    [Fact]
    public void A_tween_made_while_the_frame_runs_first_advances_in_the_next_frame()
    {
        SimpleTweenObject? second = null;
        var updates = new List<float>();
        SimpleTween.Value(_owner, 0, 1, 0.05f).AddCompleteCallBack(() =>
            second = SimpleTween.Value(_owner, 0, 1, 1f).SetOnUpdate(updates.Add));
        // A free tween after the first one: the new tween reuses it, at a place the frame has yet to reach.
        var spare = new SceneObject("Spare");
        SimpleTween.Value(spare, 0, 1, 1f);
        SimpleTween.Cancel(spare, false);
        Host.Step(0.1f);
        Assert.Same(SimpleTween.tweenObjects[1], second);
        Assert.NotNull(second);
        Assert.Empty(updates);
        // The callback ran during the 0.1 s frame, so a tween that had already advanced there
        // would report 0.35 here instead of 0.25.
        Host.Step(0.25f);
        Assert.Equal([0.25f], updates);
    }

    [Fact]
    public void A_position_tween_moves_its_owner()
    {
        SimpleTween.Move(_owner, Vector3.Zero, new Vector3(100, -50, 0), 0.5f);
        Host.Step(0.25f);
        Assert.Equal(new Vector3(50, -25, 0), _owner.Transform.Position);
        Host.Step(0.3f);
        Assert.Equal(new Vector3(100, -50, 0), _owner.Transform.Position);
    }

    [Fact]
    public void The_pool_reuses_free_tweens_and_above_50_gives_back_one_a_frame()
    {
        for (var i = 0; i < 60; i++) SimpleTween.Value(_owner, 0, 1, 0.01f);
        Assert.Equal(60, SimpleTween.tweenObjects.Count);
        Host.Step(0.05f);
        Assert.Equal(59, SimpleTween.tweenObjects.Count);
        Host.Steps(5);
        Assert.Equal(54, SimpleTween.tweenObjects.Count);
        // Four more frames bring the list from 54 to 50; the other sixteen show that it shrinks no
        // further.
        Host.Steps(20);
        Assert.Equal(50, SimpleTween.tweenObjects.Count);
        // A new tween takes a free one instead of growing the list.
        var reused = SimpleTween.Value(_owner, 0, 1, 1f);
        Assert.Equal(50, SimpleTween.tweenObjects.Count);
        Assert.Same(SimpleTween.tweenObjects[0], reused);
    }

    /// <summary>
    /// The third argument sets where the cancelled tween is left: null keeps the 0.25 it had
    /// reached, true puts it at the end, 1, and false back at the start, 0. The completion count
    /// follows the second argument alone.
    /// </summary>
    [Theory]
    [InlineData(false, null, 0.25f, 0)]
    [InlineData(true, null, 0.25f, 1)]
    [InlineData(false, true, 1f, 0)]
    [InlineData(true, false, 0f, 1)]
    public void Cancel_frees_the_owners_tweens_and_runs_the_completion_only_when_asked(bool onComplete, bool? toEnd, float value, int completions)
    {
        var done = 0;
        var reported = new List<float>();
        var other = new SceneObject("Other");
        var kept = SimpleTween.Value(other, 0, 1, 1f);
        var tween = SimpleTween.Value(_owner, 0, 1, 1f).SetOnUpdate(reported.Add).AddCompleteCallBack(() => done++);
        Host.Step(0.25f);
        SimpleTween.Cancel(_owner, onComplete, toEnd);
        Assert.True(tween.IsFree);
        Assert.Equal(value, tween.currValue, 4);
        Assert.Equal(value, reported[^1], 4);
        Assert.Equal(completions, done);
        Host.Step(0.25f);
        Assert.Equal(value, tween.currValue, 4);
        Assert.False(kept.IsFree);
    }

    [Fact]
    public void A_cycled_tween_starts_again_at_its_end()
    {
        var done = 0;
        var tween = SimpleTween.Value(_owner, 0, 1, 0.2f).SetCycled().AddCompleteCallBack(() => done++);
        // One whole duration ends the first run: the completion runs, yet the tween stays in use
        // and starts from 0, so 0.1 s more is half of 0.2 s.
        Host.Step(0.2f);
        Assert.Equal(1, done);
        Assert.False(tween.IsFree);
        Host.Step(0.1f);
        Assert.Equal(0.5f, tween.currValue, 4);
        SimpleTween.ForceCancelAll();
        Assert.True(tween.IsFree);
    }

    [Fact]
    public void The_host_is_made_on_first_use_and_kept_across_loads()
    {
        SimpleTween.Value(_owner, 0, 1, 1f);
        var host = SimpleTween.Host;
        Assert.Equal(SimpleTween.HostName, host.Object.Name);
        Host.Runtime.Scenes.Register("Other", _ => { });
        Host.LoadScene("Other");
        Host.Steps(2);
        Assert.Same(host, SimpleTween.Host);
        Assert.False(host.IsDestroyed);
    }

    [Fact]
    public void An_empty_sequence_completes_at_once()
    {
        var done = 0;
        // With no steps there is no continuation to reach the end, so Start itself has to run the
        // completion.
        var seq = new TweenSeq().OnComplete(() => done++);
        seq.Start();
        Assert.True(seq.IsComplete);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Steps_run_in_order_each_on_the_last_ones_continuation_and_a_break_stops_the_rest()
    {
        var log = new List<string>();
        var held = new List<Action>();
        var done = 0;
        var seq = new TweenSeq()
            .Add(next => { log.Add("a"); held.Add(next); })
            .Add(next => { log.Add("b"); held.Add(next); })
            .Add(next => { log.Add("c"); next(); })
            .OnComplete(() => done++);
        seq.Start();
        Assert.Equal(["a"], log);
        held[0]();
        // A second call of the same continuation must do nothing; if it moved the chain on, "c"
        // would run while "b" is still held.
        held[0]();
        Assert.Equal(["a", "b"], log);
        Assert.False(seq.IsComplete);
        seq.Break();
        held[1]();
        Assert.Equal(["a", "b"], log);
        // A break counts as complete although the completion callback did not run, so IsComplete
        // alone does not tell how a sequence ended.
        Assert.True(seq.IsComplete);
        Assert.Equal(0, done);
        Assert.Empty(seq.seqL);
        // A fresh run after a break goes to its end.
        seq.Add(next => next()).Start();
        Assert.Equal(1, done);
    }
}
