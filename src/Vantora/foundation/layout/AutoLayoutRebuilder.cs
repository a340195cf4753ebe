using System.Collections;
using Vantora.Engine;
using Vantora.Engine.UI;

namespace Vantora.Foundation;

/// <summary>
/// Rebuilds its panel's layout one frame after the panel's content changed: when it is switched on, when its
/// children change, and whenever someone calls <see cref="ForceRebuild"/> (the lobby, after switching game tiles).
/// </summary>
public sealed class AutoLayoutRebuilder : Component, IChildrenChangedListener
{
    public UIRect? rectTransform;
    public bool rebuildQueued;

    /// <summary>Raised after each rebuild.</summary>
    public event Action? Rebuilt;

    protected override void Awake() => rectTransform = GetComponent<UIRect>();

    protected override void OnEnable() => ForceRebuild();

    // Switching the object off stops the waiting rebuilds; switching it on asks for a fresh one.
    protected override void OnDisable()
    {
        if (!Object.ActiveInHierarchy) rebuildQueued = false;
    }

    public void OnChildrenChanged() => ForceRebuild();

    /// <summary>Asks for a rebuild next frame. Each call gets its own: two calls in a frame rebuild twice.</summary>
    public void ForceRebuild()
    {
        // A switched-off panel has nothing to lay out; switching it on asks again.
        if (IsDestroyed || Object is not { ActiveInHierarchy: true }) return;
        StartRoutine(RebuildNextFrame());
    }

    IEnumerator RebuildNextFrame()
    {
        rebuildQueued = true;
        // Waits for the frame after the change, when the content's own components have settled.
        yield return null;
        UILayout.Rebuild(Object);
        rebuildQueued = false;
        Rebuilt?.Invoke();
    }
}

/// <summary>Tells the panel's rebuilder when its object is switched on or off, which the panel cannot see itself.</summary>
public sealed class ChildLayoutNotifier : Component
{
    public AutoLayoutRebuilder? parent;

    protected override void Start() => parent ??= GetComponentInParent<AutoLayoutRebuilder>();

    protected override void OnEnable() => parent?.ForceRebuild();

    protected override void OnDisable() => parent?.ForceRebuild();
}
