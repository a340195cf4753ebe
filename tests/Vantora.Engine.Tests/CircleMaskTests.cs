/*
 * Checks the round cut of a picture twice: directly through CircleMask.Apply, and through the
 * sprite and image renderers that use it. The direct cases use a picture whose colours encode
 * pixel positions, so a cut pixel tells where it was taken from. The renderer test steps a
 * headless host and compares the textures in the recorded draw commands, which shows when a cut is
 * reused and when it is made anew.
 */
using System.Numerics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Hosting;
using Vantora.Engine.UI;

namespace Vantora.Engine.Tests;

[Collection("Runtime")]
public sealed class CircleMaskTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>A picture whose every pixel tells where it came from: red = x, green = y, opaque.</summary>
    static ImageData Numbered(int width, int height)
    {
        // Four bytes a pixel, row by row. Coordinates are stored as bytes, so a side above 256
        // would wrap and make positions ambiguous. Blue stays 0.
        var px = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 4;
                px[i] = (byte)x;
                px[i + 1] = (byte)y;
                px[i + 3] = 255;
            }
        return new ImageData(width, height, px);
    }

    /// <summary>
    /// The side is the region's shorter edge, and half the spare length is skipped on the longer
    /// one. For 60 by 40 that is (60 - 40) / 2 = 10 from the left; for the atlas region the top is
    /// 8 + (24 - 20) / 2 = 10.
    /// </summary>
    public static TheoryData<int, int, RectInt, int, int, int> Cuts => new()
    {
        // picture size, region, side of the cut, its top-left in the picture
        { 40, 40, new RectInt(0, 0, 40, 40), 40, 0, 0 },
        { 60, 40, new RectInt(0, 0, 60, 40), 40, 10, 0 },
        { 30, 50, new RectInt(0, 0, 30, 50), 30, 0, 10 },
        // A region of an atlas is cut from that region only.
        { 64, 64, new RectInt(32, 8, 20, 24), 20, 32, 10 },
        // A region outside the picture stands for the whole picture.
        { 16, 16, new RectInt(40, 40, 8, 8), 16, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void The_cut_is_the_centred_square_clear_outside_its_circle(int width, int height, RectInt region, int side, int left, int top)
    {
        var cut = CircleMask.Apply(Numbered(width, height), region);
        Assert.Equal((side, side), (cut.Width, cut.Height));
        var middle = cut.GetPixel(side / 2, side / 2);
        // GetPixel gives channels from 0 to 1, so they are scaled back to whole coordinates. In
        // the 60 by 40 case the cut's pixel (20, 20) must read (30, 20).
        Assert.Equal((left + side / 2, top + side / 2, 1f), ((int)MathF.Round(middle.R * 255), (int)MathF.Round(middle.G * 255), middle.A));
        foreach (var (x, y) in new[] { (0, 0), (side - 1, 0), (0, side - 1), (side - 1, side - 1) })
            Assert.Equal(0f, cut.GetPixel(x, y).A);
        // On the rim the edge is soft, not a hard step, and the edge's middle is still drawn.
        var rim = Enumerable.Range(0, side).Select(x => cut.GetPixel(x, side / 2 - side / 4).A).ToArray();
        Assert.Contains(rim, a => a > 0f && a < 1f);
        // The circle must reach the side of the square at mid-height, or the cut would come out
        // smaller than its side.
        Assert.True(cut.GetPixel(0, side / 2).A > 0f);
    }

    [Fact]
    public void A_renderer_draws_the_cut_but_keeps_its_sprite_and_cuts_again_only_when_the_picture_changes()
    {
        _host.Renderer.KeepCommands = true;
        new SceneObject("Main Camera").AddComponent<Camera>();
        var texture = new Texture(Numbered(24, 24), "avatar");
        var sprite = new Sprite(texture, pixelsPerUnit: 24f);
        var world = new SceneObject("Seat").AddComponent<SpriteRenderer>();
        // The world sprite and the canvas image use one sprite, so the test can tell whether they
        // also share one cut.
        world.Sprite = sprite;
        world.ClipToCircle = true;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var header = new SceneObject("Header", canvas);
        header.AddComponent<UIRect>().SizeDelta = new Vector2(96, 96);
        var image = header.AddComponent<Image>();
        image.Sprite = sprite;
        image.ClipToCircle = true;

        _host.Step();
        var first = _host.Renderer.LastFrame.Where(c => c.Kind == DrawKind.Sprite).Select(c => c.Texture).ToList();
        Assert.Equal(2, first.Count);
        Assert.All(first, t => Assert.NotSame(texture, t));
        // One texture serves both renderers, so the cut is not made per renderer.
        Assert.Same(first[0], first[1]);
        Assert.Equal(0f, first[0]!.Image.GetPixel(0, 0).A);
        Assert.Same(sprite, world.Sprite);
        Assert.Same(sprite, image.Sprite);

        // Nothing changed between the frames, so the same texture object must come back rather
        // than an equal new one.
        _host.Step();
        Assert.All(_host.Renderer.LastFrame.Where(c => c.Kind == DrawKind.Sprite), c => Assert.Same(first[0], c.Texture));

        // A picture replaced in place (a video frame, say) is cut again.
        var white = new byte[24 * 24 * 4];
        Array.Fill(white, (byte)255);
        // The Texture object stays the same while its pixels change, so a cut remembered by
        // texture identity alone would go stale here.
        texture.ReplacePixels(white);
        _host.Step();
        var again = _host.Renderer.LastFrame.First(c => c.Kind == DrawKind.Sprite).Texture!;
        Assert.NotSame(first[0], again);
        // The middle was red 12 of 255 before; full red shows that the new cut was taken from the
        // white pixels.
        Assert.Equal(1f, again.Image.GetPixel(12, 12).R);

        // Clearing the flag brings back the sprite's own texture at the next frame, with no need
        // to set the sprite again.
        world.ClipToCircle = false;
        _host.Step();
        Assert.Same(texture, _host.Renderer.LastFrame.First(c => c.ObjectName == "Seat").Texture);
    }
}
