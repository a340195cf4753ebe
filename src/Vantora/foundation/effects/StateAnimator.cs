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
