using System.Numerics;
using Vantora.Engine.Drawing;

namespace Vantora.Engine.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);
}

/// <summary>Arranges its children's rectangles; runs in the layout pass before every frame is drawn.</summary>
public abstract class LayoutGroup : Component, ILayoutElement
{
    public Padding Padding { get; set; }
    public float Spacing { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Children that take part: active, with a rectangle, not opted out.</summary>
    protected List<UIRect> LaidOutChildren()
    {
        var list = new List<UIRect>();
        foreach (var child in Object.Children)
        {
            if (!child.ActiveInHierarchy) continue;
            var rect = child.GetComponent<UIRect>();
            if (rect is null || child.GetComponent<LayoutElement>() is { IgnoreLayout: true }) continue;
            list.Add(rect);
        }
        return list;
    }

    public abstract Vector2 PreferredSize { get; }

    internal abstract void Arrange(UIRect self);

    protected static Vector2 Preferred(UIRect child) => UILayout.PreferredSize(child.Object);

    /// <summary>Places a child by its top-left corner inside the group's rectangle (y measured downwards).</summary>
    protected static void PlaceTopLeft(UIRect self, UIRect child, Vector2 topLeft, Vector2 size)
    {
        child.AnchorMin = child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = size;
        // The anchor sits on the parent's top-left corner; the offset puts the child's pivot where its corner lands.
        child.AnchoredPosition = new Vector2(topLeft.X + child.Pivot.X * size.X, -topLeft.Y - (1 - child.Pivot.Y) * size.Y);
    }

    protected static (float X, float Y) AlignmentFactors(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => (0, 0), TextAnchor.UpperCenter => (0.5f, 0), TextAnchor.UpperRight => (1, 0),
        TextAnchor.MiddleLeft => (0, 0.5f), TextAnchor.MiddleCenter => (0.5f, 0.5f), TextAnchor.MiddleRight => (1, 0.5f),
        TextAnchor.LowerLeft => (0, 1), TextAnchor.LowerCenter => (0.5f, 1), _ => (1, 1),
    };
}

/// <summary>Lays children out in a row (or a column), each at its preferred size unless the group controls it.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    protected abstract bool Horizontal { get; }
    /// <summary>Whether the group sets its children's width (height) to share the free space.</summary>
    public bool ControlChildWidth { get; set; }
    public bool ControlChildHeight { get; set; }
    public bool ChildForceExpandWidth { get; set; }
    public bool ChildForceExpandHeight { get; set; }
    /// <summary>Lays the children out from the last to the first: in a row the first child ends up at the right.</summary>
    public bool ReverseArrangement { get; set; }

    public override Vector2 PreferredSize
    {
        get
        {
            var children = LaidOutChildren();
            float main = 0, cross = 0;
            foreach (var c in children)
            {
                var p = Preferred(c);
                main += Horizontal ? p.X : p.Y;
                cross = MathF.Max(cross, Horizontal ? p.Y : p.X);
            }
            main += MathF.Max(0, children.Count - 1) * Spacing;
            return Horizontal
                ? new Vector2(main + Padding.Left + Padding.Right, cross + Padding.Top + Padding.Bottom)
                : new Vector2(cross + Padding.Left + Padding.Right, main + Padding.Top + Padding.Bottom);
        }
    }

    internal override void Arrange(UIRect self)
    {
        var children = LaidOutChildren();
        if (children.Count == 0) return;
        if (ReverseArrangement) children.Reverse();
        var area = self.Size - new Vector2(Padding.Left + Padding.Right, Padding.Top + Padding.Bottom);
        var sizes = children.Select(Preferred).ToList();
        var controlMain = Horizontal ? ControlChildWidth : ControlChildHeight;
        var controlCross = Horizontal ? ControlChildHeight : ControlChildWidth;
        var expandMain = Horizontal ? ChildForceExpandWidth : ChildForceExpandHeight;
        var expandCross = Horizontal ? ChildForceExpandHeight : ChildForceExpandWidth;
        var mainArea = Horizontal ? area.X : area.Y;
        var crossArea = Horizontal ? area.Y : area.X;
        var used = sizes.Sum(s => Horizontal ? s.X : s.Y) + (children.Count - 1) * Spacing;
        var extra = controlMain && expandMain ? MathF.Max(0, mainArea - used) / children.Count : 0f;
        var (ax, ay) = AlignmentFactors(ChildAlignment);
        var mainAlign = Horizontal ? ax : ay;
        var crossAlign = Horizontal ? ay : ax;
        var cursor = (controlMain && expandMain) ? 0f : MathF.Max(0, mainArea - used) * mainAlign;
        for (var i = 0; i < children.Count; i++)
        {
            var pref = sizes[i];
            var mainSize = (Horizontal ? pref.X : pref.Y) + extra;
            var crossSize = controlCross && expandCross ? crossArea : (Horizontal ? pref.Y : pref.X);
            if (!controlMain) mainSize = Horizontal ? children[i].Size.X : children[i].Size.Y;
            if (!controlCross) crossSize = Horizontal ? children[i].Size.Y : children[i].Size.X;
            var crossPos = (crossArea - crossSize) * crossAlign;
            var topLeft = Horizontal
                ? new Vector2(Padding.Left + cursor, Padding.Top + crossPos)
                : new Vector2(Padding.Left + crossPos, Padding.Top + cursor);
            var size = Horizontal ? new Vector2(mainSize, crossSize) : new Vector2(crossSize, mainSize);
            PlaceTopLeft(self, children[i], topLeft, size);
            cursor += mainSize + Spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override bool Horizontal => true;
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool Horizontal => false;
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>The corner of the grid the first cell sits in.</summary>
public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }

/// <summary>Which way cells fill first: along a row (horizontal) or down a column (vertical).</summary>
public enum GridAxis { Horizontal, Vertical }

/// <summary>Lays children out in cells of one size, row by row from the top left unless told another corner or axis.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 CellSpacing { get; set; }
    public GridConstraint Constraint { get; set; }
    public int ConstraintCount { get; set; } = 2;
    public GridCorner StartCorner { get; set; }
    public GridAxis StartAxis { get; set; }

    /// <summary>Cells along the axis that fills first, for a rectangle of this size.</summary>
    int CellsPerLine(Vector2 size, int count)
    {
        var horizontal = StartAxis == GridAxis.Horizontal;
        return Constraint switch
        {
            GridConstraint.FixedColumnCount => horizontal ? Math.Max(1, ConstraintCount) : Lines(count, ConstraintCount),
            GridConstraint.FixedRowCount => horizontal ? Lines(count, ConstraintCount) : Math.Max(1, ConstraintCount),
            _ => horizontal
                ? Fit(size.X - Padding.Left - Padding.Right, CellSize.X, CellSpacing.X)
                : Fit(size.Y - Padding.Top - Padding.Bottom, CellSize.Y, CellSpacing.Y),
        };
    }

    static int Lines(int count, int perLine) => Math.Max(1, (int)MathF.Ceiling(count / (float)Math.Max(1, perLine)));

    static int Fit(float room, float cell, float spacing) => Math.Max(1, (int)MathF.Floor((room + spacing) / (cell + spacing)));

    /// <summary>Columns and rows actually used by this many cells.</summary>
    (int Columns, int Rows) Used(int perLine, int count)
    {
        var along = Math.Min(perLine, Math.Max(1, count));
        var across = count == 0 ? 0 : (int)MathF.Ceiling(count / (float)perLine);
        return StartAxis == GridAxis.Horizontal ? (along, across) : (across, along);
    }

    public override Vector2 PreferredSize
    {
        get
        {
            var count = LaidOutChildren().Count;
            var self = Object.GetComponent<UIRect>();
            var (cols, rows) = Used(CellsPerLine(self?.Size ?? Vector2.Zero, count), count);
            return new Vector2(
                Padding.Left + Padding.Right + cols * CellSize.X + MathF.Max(0, cols - 1) * CellSpacing.X,
                Padding.Top + Padding.Bottom + rows * CellSize.Y + MathF.Max(0, rows - 1) * CellSpacing.Y);
        }
    }

    internal override void Arrange(UIRect self)
    {
        var children = LaidOutChildren();
        var perLine = CellsPerLine(self.Size, children.Count);
        var (usedCols, rows) = Used(perLine, children.Count);
        var (ax, ay) = AlignmentFactors(ChildAlignment);
        var blockW = usedCols * CellSize.X + MathF.Max(0, usedCols - 1) * CellSpacing.X;
        var blockH = rows * CellSize.Y + MathF.Max(0, rows - 1) * CellSpacing.Y;
        var freeX = self.Size.X - Padding.Left - Padding.Right - blockW;
        var freeY = self.Size.Y - Padding.Top - Padding.Bottom - blockH;
        var fromRight = StartCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        var fromBottom = StartCorner is GridCorner.LowerLeft or GridCorner.LowerRight;
        for (var i = 0; i < children.Count; i++)
        {
            var (col, row) = StartAxis == GridAxis.Horizontal ? (i % perLine, i / perLine) : (i / perLine, i % perLine);
            if (fromRight) col = usedCols - 1 - col;
            if (fromBottom) row = rows - 1 - row;
            var topLeft = new Vector2(
                Padding.Left + MathF.Max(0, freeX) * ax + col * (CellSize.X + CellSpacing.X),
                Padding.Top + MathF.Max(0, freeY) * ay + row * (CellSize.Y + CellSpacing.Y));
            PlaceTopLeft(self, children[i], topLeft, CellSize);
        }
    }
}

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its own rectangle to its content: its layout group, or its text.</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; } = FitMode.PreferredSize;

    internal void Fit(UIRect self)
    {
        if (HorizontalFit == FitMode.Unconstrained && VerticalFit == FitMode.Unconstrained) return;
        var preferred = UILayout.PreferredSize(Object);
        var size = self.Size;
        if (HorizontalFit == FitMode.PreferredSize) size.X = preferred.X;
        if (VerticalFit == FitMode.PreferredSize) size.Y = preferred.Y;
        if (size != self.Size) self.SetSize(size);
    }
}

/// <summary>The layout pass: fitters size, groups arrange, and every rectangle is placed, parents before children.</summary>
public static class UILayout
{
    public static void Run(Runtime runtime)
    {
        for (var i = 0; i < SceneManager.LoadedCount; i++) VisitAll(runtime.Scenes.Loaded(i).RootList);
    }

    // Objects are visited from a copy of each child list, since a listener may add or remove children; the copies
    // share one stack that each level truncates back to where it began, so the pass allocates nothing.
    [ThreadStatic] static List<SceneObject>? _pending;

    static void VisitAll(List<SceneObject> objects)
    {
        if (objects.Count == 0) return;
        var pending = _pending ??= new List<SceneObject>();
        var start = pending.Count;
        pending.AddRange(objects);
        var end = pending.Count;
        try
        {
            for (var i = start; i < end; i++) Visit(pending[i]);
        }
        finally
        {
            pending.RemoveRange(start, pending.Count - start);
        }
    }

    static void Visit(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var rect = obj.GetComponent<UIRect>();
        if (rect is not null)
        {
            rect.Place();
            if (obj.GetComponent<ContentSizeFitter>() is { Enabled: true } fitter) fitter.Fit(rect);
            if (obj.GetComponent<LayoutGroup>() is { Enabled: true } group) group.Arrange(rect);
            rect.NotifyIfResized();
            rect.NotifyIfChildrenChanged();
        }
        VisitAll(obj.ChildList);
    }

    /// <summary>Lays out one object and everything below it at once, for content that must not wait for the frame's pass.</summary>
    public static void Rebuild(SceneObject root) => Visit(root);

    /// <summary>What an object would like to measure: a layout element, a group, a text, or its current size.</summary>
    public static Vector2 PreferredSize(SceneObject obj)
    {
        var element = obj.GetComponent<LayoutElement>();
        var group = obj.GetComponent<LayoutGroup>();
        var rect = obj.GetComponent<UIRect>();
        Vector2 size;
        if (group is { Enabled: true }) size = group.PreferredSize;
        else if (obj.GetComponent<TextLabel>() is { Enabled: true } label) size = label.PreferredSize;
        else size = rect?.Size ?? Vector2.Zero;
        if (element is not null)
        {
            if (element.PreferredWidth >= 0) size.X = element.PreferredWidth;
            if (element.PreferredHeight >= 0) size.Y = element.PreferredHeight;
        }
        return size;
    }
}
