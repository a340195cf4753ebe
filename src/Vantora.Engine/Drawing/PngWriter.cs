/*
 * Encode lays the pixels out as rows, compresses them in memory and passes header, data and end
 * marker to Chunk, which frames each with its length and checksum. PNG fixes the order of these
 * writes. No state outlives a call.
 */
using System.IO.Compression;
namespace Vantora.Engine.Drawing;

/// <summary>Writes pictures as PNG (8-bit RGBA, no filtering): enough for uploads, tests and benchmarks.</summary>
public static class PngWriter
{
    public static byte[] Encode(int width, int height, byte[] rgba) => Encode(new ImageData(width, height, rgba));

    public static byte[] Encode(ImageData image)
    {
        // One filter byte leads each row: 2 by 3 pixels need 3 * (2 * 4 + 1) = 27 bytes.
        var raw = new MemoryStream(image.Height * (image.Width * 4 + 1));
        for (var y = 0; y < image.Height; y++)
        {
            raw.WriteByte(0);
            raw.Write(image.Pixels, y * image.Width * 4, image.Width * 4);
        }
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        WriteBig(header, 0, image.Width);
        WriteBig(header, 4, image.Height);
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        var compressed = new MemoryStream();
        // Disposing the compressor flushes its last block and checksum, so it must happen before
        // the bytes are taken.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(z);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBig(len, 0, data.Length);
        s.Write(len);
        // The checksum covers type and data but not the length, so these two are joined first.
        var body = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, 0, 4, body, 0);
        data.CopyTo(body, 4);
        s.Write(body);
        var crc = new byte[4];
        WriteBig(crc, 0, (int)Crc32(body));
        s.Write(crc);
    }

    static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }

    /// <summary>
    /// Stores the highest byte first, as PNG requires: 258 becomes 0, 0, 1, 2.
    /// </summary>
    static void WriteBig(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }
}
