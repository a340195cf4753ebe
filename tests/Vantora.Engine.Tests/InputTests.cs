/*
 * Drives pointer and keyboard input through the headless host and checks which component receives
 * it. Pointer tests place objects with a collider and a Recorder, let the host click or drag at a
 * screen position, and read the recorded events in order. The hit test picks the target, and an
 * object without handlers passes the event to its parent. Keyboard input goes by focus instead,
 * with no hit test.
 */
using System.Numerics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Hosting;
using Vantora.Engine.Input;

namespace Vantora.Engine.Tests;

[Collection("Runtime")]
public sealed class InputTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Logs the events in the order they arrive. OnDrag moves the object instead of logging, so the
    /// expected lists have no entry for it.
    /// </summary>
    sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = new();
        public Vector3 LastWorld;
        public void OnPointerDown(PointerEvent e) => Events.Add("down");
        public void OnPointerUp(PointerEvent e) => Events.Add("up");
        public void OnPointerClick(PointerEvent e) => Events.Add("click");
        public void OnBeginDrag(PointerEvent e) => Events.Add("begin");
        public void OnDrag(PointerEvent e) { LastWorld = e.WorldPosition; Transform.Position = e.WorldPosition; }
        public void OnEndDrag(PointerEvent e) => Events.Add("end");
    }

    /// <summary>
    /// The collider makes the object pickable and the renderer's order decides which of several
    /// overlapping ones is on top; the Recorder takes the events.
    /// </summary>
    SceneObject Card(string name, Vector3 at, int order = 0)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<ShapeRenderer>().SortingOrder = order;
        o.AddComponent<BoxCollider>().Size = new Vector3(1, 1.4f, 0);
        o.AddComponent<Recorder>();
        return o;
    }

    [Fact]
    public void Click_on_a_named_object_reaches_it_through_the_hit_test()
    {
        new SceneObject("Main Camera").AddComponent<Camera>();
        var card = Card("rp5", new Vector3(2, 1, 0));
        // The host turns the name into the object's screen point and clicks there: (2, 1) lies at
        // 640 + 144 and 360 - 72. Whatever is topmost at that point gets the click.
        _host.Click("rp5");
        Assert.Equal(new[] { "down", "up", "click" }, card.GetComponent<Recorder>()!.Events);
    }

    [Fact]
    public void Covered_object_does_not_get_the_click_and_a_child_without_handlers_bubbles_to_its_parent()
    {
        new SceneObject("Main Camera").AddComponent<Camera>();
        var below = Card("Below", Vector3.Zero, order: 1);
        var above = Card("Above", Vector3.Zero, order: 2);
        // Both cards share one screen point, so aiming at Below still hits Above with its higher
        // order.
        _host.Click("Below");
        Assert.Empty(below.GetComponent<Recorder>()!.Events);
        Assert.Contains("click", above.GetComponent<Recorder>()!.Events);

        // Label has a collider and the highest order but no handlers, so it is hit first and the
        // events go on to Above, its parent.
        var label = new SceneObject("Label", above);
        label.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0);
        label.AddComponent<ShapeRenderer>().SortingOrder = 3;
        // The first click left its events in the list, which would upset the exact comparison
        // below.
        above.GetComponent<Recorder>()!.Events.Clear();
        _host.Click("Label");
        Assert.Equal(new[] { "down", "up", "click" }, above.GetComponent<Recorder>()!.Events);
    }

    [Fact]
    public void Drag_moves_the_object_with_the_pointer_in_world_units_and_is_not_a_click()
    {
        new SceneObject("Main Camera").AddComponent<Camera>();
        var card = Card("Card", Vector3.Zero);
        var recorder = card.GetComponent<Recorder>()!;
        // 720 px for 10 world units: 72 px a unit, y down on the screen.
        _host.Drag("Card", new Vector2(640 + 144, 360 - 72));
        // A pointer that was dragged gives "end" after "up", and no "click".
        Assert.Equal(new[] { "down", "begin", "up", "end" }, recorder.Events);
        // 144 px over 72 is 2 units to the right, and 72 px up the screen is 1 unit up.
        Assert.Equal(2f, card.Transform.Position.X, 3);
        Assert.Equal(1f, card.Transform.Position.Y, 3);
    }

    [Fact]
    public void Screen_canvas_content_lies_over_the_world_and_is_picked_in_canvas_units()
    {
        new SceneObject("Main Camera").AddComponent<Camera>();
        // An order of 100 would win among world objects, but the canvas comes before the world
        // whatever the orders are.
        var world = Card("WorldCard", Vector3.Zero, order: 100);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var button = new SceneObject("Button", canvas);
        button.Transform.LocalPosition = new Vector3(100, 0, 0);
        button.AddComponent<ShapeRenderer>().Size = new Vector2(400, 100);
        button.AddComponent<BoxCollider>().Size = new Vector3(400, 100, 0);
        button.AddComponent<Recorder>();

        // One canvas unit is one pixel here, counted from the centre: 640 + 100 = 740.
        Assert.Equal(new Vector2(740, 360), _host.ScreenPointOf("Button"));
        // The button spans 540 to 940 across, so the screen's centre lies on both the button and
        // the world card.
        _host.Click(new Vector2(640, 360));
        Assert.Contains("click", button.GetComponent<Recorder>()!.Events);
        Assert.Empty(world.GetComponent<Recorder>()!.Events);
    }

    sealed class Field : Component, ITextInputReceiver
    {
        public string Text = "";
        public void OnTextInput(char c) => Text += c;
        /// <summary>
        /// The length check is needed, because cutting the last character off an empty string would
        /// throw.
        /// </summary>
        public void OnKeyPressed(Key key) { if (key == Key.Backspace && Text.Length > 0) Text = Text[..^1]; }
        public void OnFocusLost() { }
    }

    [Fact]
    public void Typed_text_and_keys_reach_the_focused_field_only()
    {
        var field = new SceneObject("Mobile").AddComponent<Field>();
        // Nothing has the focus yet, so these characters are dropped and do not turn up once the
        // field is focused.
        _host.Type("98");
        Assert.Equal("", field.Text);
        _host.Runtime.Keyboard.Focus = field;
        _host.Type("98765");
        _host.PressKey(Key.Backspace);
        Assert.Equal("9876", field.Text);
        // PressKey also lets the key go, so it does not count as held afterwards.
        Assert.False(_host.Runtime.Keyboard.IsDown(Key.Backspace));
    }
}
