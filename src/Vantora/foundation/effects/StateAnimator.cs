using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.Diagnostics;

namespace Vantora.Foundation;

/// <summary>
/// Plays named animation states on its object: each state is a tween the scene sets up. Playing a state again
/// restarts it from its beginning.
/// </summary>
public sealed class StateAnimator : Component
{
    public readonly Dictionary<string, Func<SceneObject, Tween>> States = new();

    /// <summary>The state played last, or "" before any.</summary>
    public string CurrentState { get; private set; } = "";

    Tween? _playing;
    readonly Dictionary<string, bool> _bools = new();
    readonly Dictionary<string, int> _ints = new();

    /// <summary>
    /// A bool parameter: set, it plays the state of the same name where there is one (a shake, a toss); cleared, it
    /// stops that state where it stands.
    /// </summary>
    public void SetBool(string name, bool value)
    {
        _bools[name] = value;
        if (!States.ContainsKey(name)) return;
        if (value) Play(name);
        else if (CurrentState == name)
        {
            _playing?.Kill();
            _playing = null;
        }
    }

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetInteger(string name, int value) => _ints[name] = value;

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
        _playing = make(Object);
    }

    protected override void OnDestroy() => _playing?.Kill();
}
