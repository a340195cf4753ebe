/*
 * Checks the painter's shapes, blending, gradients and clipping by painting tiny images and
 * reading single pixels back. Painters holds one drawing per name, and Shapes gives for each name
 * a pixel that must be fully covered and one that must stay clear. Painted runs a drawing on a
 * fresh 40 by 40 canvas, so no test sees another's paint. Pixel (x, y) spans x to x + 1 and y to y
 * + 1, which is why some shapes are centred on half coordinates.
 */
using System.Numerics;
using Vantora.Engine.Drawing;
using Vantora.Platform.Lobby;

namespace Vantora.Tests.Platform.Lobby.Art;

public sealed class PixelPainterTests
{
    static readonly Color Red = new(1, 0, 0);

    static ImageData Painted(Action<PixelPainter> paint)
    {
        var p = new PixelPainter(40, 40);
        paint(p);
        return p.ToImage();
    }

    /// <summary>
    /// Each name used in Shapes must be a key here, or the lookup in the test throws.
    /// </summary>
    static readonly Dictionary<string, Action<PixelPainter>> Painters = new()
    {
        ["circle"] = p => p.Circle(new(20, 20), 10, Red),
        ["ring"] = p => p.Ring(new(20, 20), 12, 4, Red),
        ["ellipse"] = p => p.Ellipse(new(20, 20), 16, 6, Red),
        ["rounded rectangle"] = p => p.RoundedRect(new(20, 20), new(30, 10), 4, Red),
        ["turned rectangle"] = p => p.RoundedRect(new(20.5f, 20.5f), new(30, 6), 0, Red, MathF.PI / 2),
        ["frame"] = p => p.RoundedRectStroke(new(20, 20), new(36, 36), 6, 2, Red),
        ["line"] = p => p.Line(new(5, 5), new(35, 35), 4, Red),
        ["triangle"] = p => p.Polygon([new(5, 35), new(35, 35), new(20, 5)], Red),
    };

    /// <summary>
    /// The numbers are inside x and y, then outside x and y. The circle of radius 10 around (20,
    /// 20) must leave (20, 33) clear, 13 rows below its centre. The turned rectangle is 30 by 6
    /// before its quarter turn, so (20, 33) is inside and (33, 20) outside; without the turn it
    /// would be the other way round.
    /// </summary>
    public static readonly TheoryData<string, int, int, int, int> Shapes = new()
    {
        { "circle", 20, 20, 20, 33 },
        { "ring", 20, 8, 20, 20 },
        { "ellipse", 34, 20, 20, 29 },
        { "rounded rectangle", 33, 20, 20, 27 },
        { "turned rectangle", 20, 33, 33, 20 },
        { "frame", 20, 2, 20, 20 },
        { "line", 20, 20, 30, 10 },
        { "triangle", 20, 30, 6, 8 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_shape_covers_its_inside_leaves_its_outside_and_blends_its_edge(string shape, int insideX, int insideY, int outsideX, int outsideY)
    {
        var image = Painted(Painters[shape]);
        Assert.True(image.GetPixel(insideX, insideY) == Red, $"{shape}: inside is {image.GetPixel(insideX, insideY)}");
        Assert.Equal(0f, image.GetPixel(outsideX, outsideY).A);
        // Anti-aliased: some pixel is neither empty nor full, and every painted pixel keeps the paint's colour.
        var alphas = Enumerable.Range(0, 1600).Select(i => image.GetPixel(i % 40, i / 40)).Where(c => c.A > 0f).ToList();
        Assert.Contains(alphas, c => c.A < 1f);
        Assert.All(alphas, c => Assert.Equal((1f, 0f, 0f), (c.R, c.G, c.B)));
    }

    [Fact]
    public void Painting_keeps_rows_top_first_with_y_growing_down()
    {
        // Centred on y = 2 with height 4, the rectangle fills rows 0 to 3 across the full width,
        // so red in row 0 and nothing in row 39 settles the direction.
        var image = Painted(p => p.RoundedRect(new(20, 2), new(40, 4), 0, Red));
        Assert.Equal(Red, image.GetPixel(20, 0));
        Assert.Equal(0f, image.GetPixel(20, 39).A);
        // A trip through PNG must keep the row order as well.
        Assert.Equal(Red, ImageData.TryDecode(PngWriter.Encode(image))!.GetPixel(20, 0));
    }

    [Fact]
    public void Translucent_paint_mixes_over_opaque_pixels_and_keeps_its_colour_over_clear_ones()
    {
        var p = new PixelPainter(2, 1);
        // Covers only the left pixel, so the fill that follows meets one opaque and one clear
        // pixel.
        p.RoundedRect(new(0.5f, 0.5f), new(1, 1), 0, Color.White);
        p.Fill(new Color(1, 0, 0, 0.5f));
        var image = p.ToImage();
        // Half red over white keeps red at 1 and leaves green and blue at 0.5, which is 80 in hex.
        Assert.Equal("#FF8080FF", image.GetPixel(0, 0).ToHex());
        // Straight alpha: half-covered red over nothing is red at half alpha, not a darkened red.
        Assert.Equal("#FF000080", image.GetPixel(1, 0).ToHex());
    }

    [Fact]
    public void Gradients_run_from_their_first_colour_to_their_second()
    {
        var image = Painted(p => p.Fill(Paint.Vertical(0, 40, Color.Black, Color.White)));
        // Over 40 rows each step is 0.025, so the first and last rows lie within 0.05 of the end
        // colours.
        Assert.True(image.GetPixel(5, 0).R < 0.05f);
        Assert.True(image.GetPixel(5, 39).R > 0.95f);
        Assert.Equal(image.GetPixel(0, 20), image.GetPixel(39, 20));

        var radial = Painted(p => p.Fill(Paint.Radial(new(20, 20), 20, Red, Color.Black)));
        Assert.True(radial.GetPixel(20, 20).R > 0.95f);
        // The corner is about 28 from the centre, beyond the radius of 20, so the second colour
        // carries on outside the circle.
        Assert.True(radial.GetPixel(0, 0).R < 0.05f);
    }

    [Fact]
    public void A_clip_to_a_rounded_outline_clears_the_corners_and_keeps_the_inside()
    {
        var p = new PixelPainter(40, 40);
        p.Fill(Red);
        // Clip works on what is already painted, so it has to follow the fill.
        p.Clip(PixelPainter.RoundedRectOutline(40, 40, new(20, 20), new(40, 40), 10));
        var image = p.ToImage();
        Assert.Equal(0f, image.GetPixel(0, 0).A);
        Assert.Equal(1f, image.GetPixel(20, 20).A);
        Assert.Equal(1f, image.GetPixel(20, 0).A);
        // The corner arc has its centre at (10, 10) and radius 10. The middle of this pixel, (3.5,
        // 2.5), is about 9.92 away, so the edge runs through it and covers it only in part.
        Assert.InRange(image.GetPixel(3, 2).A, 0.01f, 0.99f);
    }
}
