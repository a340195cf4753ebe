using QRCoder;
using Vantora.Engine.Drawing;

namespace Vantora.Foundation;

/// <summary>Renders a QR code's module matrix as a black and white texture.</summary>
public static class QRCodeHelper
{
    /// <summary>The module matrix of a text at error-correction level Q, quiet zone included.</summary>
    public static bool[,] Encode(string text)
    {
        using var generator = new QRCodeGenerator();
        using var data = generator.CreateQrCode(text, QRCodeGenerator.ECCLevel.Q);
        var rows = data.ModuleMatrix;
        var size = rows.Count;
        var matrix = new bool[size, size];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                matrix[y, x] = rows[y][x];
        return matrix;
    }

    /// <summary>
    /// One square texture, <paramref name="pixelsPerModule"/> pixels a module. Texture rows count upward from the
    /// bottom, so the matrix's first row becomes the bottom edge, as the code's readers expect.
    /// </summary>
    public static Texture GetQRCodeAsTexture2D(bool[,] qrCodeData, int pixelsPerModule)
    {
        var modules = qrCodeData.GetLength(0);
        pixelsPerModule = Math.Max(1, pixelsPerModule);
        var side = Math.Max(1, modules * pixelsPerModule);
        var pixels = new byte[side * side * 4];
        for (var y = 0; y < side; y++)
        {
            // Our pictures are stored top row first; texture row y from the bottom is stored row side-1-y.
            var stored = side - 1 - y;
            for (var x = 0; x < side; x++)
            {
                var dark = modules > 0 && qrCodeData[y / pixelsPerModule, x / pixelsPerModule];
                var i = (stored * side + x) * 4;
                var v = dark ? (byte)0 : (byte)255;
                pixels[i] = v;
                pixels[i + 1] = v;
                pixels[i + 2] = v;
                pixels[i + 3] = 255;
            }
        }
        return new Texture(new ImageData(side, side, pixels), "qr");
    }
}
