/*
 * Drives a UILayoutManager on a headless runtime, from waking through resizes and turns. The
 * constructor builds a canvas and screen switched off, the helpers add elements and profile
 * entries, and Wake then switches the canvas on and steps one frame. After that a test changes the
 * screen size, steps, and reads the rectangles, the manager's state and two lists filled by
 * events: _notices for orientation notices and _applied for finished arrangements. A notice comes
 * in the frame that sees the new size and the arrangement one frame later, so tests of a turn step
 * twice.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Tests.Foundation.Layout;

[Collection("Runtime")]
public sealed class UILayoutManagerTests : AppTestBase
{
    readonly SceneObject _canvas;
    readonly SceneObject _screen;
    /// <summary>
    /// Shared by the helpers: Element and Wake use it unless given another profile, and Entry adds
    /// to it.
    /// </summary>
    readonly UILayoutProfile _profile = new();
    /// <summary>
    /// Holds the portrait flag of each notice in order; true means portrait.
    /// </summary>
    readonly List<bool> _notices = new();
    readonly List<bool> _applied = new();

    public UILayoutManagerTests()
    {
        // Built switched off, so that nothing wakes before the test has set it up.
        _canvas = new SceneObject("Canvas");
        _canvas.SetActive(false);
        _canvas.AddComponent<Canvas>();
        _screen = new SceneObject("Screen", _canvas);
        _screen.AddComponent<UIRect>().Stretch();
        // The event is static, so it can be hooked before a manager exists.
        UILayoutManager.OrientationChanged += _notices.Add;
    }

    /// <summary>
    /// Makes a 50 by 50 element whose x starts at 0, so any other x later shows that an entry was
    /// applied. The id also names the object unless a name is given, which lets two objects share
    /// one id.
    /// </summary>
    SceneObject Element(string id, SceneObject? parent = null, UILayoutProfile? profile = null, string? name = null)
    {
        var o = new SceneObject(name ?? id, parent ?? _screen);
        o.AddComponent<UIRect>().At(new Vector2(0.5f), new Vector2(50, 50));
        var element = o.AddComponent<UILayoutElement>();
        element.elementID = id;
        element.profile = profile ?? _profile;
        return o;
    }

    /// <summary>
    /// Appends without looking for duplicates, so a test can add two entries with one id and see
    /// which wins. An empty parent id leaves the element under the parent it has.
    /// </summary>
    UILayoutEntry Entry(string id, LayoutData landscape, LayoutData portrait, string landscapeParent = "", string portraitParent = "")
    {
        var entry = new UILayoutEntry
        {
            elementID = id, landscape = landscape, portrait = portrait,
            landscapeParentID = landscapeParent, portraitParentID = portraitParent,
        };
        _profile.entries.Add(entry);
        return entry;
    }

    /// <summary>
    /// The defaults ask for no other change: a font size of 0 leaves the text size and a sibling
    /// index of -1 leaves the order.
    /// </summary>
    static LayoutData At(float x, float fontSize = 0f, int siblingIndex = -1) =>
        new() { anchoredPosition = new Vector2(x, 0), fontSize = fontSize, siblingIndex = siblingIndex };

    /// <summary>
    /// The manager is added while the canvas is off, so its profile and the LayoutApplied handler
    /// are in place before it wakes. The first arrangement therefore lands in _applied, and tests
    /// interested only in later ones clear the list after this call.
    /// </summary>
    UILayoutManager Wake(UILayoutProfile? profile = null, bool withProfile = true)
    {
        var manager = _screen.AddComponent<UILayoutManager>();
        manager.profile = withProfile ? profile ?? _profile : null;
        manager.LayoutApplied += _applied.Add;
        _canvas.SetActive(true);
        // The first layout pass only takes the rectangle's size in; changes after it are reported.
        Host.Step();
        return manager;
    }

    /// <summary>
    /// Only stores the new size; the manager sees it when a frame is stepped or UILayout.Run is
    /// called.
    /// </summary>
    void Resize(int width, int height)
    {
        Host.Runtime.ScreenWidth = width;
        Host.Runtime.ScreenHeight = height;
    }

    static float X(SceneObject o) => o.GetComponent<UIRect>()!.AnchoredPosition.X;

    /// <summary>
    /// Portrait means width &lt;= height: 800 by 800 is portrait, and one more pixel of width, 801
    /// by 800, makes it landscape.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(720, 1280, true)]
    [InlineData(800, 800, true)]
    [InlineData(801, 800, false)]
    [InlineData(800, 801, true)]
    public void A_screen_no_wider_than_tall_is_portrait_from_the_start(int width, int height, bool portrait)
    {
        Resize(width, height);
        var logo = Element("Logo");
        Entry("Logo", At(-100), At(100));
        var manager = Wake();
        Assert.Equal(portrait, manager.isPortrait);
        Assert.Equal(portrait ? 100 : -100, X(logo));
        // Waking and the first frame together apply the arrangement exactly once.
        Assert.Equal([portrait], _applied);
        Assert.Equal(manager.canvasRT!.Size, manager.lastCanvasSize);
    }

    [Fact]
    public void Every_size_change_is_announced_at_once_and_a_turn_is_applied_one_frame_later()
    {
        var logo = Element("Logo");
        Entry("Logo", At(-100), At(100));
        var manager = Wake();
        // Size, then the notice it raises (null: none), then whether an arrangement follows a frame later.
        (int W, int H, bool? Notice, bool? Applied)[] steps =
        [
            (1280, 800, false, null),  // resized, not turned
            (720, 1280, true, true),   // turned to portrait
            (720, 1280, null, null),   // same size: nothing
            (700, 1300, true, null),   // resized in portrait
            (800, 800, true, null),    // square is still portrait
            (1280, 720, false, false), // turned back
        ];
        foreach (var (w, h, notice, applied) in steps)
        {
            _notices.Clear();
            _applied.Clear();
            Resize(w, h);
            Host.Step();
            Assert.Equal(notice is { } n ? [n] : [], _notices);
            // After one frame the turn is only pending. For 720 by 1280 the notice is true, a
            // request waits and the logo is still at -100; the second frame applies it and moves
            // the logo to 100.
            Assert.Empty(_applied);
            Assert.Equal(applied is not null, manager.PendingRequest is not null);
            // Read between the two frames, so a row without an arrangement can show that the
            // second frame moved nothing.
            var before = X(logo);
            Host.Step();
            Assert.Equal(applied is { } a ? [a] : [], _applied);
            Assert.Equal(applied is { } p ? (p ? 100 : -100) : before, X(logo));
            Assert.Null(manager.PendingRequest);
        }
    }

    [Fact]
    public void Only_the_last_of_several_requests_in_a_frame_is_applied()
    {
        Element("Logo");
        Entry("Logo", At(-100), At(100));
        var manager = Wake();
        _applied.Clear();

        manager.RequestLayout(true);
        // Kept because the next request replaces PendingRequest, and the replaced one must then
        // report that it was stopped.
        var first = manager.PendingRequest!;
        manager.RequestLayout(false);
        Assert.True(first.WasStopped);
        // The second step gives a request that was wrongly left running time to show up in
        // _applied.
        Host.Step();
        Host.Step();
        Assert.Equal([false], _applied);

        // Two turns within one frame: the engine reports both sizes before the next frame runs.
        _applied.Clear();
        Resize(720, 1280);
        // Reports the new size without advancing a frame, so two resizes can fall between the same
        // two frames.
        UILayout.Run(Host.Runtime);
        first = manager.PendingRequest!;
        Resize(700, 1300);
        UILayout.Run(Host.Runtime);
        Assert.True(first.WasStopped);
        Host.Step();
        Assert.Equal([true], _applied);
        // Both sizes are announced although only one arrangement is applied. The list was not
        // cleared earlier, so this also shows that waking and direct requests raise no notice.
        Assert.Equal([true, true], _notices);
    }

    [Fact]
    public void Turning_and_turning_back_within_a_frame_leaves_the_arrangement_as_it_is()
    {
        Element("Logo");
        Entry("Logo", At(-100), At(100));
        var manager = Wake();
        _applied.Clear();
        Resize(720, 1280);
        UILayout.Run(Host.Runtime);
        // The first resize queued a portrait request; turning back must withdraw it, and as
        // landscape is already in place no new one may run.
        Resize(1280, 720);
        UILayout.Run(Host.Runtime);
        Host.Steps(2);
        Assert.Equal([true, false], _notices);
        Assert.Empty(_applied);
        Assert.False(manager.isPortrait);
    }

    [Fact]
    public void Nothing_is_applied_or_measured_while_an_arrangement_is_being_applied()
    {
        var logo = Element("Logo");
        Entry("Logo", At(-100), At(100));
        var manager = Wake();
        // Clears the entry made on waking, so the lists below hold only what the guarded calls
        // produce.
        _applied.Clear();

        // An application asked for from inside an application is dropped.
        manager.LayoutApplied += portrait =>
        {
            // Runs while the outer call is still raising its event. If this were not dropped,
            // _applied would read true, false and the logo would end at -100.
            if (portrait) manager.ApplyLayoutSafe(false);
        };
        manager.ApplyLayoutSafe(true);
        Assert.Equal([true], _applied);
        Assert.Equal(100, X(logo));
        // The guard must come down once the outer call ends, or every later arrangement would be
        // dropped.
        Assert.False(manager.isApplyingLayout);

        // While the guard is up, a size change is not even taken in.
        manager.isApplyingLayout = true;
        var size = manager.lastCanvasSize;
        Resize(720, 1280);
        Host.Steps(2);
        manager.ApplyLayoutSafe(false);
        Assert.Empty(_notices);
        Assert.Equal(size, manager.lastCanvasSize);
        Assert.Null(manager.PendingRequest);
        // Still the single entry from the first half, so the direct call made under the guard was
        // dropped as well.
        Assert.Equal([true], _applied);
    }

    /// <summary>
    /// An empty id, or one that no element has, leaves the parent alone. Inner is a child of Badge,
    /// so moving Badge under it would close a loop, and that move is refused too.
    /// </summary>
    [Theory]
    // Parent ids in landscape and portrait; the parent after waking in landscape, then after turning to portrait.
    [InlineData("Header", "Sidebar", "Header", "Sidebar")]
    [InlineData("Header", "", "Header", "Header")]
    [InlineData("", "Nowhere", "Screen", "Screen")]
    [InlineData("Inner", "Sidebar", "Screen", "Sidebar")]
    public void Elements_go_under_the_element_their_entry_names_and_keep_their_local_placement(
        string landscapeParent, string portraitParent, string inLandscape, string inPortrait)
    {
        var header = Element("Header");
        Element("Sidebar");
        // Gives Header a child of its own, so Badge is not alone there and its place among the
        // siblings can be checked.
        Element("Spacer", header);
        var badge = Element("Badge");
        Element("Inner", badge);
        Entry("Badge", At(-30), At(30), landscapeParent, portraitParent);
        Wake();
        Assert.Equal(inLandscape, badge.Parent!.Name);
        Assert.Equal(-30, X(badge));
        var index = badge.SiblingIndex;

        Resize(720, 1280);
        Host.Steps(2);
        Assert.Equal(inPortrait, badge.Parent!.Name);
        Assert.Equal(30, X(badge));
        // Reads the transform as well as the anchored position, so an offset left over from
        // changing parents would be noticed.
        Assert.Equal(new Vector3(30, 0, 0), badge.Transform.LocalPosition);
        // Already under the named parent: it is not moved again, so it keeps its place among the siblings.
        if (inPortrait == inLandscape) Assert.Equal(index, badge.SiblingIndex);
    }

    /// <summary>
    /// Row has five children, so the last index is 4 and 9 is cut to 4. Badge is added second, so
    /// -1 leaves it at 1.
    /// </summary>
    [Theory]
    [InlineData(9, 4)]
    [InlineData(4, 4)]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    [InlineData(-1, 1)]
    public void A_sibling_index_is_capped_at_the_last_place_and_a_negative_one_leaves_the_order(int siblingIndex, int expected)
    {
        var row = Element("Row");
        Element("First", row);
        var badge = Element("Badge", row);
        for (var i = 0; i < 3; i++) Element("Other" + i, row);
        Entry("Badge", At(0, siblingIndex: siblingIndex), At(0, siblingIndex: siblingIndex));
        Wake();
        Assert.Equal(expected, badge.SiblingIndex);
        // Reordering must neither drop nor duplicate a child.
        Assert.Equal(5, row.ChildCount);
    }

    /// <summary>
    /// The manager and the element share one root object here, so the Wake helper does not fit. The
    /// entry asks for index 0, which means nothing without siblings: that part is skipped with a
    /// warning, while the position is still applied.
    /// </summary>
    [Fact]
    public void An_element_without_a_parent_keeps_its_order_with_a_warning()
    {
        var root = new SceneObject("Root");
        root.SetActive(false);
        root.AddComponent<UIRect>();
        var element = root.AddComponent<UILayoutElement>();
        element.elementID = "Root";
        element.profile = _profile;
        Entry("Root", At(5, siblingIndex: 0), At(5, siblingIndex: 0));
        var manager = root.AddComponent<UILayoutManager>();
        manager.profile = _profile;
        root.SetActive(true);
        Assert.Equal(5, X(root));
        Assert.Contains(LogLines, l => l.StartsWith("Warning") && l.Contains("sibling index"));
    }

    [Theory]
    [InlineData(0f, 24f)]
    [InlineData(-5f, 24f)]
    [InlineData(40f, 40f)]
    [InlineData(12.5f, 12.5f)]
    public void A_font_size_above_zero_sets_the_text_size_and_otherwise_leaves_it(float fontSize, float expected)
    {
        var title = Element("Title");
        title.AddComponent<TextLabel>().FontSize = 24f;
        // Has no label although its entry asks for size 40, so applying a font size must cope with
        // an element without text.
        Element("Plain");
        Entry("Title", At(0, fontSize), At(0, fontSize));
        Entry("Plain", At(0, 40f), At(0, 40f));
        Wake();
        Assert.Equal(expected, title.GetComponent<TextLabel>()!.FontSize);
    }

    [Fact]
    public void A_placement_sets_anchors_pivot_position_size_rotation_and_scale()
    {
        var panel = Element("Panel");
        var data = new LayoutData(new Vector2(0, 0.25f), new Vector2(1, 0.75f), new Vector2(0, 1), new Vector2(12, -8),
            new Vector2(-40, 30), new Vector3(0, 0, 90), new Vector3(2, 0.5f, 1), 0f, -1);
        // The window is portrait, so the full placement has to come from the entry's second half;
        // the landscape half would leave the anchors and size different.
        Entry("Panel", At(0), data);
        Resize(720, 1280);
        Wake();
        var rect = panel.GetComponent<UIRect>()!;
        Assert.Equal((data.anchorMin, data.anchorMax, data.pivot, data.anchoredPosition, data.sizeDelta),
            (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta));
        Assert.Equal(data.rotation, panel.Transform.LocalEulerAngles);
        Assert.Equal(data.scale, panel.Transform.LocalScale);
        // The anchors span the full width and half the height of 720 by 1280, and the size delta
        // is added to that: 720 - 40 = 680 and 640 + 30 = 670.
        Assert.Equal(new Vector2(680, 670), rect.Size);
    }

    [Fact]
    public void The_maps_hold_this_profiles_named_elements_and_entries_the_first_of_each_id_winning()
    {
        var a = Element("A");
        // Four elements each test one rule: Twin repeats an id, B belongs to another profile, one
        // has an empty id, and C is inactive, which does not keep it out of the map.
        var twin = Element("A", name: "Twin");
        var stranger = Element("B", profile: new UILayoutProfile());
        var unnamed = Element("");
        var hidden = Element("C");
        hidden.SetActive(false);
        Entry("A", At(10), At(10));
        Entry("A", At(20), At(20));
        Entry("B", At(30), At(30));
        Entry("C", At(40), At(40));
        Entry("", At(50), At(50));
        var manager = Wake();

        Assert.Equal(["A", "C"], manager.elementMap.Keys);
        Assert.Same(a.GetComponent<UIRect>(), manager.elementMap["A"]);
        // Entries are mapped whether or not an element matches them, so B appears here but not
        // among the elements.
        Assert.Equal(["A", "B", "C"], manager.entryMap.Keys.Order());
        Assert.Same(_profile.entries[0], _profile.GetEntry("A"));
        Assert.Null(_profile.GetEntry("D"));
        // Only A and C move. A lands at 10 and not 20 because the first entry of an id wins, and
        // Twin stays at 0 because the first element does.
        Assert.Equal((10f, 0f, 0f, 0f, 40f), (X(a), X(twin), X(stranger), X(unnamed), X(hidden)));
    }

    [Fact]
    public void Refreshing_takes_in_elements_added_since_and_applies_the_current_arrangement()
    {
        Entry("Late", At(-10), At(10));
        Resize(720, 1280);
        var manager = Wake();
        // Added after the manager collected its elements, so its entry has no effect until the
        // refresh searches again.
        var late = Element("Late");
        Assert.Equal(0, X(late));
        manager.RefreshAndReapply();
        Assert.Equal(10, X(late));
        // One arrangement from waking, when no element matched, and one from the refresh.
        Assert.Equal([true, true], _applied);
    }

    [Fact]
    public void Without_a_profile_the_screen_stays_as_built_with_a_warning_but_turns_are_still_announced()
    {
        var logo = Element("Logo");
        var manager = Wake(withProfile: false);
        Assert.Contains(LogLines, l => l == "Warning: [UILayoutManager] No profile assigned.");
        Assert.Empty(manager.elementMap);
        Resize(720, 1280);
        Host.Steps(2);
        // Notices and isPortrait follow the window's size and need no profile; only the arranging
        // does.
        Assert.Equal([true], _notices);
        Assert.True(manager.isPortrait);
        Assert.Equal(0, X(logo));
    }

    [Fact]
    public void A_manager_without_a_rectangle_logs_an_error_and_switches_itself_off()
    {
        // Lacks a UIRect, which the manager needs for measuring. The canvas is switched on
        // directly because Wake would put the manager on the screen object, which has one.
        var bare = new SceneObject("Bare", _canvas);
        var manager = bare.AddComponent<UILayoutManager>();
        manager.profile = _profile;
        _canvas.SetActive(true);
        Assert.False(manager.Enabled);
        Assert.Contains(LogLines, l => l.StartsWith("Error") && l.Contains("[UILayoutManager]"));
        // A turn after the failure shows that the disabled manager no longer watches the size.
        Resize(720, 1280);
        Host.Steps(2);
        Assert.Empty(_notices);
    }
}
