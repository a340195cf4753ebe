using System.Numerics;

namespace Vantora.Engine.UI;

/// <summary>
/// A rectangle on a canvas, placed by anchors in its parent's rectangle (the canvas itself for top-level content).
/// Size = parent size × (AnchorMax − AnchorMin) + SizeDelta; the pivot's local position is the anchor reference point
/// plus <see cref="AnchoredPosition"/>. Moving the transform directly (a tween, a drag) moves the anchored position too.
/// </summary>
public sealed class UIRect : Component
{
    Vector2 _anchorMin = new(0.5f, 0.5f);
    Vector2 _anchorMax = new(0.5f, 0.5f);
    Vector2 _pivot = new(0.5f, 0.5f);
    Vector2 _anchoredPosition;
    Vector2 _sizeDelta = new(100, 100);
    Vector2 _lastSize = new(float.NaN, float.NaN);
    Vector3? _lastWritten;
    SceneObject[]? _lastChildren;

    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }
    public Vector2 Pivot { get => _pivot; set => _pivot = value; }
    public Vector2 SizeDelta { get => _sizeDelta; set => _sizeDelta = value; }

    public Vector2 AnchoredPosition
    {
        get
        {
            SyncFromTransform();
            return _anchoredPosition;
        }
        set
        {
            _anchoredPosition = value;
            Place();
        }
    }

    /// <summary>The current width and height in canvas units.</summary>
    public Vector2 Size => ParentSize() * (_anchorMax - _anchorMin) + _sizeDelta;

    /// <summary>Sets the size along an axis whatever the anchors are.</summary>
    public void SetSize(Vector2 size) => _sizeDelta = size - ParentSize() * (_anchorMax - _anchorMin);

    /// <summary>The rectangle in the object's own space (y up), pivot at the origin.</summary>
    public Drawing.RectF LocalRect
    {
        get
        {
            var s = Size;
            return new Drawing.RectF(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Raised by the layout pass when the size differs from the last pass.</summary>
    public event Action<UIRect>? SizeChanged;

    /// <summary>Anchors to the whole parent rectangle with the given insets (left, bottom, right, top).</summary>
    public UIRect Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        Place();
        return this;
    }

    /// <summary>Anchors at one point of the parent (0..1 each way) with a fixed size and offset.</summary>
    public UIRect At(Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivot = null)
    {
        _anchorMin = _anchorMax = anchor;
        _pivot = pivot ?? anchor;
        _sizeDelta = size;
        _anchoredPosition = offset;
        Place();
        return this;
    }

    internal Vector2 ParentSize()
    {
        var parent = Object.Parent;
        if (parent is null) return Vector2.Zero;
        var rect = parent.GetComponent<UIRect>();
        if (rect is not null) return rect.Size;
        var canvas = parent.GetComponent<Drawing.Canvas>();
        return canvas?.UnitSize ?? Vector2.Zero;
    }

    /// <summary>The parent's rectangle in the parent's space; a canvas is centred on its origin.</summary>
    Drawing.RectF ParentRect()
    {
        var parent = Object.Parent;
        var rect = parent?.GetComponent<UIRect>();
        if (rect is not null) return rect.LocalRect;
        var size = ParentSize();
        return new Drawing.RectF(-size.X / 2f, -size.Y / 2f, size.X, size.Y);
    }

    Vector2 AnchorReference()
    {
        var p = ParentRect();
        var anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return new Vector2(p.X + p.Width * anchor.X, p.Y + p.Height * anchor.Y);
    }

    void SyncFromTransform()
    {
        if (Object is null) return;
        var current = Transform.LocalPosition;
        if (_lastWritten is { } written && written != current)
        {
            var reference = AnchorReference();
            _anchoredPosition = new Vector2(current.X, current.Y) - reference;
        }
        _lastWritten = current;
    }

    /// <summary>Writes the transform from the anchors; called by the layout pass and after every change here.</summary>
    internal void Place()
    {
        if (Object is null) return;
        SyncFromTransform();
        var reference = AnchorReference();
        var z = Transform.LocalPosition.Z;
        var position = new Vector3(reference + _anchoredPosition, z);
        if (Transform.LocalPosition != position) Transform.LocalPosition = position;
        _lastWritten = position;
    }

    internal void NotifyIfResized()
    {
        var size = Size;
        if (size == _lastSize) return;
        var first = float.IsNaN(_lastSize.X);
        _lastSize = size;
        if (first) return;
        SizeChanged?.Invoke(this);
        foreach (var c in Object.Components)
            if (c is IRectSizeListener l && c.IsActiveAndEnabled) l.OnRectSizeChanged(this);
    }

    internal void NotifyIfChildrenChanged()
    {
        var listening = false;
        foreach (var c in Object.Components)
            if (c is IChildrenChangedListener) { listening = true; break; }
        // Children are only remembered where someone listens, so plain rectangles cost nothing.
        if (!listening)
        {
            _lastChildren = null;
            return;
        }
        var children = Object.ChildList;
        if (_lastChildren is { } last && Same(last, children)) return;
        var first = _lastChildren is null;
        _lastChildren = children.ToArray();
        if (first) return;
        foreach (var c in Object.Components.ToArray())
            if (c is IChildrenChangedListener l && c.IsActiveAndEnabled) l.OnChildrenChanged();
    }

    static bool Same(SceneObject[] last, List<SceneObject> now)
    {
        if (last.Length != now.Count) return false;
        for (var i = 0; i < last.Length; i++)
            if (!ReferenceEquals(last[i], now[i])) return false;
        return true;
    }
}

/// <summary>Told when its object's rectangle changes size (a rotation, a resized window).</summary>
public interface IRectSizeListener
{
    void OnRectSizeChanged(UIRect rect);
}

/// <summary>
/// Told by the layout pass when children were added to, removed from or reordered under its object since the last
/// pass; switching a child on or off is not a change of children.
/// </summary>
public interface IChildrenChangedListener
{
    void OnChildrenChanged();
}

/// <summary>Something a layout group or a size fitter can ask for its preferred size.</summary>
public interface ILayoutElement
{
    Vector2 PreferredSize { get; }
}

/// <summary>Overrides what layout groups read of an object.</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public float FlexibleWidth { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;
    public bool IgnoreLayout { get; set; }

    public Vector2 PreferredSize
    {
        get
        {
            var own = Object.GetComponent<UIRect>()?.Size ?? Vector2.Zero;
            return new Vector2(PreferredWidth >= 0 ? PreferredWidth : own.X, PreferredHeight >= 0 ? PreferredHeight : own.Y);
        }
    }
}
