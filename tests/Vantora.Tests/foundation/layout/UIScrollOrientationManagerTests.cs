/*
 * Tests a UIScrollOrientationManager, which switches one ScrollView between a horizontal and a
 * vertical content root and carries the banner and grid along. The constructor builds the whole
 * scene switched off, in a horizontal state with the banner behind the grid, so that each change
 * made by the manager can be seen. Wake sets the window size before switching the scene on, so the
 * first apply already uses it; later turns come from Resize followed by a step. Results are read
 * back from the scene objects, with helpers that measure the viewport's margins and copy the
 * grid's settings.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Tests.Foundation.Layout;

[Collection("Runtime")]
public sealed class UIScrollOrientationManagerTests : AppTestBase
{
    readonly SceneObject _canvas;
    readonly UIRect _screen;
    readonly ScrollView _scroll;
    readonly UIRect _viewport;
    readonly UIRect _vertical;
    readonly UIRect _horizontal;
    readonly UIRect _banner;
    readonly UIRect _gridRoot;
    readonly GridLayoutGroup _grid;
    readonly UIScrollOrientationManager _manager;

    /// <summary>
    /// Differs from the landscape settings in every field, so a field that is not copied on a
    /// switch shows up. The four padding sides differ as well, which exposes swapped sides.
    /// </summary>
    static readonly GridLayoutSettings PortraitGrid = new()
    {
        cellSize = new Vector2(200, 120), spacing = new Vector2(12, 14), padding = new Padding(1, 2, 3, 4),
        constraint = GridConstraint.FixedColumnCount, constraintCount = 3, childAlignment = TextAnchor.UpperCenter,
        startAxis = GridAxis.Horizontal, startCorner = GridCorner.UpperLeft,
    };

    static readonly GridLayoutSettings LandscapeGrid = new()
    {
        cellSize = new Vector2(150, 150), spacing = new Vector2(10, 10), padding = Padding.All(8),
        constraint = GridConstraint.FixedRowCount, constraintCount = 2, childAlignment = TextAnchor.MiddleLeft,
        startAxis = GridAxis.Vertical, startCorner = GridCorner.LowerRight,
    };

    public UIScrollOrientationManagerTests()
    {
        _canvas = new SceneObject("Canvas");
        // Nothing wakes until Wake, so a test can still alter the manager's references after this
        // constructor has run.
        _canvas.SetActive(false);
        _canvas.AddComponent<Canvas>();
        var screen = new SceneObject("Screen", _canvas);
        _screen = screen.AddComponent<UIRect>().Stretch();
        // An empty profile moves nothing, but the layout manager still watches the screen's size
        // and queues a request when it turns.
        screen.AddComponent<UILayoutManager>().profile = new UILayoutProfile();

        var scroll = new SceneObject("Scroll", screen);
        scroll.AddComponent<UIRect>().At(new Vector2(0.5f), new Vector2(800, 600));
        _scroll = scroll.AddComponent<ScrollView>();
        var viewport = new SceneObject("Viewport", scroll);
        _viewport = viewport.AddComponent<UIRect>().Stretch();
        viewport.AddComponent<RectMask>();
        _scroll.Viewport = _viewport;

        _vertical = Root("VerticalRoot", viewport, new Vector2(0, 1), new Vector2(1, 1));
        _vertical.Object.AddComponent<VerticalLayoutGroup>().ControlChildHeight = true;
        _horizontal = Root("HorizontalRoot", viewport, Vector2.Zero, new Vector2(0, 1));
        _horizontal.Object.AddComponent<HorizontalLayoutGroup>().ControlChildWidth = true;
        // Starts on the horizontal root, so finding the vertical one as content later proves a
        // switch.
        _scroll.Content = _horizontal;

        var grid = new SceneObject("Grid", _horizontal.Object);
        _gridRoot = grid.AddComponent<UIRect>();
        _grid = grid.AddComponent<GridLayoutGroup>();
        // Twelve tiles fill both grids evenly: 4 rows of 3 in portrait and 6 columns of 2 in
        // landscape.
        for (var i = 0; i < 12; i++) new SceneObject("Tile" + i, grid).AddComponent<UIRect>();
        // After the grid, so that moving it to the front is seen.
        var banner = new SceneObject("Banner", _horizontal.Object);
        _banner = banner.AddComponent<UIRect>().At(new Vector2(0.5f), new Vector2(200, 100));

        _manager = scroll.AddComponent<UIScrollOrientationManager>();
        _manager.scrollRect = _scroll;
        _manager.referenceRT = _screen;
        _manager.horizontalRoot = _horizontal;
        _manager.verticalRoot = _vertical;
        _manager.banner = _banner;
        _manager.gridRoot = _gridRoot;
        _manager.viewport = _viewport;
        _manager.grid = _grid;
        // No two edges share a value, within an orientation or between them, so a mixed-up edge or
        // orientation cannot pass.
        _manager.portraitViewportOffsets = new ViewportOffsets(10, 20, 30, 40);
        _manager.landscapeViewportOffsets = new ViewportOffsets(5, 6, 7, 8);
        _manager.portraitGrid = PortraitGrid;
        _manager.landscapeGrid = LandscapeGrid;
    }

    /// <summary>
    /// With a size delta of zero the root is exactly as large as its anchor span: the vertical root
    /// has full width and no height, the horizontal one full height and no width. The missing
    /// dimension has to come from fitting the content.
    /// </summary>
    static UIRect Root(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax)
    {
        var rect = new SceneObject(name, parent).AddComponent<UIRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }

    void Wake(int width, int height)
    {
        // Must come before the canvas is switched on, or the manager would first apply the
        // orientation of the old size.
        Resize(width, height);
        _canvas.SetActive(true);
        Host.Step();
    }

    void Resize(int width, int height)
    {
        Host.Runtime.ScreenWidth = width;
        Host.Runtime.ScreenHeight = height;
    }

    /// <summary>How far each edge of the viewport lies inside the scroll view's: left, right, top, bottom.</summary>
    ViewportOffsets Margins()
    {
        var outer = _scroll.Object.GetComponent<UIRect>()!.LocalRect;
        var inner = _viewport.LocalRect;
        var at = _viewport.Transform.LocalPosition;
        return new ViewportOffsets(
            at.X + inner.X - outer.X,
            outer.X + outer.Width - (at.X + inner.X + inner.Width),
            outer.Y + outer.Height - (at.Y + inner.Y + inner.Height),
            at.Y + inner.Y - outer.Y);
    }

    static GridLayoutSettings Settings(GridLayoutGroup g) => new()
    {
        cellSize = g.CellSize, spacing = g.CellSpacing, padding = g.Padding, constraint = g.Constraint,
        constraintCount = g.ConstraintCount, childAlignment = g.ChildAlignment, startAxis = g.StartAxis, startCorner = g.StartCorner,
    };

    /// <summary>
    /// Turns all eight settings into text, so they are compared by value and a failed assert shows
    /// which one differs.
    /// </summary>
    static string Describe(GridLayoutSettings s) =>
        $"{s.cellSize} {s.spacing} {s.padding} {s.constraint} {s.constraintCount} {s.childAlignment} {s.startAxis} {s.startCorner}";

    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(720, 1280, true)]
    [InlineData(800, 800, true)]
    public void Each_orientation_sets_the_content_root_directions_banner_viewport_and_grid(int width, int height, bool portrait)
    {
        Wake(width, height);
        var target = portrait ? _vertical : _horizontal;
        var other = portrait ? _horizontal : _vertical;
        Assert.Equal(portrait, _manager.isPortrait);
        Assert.Same(target, _scroll.Content);
        Assert.Equal((portrait, !portrait), (_scroll.Vertical, _scroll.Horizontal));
        Assert.Equal((true, false), (target.Object.ActiveSelf, other.Object.ActiveSelf));
        Assert.Same(target.Object, _banner.Object.Parent);
        // The banner was built after the grid, so index 0 shows it was brought to the front of its
        // root.
        Assert.Equal(0, _banner.Object.SiblingIndex);
        // In portrait the banner is hidden, yet it still moves to the vertical root with the grid.
        Assert.Equal(!portrait, _banner.Object.ActiveSelf);
        Assert.Equal(portrait ? Vector3.One : new Vector3(1.2f, 1.2f, 1f), _banner.Transform.LocalScale);
        Assert.Same(target.Object, _gridRoot.Object.Parent);
        // The constructor adds no fitter, so one must have been supplied during the switch. It
        // sizes the root only along the scrolling direction.
        var fitter = target.GetComponent<ContentSizeFitter>()!;
        Assert.Equal(portrait ? (FitMode.Unconstrained, FitMode.PreferredSize) : (FitMode.PreferredSize, FitMode.Unconstrained),
            (fitter.HorizontalFit, fitter.VerticalFit));
        Assert.Equal((Vector2.Zero, Vector2.One), (_viewport.AnchorMin, _viewport.AnchorMax));
        Assert.Equal(portrait ? _manager.portraitViewportOffsets : _manager.landscapeViewportOffsets, Margins());
        Assert.Equal(Describe(portrait ? PortraitGrid : LandscapeGrid), Describe(Settings(_grid)));
        Assert.Equal(new Vector2(0, 1), _scroll.NormalizedPosition);
        // Laid out at once: the content root already measures its grid of 4 rows of 3, or the banner and 6 columns of 2.
        Assert.Equal(portrait ? 3 + 4 + 4 * 120 + 3 * 14 : 200 + 8 + 8 + 6 * 150 + 5 * 10, portrait ? target.Size.Y : target.Size.X);
    }

    [Fact]
    public void A_turn_switches_the_scroll_view_in_the_frame_it_is_seen_and_a_resize_sends_it_back_to_the_start()
    {
        Wake(1280, 720);
        Host.Step();
        // Moves away from the start first, since otherwise the return to it could not be seen.
        _scroll.ScrollBy(new Vector2(-200, 0));
        Assert.True(_scroll.NormalizedPosition.X > 0f);

        // Still landscape, so the root stays and only the scroll position is reset.
        Resize(1280, 800);
        Host.Step();
        Assert.Same(_horizontal, _scroll.Content);
        Assert.Equal(new Vector2(0, 1), _scroll.NormalizedPosition);

        Resize(720, 1280);
        Host.Step();
        Assert.Same(_vertical, _scroll.Content);
        Assert.True(_scroll.Vertical);
        // The screen's own arrangement waits for the next frame; the scroll view does not.
        Assert.NotNull(_screen.GetComponent<UILayoutManager>()!.PendingRequest);
    }

    [Theory]
    [InlineData("same roots")]
    [InlineData("no horizontal root")]
    [InlineData("no vertical root")]
    public void Without_two_different_roots_it_logs_an_error_switches_off_and_leaves_the_scroll_view(string fault)
    {
        // The fault is put in before waking, because that is when the roots are checked.
        switch (fault)
        {
            case "same roots": _manager.verticalRoot = _horizontal; break;
            case "no horizontal root": _manager.horizontalRoot = null; break;
            case "no vertical root": _manager.verticalRoot = null; break;
        }
        Wake(720, 1280);
        // Turning to landscape afterwards would enlarge the banner to 1.2 if the manager were
        // still listening, so the scale of 1 below shows it is not.
        Resize(1280, 720);
        Host.Steps(2);
        Assert.False(_manager.Enabled);
        Assert.Contains(LogLines, l => l.StartsWith("Error") && l.Contains("[UIScrollOrientationManager]"));
        Assert.Same(_horizontal, _scroll.Content);
        Assert.Same(_horizontal.Object, _banner.Object.Parent);
        Assert.Equal(Vector3.One, _banner.Transform.LocalScale);
    }

    [Fact]
    public void Without_a_viewport_it_warns_and_switches_the_rest()
    {
        // Clears only the manager's reference; the ScrollView keeps its own viewport, which stays
        // stretched as built and so has margins of 0.
        _manager.viewport = null;
        Wake(720, 1280);
        Assert.Contains(LogLines, l => l.StartsWith("Warning") && l.Contains("viewport"));
        Assert.Same(_vertical, _scroll.Content);
        Assert.Equal(new ViewportOffsets(0, 0, 0, 0), Margins());
    }

    [Fact]
    public void Unset_it_shows_the_banner_larger_in_landscape_and_keeps_the_viewport_edges()
    {
        // Never attached to an object, so these are the bare field defaults.
        var fresh = new UIScrollOrientationManager();
        Assert.Equal(Vector3.One, fresh.portraitBannerScale);
        Assert.Equal(new Vector3(1.2f, 1.2f, 1f), fresh.landscapeBannerScale);
        Assert.Equal(default, fresh.portraitViewportOffsets);
        Assert.Equal(new ViewportOffsets(0, 0, 0, 0), fresh.landscapeViewportOffsets);
    }

    [Fact]
    public void A_destroyed_manager_hears_no_more_turns_and_one_applying_ignores_a_second_apply()
    {
        Wake(1280, 720);
        // With the guard raised by hand, Apply must return before it touches the content.
        _manager.isApplying = true;
        _manager.Apply(true);
        Assert.Same(_horizontal, _scroll.Content);
        // Lowered again, so that only the destruction can explain why the later turn has no
        // effect.
        _manager.isApplying = false;

        Component.Destroy(_manager);
        // Gives the destruction a frame to take effect before the window turns.
        Host.Step();
        Resize(720, 1280);
        Host.Steps(2);
        Assert.Same(_horizontal, _scroll.Content);
        Assert.False(_manager.isPortrait);
    }
}
