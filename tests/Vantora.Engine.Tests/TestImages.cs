using Vantora.Engine.Drawing;

namespace Vantora.Engine.Tests;

/// <summary>Makes small PNG files in memory so tests need no image assets.</summary>
public static class TestImages
{
    public static byte[] Png(int width, int height, Color color) => PngWriter.Encode(ImageData.Solid(width, height, color));
}
