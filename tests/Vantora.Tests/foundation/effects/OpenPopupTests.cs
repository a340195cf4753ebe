/*
 * Checks how a pop-up springs open, how it closes panels, and what is hidden after it. Each test
 * builds panels under one canvas, which is also the root that a pop-up without a Penal hides.
 * Opening and closing happen in timed stages, so the tests run the host to just before or just
 * after a stage and read scale, active state and debug lines.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Foundation;

namespace Vantora.Tests.Foundation.Effects;

/// <summary>
/// One collection keeps these tests from running in parallel, as OpenPopup.instance and
/// Time.TimeScale are static.
/// </summary>
[Collection("Runtime")]
public sealed class OpenPopupTests : AppTestBase
{
    readonly SceneObject _canvas = new("Canvas");

    SceneObject Panel(string name, SceneObject? parent = null, bool active = true)
    {
        var o = new SceneObject(name, parent ?? _canvas);
        o.SetActive(active);
        return o;
    }

    /// <summary>A pop-up (inactive until opened) over an optional backdrop that it hides when it closes.</summary>
    OpenPopup Popup(SceneObject? penal = null, string name = "Popup")
    {
        // The backdrop, when given, is also the parent, so hiding it takes the pop-up out of view
        // as well. With null, Panel falls back to the canvas.
        var o = Panel(name, penal, active: false);
        // Set while the object is inactive, before the pop-up is first enabled.
        o.AddComponent<OpenPopup>().Penal = penal;
        return o.GetComponent<OpenPopup>()!;
    }

    IEnumerable<string> Debug => LogLines.Where(l => l.StartsWith("Debug: ")).Select(l => l["Debug: ".Length..]);

    float Scale(SceneObject o) => o.Transform.LocalScale.X;

    /// <summary>
    /// Settled is the 0.2 s wait plus a 0.2 s scale-in divided by the time scale: 0.2 + 0.2 / 1 =
    /// 0.4 and 0.2 + 0.2 / 0.5 = 0.6.
    /// </summary>
    [Theory]
    // The wait is real time; the scale-in itself runs on game time.
    [InlineData(1f, 0.4f)]
    [InlineData(0.5f, 0.6f)]
    public void Opening_waits_a_fifth_of_a_second_then_springs_to_full_size(float timeScale, float settled)
    {
        var popup = Popup();
        Time.TimeScale = timeScale;
        popup.Object.SetActive(true);
        Assert.Same(popup, OpenPopup.instance);
        Assert.Equal(Vector3.Zero, popup.Transform.LocalScale);

        Host.RunFor(0.19f);
        Assert.Equal(0f, Scale(popup.Object));
        var largest = 0f;
        // Settled is compared with Host.Now directly, so the pop-up must be opened before any time
        // has run. Stopping 0.02 s early catches the scale before it rests at 1.
        while (Host.Now < settled - 0.02f)
        {
            Host.Step();
            largest = MathF.Max(largest, Scale(popup.Object));
        }
        Assert.True(largest > 1f, "a slight overshoot");
        Assert.NotEqual(1f, Scale(popup.Object));
        Host.RunFor(0.05f);
        Assert.Equal(Vector3.One, popup.Transform.LocalScale);
    }

    [Fact]
    public void The_last_popup_enabled_is_the_instance()
    {
        var first = Popup(name: "First");
        var second = Popup(name: "Second");
        // Enabled in the reverse of the order of creation, so only enabling can decide the
        // instance.
        second.Object.SetActive(true);
        first.Object.SetActive(true);
        Assert.Same(first, OpenPopup.instance);
    }

    [Theory]
    [InlineData("Panel", 1f)]
    [InlineData("backpanel", 0f)]
    public void A_closed_panel_shrinks_hides_and_is_made_ready_for_the_next_opening(string name, float finalScale)
    {
        // The closer itself stays inactive, so closing must not depend on its object being active.
        var closer = Popup();
        var panel = Panel(name);
        closer.ClosePanel(panel);
        Host.RunFor(0.15f);
        Assert.True(panel.ActiveSelf);
        Assert.InRange(Scale(panel), 0.01f, 0.99f);

        // Now 0.21 s in, just past the 0.2 s shrink: the panel is hidden but its scale has not
        // been reset yet.
        Host.RunFor(0.06f);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(0f, Scale(panel));
        Assert.DoesNotContain(Debug, l => l.StartsWith("RES_Check"));

        // A second stage about 0.2 s later logs the line and sets the scale, to 1 for an ordinary
        // panel and 0 for one named backpanel.
        Host.RunFor(0.2f);
        Assert.Equal(["RES_Check + back " + name], Debug.Where(l => l.StartsWith("RES_Check")));
        Assert.Equal(finalScale, Scale(panel));
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void Closing_an_inactive_panel_does_nothing()
    {
        var closer = Popup();
        var panel = Panel("Panel", active: false);
        // Neither 0 nor 1, so both a shrink and a reset would be noticed.
        panel.Transform.LocalScale = new Vector3(0.5f);
        var tweens = Host.Runtime.RunningTweenCount;
        closer.ClosePanel(panel);
        Assert.Equal(tweens, Host.Runtime.RunningTweenCount);
        Host.RunFor(1f);
        Assert.Equal(0.5f, Scale(panel));
        Assert.Empty(Debug);
    }

    [Fact]
    public void A_popup_closing_itself_hides_its_backdrop_after_and_is_left_at_full_size()
    {
        var backdrop = Panel("Backdrop");
        var popup = Popup(backdrop);
        popup.Object.SetActive(true);
        Host.RunFor(0.5f);

        popup.ClosePanel(popup.Object);
        Host.RunFor(0.21f);
        Assert.False(popup.Object.ActiveSelf);
        Assert.True(backdrop.ActiveSelf);
        // Disabling the pop-up logs its root at once; the RES_Check line comes with the later
        // stage.
        Assert.Equal(["Root:Canvas"], Debug);

        Host.RunFor(0.2f);
        Assert.False(backdrop.ActiveSelf);
        Assert.Equal(Vector3.One, popup.Transform.LocalScale);
        Assert.Equal(["Root:Canvas", "RES_Check + back Popup"], Debug);
    }

    [Fact]
    public void Without_a_panel_to_hide_the_root_goes_and_opening_again_in_time_keeps_it()
    {
        var popup = Popup();
        popup.Object.SetActive(true);
        popup.Object.SetActive(false);
        // Reopened 0.1 s after closing, inside the 0.2 s before the root is hidden, which must
        // cancel the hiding.
        Host.RunFor(0.1f);
        popup.Object.SetActive(true);
        Host.RunFor(0.5f);
        Assert.True(_canvas.ActiveSelf);

        popup.Object.SetActive(false);
        Host.RunFor(0.21f);
        Assert.False(_canvas.ActiveSelf);
        // One line for each time the pop-up was disabled, including the one whose hiding was
        // cancelled.
        Assert.Equal(["Root:Canvas", "Root:Canvas"], Debug);
    }

    [Fact]
    public void Closing_an_object_starts_from_full_size_and_leaves_it_hidden_at_full_size()
    {
        var closer = Popup();
        var panel = Panel("Panel");
        // Starts at a wrong scale to show that the call sets full size before it shrinks the
        // panel.
        panel.Transform.LocalScale = new Vector3(0.3f);
        closer.OnCloseObject(panel);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
        Assert.Equal(["Root:Canvas"], Debug);

        Host.RunFor(0.1f);
        Assert.True(panel.ActiveSelf);
        Host.RunFor(0.11f);
        Assert.False(panel.ActiveSelf);
        // Unlike after ClosePanel, the full scale is back as soon as the panel is hidden, with no
        // second stage.
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
    }
}
