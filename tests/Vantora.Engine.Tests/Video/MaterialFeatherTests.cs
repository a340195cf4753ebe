/*
 * Checks how a Material's top and bottom feathering changes the drawing of an Image. Draw builds a
 * canvas holding one sprite object, runs a single frame on the headless host and hands back the
 * commands recorded for that object, which the tests then inspect. Material.Ramp, which gives the
 * opacity at a height, is also tested on its own without drawing.
 */
using System.Numerics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Hosting;
using Vantora.Engine.UI;

namespace Vantora.Engine.Tests.Video;

[Collection("Runtime")]
public sealed class MaterialFeatherTests : IDisposable
{
    readonly HeadlessHost _host = new(1280, 720);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// KeepCommands has to be on before the step, since LastFrame is read straight after it. The
    /// name filter keeps other objects' commands out of the counts.
    /// </summary>
    List<DrawCommand> Draw(Material? material, int rows = 100)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var o = new SceneObject("Gift", canvas);
        o.AddComponent<UIRect>().At(new Vector2(0.5f), new Vector2(200, 400));
        var image = o.AddComponent<Image>();
        image.Sprite = new Sprite(new Texture(ImageData.Solid(10, rows, Color.White)));
        image.Material = material;
        _host.Renderer.KeepCommands = true;
        _host.Step();
        return _host.Renderer.LastFrame.Where(c => c.ObjectName == "Gift").ToList();
    }

    static Material Feathered(float top, float bottom)
    {
        var material = new Material("feather");
        material.SetFloat(Material.TopFeather, top);
        material.SetFloat(Material.BottomFeather, bottom);
        return material;
    }

    /// <summary>
    /// No material, zero feathers and a negative feather all leave the picture whole, so -1 must
    /// not produce strips.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData(0f, 0f)]
    [InlineData(0f, -1f)]
    public void Without_feathering_the_picture_is_one_command(float? top, float? bottom) =>
        Assert.Single(Draw(top is null ? null : Feathered(top.Value, bottom!.Value)));

    [Fact]
    public void Feathered_edges_are_strips_that_cover_the_picture_once_and_fade_towards_each_edge()
    {
        var strips = Draw(Feathered(0.2f, 0.1f));
        Assert.True(strips.Count > 2);
        // Rows of the picture, in order, without gaps or overlaps; the drawn box likewise.
        var row = 0;
        // Starts at the first strip's own offset, so only the gaps and the total height are
        // tested, not where the box begins.
        var y = strips[0].Offset.Y;
        foreach (var s in strips)
        {
            Assert.Equal(row, s.Source.Y);
            Assert.Equal(y, s.Offset.Y, 3);
            row += s.Source.Height;
            y += s.Size.Y;
        }
        Assert.Equal(100, row);
        Assert.Equal(400f, y - strips[0].Offset.Y, 3);

        var alphas = strips.Select(s => s.Color.A).ToList();
        Assert.True(alphas[0] < 0.1f && alphas[^1] < 0.1f);
        var opaque = strips.Where(s => s.Color.A >= 1f).ToList();
        // Opaque from 20 % of the height down to 90 %.
        Assert.Equal(20, opaque.Min(s => s.Source.Y));
        // With 100 rows, a top feather of 0.2 ends at row 20 and a bottom feather of 0.1 starts at
        // row 90.
        Assert.Equal(90, opaque.Max(s => s.Source.Y + s.Source.Height));
        var top = alphas.TakeWhile(a => a < 1f).ToList();
        Assert.Equal(top.OrderBy(a => a), top);
    }

    /// <summary>
    /// Heights are fractions from the top. At 0.95 the bottom edge is 0.05 away, and 0.05 / 0.1
    /// gives 0.5. Where both feathers of 0.8 overlap, the middle gets 0.5 / 0.8 = 0.625; the two
    /// ramps are not multiplied.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 0.2f, 0.1f, 0f)]
    [InlineData(0.1f, 0.2f, 0.1f, 0.5f)]
    [InlineData(0.5f, 0.2f, 0.1f, 1f)]
    [InlineData(0.95f, 0.2f, 0.1f, 0.5f)]
    [InlineData(0.5f, 0.8f, 0.8f, 0.625f)]
    [InlineData(0.5f, 0f, 0f, 1f)]
    public void The_ramp_rises_from_each_feathered_edge(float y, float top, float bottom, float alpha) =>
        Assert.Equal(alpha, Material.Ramp(y, top, bottom), 4);
}
