using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Input;
using Vantora.Engine.UI;

namespace Rondel;

public enum TouchPhase { Began, Moved, Ended }

/// <summary>One touch on a pad: where, in which phase, and how far it moved since it began.</summary>
public sealed class TouchPadEventArgs : EventArgs
{
    public Vector2 Position { get; init; }
    public Vector2 Delta { get; init; }
    public TouchPhase Phase { get; init; }
    public bool IsTap { get; init; }
}

/// <summary>Takes touches forwarded by a pad: a line's button, a scene button, or anything with a handler.</summary>
public sealed class TouchPadMessageTarget : Component
{
    public Action<TouchPadEventArgs>? onTouch;
    public int Touches { get; private set; }

    public void Receive(TouchPadEventArgs e)
    {
        Touches++;
        if (onTouch is not null) { onTouch(e); return; }
        if (GetComponent<Button>() is { } b && b.IsInteractable()) b.OnClick.Invoke();
    }

    /// <summary>Whether a screen point lies on the target's rect.</summary>
    public bool Contains(Vector2 screen)
    {
        if (GetComponent<UIRect>() is not { } rect) return false;
        var local = Runtime.Current.ScreenToLocal(Object, screen);
        var r = rect.LocalRect;
        return local.X >= r.X && local.X <= r.X + r.Width && local.Y >= r.Y && local.Y <= r.Y + r.Height;
    }
}

/// <summary>
/// A touch area fed by the runtime's pointer: it raises its touches and hands a tap to the first target whose rect
/// holds the point.
/// </summary>
public class TouchPad : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public readonly List<TouchPadMessageTarget> targets = new();
    public float tapDistance = 12f;
    public event Action<TouchPadEventArgs>? TouchEvent;
    Vector2 _start;

    public void OnPointerDown(PointerEvent e)
    {
        _start = e.ScreenPosition;
        Raise(new TouchPadEventArgs { Position = e.ScreenPosition, Phase = TouchPhase.Began });
    }

    public void OnDrag(PointerEvent e) => Raise(new TouchPadEventArgs { Position = e.ScreenPosition, Delta = e.ScreenPosition - _start, Phase = TouchPhase.Moved });

    public void OnPointerUp(PointerEvent e)
    {
        var tap = Vector2.Distance(e.ScreenPosition, _start) <= tapDistance;
        var args = new TouchPadEventArgs { Position = e.ScreenPosition, Delta = e.ScreenPosition - _start, Phase = TouchPhase.Ended, IsTap = tap };
        Raise(args);
        if (!tap) return;
        targets.FirstOrDefault(t => t is { IsDestroyed: false } && t.Object.ActiveInHierarchy && t.Contains(e.ScreenPosition))?.Receive(args);
    }

    protected virtual void Raise(TouchPadEventArgs e) => TouchEvent?.Invoke(e);
}

/// <summary>A pad that also tells swipes: a drag longer than <see cref="swipeDistance"/> reports its direction.</summary>
public sealed class TouchPadS : TouchPad
{
    public float swipeDistance = 80f;
    public event Action<Vector2>? SwipeEvent;

    protected override void Raise(TouchPadEventArgs e)
    {
        base.Raise(e);
        if (e.Phase == TouchPhase.Ended && e.Delta.Length() >= swipeDistance) SwipeEvent?.Invoke(Vector2.Normalize(e.Delta));
    }
}

/// <summary>The scene's touch pads, found at start, and the last touch any of them saw.</summary>
public sealed class TouchManager : Component
{
    public static TouchManager? Instance;
    static TouchManager() => Runtime.RegisterStaticReset(() => Instance = null);
    public readonly List<TouchPad> pads = new();
    public TouchPadEventArgs? LastTouch { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        foreach (var p in Object.Scene?.RootObjects.SelectMany(r => r.GetComponentsInChildren<TouchPad>(true)) ?? Enumerable.Empty<TouchPad>())
        {
            pads.Add(p);
            p.TouchEvent += e => LastTouch = e;
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
