namespace Vantora.Engine.Drawing;

/// <summary>
/// A picture the renderer can draw. It holds decoded pixels; the renderer uploads them on first use
/// and keeps its own handle in <see cref="NativeHandle"/>, so headless runs never need a device.
/// </summary>
public sealed class Texture
{
    static int _nextId;

    public int Id { get; } = Interlocked.Increment(ref _nextId);
    public string Name { get; set; }
    public ImageData Image { get; }
    public int Width => Image.Width;
    public int Height => Image.Height;

    /// <summary>Renderer-owned upload of <see cref="Image"/>; null until first drawn.</summary>
    public object? NativeHandle { get; set; }

    /// <summary>Counts pixel replacements; a renderer whose upload is of an older version uploads again.</summary>
    public int Version { get; private set; }

    /// <summary>Renderer-owned: the <see cref="Version"/> its upload holds.</summary>
    public int NativeVersion { get; set; }

    /// <summary>Overwrites every pixel (straight-alpha RGBA, top row first) in place, as a video frame does.</summary>
    public void ReplacePixels(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != Image.Pixels.Length)
            throw new ArgumentException($"Expected {Image.Pixels.Length} bytes for {Width}x{Height}, got {rgba.Length}.", nameof(rgba));
        rgba.CopyTo(Image.Pixels);
        Version++;
    }

    public Texture(ImageData image, string name = "")
    {
        Image = image;
        Name = name;
    }

    public static Texture? FromBytes(ReadOnlySpan<byte> bytes, string name = "")
    {
        var image = ImageData.TryDecode(bytes);
        return image is null ? null : new Texture(image, name);
    }

    static Texture? _white;
    /// <summary>One white pixel, the base of untextured quads.</summary>
    public static Texture White => _white ??= new Texture(ImageData.Solid(1, 1, Color.White), "white");
}
