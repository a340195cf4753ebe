/*
 * Drives a StateAnimator frame by frame and checks the number its states write into _value. Each
 * test gets a fresh animator from Animator, which registers the states "run" and "winning" and
 * steps one frame, then plays states or sets parameters and lets Host.RunFor pass the time. The
 * "run" tween is linear, so at speed one the expected value is ten times the seconds it has really
 * played.
 */
using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Foundation;

namespace Vantora.Tests.Foundation.Effects;

/// <summary>An animator whose state "run" counts a value from 0 to 10 in 1 s, linear.</summary>
[Collection("Runtime")]
public sealed class StateAnimatorTests : AppTestBase
{
    /// <summary>
    /// Written by the tweens of both states. The test framework makes a new instance for each test,
    /// so it starts at 0.
    /// </summary>
    float _value;

    StateAnimator Animator(out SceneObject owner)
    {
        Host.Runtime.Scenes.Register("Anim", _ => { });
        Host.LoadScene("Anim");
        owner = new SceneObject("Wheel");
        var animator = owner.AddComponent<StateAnimator>();
        animator.States["run"] = o =>
        {
            // The state function runs again at each start, so this reset makes "run" count from 0
            // every time.
            _value = 0;
            return Tweens.Float(() => _value, v => _value = v, 10f, 1f, o).SetEase(Ease.Linear);
        };
        animator.States["winning"] = o =>
        {
            // The target is read when the state starts, so a later change of the integer needs a
            // replay to be seen. _value is not reset here: going from 7 to -1 starts at 7.
            var target = animator.GetInteger("winning");
            return Tweens.Float(() => _value, v => _value = v, target, 0.5f, o).SetEase(Ease.Linear);
        };
        Host.Step();
        return animator;
    }

    /// <summary>How far "run" gets in 0.5 s at each speed, the speed set before or during the state.</summary>
    [Theory]
    [InlineData(1f, false, 5f)]
    [InlineData(2f, false, 10f)]
    [InlineData(0.5f, false, 2.5f)]
    [InlineData(0f, false, 0f)]
    [InlineData(-3f, false, 0f)]
    [InlineData(0f, true, 2.5f)]
    [InlineData(2f, true, 7.5f)]
    public void Speed_scales_the_state_and_zero_freezes_it(float speed, bool midway, float expected)
    {
        var animator = Animator(out _);
        if (!midway) animator.Speed = speed;
        animator.Play("run");
        Host.RunFor(midway ? 0.25f : 0.5f);
        if (midway)
        {
            // The first 0.25 s at speed 1 gives 2.5. Another 0.25 s at speed 2 adds 5, hence 7.5,
            // and at speed 0 adds nothing. A negative speed holds the value just as zero does.
            animator.Speed = speed;
            Host.RunFor(0.25f);
        }
        Assert.Equal(expected, _value, 1);
        // A frozen state still counts as playing. Only the row that reaches 10 may have ended, so
        // it is let off.
        Assert.True(animator.IsPlaying || expected >= 10f);
    }

    [Fact]
    public void Speed_back_to_one_goes_on_from_where_it_froze()
    {
        var animator = Animator(out _);
        animator.Play("run");
        Host.RunFor(0.3f);
        animator.Speed = 0;
        Host.RunFor(2f);
        // The two seconds at speed 0 add nothing to the 3 reached in 0.3 s, and 0.2 s more gives
        // 5.
        Assert.Equal(3f, _value, 1);
        animator.Speed = 1;
        Host.RunFor(0.2f);
        Assert.Equal(5f, _value, 1);
    }

    /// <summary>Off by the component or by its object: the state holds, and on again it goes on.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_disabled_animator_holds_its_state_until_enabled(bool byObject)
    {
        var animator = Animator(out var owner);
        animator.Play("run");
        Host.RunFor(0.2f);
        if (byObject) owner.SetActive(false); else animator.Enabled = false;
        Host.RunFor(1f);
        Assert.Equal(2f, _value, 1);
        if (byObject) owner.SetActive(true); else animator.Enabled = true;
        // The second spent switched off is not caught up: 2 from before plus 3 from now makes 5.
        Host.RunFor(0.3f);
        Assert.Equal(5f, _value, 1);
    }

    [Fact]
    public void A_state_played_while_disabled_starts_when_enabled()
    {
        var animator = Animator(out _);
        animator.Enabled = false;
        animator.Play("run");
        // This second must not count towards the state, so 0.4 s after enabling the value is 4,
        // not 10.
        Host.RunFor(1f);
        Assert.Equal(0f, _value, 1);
        animator.Enabled = true;
        Host.RunFor(0.4f);
        Assert.Equal(4f, _value, 1);
    }

    [Fact]
    public void Bool_parameters_start_and_stop_their_state_and_others_are_only_kept()
    {
        var animator = Animator(out _);
        // No state is called "Head", so the parameter is stored and nothing plays.
        animator.SetBool("Head", true);
        Assert.True(animator.GetBool("Head"));
        Assert.False(animator.IsPlaying);
        animator.SetBool("run", true);
        Host.RunFor(0.4f);
        // Stopping leaves the value at 4. It neither returns to 0 nor runs on to 8.
        animator.SetBool("run", false);
        Host.RunFor(0.4f);
        Assert.Equal(4f, _value, 1);
        Assert.False(animator.IsPlaying);
        Assert.False(animator.GetBool("missing"));
    }

    [Fact]
    public void An_int_parameter_replays_its_state_with_the_new_value()
    {
        var animator = Animator(out _);
        animator.SetInteger("winning", 7);
        // Longer than the 0.5 s tween, so the value has arrived at its target.
        Host.RunFor(0.6f);
        Assert.Equal(7f, _value, 2);
        animator.SetInteger("winning", -1);
        Host.RunFor(0.6f);
        Assert.Equal(-1f, _value, 2);
        Assert.Equal(-1, animator.GetInteger("winning"));
        // With no state called "spins", the current state stays "winning", though its tween is
        // over.
        animator.SetInteger("spins", 3);
        Assert.Equal(3, animator.GetInteger("spins"));
        Assert.Equal("winning", animator.CurrentState);
    }

    [Fact]
    public void An_unknown_state_is_logged_and_a_state_that_throws_plays_nothing()
    {
        var animator = Animator(out _);
        animator.States["broken"] = _ => throw new InvalidOperationException("no art");
        animator.Play("nowhere");
        // The exception must stay inside the animator: neither Play nor the next frame may throw.
        animator.Play("broken");
        Host.Step();
        Assert.False(animator.IsPlaying);
        Assert.Contains(LogLines, l => l.Contains("no state 'nowhere'"));
        Assert.Contains(LogLines, l => l.Contains("could not start 'broken'"));
    }
}
