/*
 * Checks how waking an OrientationUtil sets the runtime's screen orientation and finds the Button
 * on its own object, and what orientation a fresh runtime starts with.
 */
using Vantora.Engine;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Tests.Foundation.Layout;

[Collection("Runtime")]
public sealed class OrientationUtilTests : AppTestBase
{
    /// <summary>
    /// In both rows the starting value differs from the expected one, so a wake that wrote nothing
    /// would fail.
    /// </summary>
    [Theory]
    [InlineData(true, ScreenOrientation.AutoRotation, ScreenOrientation.LandscapeLeft)]
    [InlineData(false, ScreenOrientation.LandscapeLeft, ScreenOrientation.AutoRotation)]
    public void Waking_sets_free_rotation_or_landscape_and_takes_the_button_beside_it(bool dynamic, ScreenOrientation expected, ScreenOrientation before)
    {
        Host.Runtime.Orientation = before;
        var o = new SceneObject("Play");
        // Switched off first, so the flag can be set before the component wakes.
        o.SetActive(false);
        var button = o.AddComponent<Button>();
        var util = o.AddComponent<OrientationUtil>();
        util.isDynamicOrientation = dynamic;
        Assert.Equal(before, Host.Runtime.Orientation);
        o.SetActive(true);
        Assert.Equal(expected, Host.Runtime.Orientation);
        Assert.Same(button, util.GameButton);
    }

    [Fact]
    public void The_screen_may_turn_until_something_holds_it_in_landscape()
    {
        Assert.Equal(ScreenOrientation.AutoRotation, Host.Runtime.Orientation);
        Assert.Null(Host.Runtime.RequestedWindowSize);
    }
}
