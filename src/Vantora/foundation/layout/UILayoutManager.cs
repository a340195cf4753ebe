using System.Collections;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;

namespace Vantora.Foundation;

/// <summary>Marks an element the layout manager of <see cref="profile"/> arranges, under the id its entry uses.</summary>
public sealed class UILayoutElement : Component
{
    public string elementID = "";
    public UILayoutProfile? profile;

    /// <summary>Marks an object for the profile's entry of that id.</summary>
    public static UILayoutElement Mark(SceneObject o, string id, UILayoutProfile profile)
    {
        var element = o.AddComponent<UILayoutElement>();
        element.elementID = id;
        element.profile = profile;
        return element;
    }
}

/// <summary>
/// Switches a full-screen rectangle's content between the portrait and the landscape arrangement of its profile
/// (portrait when the width is at most the height), and announces every size change through
/// <see cref="OrientationChanged"/>. A new arrangement is applied one frame after the size change that asks for it.
/// </summary>
public sealed class UILayoutManager : Component, IRectSizeListener
{
    public UILayoutProfile? profile;
    public UIRect? canvasRT;
    public bool isPortrait;
    public bool isApplyingLayout;
    public Vector2 lastCanvasSize;
    /// <summary>Element id to rectangle, in the order the elements were found.</summary>
    public readonly OrderedDictionary<string, UIRect> elementMap = new();
    public readonly Dictionary<string, UILayoutEntry> entryMap = new();
    Routine? _pending;

    static UILayoutManager() => Runtime.RegisterStaticReset(() => OrientationChanged = null);

    /// <summary>Raised with portrait = true or false on every size change of any manager's rectangle, turned or not.</summary>
    public static event Action<bool>? OrientationChanged;

    /// <summary>Raised after each arrangement is applied, with the orientation it was for.</summary>
    public event Action<bool>? LayoutApplied;

    /// <summary>The next-frame application waiting to run, if any.</summary>
    public Routine? PendingRequest => _pending is { IsDone: false } ? _pending : null;

    protected override void Awake()
    {
        canvasRT = GetComponent<UIRect>();
        if (canvasRT is null)
        {
            Log.Error($"[UILayoutManager] '{Object.Name}' has no UI rectangle; it stays as built.");
            Enabled = false;
            return;
        }
        // This screen has an arrangement for every shape, so its canvas takes the whole window rather than a fitted frame.
        if (GetComponentInParent<Canvas>() is { } canvas) canvas.SpansWindow = true;
        BuildMaps();
        lastCanvasSize = canvasRT.Size;
        isPortrait = IsPortrait(lastCanvasSize);
        ApplyLayoutSafe(isPortrait);
    }

    /// <summary>Portrait when the width is at most the height, so a square screen counts as portrait.</summary>
    public static bool IsPortrait(Vector2 size) => size.X <= size.Y;

    public void OnRectSizeChanged(UIRect rect)
    {
        if (canvasRT is null || isApplyingLayout) return;
        var size = canvasRT.Size;
        // A minimised or half-built window reports no size; keep the arrangement it had.
        if (size.X <= 0f || size.Y <= 0f) return;
        if (Vector2.DistanceSquared(size, lastCanvasSize) < 1e-10f) return;
        lastCanvasSize = size;
        var portrait = IsPortrait(size);
        RaiseOrientationChanged(portrait);
        if (portrait != isPortrait) RequestLayout(portrait);
        else
        {
            // Turned and back before the request ran: the arrangement on screen is right again.
            _pending?.Stop();
            _pending = null;
        }
    }

    static void RaiseOrientationChanged(bool portrait)
    {
        if (OrientationChanged is not { } handlers) return;
        // Raised from inside the layout pass: one failing screen must not stop the others or the frame.
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action<bool>)handler)(portrait); }
            catch (Exception ex) { Log.Error("[UILayoutManager] An orientation listener failed", ex); }
        }
    }

    /// <summary>Applies the arrangement next frame; a request still waiting is dropped, so only the last one counts.</summary>
    public void RequestLayout(bool portrait)
    {
        _pending?.Stop();
        _pending = StartRoutine(ApplyNextFrame(portrait));
    }

    IEnumerator ApplyNextFrame(bool portrait)
    {
        yield return null;
        _pending = null;
        ApplyLayoutSafe(portrait);
    }

    /// <summary>Applies the arrangement unless one is being applied already.</summary>
    public void ApplyLayoutSafe(bool portrait)
    {
        if (isApplyingLayout) return;
        isApplyingLayout = true;
        try { ApplyLayout(portrait); }
        finally { isApplyingLayout = false; }
    }

    /// <summary>Moves every element under its parent for the orientation first, then places each one.</summary>
    public void ApplyLayout(bool portrait)
    {
        isPortrait = portrait;
        if (profile is null) return;
        // Parents first, so that placements and sibling indices below are taken in the final parents.
        foreach (var (id, rect) in elementMap)
        {
            if (rect.IsDestroyed || !entryMap.TryGetValue(id, out var entry)) continue;
            var parentId = portrait ? entry.portraitParentID : entry.landscapeParentID;
            if (string.IsNullOrEmpty(parentId) || !elementMap.TryGetValue(parentId, out var parent) || parent.IsDestroyed) continue;
            if (rect.Object.Parent == parent.Object) continue;
            if (rect.Object.IsSelfOrAncestorOf(parent.Object))
            {
                Log.Warning($"[UILayoutManager] '{id}' cannot go under its own descendant '{parentId}'.");
                continue;
            }
            rect.Object.SetParent(parent.Object, worldPositionStays: false);
        }
        foreach (var (id, rect) in elementMap)
        {
            if (rect.IsDestroyed || !entryMap.TryGetValue(id, out var entry)) continue;
            Place(id, rect, portrait ? entry.portrait : entry.landscape);
        }
        LayoutApplied?.Invoke(portrait);
    }

    static void Place(string id, UIRect rect, in LayoutData data)
    {
        rect.AnchorMin = data.anchorMin;
        rect.AnchorMax = data.anchorMax;
        rect.Pivot = data.pivot;
        rect.SizeDelta = data.sizeDelta;
        // Read first: after a direct move of the transform (a tween) the rectangle would otherwise keep that move.
        _ = rect.AnchoredPosition;
        rect.AnchoredPosition = data.anchoredPosition;
        rect.Transform.LocalEulerAngles = data.rotation;
        rect.Transform.LocalScale = data.scale;
        if (data.siblingIndex >= 0)
        {
            var parent = rect.Object.Parent;
            if (parent is null) Log.Warning($"[UILayoutManager] '{id}' has no parent to take sibling index {data.siblingIndex} in.");
            else rect.Object.SiblingIndex = Math.Min(data.siblingIndex, parent.ChildCount - 1);
        }
        if (data.fontSize > 0f && rect.GetComponent<TextLabel>() is { } text) text.FontSize = data.fontSize;
    }

    /// <summary>Reads the profile's entries and the marked elements below this object, the first of each id winning.</summary>
    public void BuildMaps()
    {
        elementMap.Clear();
        entryMap.Clear();
        if (profile is null)
        {
            Log.Warning("[UILayoutManager] No profile assigned.");
            return;
        }
        foreach (var entry in profile.entries)
            if (entry is not null && !string.IsNullOrEmpty(entry.elementID)) entryMap.TryAdd(entry.elementID, entry);
        foreach (var element in GetComponentsInChildren<UILayoutElement>(includeInactive: true))
        {
            if (!ReferenceEquals(element.profile, profile) || string.IsNullOrEmpty(element.elementID)) continue;
            if (element.GetComponent<UIRect>() is { } rect) elementMap.TryAdd(element.elementID, rect);
        }
    }

    /// <summary>Takes in elements added or removed since the maps were built, and applies the current arrangement again.</summary>
    public void RefreshAndReapply()
    {
        BuildMaps();
        ApplyLayoutSafe(isPortrait);
    }
}
