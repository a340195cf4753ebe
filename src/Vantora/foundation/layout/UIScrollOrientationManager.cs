/*
 * Rearranges one scroll view for portrait or landscape by moving the same banner and grid between
 * two content roots and showing just the root in use. Awake checks the roots, subscribes Apply to
 * the static OrientationChanged event and calls it once for the current shape; after that the
 * event drives it until OnDestroy unsubscribes. Apply does all the switching, with the margins and
 * grid settings of each orientation held in the two small types above it. The roots must be
 * assigned before Awake runs.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.UI;

namespace Vantora.Foundation;

/// <summary>Margins of the scroll view's viewport inside its parent, in canvas units.</summary>
public record struct ViewportOffsets(float left, float right, float top, float bottom);

/// <summary>The grid's settings for one orientation.</summary>
public sealed class GridLayoutSettings
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public Padding padding;
    public GridConstraint constraint;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;
    /// <summary>
    /// Counts columns or rows, depending on the constraint it goes with.
    /// </summary>
    public int constraintCount = 2;
    public GridAxis startAxis;
    public GridCorner startCorner;
}

/// <summary>
/// Switches a scroll view holding a banner and a grid of tiles between a vertical list (portrait, banner hidden) and
/// a horizontal strip (landscape, banner first and enlarged), on every <see cref="UILayoutManager.OrientationChanged"/>.
/// </summary>
public sealed class UIScrollOrientationManager : Component
{
    /// <summary>
    /// Only the two roots are required. Apply skips the step of any other part that is null, and
    /// without referenceRT the window's size decides the first orientation.
    /// </summary>
    public ScrollView? scrollRect;
    public UIRect? referenceRT;
    public UIRect? horizontalRoot;
    public UIRect? verticalRoot;
    public UIRect? banner;
    public UIRect? gridRoot;
    public UIRect? viewport;
    public GridLayoutGroup? grid;
    public Vector3 portraitBannerScale = Vector3.One;
    public Vector3 landscapeBannerScale = new(1.2f, 1.2f, 1f);
    /// <summary>
    /// Left at zero, the margins make the viewport fill its parent.
    /// </summary>
    public ViewportOffsets portraitViewportOffsets;
    public ViewportOffsets landscapeViewportOffsets;
    /// <summary>
    /// Replaces the grid's own settings completely, so a value not set here reaches the grid as
    /// this type's default.
    /// </summary>
    public GridLayoutSettings portraitGrid = new();
    public GridLayoutSettings landscapeGrid = new();
    public bool isPortrait;
    /// <summary>
    /// Set while Apply runs. The layout it triggers can change sizes and raise the event again, and
    /// such a nested call returns at once.
    /// </summary>
    public bool isApplying;
    bool _subscribed;

    protected override void Awake()
    {
        // With a single object as both roots, Apply would show it as the target and then hide it
        // as the inactive one.
        if (horizontalRoot is null || verticalRoot is null || horizontalRoot.Object == verticalRoot.Object)
        {
            Log.Error($"[UIScrollOrientationManager] '{Object.Name}' needs two different content roots; it stays as built.");
            Enabled = false;
            return;
        }
        if (viewport is null) Log.Warning($"[UIScrollOrientationManager] '{Object.Name}' has no viewport; its margins stay as built.");
        // The event comes with every size change, not just a turn, so a plain resize also runs
        // Apply and scrolls the list back to its start.
        UILayoutManager.OrientationChanged += Apply;
        _subscribed = true;
        var size = referenceRT?.Size ?? new Vector2(Runtime.Current.ScreenWidth, Runtime.Current.ScreenHeight);
        // A square counts as portrait, the same rule as UILayoutManager.IsPortrait, so both agree
        // on the first arrangement.
        Apply(size.Y >= size.X);
    }

    protected override void OnDestroy()
    {
        // A static event would otherwise keep this component referenced and go on calling it after
        // its destruction.
        if (_subscribed) UILayoutManager.OrientationChanged -= Apply;
        _subscribed = false;
    }

    /// <summary>Switches to the portrait (vertical) or landscape (horizontal) arrangement and lays it out at once.</summary>
    public void Apply(bool portrait)
    {
        if (isApplying || horizontalRoot is null || verticalRoot is null) return;
        isApplying = true;
        try
        {
            isPortrait = portrait;
            var target = portrait ? verticalRoot : horizontalRoot;
            var inactive = portrait ? horizontalRoot : verticalRoot;
            // Shown before anything moves in, and the other root is hidden only after both have
            // left it, so the grid is not switched off and on along the way.
            target.Object.SetActive(true);
            if (banner is not null)
            {
                MoveUnder(banner, target);
                // Keeps the banner ahead of the grid in the strip, whatever order they were moved
                // in.
                banner.Object.SetAsFirstSibling();
                banner.Object.SetActive(!portrait);
            }
            if (gridRoot is not null) MoveUnder(gridRoot, target);
            if (scrollRect is not null)
            {
                scrollRect.Content = target;
                scrollRect.Vertical = portrait;
                scrollRect.Horizontal = !portrait;
                // Back to the left and top end, the start of either list; set after Content so
                // that it applies to the new root.
                scrollRect.NormalizedPosition = new Vector2(0f, 1f);
            }
            // Added on a root's first use and found again later. It fits the root to its content
            // only along the scrolling direction; the other side follows the anchors.
            var fitter = target.GetComponent<ContentSizeFitter>() ?? target.Object.AddComponent<ContentSizeFitter>();
            fitter.HorizontalFit = portrait ? FitMode.Unconstrained : FitMode.PreferredSize;
            fitter.VerticalFit = portrait ? FitMode.PreferredSize : FitMode.Unconstrained;
            inactive.Object.SetActive(false);
            if (banner is not null) banner.Transform.LocalScale = portrait ? portraitBannerScale : landscapeBannerScale;
            if (viewport is not null) SetMargins(viewport, portrait ? portraitViewportOffsets : landscapeViewportOffsets);
            if (grid is not null) Use(grid, portrait ? portraitGrid : landscapeGrid);
            // Comes after the parents, margins and grid settings are all in place, so the layout
            // is worked out from the final values.
            UILayout.Rebuild(target.Object);
            if (scrollRect is not null) UILayout.Rebuild(scrollRect.Object);
            UILayout.Run(Runtime.Current);
        }
        finally
        {
            // Reset even when a step throws, since a flag left set would turn every later Apply
            // into a no-op.
            isApplying = false;
        }
    }

    static void MoveUnder(UIRect rect, UIRect parent)
    {
        // Keeps the local placement when moving, and leaves an element already in place alone, as
        // on a resize without a turn.
        if (rect.Object.Parent != parent.Object) rect.Object.SetParent(parent.Object, worldPositionStays: false);
    }

    /// <summary>Stretches the viewport over its parent, left and bottom in from the lower left, right and top in from the upper right.</summary>
    static void SetMargins(UIRect rect, ViewportOffsets offsets)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        var min = new Vector2(offsets.left, offsets.bottom);
        var max = new Vector2(-offsets.right, -offsets.top);
        var size = max - min;
        rect.SizeDelta = size;
        // The pivot stays where it is; the position is whatever puts the corners on those margins.
        _ = rect.AnchoredPosition;
        // With 10 left, 30 right and a pivot of 0.5, the size is -40 and the position 10 - 20 =
        // -10; with a pivot of 0 it would be 10.
        rect.AnchoredPosition = min + size * rect.Pivot;
    }

    static void Use(GridLayoutGroup grid, GridLayoutSettings settings)
    {
        grid.CellSize = settings.cellSize;
        grid.CellSpacing = settings.spacing;
        grid.Padding = settings.padding;
        grid.Constraint = settings.constraint;
        grid.ConstraintCount = settings.constraintCount;
        grid.StartAxis = settings.startAxis;
        grid.ChildAlignment = settings.childAlignment;
        grid.StartCorner = settings.startCorner;
    }
}
