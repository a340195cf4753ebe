using Vantora.Engine.Drawing;

namespace Vantora.Bench;

/// <summary>A picture made in code, so the benchmarks decode a real image file without shipping one.</summary>
public static class PngFile
{
    /// <summary>
    /// A 64 x 64 badge whose quarters differ (red top-left, green top-right, blue bottom) and whose rim fades out,
    /// so a picture of it shows orientation, flips and alpha edges at a glance.
    /// </summary>
    public static byte[] Badge()
    {
        const int size = 64;
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = x + 0.5f - size / 2f;
            var dy = y + 0.5f - size / 2f;
            var r = MathF.Sqrt(dx * dx + dy * dy);
            var alpha = Math.Clamp((30f - r) / 6f, 0f, 1f);
            var i = (y * size + x) * 4;
            (px[i], px[i + 1], px[i + 2]) = y < size / 2 ? (x < size / 2 ? ((byte)230, (byte)60, (byte)60) : ((byte)60, (byte)200, (byte)90)) : ((byte)70, (byte)110, (byte)230);
            px[i + 3] = (byte)(alpha * 255f);
        }
        return PngWriter.Encode(size, size, px);
    }
}
