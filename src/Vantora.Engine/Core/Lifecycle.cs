/*
 * Drives components through their callbacks, using the Awoken, Started and EnabledCalled flags on
 * each one. SceneObject.RefreshActive and Component.Enabled call Activate and Deactivate; Activate
 * fills the start queue and the per-frame lists, while Deactivate only clears EnabledCalled and
 * leaves the lists alone. Each frame Runtime calls RunStarts, RunFixedSteps, RunUpdates and
 * RunLateUpdates in that order, then ProcessDestroys at the end. The run methods skip entries
 * whose flags do not fit, and Compact drops disabled or destroyed ones after a pass, so indices do
 * not shift while callbacks run.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Vantora.Engine.Diagnostics;

namespace Vantora.Engine;

/// <summary>Calls the component lifecycle in its documented order and keeps the per-frame lists.</summary>
internal sealed class Lifecycle
{
    readonly List<Component> _startQueue = new();
    readonly List<Component> _fixedUpdates = new();
    /// <summary>
    /// Mirrors the list for quick membership tests. A component disabled and enabled again before
    /// Compact is still listed, and the failed Add keeps it from being listed twice.
    /// </summary>
    readonly HashSet<Component> _inFixedUpdates = new(ReferenceEqualityComparer.Instance);
    readonly List<Component> _updates = new();
    readonly List<Component> _lateUpdates = new();
    readonly HashSet<Component> _inUpdates = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<Component> _inLateUpdates = new(ReferenceEqualityComparer.Instance);
    readonly List<SceneObject> _pendingObjects = new();
    readonly List<Component> _pendingComponents = new();
    readonly Runtime _runtime;

    static readonly ConcurrentDictionary<(Type, string), bool> OverrideCache = new();

    public Lifecycle(Runtime runtime) => _runtime = runtime;

    /// <summary>
    /// Counts list entries, so a component disabled since the last Compact is still included.
    /// </summary>
    public int UpdatingCount => _updates.Count;

    public void Activate(Component c)
    {
        if (c.IsDestroyed || c.Object is null || c.Object.IsDestroyed) return;
        if (!c.Awoken)
        {
            // Set before the call, so an Awake that leads back into Activate does not run twice.
            // Awake comes before the Enabled check below: a disabled component on an active object
            // is still awoken.
            c.Awoken = true;
            Safe(c, "Awake", c.Awake);
            // Awake may have switched the object off or destroyed it.
            if (c.IsDestroyed || !c.Object.ActiveInHierarchy) return;
        }
        if (!c.Enabled || c.EnabledCalled) return;
        c.EnabledCalled = true;
        Safe(c, "OnEnable", c.OnEnable);
        // OnEnable may have disabled the component again; Deactivate then cleared the flag and ran
        // OnDisable, so it must not be listed.
        if (!c.EnabledCalled) return;
        if (!c.Started && !_startQueue.Contains(c)) _startQueue.Add(c);
        if (IsOverridden(c.GetType(), nameof(Component.FixedUpdate)) && _inFixedUpdates.Add(c)) _fixedUpdates.Add(c);
        if (IsOverridden(c.GetType(), nameof(Component.Update)) && _inUpdates.Add(c)) _updates.Add(c);
        if (IsOverridden(c.GetType(), nameof(Component.LateUpdate)) && _inLateUpdates.Add(c)) _lateUpdates.Add(c);
    }

    public void Deactivate(Component c, bool objectGoingInactive = true)
    {
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Safe(c, "OnDisable", c.OnDisable);
        }
        // Switching off just the component passes false here, which lets its routines and delayed
        // calls run on.
        if (objectGoingInactive) c.StopOwnedWork();
    }

    public void RunStarts()
    {
        // Count is read again on each turn, so a component enabled by another's Start is started
        // in this same pass.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            if (c.Started || c.IsDestroyed || !c.EnabledCalled) continue;
            // Set first, so a Start that throws is logged and not tried again.
            c.Started = true;
            Safe(c, "Start", c.Start);
        }
        // Components enabled later keep their place until they start.
        _startQueue.RemoveAll(c => c.Started || c.IsDestroyed);
    }

    /// <summary>The fixed steps due this frame, each calling every started FixedUpdate.</summary>
    public void RunFixedSteps()
    {
        // Asked before the list is checked, so the clock's steps are taken even in frames where no
        // component listens.
        var steps = _runtime.Clock.TakeFixedSteps();
        if (steps == 0 || _fixedUpdates.Count == 0) return;
        _runtime.Clock.InFixedStep = true;
        try
        {
            for (var step = 0; step < steps; step++)
            {
                // Read anew for each step: a started component appended during the first of three
                // steps joins from the second.
                var count = _fixedUpdates.Count;
                for (var i = 0; i < count; i++)
                {
                    var c = _fixedUpdates[i];
                    if (!c.EnabledCalled || !c.Started || c.IsDestroyed) continue;
                    try { c.FixedUpdate(); }
                    catch (Exception ex) { Failed(c, "FixedUpdate", ex); }
                }
            }
        }
        finally
        {
            _runtime.Clock.InFixedStep = false;
        }
        Compact(_fixedUpdates, _inFixedUpdates);
    }

    public void RunUpdates()
    {
        // Fixed before the loop, so components appended by an Update wait for the next frame.
        var count = _updates.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _updates[i];
            if (!c.EnabledCalled || !c.Started || c.IsDestroyed) continue;
            // Called directly rather than through Safe: a delegate per component per frame is garbage every frame.
            try { c.Update(); }
            catch (Exception ex) { Failed(c, "Update", ex); }
        }
        Compact(_updates, _inUpdates);
    }

    public void RunLateUpdates()
    {
        var count = _lateUpdates.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _lateUpdates[i];
            if (!c.EnabledCalled || !c.Started || c.IsDestroyed) continue;
            try { c.LateUpdate(); }
            catch (Exception ex) { Failed(c, "LateUpdate", ex); }
        }
        Compact(_lateUpdates, _inLateUpdates);
    }

    static void Compact(List<Component> list, HashSet<Component> members)
    {
        // Runs backwards because RemoveAt shifts later entries: removing index 1 of 3 moves the
        // last to 1, which was already checked. The set entry must go too, or a later Activate
        // would fail its Add and the component would get no more calls.
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (c.EnabledCalled && !c.IsDestroyed) continue;
            list.RemoveAt(i);
            members.Remove(c);
        }
    }

    public void RequestDestroy(SceneObject obj)
    {
        if (obj.DestroyRequested) return;
        obj.DestroyRequested = true;
        _pendingObjects.Add(obj);
    }

    /// <summary>
    /// The same component may be queued twice; DestroyComponentNow returns at once on the second.
    /// </summary>
    public void RequestDestroy(Component c) => _pendingComponents.Add(c);

    /// <summary>Carries out the destroys asked for during the frame; destroys asked for meanwhile wait for the next frame.</summary>
    public void ProcessDestroys()
    {
        if (_pendingComponents.Count > 0)
        {
            var components = _pendingComponents.ToArray();
            _pendingComponents.Clear();
            foreach (var c in components) DestroyComponentNow(c);
        }
        if (_pendingObjects.Count > 0)
        {
            // Taken after the components are done, so an object whose destroy was requested by one
            // of their callbacks is still destroyed in this call.
            var objects = _pendingObjects.ToArray();
            _pendingObjects.Clear();
            foreach (var o in objects) DestroyNow(o);
        }
    }

    public void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        Deactivate(c);
        if (c.Awoken) Safe(c, "OnDestroy", c.OnDestroy);
        // Set after OnDestroy, so GetComponent still finds the component during its own callback.
        c.IsDestroyed = true;
        c.Object?.RemoveComponent(c);
    }

    public void DestroyNow(SceneObject root)
    {
        if (root.IsDestroyed) return;
        // A snapshot is needed because MarkDestroyed detaches objects and empties the child lists.
        // For A with children B and D, and C under B, it holds A, B, C, D; OnDestroy then runs in
        // the order D, C, B, A.
        var subtree = root.SelfAndDescendants().ToList();
        foreach (var o in subtree)
            foreach (var c in o.Components.ToArray()) Deactivate(c);
        // Children are told before their parents, so a parent's OnDestroy still finds nothing half-alive below it.
        for (var i = subtree.Count - 1; i >= 0; i--)
            foreach (var c in subtree[i].Components.ToArray())
                if (!c.IsDestroyed && c.Awoken) Safe(c, "OnDestroy", c.OnDestroy);
        // Marked only now, so that an OnDestroy can still reach the other components of its object.
        foreach (var o in subtree)
            foreach (var c in o.Components)
                c.IsDestroyed = true;
        root.MarkDestroyed();
        foreach (var o in subtree)
            if (o != root) o.MarkDestroyed();
    }

    /// <summary>
    /// Forgets the components without calling OnDisable or OnDestroy and leaves their flags as they
    /// are.
    /// </summary>
    public void Clear()
    {
        _startQueue.Clear();
        _fixedUpdates.Clear();
        _inFixedUpdates.Clear();
        _updates.Clear();
        _lateUpdates.Clear();
        _inUpdates.Clear();
        _inLateUpdates.Clear();
        _pendingObjects.Clear();
        _pendingComponents.Clear();
    }

    static bool IsOverridden(Type type, string method) =>
        OverrideCache.GetOrAdd((type, method), static key =>
        {
            // NonPublic is needed because the callbacks are protected internal, and EmptyTypes
            // passes over overloads with parameters. An override in an intermediate base class
            // counts too, since its declaring type is not Component.
            var m = key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            return m is not null && m.DeclaringType != typeof(Component);
        });

    internal static void Safe(Component c, string step, Action call)
    {
        try { call(); }
        catch (Exception ex) { Failed(c, step, ex); }
    }

    // One faulty component must not stop the frame for everyone else.
    static void Failed(Component c, string step, Exception ex) =>
        Log.Error($"{step} of {c.GetType().Name} on '{c.Object?.Name}' failed", ex);
}
