/*
 * Runs small scene behaviours on the headless host and checks what they leave in the scene: label
 * text, active flags, colours, scales, rotation and listener counts. A test builds its objects,
 * lets the host advance frames or simulates keys and pointer moves, then reads the result. Some
 * components pick up their configuration on waking or on being added, so the order of set-up
 * matters in several tests. Tabs builds the tab bar for the tab group test.
 */
using System.Numerics;
using Rondel;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Input;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Tests.Foundation;

[Collection("Runtime")]
public sealed class BehaviourTests : AppTestBase
{
    [Fact]
    public void Frame_readout_shows_zero_until_it_has_a_frame_time_then_ms_and_fps()
    {
        // A frame time of zero has no frame rate, so it must print 0 fps and not the result of a
        // division by zero. For 1/60 s the text is 1000/60 = 16.67, shown as 16.7 ms.
        Assert.Equal("0.0 ms (0 fps)", FPSDisplay.Format(0f));
        Assert.Equal("16.7 ms (60 fps)", FPSDisplay.Format(1f / 60f));
        var label = new SceneObject("FPS").AddComponent<TextLabel>();
        var fps = label.Object.AddComponent<FPSDisplay>();
        Host.RunFor(5f);
        Assert.Equal("16.7 ms (60 fps)", label.Text);
        Assert.Equal(1f / 60f, fps.deltaTime, 4);
    }

    [Fact]
    public void Back_key_shows_and_hides_the_toggled_object()
    {
        var menu = new SceneObject("Exit Menu");
        // The menu starts hidden, so the first Escape has to show it and the second to hide it.
        menu.SetActive(false);
        new SceneObject("Quit").AddComponent<Quit>().toggledObj = menu;
        Host.Step();
        Host.PressKey(Key.Escape);
        Assert.True(menu.ActiveSelf);
        Host.PressKey(Key.Escape);
        Assert.False(menu.ActiveSelf);
    }

    (TabGroup Group, List<TabButton> Tabs) Tabs()
    {
        var canvas = Ui.Canvas("Canvas");
        var bar = new SceneObject("TabBar", canvas);
        Ui.Rect(bar).Stretch();
        var group = bar.AddComponent<TabGroup>();
        var tabs = new List<TabButton>();
        for (var i = 0; i < 3; i++)
        {
            var o = Ui.Panel(bar, $"Tab{i}", new Vector2(200, 80), Color.White);
            // For i = 0, 1, 2 the horizontal fraction is 0.25, 0.5 and 0.75, which spreads the
            // tabs along the bar so that the pointer can reach each one.
            Ui.Rect(o).At(new Vector2(0.25f + 0.25f * i, 0.5f), new Vector2(200, 80), pivot: new Vector2(0.5f));
            var window = new SceneObject($"Window{i}", canvas);
            window.SetActive(false);
            // The object stays inactive while the button is added and its group and window are
            // assigned. Activating it last lets the button wake with both fields set and join the
            // group, which the caller checks by counting three buttons.
            o.SetActive(false);
            var tab = o.AddComponent<TabButton>();
            tab.tabGroup = group;
            tab.window = window;
            o.SetActive(true);
            tabs.Add(tab);
        }
        Host.Step();
        return (group, tabs);
    }

    [Fact]
    public void Tab_group_selects_one_tab_shows_its_window_and_colours_idle_hover_active()
    {
        var (group, tabs) = Tabs();
        Assert.Equal(3, group.tabButtons!.Count);
        Host.Click("Tab1");
        Assert.Same(tabs[1], group.tab);
        Assert.True(tabs[1].window!.ActiveSelf);
        // Choosing another tab must close the window of the previous one, so that only the
        // selected tab's window is open.
        Host.Click("Tab2");
        Assert.False(tabs[1].window!.ActiveSelf);
        Assert.True(tabs[2].window!.ActiveSelf);
        Assert.Equal(group.tabActive, tabs[2].bg!.Color);
        Assert.Equal(group.tabIdle, tabs[1].bg!.Color);

        // Entering the selected tab keeps it active; leaving any tab resets the others to idle.
        Host.MoveTo(Host.ScreenPointOf("Tab0"));
        Assert.Equal(group.tabHover, tabs[0].bg!.Color);
        Host.MoveTo(Host.ScreenPointOf("Tab2"));
        Assert.Equal(group.tabActive, tabs[2].bg!.Color);
        Assert.Equal(group.tabIdle, tabs[0].bg!.Color);

        // Deselecting clears the group's current tab and also hides its window, leaving all three
        // windows closed.
        group.DeselectTabs();
        Assert.Null(group.tab);
        Assert.All(tabs, t => Assert.False(t.window!.ActiveSelf));
    }

    [Fact]
    public void Press_and_release_before_the_press_animation_ends_returns_to_the_exact_scale()
    {
        var canvas = Ui.Canvas("Canvas");
        var button = Ui.Button(canvas, "Play", "PLAY", new Vector2(300, 100));
        // The scale is set before the component is added because originalScale is captured at that
        // moment. A value other than 1 shows that release returns to the captured scale and not to
        // a fixed one.
        button.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1);
        var anim = button.Object.AddComponent<ButtonClickAnim>();
        Assert.Equal(new Vector3(1.2f, 1.2f, 1), anim.originalScale);
        Host.Press(Host.ScreenPointOf("Play"));
        // The button has already begun to shrink, and the release follows with no frames run in
        // between, so the press animation is cut short. Half a second is then enough for the
        // return to finish.
        Assert.True(button.Transform.LocalScale.X < 1.2f);
        Host.Release(Host.ScreenPointOf("Play"));
        Host.RunFor(0.5f);
        Assert.Equal(new Vector3(1.2f, 1.2f, 1), button.Transform.LocalScale);
    }

    [Fact]
    public void Colour_cycle_reruns_to_the_fixed_colour_and_stops_when_switched_off()
    {
        var o = new SceneObject("Glow");
        // Adding the components to an inactive object gives the test time to choose the fixed
        // colour before the first run starts.
        o.SetActive(false);
        var image = o.AddComponent<Image>();
        var anim = o.AddComponent<AnimateColor>();
        anim.useRandomColor = false;
        anim.fixedTargetColor = Color.Red;
        o.SetActive(true);
        // After 1.05 s the first run has reached red and a second run, also to red, is under way.
        // That is why the colour is exact while one tween is still counted.
        Host.RunFor(1.05f);
        Assert.Equal(Color.Red, image.Color);
        Assert.Equal(1, Host.Runtime.RunningTweenCount); // the next run to the same colour
        // Switching the object off must end its tween as well; otherwise it would go on changing
        // the colour of a hidden image.
        o.SetActive(false);
        Assert.Equal(0, Host.Runtime.RunningTweenCount);

        anim.useRandomColor = true;
        // A fixed seed makes the random colours the same on each run of the test.
        anim.random = new Random(7);
        o.SetActive(true);
        Host.RunFor(1.05f);
        Assert.NotEqual(Color.Red, image.Color);
        var (h, s, v) = ToHsv(image.Color);
        // Random colours keep saturation and value at 0.6 or more; the 0.001 of slack absorbs
        // rounding on the way through RGB.
        Assert.InRange(s, 0.6f - 1e-3f, 1f);
        Assert.InRange(v, 0.6f - 1e-3f, 1f);
        _ = h;
    }

    /// <summary>
    /// Computes only saturation and value; the hue is returned as 0 because no check uses it. For
    /// (1, 0.4, 0.4) the saturation is (1 - 0.4) / 1 = 0.6 and the value 1. Black would divide by
    /// zero, so its saturation is set to 0.
    /// </summary>
    static (float H, float S, float V) ToHsv(Color c)
    {
        var max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        var min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        return (0, max == 0 ? 0 : (max - min) / max, max);
    }

    [Fact]
    public void Rotator_turns_clockwise_at_its_speed_and_room_button_drops_its_listeners()
    {
        var wheel = new SceneObject("Wheel").AddComponent<RotateMe>();
        wheel.Speed = 90f;
        Host.RunFor(1f);
        // Clockwise is negative about Z: 90 degrees per second for one second gives -90, compared
        // to one decimal because the angle adds up frame by frame.
        Assert.Equal(-90f, wheel.Transform.LocalEulerAngles.Z, 1);

        var canvas = Ui.Canvas("Canvas");
        var button = Ui.Button(canvas, "Room", "ROOM", new Vector2(200, 80));
        button.OnClick.AddListener(() => { });
        button.Object.AddComponent<RoomButton>();
        // The count is read after a further frame, once the destruction has been carried out. The
        // listener was added by the test and not by RoomButton, so the component clears the
        // button's whole list.
        SceneObject.Destroy(button.Object);
        Host.Step();
        Assert.Equal(0, button.OnClick.ListenerCount);
    }

    [Fact]
    public void Progress_bar_clamps_and_reports_only_changes()
    {
        var bar = new SceneObject("Bar").AddComponent<PSlider>();
        var seen = new List<float>();
        bar.OnValueChanged += seen.Add;
        bar.SetFillAmount(0.5f);
        bar.SetFillAmount(0.5f);
        bar.SetFillAmount(7f);
        bar.SetFillAmount(float.NaN);
        // Four calls give three reports: the repeated 0.5 is silent, 7 is clamped to 1, and NaN
        // becomes 0 and so does not spread into the layout.
        Assert.Equal(new[] { 0.5f, 1f, 0f }, seen);
    }
}
