/*
 * Keeps delayed and repeating calls in one list and runs the due ones on each Tick. Schedule
 * stores an absolute due time on the scaled or unscaled clock. Cancel marks a handle inactive and
 * takes it off its owner's OwnedTimers; the scheduler's list drops it later.
 */
using Vantora.Engine.Diagnostics;

namespace Vantora.Engine.Timing;

/// <summary>A delayed or repeating call; cancel it to stop it.</summary>
public sealed class TimerHandle
{
    internal Action? Action;
    internal double Due;
    internal float Interval;
    internal bool Unscaled;
    internal Component? Owner;

    public static readonly TimerHandle None = new() { IsActive = false };

    public Scene? OwnerScene { get; internal set; }
    public bool IsActive { get; internal set; } = true;

    public void Cancel()
    {
        if (!IsActive) return;
        IsActive = false;
        Owner?.OwnedTimers.Remove(this);
    }
}

internal sealed class TimerScheduler
{
    readonly List<TimerHandle> _timers = new();
    readonly Runtime _runtime;

    public TimerScheduler(Runtime runtime) => _runtime = runtime;

    public int Count => _timers.Count;

    public TimerHandle Schedule(Action action, float delaySeconds, Component? owner, Scene? ownerScene,
        float intervalSeconds = 0f, bool unscaled = false, bool sceneBound = true)
    {
        var clock = _runtime.Clock;
        // An owned timer gets no scene unless one is passed, so StopOwnedBy passes it over.
        if (sceneBound) ownerScene ??= owner is null ? _runtime.Scenes.ActiveScene : null;
        var handle = new TimerHandle
        {
            Action = action,
            Due = (unscaled ? clock.UnscaledTime : clock.Time) + Math.Max(0f, delaySeconds),
            Interval = intervalSeconds,
            Unscaled = unscaled,
            Owner = owner,
            OwnerScene = ownerScene is { IsPersistent: true } ? null : ownerScene,
        };
        owner?.OwnedTimers.Add(handle);
        _timers.Add(handle);
        return handle;
    }

    public void Tick()
    {
        var clock = _runtime.Clock;
        // Fixed before the loop, so a timer scheduled by a callback waits for the next Tick.
        var count = _timers.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _timers[i];
            if (!t.IsActive) continue;
            var now = t.Unscaled ? clock.UnscaledTime : clock.Time;
            if (now < t.Due) continue;
            // Steps from the old due time, not from now, so late frames add no drift. Due 1.0,
            // interval 0.5, now 2.2: one call, then due 1.5, which runs next Tick. A one-shot is
            // already inactive when its action runs.
            if (t.Interval > 0f) t.Due += t.Interval;
            else t.Cancel();
            try { t.Action?.Invoke(); }
            catch (Exception ex) { Log.Error($"Delayed call on '{t.Owner?.Object?.Name}' failed", ex); }
        }
        _timers.RemoveAll(t => !t.IsActive);
    }

    public void StopOwnedBy(Scene scene)
    {
        // Cancel leaves _timers untouched, so it can be called while enumerating.
        foreach (var t in _timers)
            if (t.OwnerScene == scene) t.Cancel();
        _timers.RemoveAll(t => !t.IsActive);
    }

    public void Clear()
    {
        foreach (var t in _timers) t.Cancel();
        _timers.Clear();
    }
}
