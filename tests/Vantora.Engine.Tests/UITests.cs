/*
 * Checks the interface layer through a host with no real window: anchors, layout groups,
 * scrolling, buttons, toggles, sliders, text fields, outlines, toasts and clipping. The
 * constructor makes one canvas per test, Box adds rectangles under it, and the host then plays
 * clicks, drags, keys and wheel turns against them. The screen is 1280 x 720, with its centre at
 * (640, 360) and y growing downwards, while offsets and anchors inside the interface grow upwards.
 * Where layout is read back, a frame is stepped first.
 */
using System.Numerics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Hosting;
using Vantora.Engine.Input;
using Vantora.Engine.UI;

namespace Vantora.Engine.Tests;

[Collection("Runtime")]
public sealed class UITests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly SceneObject _canvas;

    /// <summary>
    /// The host field is initialised before this body runs, so a runtime already exists when the
    /// canvas is created.
    /// </summary>
    public UITests()
    {
        _canvas = new SceneObject("Canvas");
        _canvas.AddComponent<Canvas>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Gives the rectangle a single anchor point, so size is its real size, and a positive offset
    /// moves it right and up. The Image is what makes a box catch the pointer; pass image: false
    /// for one that only arranges or measures.
    /// </summary>
    static SceneObject Box(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default, bool image = true)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UIRect>().At(anchor, size, offset);
        if (image) o.AddComponent<Image>();
        return o;
    }

    [Fact]
    public void Anchors_place_rectangles_in_their_parent_and_follow_its_size()
    {
        var panel = Box(_canvas, "Panel", new Vector2(0.5f), new Vector2(400, 200));
        var corner = Box(panel, "Close", new Vector2(1, 1), new Vector2(40, 40), new Vector2(-10, -10));
        var bar = new SceneObject("Bar", panel);
        // The first and third insets narrow the bar and the other two shorten it: 400 - 10 - 10 =
        // 380 wide and 200 - 0 - 150 = 50 high.
        bar.AddComponent<UIRect>().Stretch(10, 0, 10, 150);
        _host.Step();
        Assert.Equal(new Vector2(640, 360), _host.ScreenPointOf("Panel"));
        // Top-right corner of the panel is (840, 260) on screen; the button's corner sits 10 in from it.
        Assert.Equal(new Vector2(810, 290), _host.ScreenPointOf("Close"));
        Assert.Equal(new Vector2(380, 50), bar.GetComponent<UIRect>()!.Size);

        var resized = 0;
        // Subscribed after the first layout, so the count covers just the resize below and not the
        // bar's initial sizing.
        bar.GetComponent<UIRect>()!.SizeChanged += _ => resized++;
        // The panel grows from its centre, so its right edge moves from 840 to 940 and the
        // button's centre from 810 to 910. The bar keeps its insets: 600 - 20 = 580.
        panel.GetComponent<UIRect>()!.SizeDelta = new Vector2(600, 200);
        _host.Step();
        Assert.Equal(new Vector2(910, 290), _host.ScreenPointOf("Close"));
        Assert.Equal(580f, bar.GetComponent<UIRect>()!.Size.X);
        Assert.Equal(1, resized);
    }

    [Fact]
    public void Button_clicks_reach_listeners_until_removed_and_not_when_disabled_or_covered()
    {
        var o = Box(_canvas, "Play", new Vector2(0.5f), new Vector2(200, 80));
        var button = o.AddComponent<Button>();
        var clicks = 0;
        void Count() => clicks++;
        button.OnClick.AddListener(Count);
        _host.Click("Play");
        Assert.Equal(1, clicks);

        button.Interactable = false;
        _host.Click("Play");
        button.Interactable = true;
        // A group can block the button while the button's own flag is on again, so the two
        // switches are tested apart.
        var group = o.AddComponent<CanvasGroup>();
        group.Interactable = false;
        _host.Click("Play");
        group.Interactable = true;
        Assert.Equal(1, clicks);

        // Added after the button under the same parent and as large as the screen, so it lies on
        // top and takes the click, although it has no handler of its own.
        var cover = Box(_canvas, "Blackin", new Vector2(0.5f), new Vector2(1280, 720));
        _host.Click("Play");
        Assert.Equal(1, clicks);
        // Without being a raycast target the cover is still there, but the pointer passes through
        // to the button: this gives the second click.
        cover.GetComponent<Image>()!.RaycastTarget = false;
        _host.Click("Play");
        // Removal works because the method group Count makes a delegate equal to the one that was
        // added.
        button.OnClick.RemoveListener(Count);
        _host.Click("Play");
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Toggles_in_a_group_leave_one_on_and_report_changes()
    {
        var groupObject = new SceneObject("Tabs", _canvas);
        groupObject.AddComponent<UIRect>().Stretch();
        var group = groupObject.AddComponent<ToggleGroup>();
        // ToList runs the projection once. Left lazy, each pass over the toggles would create
        // three more tabs on the canvas.
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var t = Box(groupObject, $"Tab{i}", new Vector2(0.2f + i * 0.3f, 0.5f), new Vector2(100, 60)).AddComponent<Toggle>();
            t.Group = group;
            return t;
        }).ToList();
        var changes = new List<string>();
        for (var i = 0; i < 3; i++) { var n = i; toggles[i].OnValueChanged.AddListener(v => changes.Add($"{n}:{v}")); }
        _host.Click("Tab0");
        _host.Click("Tab2");
        _host.Click("Tab2"); // a group without switch-off keeps one on
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
        // Clicking Tab2 first switches the old tab off and then reports its own change; the
        // repeated click changes nothing and so reports nothing.
        Assert.Equal(new[] { "0:True", "0:False", "2:True" }, changes);
    }

    [Fact]
    public void Slider_follows_a_drag_along_its_track_and_clamps()
    {
        var track = Box(_canvas, "Volume", new Vector2(0.5f), new Vector2(400, 20));
        var fill = Box(track, "Fill", new Vector2(0.5f), new Vector2(400, 20), image: false);
        var slider = track.AddComponent<Slider>();
        slider.FillRect = fill.GetComponent<UIRect>();
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        // The track spans 440 to 840, so 540 gives (540 - 440) / 400 = 0.25.
        _host.Click(new Vector2(540, 360)); // a quarter of the way along
        Assert.Equal(0.25f, slider.Value, 3);
        // The drag ends 160 to the right of the track, so the value stops at 1 and the fill at the
        // full 400.
        _host.Drag(new Vector2(540, 360), new Vector2(1000, 360));
        Assert.Equal(1f, slider.Value);
        Assert.Equal(400f, fill.GetComponent<UIRect>()!.Size.X, 2);
        slider.WholeNumbers = true;
        // Raised before the value is set, since a maximum of 1 would cut 3.6 down; with whole
        // numbers it rounds to 4.
        slider.MaxValue = 10;
        slider.Value = 3.6f;
        Assert.Equal(4f, slider.Value);
    }

    /// <summary>
    /// A limit of 0 means no limit. In the Pin row the letter is dropped before the limit counts,
    /// so "12a345" gives "1234" and not "123". The integer row keeps a minus sign at the start
    /// only, and the decimal row drops the second point but keeps the digit after it.
    /// </summary>
    [Theory]
    [InlineData(ContentType.Standard, 0, "Hello 12!", "Hello 12!", "Hello 12!")]
    [InlineData(ContentType.Password, 0, "s3cret", "s3cret", "******")]
    [InlineData(ContentType.Pin, 4, "12a345", "1234", "****")]
    [InlineData(ContentType.IntegerNumber, 0, "-12-3x", "-123", "-123")]
    [InlineData(ContentType.DecimalNumber, 0, "1.2.5", "1.25", "1.25")]
    [InlineData(ContentType.Standard, 5, "9876543210", "98765", "98765")]
    public void Text_field_filters_limits_and_masks_typed_text(ContentType type, int limit, string typed, string text, string shown)
    {
        var o = Box(_canvas, "Field", new Vector2(0.5f), new Vector2(400, 60));
        var label = new SceneObject("Text", o);
        label.AddComponent<UIRect>().Stretch();
        var field = o.AddComponent<TextField>();
        field.TextComponent = label.AddComponent<TextLabel>();
        field.ContentType = type;
        field.CharacterLimit = limit;
        // The field has no focus yet, so this text must not reach it.
        _host.Type("ignored");
        Assert.Equal("", field.Text);
        _host.Click("Field");
        _host.Type(typed);
        Assert.Equal(text, field.Text);
        // The label shows the mask, while the field itself keeps the real characters.
        Assert.Equal(shown, field.TextComponent.Text);
    }

    [Fact]
    public void Text_field_edits_at_the_caret_and_ends_the_edit_on_enter_or_a_click_elsewhere()
    {
        var o = Box(_canvas, "Mobile", new Vector2(0.5f), new Vector2(400, 60));
        var field = o.AddComponent<TextField>();
        var ended = new List<string>();
        var submitted = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        field.OnSubmit.AddListener(submitted.Add);
        _host.Click("Mobile");
        _host.Type("9877");
        // The caret moves between the two sevens, Backspace removes the one before it, and "6"
        // goes in there: 987|7 becomes 98|7, then 986|7.
        _host.PressKey(Key.Left);
        _host.PressKey(Key.Backspace);
        _host.Type("6");
        Assert.Equal("9867", field.Text);
        _host.PressKey(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "9867" }, submitted);

        _host.Click("Mobile");
        // This point lies outside the field, so focus is lost and the edit ends, even though the
        // text did not change.
        _host.Click(new Vector2(50, 50));
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "9867", "9867" }, ended);
    }

    /// <summary>
    /// Builds a 400 x 300 list with the given number of rows and steps one frame, so layout is
    /// settled when it returns. Each row is a Button 90 high, with gaps of 10.
    /// </summary>
    SceneObject List(int rows, out ScrollView scroll)
    {
        var view = Box(_canvas, "List", new Vector2(0.5f), new Vector2(400, 300));
        var viewport = new SceneObject("Viewport", view);
        viewport.AddComponent<UIRect>().Stretch();
        viewport.AddComponent<RectMask>();
        var content = new SceneObject("Content", viewport);
        var rect = content.AddComponent<UIRect>();
        // Anchoring the content to the viewport's top edge, with its pivot there too, makes it
        // grow downwards. A positive AnchoredPosition.Y then means scrolled towards later rows.
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        // With the anchors spread across the width, zero means exactly as wide as the viewport;
        // the fitter works out the height from the rows.
        rect.SizeDelta = Vector2.Zero;
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.ControlChildWidth = true;
        layout.ChildForceExpandWidth = true;
        layout.Spacing = 10;
        content.AddComponent<ContentSizeFitter>();
        for (var i = 0; i < rows; i++) Box(content, $"Row{i}", new Vector2(0.5f), new Vector2(100, 90)).AddComponent<Button>();
        scroll = view.AddComponent<ScrollView>();
        scroll.Viewport = viewport.GetComponent<UIRect>();
        scroll.Content = rect;
        _host.Step();
        return content;
    }

    [Fact]
    public void Scroll_list_stacks_rows_clips_them_and_scrolls_within_its_content()
    {
        var content = List(10, out var scroll);
        // Ten rows of 90 and nine gaps of 10 make 990. The list's top is at 210 on screen, so Row0
        // is centred at 210 + 45 = 255 and each next row 100 lower.
        Assert.Equal(new Vector2(400, 990), content.GetComponent<UIRect>()!.Size);
        Assert.Equal(new Vector2(640, 255), _host.ScreenPointOf("Row0"));
        Assert.Equal(new Vector2(640, 355), _host.ScreenPointOf("Row1"));
        Assert.Equal(400f, _host.Find("Row3").GetComponent<UIRect>()!.Size.X);

        // Row 3 lies below the viewport: a click there finds nothing, the mask hides it from the pointer.
        Assert.Null(_host.Runtime.HitTest(_host.ScreenPointOf("Row3")));

        // Queued input takes effect in the next frame. Here a wheel step moves the content by 60,
        // so three give 180.
        _host.Runtime.Pointer.QueueScroll(new Vector2(640, 360), -3);
        _host.Step();
        Assert.Equal(180f, content.GetComponent<UIRect>()!.AnchoredPosition.Y, 2);
        // A hundred steps would go far beyond the last row, so the position stops at the content
        // height less the viewport height.
        _host.Runtime.Pointer.QueueScroll(new Vector2(640, 360), -100);
        _host.Step();
        Assert.Equal(690f, content.GetComponent<UIRect>()!.AnchoredPosition.Y, 2); // 990 - 300
        Assert.Equal(0f, scroll.NormalizedPosition.Y, 3);

        // Without inertia the content rests where the drag leaves it: 200 downwards takes it from
        // 690 back to 490.
        scroll.Inertia = false;
        _host.Drag(new Vector2(640, 300), new Vector2(640, 500));
        Assert.Equal(490f, content.GetComponent<UIRect>()!.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void A_drag_in_a_list_scrolls_instead_of_clicking_the_row_it_started_on()
    {
        List(10, out var scroll);
        scroll.Inertia = false;
        var clicks = 0;
        _host.Find("Row1").GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        // The drag goes up by 60 and starts on a button, but it belongs to the list. Row1 stays
        // inside the viewport, so the later click can still reach it.
        _host.Drag(_host.ScreenPointOf("Row1"), _host.ScreenPointOf("Row1") - new Vector2(0, 60));
        Assert.Equal(0, clicks);
        _host.Click("Row1");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Grid_and_horizontal_groups_place_cells_from_the_top_left()
    {
        var grid = Box(_canvas, "Grid", new Vector2(0.5f), new Vector2(320, 320), image: false);
        var layout = grid.AddComponent<GridLayoutGroup>();
        // Three columns and two gaps take 3 × 100 + 2 × 10 = 320, exactly the grid's width, so the
        // fourth tile starts a second row 110 lower.
        layout.CellSize = new Vector2(100, 100);
        layout.CellSpacing = new Vector2(10, 10);
        for (var i = 0; i < 5; i++) Box(grid, $"Tile{i}", new Vector2(0.5f), Vector2.One);
        // The offset of -300 is downwards, which puts the row's centre at 360 + 300 = 660 on
        // screen.
        var row = Box(_canvas, "Row", new Vector2(0.5f), new Vector2(300, 50), new Vector2(0, -300), image: false);
        var h = row.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 20;
        h.ChildAlignment = TextAnchor.MiddleCenter;
        for (var i = 0; i < 2; i++) Box(row, $"Chip{i}", new Vector2(0.5f), new Vector2(40, 40));
        _host.Step();
        // Grid top-left at (480, 200): three columns fit in 320.
        Assert.Equal(new Vector2(530, 250), _host.ScreenPointOf("Tile0"));
        Assert.Equal(new Vector2(750, 250), _host.ScreenPointOf("Tile2"));
        Assert.Equal(new Vector2(530, 360), _host.ScreenPointOf("Tile3"));
        // 40 + 20 + 40 = 100 wide, centred in 300.
        Assert.Equal(new Vector2(610, 660), _host.ScreenPointOf("Chip0"));
        Assert.Equal(new Vector2(670, 660), _host.ScreenPointOf("Chip1"));
    }

    [Fact]
    public void A_reversed_row_lays_its_first_child_out_at_the_right()
    {
        var row = Box(_canvas, "Row", new Vector2(0.5f), new Vector2(300, 50), image: false);
        var h = row.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 10;
        h.ReverseArrangement = true;
        for (var i = 0; i < 3; i++) Box(row, $"Cell{i}", new Vector2(0.5f), new Vector2(40, 40));
        _host.Step();
        // 40 + 10 + 40 + 10 + 40 from the row's left edge at 490, last child first.
        Assert.Equal(510f, _host.ScreenPointOf("Cell2").X);
        Assert.Equal(610f, _host.ScreenPointOf("Cell0").X);
        // The new direction shows after the next frame's layout, and the first child returns to
        // the left edge.
        h.ReverseArrangement = false;
        _host.Step();
        Assert.Equal(510f, _host.ScreenPointOf("Cell0").X);
    }

    [Fact]
    public void An_outline_gives_its_label_an_edge_as_far_as_its_larger_distance_while_enabled()
    {
        var label = new SceneObject("Amount", _canvas).AddComponent<TextLabel>();
        var outline = label.Object.AddComponent<Outline>();
        outline.EffectColor = new Color(0, 0, 0, 0.85f);
        // The width is the larger of the two distances with the sign ignored: 1.5 and 2 give 2. No
        // frame is stepped in this test, so the label must follow the outline's setters and
        // Enabled at once.
        outline.EffectDistance = new Vector2(1.5f, -2f);
        Assert.Equal(2f, label.OutlineWidth);
        Assert.Equal(0.85f, label.OutlineColor.A);
        outline.Enabled = false;
        Assert.Equal(0f, label.OutlineWidth);
        outline.Enabled = true;
        Assert.Equal(2f, label.OutlineWidth);
    }

    [Fact]
    public void Toast_lives_exactly_its_seconds_on_the_manual_clock_and_survives_a_scene_change()
    {
        _host.Runtime.Scenes.Register("Next", _ => { });
        var toast = Toast.Show("Insufficient Balance", 3f, Color.Black);
        Assert.Equal("Insufficient Balance", toast.Object.Find("Text")!.GetComponent<TextLabel>()!.Text);
        _host.Runtime.Scenes.Load("Next");
        // The two runs stop at 2.98 s and 3.02 s, either side of the toast's 3 s life, with the
        // scene change falling inside it.
        _host.RunFor(2.98f);
        Assert.NotNull(Toast.Current);
        _host.RunFor(0.04f);
        Assert.Null(Toast.Current);
    }

    [Fact]
    public void Group_alpha_fades_drawings_and_masks_clip_them()
    {
        // Must be set before the frame is drawn, because LastFrame is read from the recorded
        // commands.
        _host.Renderer.KeepCommands = true;
        var panel = Box(_canvas, "Panel", new Vector2(0.5f), new Vector2(200, 100));
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        panel.AddComponent<RectMask>();
        Box(panel, "Inside", new Vector2(0.5f), new Vector2(400, 400));
        _host.Step();
        // The child has no group or mask of its own: its alpha comes from the panel, and its clip
        // is the panel's rectangle, although the child is larger. The panel's own drawing stays
        // unclipped.
        var inside = _host.Renderer.LastFrame.Single(c => c.ObjectName == "Inside");
        Assert.Equal(0.5f, inside.Color.A, 3);
        Assert.Equal(new RectF(540, 310, 200, 100), inside.Clip);
        Assert.Null(_host.Renderer.LastFrame.Single(c => c.ObjectName == "Panel").Clip);
    }
}
