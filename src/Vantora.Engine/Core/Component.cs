using System.Collections;
using Vantora.Engine.Timing;

namespace Vantora.Engine;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle, in order: Awake (first time the object is active), OnEnable,
/// Start (before the first Update), FixedUpdate at fixed steps, Update and LateUpdate every frame, OnDisable, OnDestroy (only after Awake).
/// A disabled component gets no per-frame calls, but its routines and delayed calls run on until its object goes
/// inactive in the hierarchy or is destroyed.
/// </summary>
public abstract class Component
{
    bool _enabled = true;
    internal List<Routine> OwnedRoutines = new();
    internal List<TimerHandle> OwnedTimers = new();

    public SceneObject Object { get; internal set; } = null!;
    public Transform Transform => Object.Transform;
    public string Name => Object.Name;

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool Enabling { get; set; }
    /// <summary>Whether OnEnable has run without a matching OnDisable.</summary>
    internal bool EnabledCalled { get; set; }
    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed) return;
            _enabled = value;
            if (Object is not null && Object.ActiveInHierarchy)
            {
                if (value) Runtime.Current.Lifecycle.Activate(this);
                else Runtime.Current.Lifecycle.Deactivate(this, objectGoingInactive: false);
            }
        }
    }

    public bool IsActiveAndEnabled => !IsDestroyed && _enabled && Object is { ActiveInHierarchy: true };

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    /// <summary>Every <see cref="Time.FixedDeltaTime"/> of scaled time, before Update: zero or a few times a frame.</summary>
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called on a fresh copy made by Instantiate, after its references were remapped.</summary>
    protected internal virtual void OnCloned(Component source) { }

    // --- routines and delayed calls ----------------------------------------------------------------

    /// <summary>Starts a routine; its first step runs now, up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        if (IsDestroyed || Object is not { ActiveInHierarchy: true })
        {
            Diagnostics.Log.Warning($"Routine not started: '{Object?.Name}' is inactive or destroyed.");
            return Routine.Finished;
        }
        return Runtime.Current.Routines.Start(routine, this);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        foreach (var r in OwnedRoutines.ToArray()) r.Stop();
        OwnedRoutines.Clear();
    }

    /// <summary>Runs an action after a delay in scaled time (or real time), unless cancelled first.</summary>
    public TimerHandle Invoke(Action action, float delaySeconds, bool unscaled = false)
    {
        if (IsDestroyed || Object is not { ActiveInHierarchy: true }) return TimerHandle.None;
        return Runtime.Current.Timers.Schedule(action, delaySeconds, this, Object.Scene, unscaled: unscaled);
    }

    public TimerHandle InvokeRepeating(Action action, float delaySeconds, float intervalSeconds, bool unscaled = false)
    {
        if (IsDestroyed || Object is not { ActiveInHierarchy: true }) return TimerHandle.None;
        return Runtime.Current.Timers.Schedule(action, delaySeconds, this, Object.Scene, intervalSeconds, unscaled);
    }

    public void CancelInvokes()
    {
        foreach (var t in OwnedTimers.ToArray()) t.Cancel();
        OwnedTimers.Clear();
    }

    internal void StopOwnedWork()
    {
        StopAllRoutines();
        CancelInvokes();
    }

    // --- lookups forwarded to the object -----------------------------------------------------------

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public List<T> GetComponents<T>() where T : class => Object.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    /// <summary>Removes this component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        Runtime.Current.Lifecycle.RequestDestroy(component);
    }

    internal Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy.OwnedRoutines = new List<Routine>();
        copy.OwnedTimers = new List<TimerHandle>();
        copy.Awoken = false;
        copy.Started = false;
        copy.EnabledCalled = false;
        copy.Enabling = false;
        copy.IsDestroyed = false;
        return copy;
    }

    public override string ToString() => $"{GetType().Name} on {Object?.Name}";
}
