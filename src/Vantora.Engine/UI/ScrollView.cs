using System.Numerics;
using Vantora.Engine.Input;

namespace Vantora.Engine.UI;

/// <summary>Told when the mouse wheel turns over it; positive is away from the player (scroll up).</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEvent e, float delta);
}

/// <summary>
/// Moves a content rectangle inside a clipping viewport by dragging or with the wheel, kept within the content's
/// edges, with a little glide after a drag. Buttons inside still take clicks that do not become drags.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    Vector2 _velocity;
    bool _dragging;
    Vector2 _lastDrag;

    public UIRect? Viewport { get; set; }
    public UIRect? Content { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the glide speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>0..1 each way: x 0 at the left edge, y 1 at the top (as lists are read).</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var (range, offset) = RangeAndOffset();
            var x = range.X > 0 ? -offset.X / range.X : 0f;
            var y = range.Y > 0 ? 1f - offset.Y / range.Y : 1f;
            return new Vector2(Math.Clamp(x, 0, 1), Math.Clamp(y, 0, 1));
        }
        set
        {
            var (range, _) = RangeAndOffset();
            SetOffset(new Vector2(-Math.Clamp(value.X, 0, 1) * range.X, (1f - Math.Clamp(value.Y, 0, 1)) * range.Y));
        }
    }

    /// <summary>How far the content can move, and how far it has: x leftwards negative, y downwards positive.</summary>
    (Vector2 Range, Vector2 Offset) RangeAndOffset()
    {
        if (Content is null || Viewport is null) return (Vector2.Zero, Vector2.Zero);
        var range = Vector2.Max(Vector2.Zero, Content.Size - Viewport.Size);
        return (range, Content.AnchoredPosition);
    }

    void SetOffset(Vector2 offset)
    {
        if (Content is null || Viewport is null) return;
        var range = Vector2.Max(Vector2.Zero, Content.Size - Viewport.Size);
        var current = Content.AnchoredPosition;
        var x = Horizontal ? Math.Clamp(offset.X, -range.X, 0f) : current.X;
        var y = Vertical ? Math.Clamp(offset.Y, 0f, range.Y) : current.Y;
        var next = new Vector2(x, y);
        if (next == current) return;
        Content.AnchoredPosition = next;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    public void ScrollBy(Vector2 delta)
    {
        if (Content is null) return;
        SetOffset(Content.AnchoredPosition + delta);
    }

    public void OnBeginDrag(PointerEvent e)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
        // From the press point, so the distance before the drag was recognised is not lost.
        _lastDrag = CanvasPoint(e.PressScreenPosition);
    }

    public void OnDrag(PointerEvent e)
    {
        var point = CanvasPoint(e.ScreenPosition);
        var delta = point - _lastDrag;
        _lastDrag = point;
        ScrollBy(delta);
        var dt = MathF.Max(Time.UnscaledDeltaTime, 1e-3f);
        _velocity = Vector2.Lerp(_velocity, delta / dt, 0.5f);
    }

    public void OnEndDrag(PointerEvent e) => _dragging = false;

    public void OnScroll(PointerEvent e, float delta)
    {
        _velocity = Vector2.Zero;
        if (Vertical) ScrollBy(new Vector2(0, -delta * ScrollSensitivity));
        else if (Horizontal) ScrollBy(new Vector2(delta * ScrollSensitivity, 0));
    }

    protected internal override void LateUpdate()
    {
        if (_dragging || !Inertia || _velocity == Vector2.Zero) return;
        var dt = Time.UnscaledDeltaTime;
        _velocity *= MathF.Pow(DecelerationRate, dt);
        if (_velocity.Length() < 1f) { _velocity = Vector2.Zero; return; }
        ScrollBy(_velocity * dt);
    }

    Vector2 CanvasPoint(Vector2 screen)
    {
        var target = Viewport?.Object ?? Object;
        var p = Runtime.Current.ScreenToLocal(target, screen);
        return p;
    }
}
