/*
 * Checks that a fitter resizes a 300 by 100 rectangle to its ratio of width to height; each row
 * builds its own canvas, sets mode and ratio, steps one frame and reads the size.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Tests.Foundation.Effects;

[Collection("Runtime")]
public sealed class AspectRatioFitterTests : AppTestBase
{
    /// <summary>
    /// The first three rows imply a parent of 1280 by 720: fitting 0.5625 gives 720 × 0.5625 = 405
    /// wide, enveloping gives 1280 / 0.5625 ≈ 2275.56 high.
    /// </summary>
    [Theory]
    [InlineData(AspectMode.FitInParent, 0.5625f, 405f, 720f)]
    [InlineData(AspectMode.EnvelopeParent, 0.5625f, 1280f, 2275.5557f)]
    [InlineData(AspectMode.FitInParent, 4f, 1280f, 320f)]
    [InlineData(AspectMode.WidthControlsHeight, 0.5f, 300f, 600f)]
    [InlineData(AspectMode.HeightControlsWidth, 0.5f, 50f, 100f)]
    [InlineData(AspectMode.None, 0.5f, 300f, 100f)]
    public void The_rectangle_keeps_the_ratio_the_way_its_mode_says(AspectMode mode, float ratio, float width, float height)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var o = new SceneObject("GiftVideo", canvas);
        // Inactive while it is set up, so the fitter first becomes active with its mode and ratio
        // in place.
        o.SetActive(false);
        o.AddComponent<UIRect>().At(new Vector2(0.5f), new Vector2(300, 100), new Vector2(40, 40));
        var fitter = o.AddComponent<AspectRatioFitter>();
        fitter.aspectMode = mode;
        fitter.aspectRatio = ratio;
        o.SetActive(true);
        Host.Step();
        var size = o.GetComponent<UIRect>()!.Size;
        Assert.Equal(width, size.X, 2);
        Assert.Equal(height, size.Y, 2);
    }
}
