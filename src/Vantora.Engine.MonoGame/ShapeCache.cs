using Microsoft.Xna.Framework.Graphics;
using Vantora.Engine.Drawing;

namespace Vantora.Engine.MonoGame;

/// <summary>What a cached shape mask was drawn for; sizes are already bucketed.</summary>
internal readonly record struct ShapeKey(ShapeKind Kind, int Width, int Height, float Detail, int PointsHash);

/// <summary>
/// Shape masks by key, least recently used first out. Sizes are bucketed before they get here, so a shape that
/// animates its size reuses a handful of masks instead of making one per frame.
/// </summary>
internal sealed class ShapeCache : IDisposable
{
    readonly GraphicsDevice _device;
    readonly Dictionary<ShapeKey, LinkedListNode<(ShapeKey Key, Texture2D Texture)>> _entries = new();
    readonly LinkedList<(ShapeKey Key, Texture2D Texture)> _recency = new();
    // Evicted masks may still be queued in the open sprite batch; they are freed once the frame is flushed.
    readonly List<Texture2D> _retired = new();
    long _bytes;

    public ShapeCache(GraphicsDevice device, long maxBytes = 64L * 1024 * 1024, int maxEntries = 512)
    {
        _device = device;
        MaxBytes = maxBytes;
        MaxEntries = maxEntries;
    }

    public long MaxBytes { get; }
    public int MaxEntries { get; }
    public int Count => _entries.Count;
    public long Bytes => _bytes;

    public Texture2D Get(in ShapeKey key, Func<ShapeMask> rasterize)
    {
        if (_entries.TryGetValue(key, out var node))
        {
            _recency.Remove(node);
            _recency.AddFirst(node);
            return node.Value.Texture;
        }
        var mask = rasterize();
        var texture = new Texture2D(_device, mask.Width, mask.Height, false, SurfaceFormat.Color);
        texture.SetData(mask.Pixels);
        _entries[key] = _recency.AddFirst((key, texture));
        _bytes += SizeOf(texture);
        while ((_bytes > MaxBytes || _entries.Count > MaxEntries) && _recency.Count > 1)
        {
            var last = _recency.Last!;
            _recency.RemoveLast();
            _entries.Remove(last.Value.Key);
            _bytes -= SizeOf(last.Value.Texture);
            _retired.Add(last.Value.Texture);
        }
        return texture;
    }

    static long SizeOf(Texture2D texture) => (long)texture.Width * texture.Height * 4;

    /// <summary>Frees evicted masks; call only when no batch that may use them is open.</summary>
    public void ReleaseRetired()
    {
        foreach (var t in _retired) t.Dispose();
        _retired.Clear();
    }

    public void Dispose()
    {
        ReleaseRetired();
        foreach (var (_, texture) in _recency) texture.Dispose();
        _recency.Clear();
        _entries.Clear();
        _bytes = 0;
    }
}
