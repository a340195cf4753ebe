/*
 * Follows one floating label from spawning to destruction and checks that the template it was
 * copied from is unchanged. The template is built inactive with an image and an empty text child,
 * and the spawned copy is then watched at half time and after its end. Host time drives the
 * movement, so the checks depend on the order of the two runs.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Tests.Foundation.Effects;

[Collection("Runtime")]
public sealed class FloatingLabelTests : AppTestBase
{
    static SceneObject Template(SceneObject parent)
    {
        var t = new SceneObject("WinFloat", parent);
        // The x of 30 is deliberately not zero, so the later check can tell a kept x from a reset
        // one.
        t.AddComponent<UIRect>().At(new Vector2(0.5f), new Vector2(200, 60), new Vector2(30, 0));
        t.AddComponent<Image>().Color = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        var text = new SceneObject("Text", t).AddComponent<TextLabel>();
        text.Text = "";
        t.SetActive(false);
        return t;
    }

    [Fact]
    public void A_copy_rises_fades_and_goes_leaving_the_template()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var parent = new SceneObject("FloatParent", canvas);
        parent.AddComponent<UIRect>();
        var template = Template(parent);
        Host.Step();

        var label = FloatingLabel.Spawn(template, parent, "+", "12.5", Color.Green);
        var copy = label.Object;
        var text = copy.GetChild(0).GetComponent<TextLabel>()!;
        Assert.Equal(("+12.5", Color.Green), (text.Text, text.Color));
        Assert.Equal(-90f, copy.Transform.LocalPosition.Y, 3);
        Host.RunFor(0.5f);
        var y = copy.Transform.LocalPosition.Y;
        Assert.InRange(y, 60f, 110f); // about half way from -90 to 250
        Assert.Equal(30f, copy.Transform.LocalPosition.X, 3); // x kept
        var image = copy.GetComponent<Image>()!;
        // Half of the starting alpha 0.8 is 0.4, the middle of this range.
        Assert.InRange(image.Color.A, 0.3f, 0.5f);
        Assert.Equal(0.4f, image.Color.G, 3); // only alpha changes
        // Brings the total to 1.1 s, just past the end of the label's life.
        Host.RunFor(0.6f);
        Assert.True(copy.IsDestroyed);
        Assert.False(template.IsDestroyed);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.8f), template.GetComponent<Image>()!.Color);
        Assert.Equal("", template.GetChild(0).GetComponent<TextLabel>()!.Text);
    }
}
