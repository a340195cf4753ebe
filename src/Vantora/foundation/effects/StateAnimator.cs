using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.Diagnostics;

namespace Vantora.Foundation;

/// <summary>
/// Plays named animation states on its object: each state is a tween the scene sets up. Playing a state again
/// restarts it from its beginning. Bool and int parameters start the state of their name; <see cref="Speed"/> sets
/// how fast the state plays (0 holds it where it stands), and a disabled animator holds its state until enabled.
/// </summary>
public sealed class StateAnimator : Component
{
    public readonly Dictionary<string, Func<SceneObject, Tween>> States = new();

    /// <summary>The state played last, or "" before any.</summary>
    public string CurrentState { get; private set; } = "";

    Tween? _playing;
    float _speed = 1f;
    readonly Dictionary<string, bool> _bools = new();
    readonly Dictionary<string, int> _ints = new();

    /// <summary>How fast states play: 1 as made, 0 freezes the state where it stands; negative counts as 0.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            _speed = float.IsFinite(value) ? MathF.Max(0f, value) : 1f;
            _playing?.SetSpeed(_speed);
        }
    }

    /// <summary>Whether a state is under way (it may be frozen by the speed or by disabling).</summary>
    public bool IsPlaying => _playing is { IsActive: true };

    /// <summary>
    /// A bool parameter: set, it plays the state of the same name where there is one (a shake, a toss); cleared, it
    /// stops that state where it stands.
    /// </summary>
    public void SetBool(string name, bool value)
    {
        _bools[name] = value;
        if (!States.ContainsKey(name)) return;
        if (value) Play(name);
        else if (CurrentState == name) Stop();
    }

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    /// <summary>An int parameter: it plays the state of the same name where there is one, which reads the new value.</summary>
    public void SetInteger(string name, int value)
    {
        _ints[name] = value;
        if (States.ContainsKey(name)) Play(name);
    }

    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;

    public void Play(string state)
    {
        if (!States.TryGetValue(state, out var make))
        {
            Log.Warning($"Animator on '{Object.Name}' has no state '{state}'.");
            return;
        }
        _playing?.Kill(complete: true);
        CurrentState = state;
        Tween tween;
        try { tween = make(Object); }
        catch (Exception ex)
        {
            Log.Error($"Animator on '{Object.Name}' could not start '{state}'", ex);
            _playing = null;
            return;
        }
        _playing = tween;
        tween.SetSpeed(_speed);
        // A state set up while the animator is off (or its object hidden) waits for it to come on.
        if (!IsActiveAndEnabled) tween.Pause();
    }

    /// <summary>Stops the current state where it stands.</summary>
    public void Stop()
    {
        _playing?.Kill();
        _playing = null;
    }

    protected override void OnEnable() => _playing?.Play();

    protected override void OnDisable() => _playing?.Pause();

    protected override void OnDestroy() => _playing?.Kill();
}
