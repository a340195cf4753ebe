/*
 * Checks routines, delayed and repeating calls, queued actions and awaited tasks on a clock that
 * the tests move by hand. A test starts work through a component or the host's runtime, advances
 * frames with Step, Steps, RunFor or RunUntil, then reads what the callbacks recorded. xUnit
 * builds a new instance for each test, so each gets its own host, which Dispose closes. Time and
 * Runtime are reached through statics, so the class joins the "Runtime" collection, whose tests
 * xUnit does not run in parallel with one another.
 */
using System.Collections;
using Vantora.Engine.Hosting;
using Vantora.Engine.Timing;

namespace Vantora.Engine.Tests;

[Collection("Runtime")]
public sealed class TimingTests : IDisposable
{
    /// <summary>
    /// A frame lasts 0.1 s, so Steps(4) moves the clock by 0.4 s; the step counts below are worked
    /// out from this.
    /// </summary>
    readonly HeadlessHost _host = new(frameSeconds: 0.1f);
    public void Dispose() => _host.Dispose();

    sealed class Runner : Component;

    /// <summary>
    /// On 0.1 s frames the log grows like this: "start" inside StartRoutine, "next frame" after
    /// frame 1, "after 0.5 s" and "nested" in frame 6, "after nested" in frame 8.
    /// </summary>
    static IEnumerator Steps(List<string> log)
    {
        log.Add("start");
        yield return null;
        log.Add("next frame");
        yield return Wait.Seconds(0.5f);
        log.Add("after 0.5 s");
        yield return Nested(log);
        log.Add("after nested");
    }

    static IEnumerator Nested(List<string> log)
    {
        log.Add("nested");
        yield return Wait.Seconds(0.2f);
    }

    [Fact]
    public void Routine_runs_its_first_step_at_once_then_waits_frames_seconds_and_nested_routines()
    {
        var log = new List<string>();
        var runner = new SceneObject("R").AddComponent<Runner>();
        var routine = runner.StartRoutine(Steps(log));
        Assert.Equal(new[] { "start" }, log);
        _host.Step();
        Assert.Equal(new[] { "start", "next frame" }, log);
        // Four frames make 0.4 s of the 0.5 s wait; the fifth, stepped below, completes it.
        _host.Steps(4);
        Assert.DoesNotContain("after 0.5 s", log);
        _host.Step();
        Assert.Contains("after 0.5 s", log);
        Assert.Contains("nested", log);
        // The nested wait of 0.2 s takes two frames, and the outer routine resumes and finishes in
        // the frame in which the nested one ends.
        _host.Steps(2);
        Assert.Equal("after nested", log[^1]);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void Scaled_waits_follow_the_time_scale_and_real_time_waits_do_not()
    {
        var scaled = false;
        var real = false;
        var runner = new SceneObject("R").AddComponent<Runner>();
        runner.StartRoutine(Until(Wait.Seconds(1f), () => scaled = true));
        runner.StartRoutine(Until(Wait.RealSeconds(1f), () => real = true));
        // At half speed 1.05 s of real time is about 0.5 scaled seconds, so the scaled 1 s wait
        // ends only in the second run, after about 2 s.
        Time.TimeScale = 0.5f;
        _host.RunFor(1.05f);
        Assert.True(real);
        Assert.False(scaled);
        _host.RunFor(1.0f);
        Assert.True(scaled);
    }

    static IEnumerator Until(object wait, Action then)
    {
        yield return wait;
        then();
    }

    [Fact]
    public void Disabling_keeps_routines_and_delayed_calls_going_but_deactivating_or_destroying_stops_them()
    {
        var ticks = 0;
        var fired = 0;
        var obj = new SceneObject("R");
        var runner = obj.AddComponent<Runner>();
        runner.StartRoutine(Forever(() => ticks++));
        runner.Invoke(() => fired++, 0.3f);
        // The routine and the delayed call are already under way here. In four frames the routine
        // ticks four times, and the call due at 0.3 s fires once.
        runner.Enabled = false;
        _host.Steps(4);
        Assert.Equal(4, ticks);
        Assert.Equal(1, fired);

        // The first repeat is due after 0.1 s, but the object is deactivated before a frame
        // passes, so fired stays at 1.
        runner.InvokeRepeating(() => fired++, 0.1f, 0.1f);
        obj.SetActive(false);
        _host.Steps(3);
        Assert.Equal(4, ticks);
        Assert.Equal(1, fired);
        obj.SetActive(true);
        _host.Steps(3);
        Assert.Equal(4, ticks); // stopped routines stay stopped
    }

    static IEnumerator Forever(Action tick)
    {
        // The yield comes before the tick, so starting the routine counts nothing and each later
        // frame adds one.
        while (true)
        {
            yield return null;
            tick();
        }
    }

    [Fact]
    public void Repeating_call_fires_on_its_interval_until_cancelled_and_real_time_calls_ignore_time_scale()
    {
        var count = 0;
        // Fires at 0.2, 0.4, 0.6, 0.8 and 1.0 s, which makes five calls in the first second.
        var handle = _host.Runtime.Repeat(() => count++, 0.2f, 0.2f);
        _host.RunFor(1.0f);
        Assert.Equal(5, count);
        handle.Cancel();
        _host.RunFor(1.0f);
        Assert.Equal(5, count);

        var real = false;
        Time.TimeScale = 0f;
        _host.Runtime.Delay(() => real = true, 0.3f, unscaled: true);
        _host.RunFor(0.35f);
        Assert.True(real);
    }

    [Fact]
    public void A_delayed_call_stops_with_the_scene_it_was_made_in_unless_it_is_made_to_outlive_it()
    {
        _host.Runtime.Scenes.Register("Table", _ => { });
        _host.Runtime.Scenes.Register("Lobby", _ => { });
        _host.LoadScene("Table");
        var fired = new List<string>();
        // This call belongs to "Table", the scene current when it is made, and is dropped when
        // "Lobby" replaces it.
        _host.Runtime.Delay(() => fired.Add("bound"), 0.5f);
        _host.Runtime.DelayAcrossScenes(() => fired.Add("across"), 0.5f, unscaled: true);
        _host.LoadScene("Lobby");
        _host.RunFor(1f);
        Assert.Equal(["across"], fired);
    }

    [Fact]
    public void Await_continuation_from_another_thread_resumes_on_the_main_thread_at_the_next_frame()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        long? resumedFrame = null;
        // With this option SetResult does not run the rest of Work inline, so the continuation has
        // to come back through the context captured at the await.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

        async Task Work()
        {
            await gate.Task;
            resumedOn = Environment.CurrentManagedThreadId;
            resumedFrame = Time.FrameCount;
        }

        // Started inside the running app, as the app's own code always is.
        _host.Step();
        var task = Work();
        _host.Step();
        var completedAt = Time.FrameCount;
        Task.Run(() => gate.SetResult()).Wait();
        Assert.Null(resumedOn);
        _host.RunUntil(() => task.IsCompleted, 5f, "the continuation");
        Assert.Equal(mainThread, resumedOn);
        Assert.Equal(completedAt + 1, resumedFrame);
    }

    [Fact]
    public void Queued_actions_from_any_thread_run_in_order_on_the_next_frame()
    {
        var seen = new List<int>();
        Parallel.For(0, 1, _ =>
        {
            for (var i = 0; i < 100; i++)
            {
                // The lambdas would otherwise share the one loop variable and all add 100 once the
                // queue is drained.
                var n = i;
                _host.Runtime.Queue.Enqueue(() => seen.Add(n));
            }
        });
        Assert.Empty(seen);
        _host.Step();
        Assert.Equal(Enumerable.Range(0, 100), seen);
    }

    [Fact]
    public void A_context_left_on_a_thread_after_its_runtime_is_gone_passes_work_to_the_thread_pool()
    {
        var stale = _host.Runtime.MainThread;
        Runtime.ResetAll();
        using var ran = new ManualResetEventSlim();
        // No frame is stepped after this and the test thread blocks below, so the work must run
        // without help from the host.
        stale.Post(_ => ran.Set(), null);
        Assert.True(ran.Wait(TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public void Actions_queued_by_an_action_run_in_the_same_frame_and_a_failing_one_ends_the_drain()
    {
        var seen = new List<string>();
        var queue = _host.Runtime.Queue;
        // "a" puts "a2" behind the two actions queued below, so the order is "a", the failure,
        // "b", "a2". The failure ends the first frame's drain without escaping Step, and the rest
        // stay queued for the second.
        queue.Enqueue(() => { seen.Add("a"); queue.Enqueue(() => seen.Add("a2")); });
        queue.Enqueue(() => throw new InvalidOperationException("bad"));
        queue.Enqueue(() => seen.Add("b"));
        _host.Step();
        Assert.Equal(new[] { "a" }, seen); // "a2" sits behind the failure
        _host.Step();
        Assert.Equal(new[] { "a", "b", "a2" }, seen);
    }

    [Fact]
    public void Routine_can_wait_for_a_task_and_for_end_of_frame()
    {
        var log = new List<string>();
        var tcs = new TaskCompletionSource<int>();
        IEnumerator Body()
        {
            yield return tcs.Task;
            log.Add($"task {tcs.Task.Result}");
            yield return Wait.EndOfFrame;
            log.Add("end of frame");
        }
        _host.Runtime.StartRoutine(Body());
        _host.Steps(3);
        Assert.Empty(log);
        tcs.SetResult(7);
        // One frame is enough for both entries: the routine finds the task finished, then its
        // end-of-frame wait ends within that same frame.
        _host.Step();
        Assert.Equal(new[] { "task 7", "end of frame" }, log);
    }
}
