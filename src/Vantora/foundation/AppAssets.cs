/*
 * Reads embedded resources by bare file name: Sprite asks Texture, which asks Bytes, and a missing
 * resource comes back as null through all three. Textures are shared, while each Sprite call makes
 * a new sprite around the shared one.
 */
using System.Collections.Concurrent;
using Vantora.Engine.Drawing;

namespace Vantora.Foundation;

/// <summary>Pictures and sounds shipped inside the app, decoded once and shared.</summary>
public static class AppAssets
{
    /// <summary>
    /// Keeps null for a name with no resource, so later requests don't look it up again.
    /// </summary>
    static readonly ConcurrentDictionary<string, Texture?> Textures = new();

    public static byte[]? Bytes(string fileName)
    {
        var assembly = typeof(AppAssets).Assembly;
        using var stream = assembly.GetManifestResourceStream("Vantora.Assets." + fileName);
        if (stream is null) return null;
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    public static Texture? Texture(string fileName) =>
        Textures.GetOrAdd(fileName, static name => Bytes(name) is { } bytes ? Engine.Drawing.Texture.FromBytes(bytes, name) : null);

    public static Sprite? Sprite(string fileName, float pixelsPerUnit = 100f) =>
        Texture(fileName) is { } texture ? new Sprite(texture, pixelsPerUnit: pixelsPerUnit, name: fileName) : null;
}
