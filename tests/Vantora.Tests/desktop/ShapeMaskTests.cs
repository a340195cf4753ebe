using Vantora.Engine.MonoGame;

namespace Vantora.Tests.Desktop;

public sealed class ShapeMaskTests
{
    /// <summary>Coverage (0-255) at a pixel of a padded mask made for a box of the given size.</summary>
    static byte At(ShapeMask mask, int x, int y) =>
        mask.Pixels[((y + ShapeRasterizer.Padding) * mask.Width + x + ShapeRasterizer.Padding) * 4 + 3];

    public static TheoryData<string, int, int, byte> OutlinePixels => new()
    {
        { "the middle is left clear", 60, 30, 0 },
        { "the top edge is covered", 60, 1, 255 },
        { "the left edge is covered", 1, 30, 255 },
        { "just inside the band is clear", 60, 8, 0 },
        { "the corner outside the rounding is clear", 0, 0, 0 },
        { "the band follows the rounding", 5, 5, 255 },
    };

    [Theory]
    [MemberData(nameof(OutlinePixels))]
    public void A_rounded_outline_covers_only_its_band(string where, int x, int y, byte coverage)
    {
        // 120 x 60 with corners of 16 and a band 6 wide.
        var mask = ShapeRasterizer.RoundedOutline(120, 60, 16f, 6f);
        Assert.True(At(mask, x, y) == coverage, $"{where}: coverage {At(mask, x, y)} at ({x}, {y})");
    }
}
