/*
 * Runs iterators a slice at a time across frames. A routine holds a stack of nested iterators and
 * the thing it waits on, and the runner lists the unfinished ones. Start takes the first step at
 * once, Tick resumes routines whose wait is over, and TickEndOfFrame resumes those waiting for the
 * frame's end. The clock must advance between frames, because Tick skips a routine already stepped
 * at the current frame count.
 */
using System.Collections;
using Vantora.Engine.Diagnostics;

namespace Vantora.Engine.Timing;

/// <summary>
/// A running iterator that waits across frames. It yields null (next frame), a <see cref="WaitInstruction"/>,
/// a Task, another Routine, or a nested IEnumerator (run to its end first).
/// </summary>
public sealed class Routine
{
    readonly Stack<IEnumerator> _stack = new();
    internal object? Waiting;
    /// <summary>
    /// Starts at -1, which no frame count equals, so a routine that has not stepped is never taken
    /// for one that has.
    /// </summary>
    internal long LastStepFrame = -1;

    internal Routine(IEnumerator body, Component? owner, Scene? ownerScene, string name)
    {
        _stack.Push(body);
        Owner = owner;
        OwnerScene = ownerScene;
        Name = name;
    }

    public string Name { get; }
    public Component? Owner { get; }
    /// <summary>The scene whose unloading stops this routine; null for persistent owners.</summary>
    public Scene? OwnerScene { get; }
    public bool IsDone { get; private set; }
    public bool WasStopped { get; private set; }

    public static Routine Finished { get; } = CreateFinished();

    static Routine CreateFinished()
    {
        var r = new Routine(Enumerable.Empty<object>().GetEnumerator(), null, null, "finished");
        r.IsDone = true;
        return r;
    }

    /// <summary>
    /// Only marks the routine and detaches it from its owner. The runner's list is left alone, so
    /// the runner can call this while looping over it and sweep afterwards.
    /// </summary>
    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        WasStopped = true;
        Owner?.OwnedRoutines.Remove(this);
    }

    internal bool WaitsForEndOfFrame => Waiting is WaitForEndOfFrame;

    /// <summary>Whether the current wait is over.</summary>
    internal bool Ready(FrameClock clock) => Waiting switch
    {
        null => true,
        WaitInstruction w => !w.KeepWaiting(clock),
        Task t => t.IsCompleted,
        Routine r => r.IsDone,
        _ => true,
    };

    /// <summary>Runs the iterator until its next wait or its end.</summary>
    internal void Step(FrameClock clock)
    {
        LastStepFrame = clock.FrameCount;
        Waiting = null;
        while (!IsDone)
        {
            var top = _stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception ex)
            {
                Log.Error($"Routine '{Name}' on '{Owner?.Object?.Name}' failed", ex);
                Finish();
                return;
            }
            if (IsDone) return; // stopped from inside its own step
            if (!more)
            {
                _stack.Pop();
                if (_stack.Count == 0) { Finish(); return; }
                // The parent iterator resumes in this same step, so the end of a nested one costs
                // no frame.
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case WaitInstruction wait:
                    wait.Begin(clock);
                    Waiting = wait;
                    return;
                case Task or Routine:
                    Waiting = top.Current;
                    return;
                default:
                    // Any other yielded value, such as a number, waits one frame just as null
                    // does.
                    Waiting = null;
                    return;
            }
        }
    }

    void Finish()
    {
        IsDone = true;
        Owner?.OwnedRoutines.Remove(this);
    }
}

internal sealed class RoutineRunner
{
    readonly List<Routine> _running = new();
    readonly Runtime _runtime;

    public RoutineRunner(Runtime runtime) => _runtime = runtime;

    public int Count => _running.Count;

    public Routine Start(IEnumerator body, Component? owner, string? name = null)
    {
        var scene = owner?.Object?.Scene ?? _runtime.Scenes.ActiveScene;
        // A null scene never matches in StopOwnedBy, so routines of a persistent scene outlive
        // unloads.
        var routine = new Routine(body, owner, scene is { IsPersistent: true } ? null : scene, name ?? body.GetType().Name);
        // Must come before the first step: a body that ends at once removes itself from this list,
        // and adding it later would leave a finished routine there.
        owner?.OwnedRoutines.Add(routine);
        routine.Step(_runtime.Clock);
        if (!routine.IsDone) _running.Add(routine);
        return routine;
    }

    /// <summary>Advances every routine whose wait is over, except those that already stepped this frame.</summary>
    public void Tick()
    {
        var clock = _runtime.Clock;
        // Routines started by a step are appended past this count and have already taken their
        // first step.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            // A routine started in frame 7 before this tick has LastStepFrame 7, so it resumes in
            // frame 8 at the earliest.
            if (r.IsDone || r.WaitsForEndOfFrame || r.LastStepFrame == clock.FrameCount) continue;
            if (r.Ready(clock)) r.Step(clock);
        }
        _running.RemoveAll(r => r.IsDone);
    }

    public void TickEndOfFrame()
    {
        var clock = _runtime.Clock;
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            // No LastStepFrame check here, so a routine that reached its end-of-frame wait during
            // Tick still resumes in the same frame.
            if (!r.IsDone && r.WaitsForEndOfFrame) r.Step(clock);
        }
        _running.RemoveAll(r => r.IsDone);
    }

    public void StopOwnedBy(Scene scene)
    {
        foreach (var r in _running)
            if (r.OwnerScene == scene) r.Stop();
        _running.RemoveAll(r => r.IsDone);
    }

    public void Clear()
    {
        foreach (var r in _running) r.Stop();
        _running.Clear();
    }
}
