using Vantora.Engine.Diagnostics;

namespace Vantora.Engine.Threading;

/// <summary>
/// The main thread's synchronisation context: await continuations posted from other threads run at the next frame's
/// pump, in the order they were posted. Work posted during a pump waits for the following frame.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    readonly object _gate = new();
    List<(SendOrPostCallback Callback, object? State)> _queue = new();
    List<(SendOrPostCallback Callback, object? State)> _draining = new();

    public int MainThreadId { get; private set; } = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    internal void BindToCurrentThread() => MainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Set when its runtime is replaced: nothing will pump it again.</summary>
    public bool Retired { get; private set; }

    /// <summary>
    /// Hands what is still queued, and everything posted from now on, to the thread pool. A thread can keep a context
    /// after its runtime is gone (a test host torn down on another thread); work posted to it must not wait for ever.
    /// </summary>
    internal void Retire()
    {
        List<(SendOrPostCallback Callback, object? State)> left;
        lock (_gate)
        {
            Retired = true;
            left = _queue;
            _queue = new();
        }
        foreach (var (callback, state) in left) ThreadPool.QueueUserWorkItem(_ => callback(state));
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_gate)
        {
            if (!Retired)
            {
                _queue.Add((d, state));
                return;
            }
        }
        ThreadPool.QueueUserWorkItem(_ => d(state));
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception ex) { error = ex; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (error is not null) throw new AggregateException(error);
    }

    public override SynchronizationContext CreateCopy() => this;

    public int Pending
    {
        get { lock (_gate) return _queue.Count; }
    }

    /// <summary>Runs what was posted before this call.</summary>
    public void Pump()
    {
        lock (_gate) (_queue, _draining) = (_draining, _queue);
        foreach (var (callback, state) in _draining)
        {
            try { callback(state); }
            catch (Exception ex) { Log.Error("A continuation on the main thread failed", ex); }
        }
        _draining.Clear();
    }
}

/// <summary>
/// A lock-guarded first-in first-out queue of actions that any thread may fill, drained once per frame on the main
/// thread: the oldest action is taken under the lock and run outside it, until the queue is empty, so actions queued
/// by an action run in the same frame. An action that throws ends this frame's drain; the rest run next frame.
/// </summary>
public sealed class MainThreadQueue
{
    readonly Queue<Action> _actions = new();

    /// <summary>A guard against an action that keeps queueing itself: past this many, the rest wait a frame.</summary>
    public int MaxPerFrame { get; set; } = 100_000;

    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_actions) _actions.Enqueue(action);
    }

    public int Count
    {
        get { lock (_actions) return _actions.Count; }
    }

    public void Drain()
    {
        for (var ran = 0; ran < MaxPerFrame; ran++)
        {
            Action action;
            lock (_actions)
            {
                if (_actions.Count == 0) return;
                action = _actions.Dequeue();
            }
            try { action(); }
            catch (Exception ex)
            {
                Log.Error("A queued main-thread action failed", ex);
                return;
            }
        }
        Log.Warning($"More than {MaxPerFrame} queued actions in one frame; the rest run next frame.");
    }

    public void Clear()
    {
        lock (_actions) _actions.Clear();
    }
}
