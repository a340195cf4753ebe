using Microsoft.Xna.Framework.Graphics;
using Vantora.Engine.Drawing;

namespace Vantora.Engine.MonoGame;

/// <summary>What a cached shape mask was drawn for; sizes are already bucketed.</summary>
internal readonly record struct ShapeKey(ShapeKind Kind, int Width, int Height, float Detail, int PointsHash);

/// <summary>
/// Shape masks by key. Masks that fit go on the shared atlas pages and live as long as their page; bigger ones get
/// textures of their own, least recently used first out. Sizes are bucketed before they get here, so a shape that
/// animates its size reuses a handful of masks instead of making one per frame.
/// </summary>
internal sealed class ShapeCache : IDisposable
{
    readonly GraphicsDevice _device;
    readonly TextureAtlas _atlas;
    readonly Dictionary<ShapeKey, AtlasRegion> _paged = new();
    readonly Dictionary<ShapeKey, LinkedListNode<(ShapeKey Key, AtlasRegion Region)>> _entries = new();
    readonly LinkedList<(ShapeKey Key, AtlasRegion Region)> _recency = new();
    // Evicted masks may still be queued in the open sprite batch; they are freed once the frame is flushed.
    readonly List<Texture2D> _retired = new();
    long _bytes;

    public ShapeCache(GraphicsDevice device, TextureAtlas atlas, long maxBytes = 64L * 1024 * 1024, int maxEntries = 512)
    {
        _device = device;
        _atlas = atlas;
        MaxBytes = maxBytes;
        MaxEntries = maxEntries;
    }

    public long MaxBytes { get; }
    public int MaxEntries { get; }
    public int Count => _paged.Count + _entries.Count;
    public long Bytes => _bytes;
    /// <summary>Masks made since the cache was created.</summary>
    public int Misses { get; private set; }

    /// <summary>The mask made for a key, when it is still on the device.</summary>
    public bool TryGet(in ShapeKey key, out AtlasRegion region)
    {
        if (_paged.TryGetValue(key, out region!))
        {
            if (region.IsCurrent) return true;
            _paged.Remove(key);
            return false;
        }
        if (_entries.TryGetValue(key, out var node))
        {
            _recency.Remove(node);
            _recency.AddFirst(node);
            region = node.Value.Region;
            return true;
        }
        return false;
    }

    /// <summary>Sends a new mask to the device: onto a page when it fits, else into a texture of its own.</summary>
    public AtlasRegion Add(in ShapeKey key, ShapeMask mask)
    {
        Misses++;
        if (_atlas.TryAddBesideText(mask.Width, mask.Height, mask.Pixels, out var paged) || _atlas.TryAdd(mask.Width, mask.Height, mask.Pixels, out paged))
        {
            _paged[key] = paged;
            return paged;
        }
        var texture = new Texture2D(_device, mask.Width, mask.Height, false, SurfaceFormat.Color);
        texture.SetData(mask.Pixels);
        var region = new AtlasRegion(texture, texture.Bounds, null, 0);
        if (_entries.Remove(key, out var stale))
        {
            _recency.Remove(stale);
            _bytes -= SizeOf(stale.Value.Region.Texture);
            _retired.Add(stale.Value.Region.Texture);
        }
        _entries[key] = _recency.AddFirst((key, region));
        _bytes += SizeOf(texture);
        while ((_bytes > MaxBytes || _entries.Count > MaxEntries) && _recency.Count > 1)
        {
            var last = _recency.Last!;
            _recency.RemoveLast();
            _entries.Remove(last.Value.Key);
            _bytes -= SizeOf(last.Value.Region.Texture);
            _retired.Add(last.Value.Region.Texture);
        }
        return region;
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
        foreach (var (_, region) in _recency) region.Texture.Dispose();
        _recency.Clear();
        _entries.Clear();
        _paged.Clear();
        _bytes = 0;
    }
}
