using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Vantora.Engine.MonoGame;

/// <summary>Where a picture or a shape mask lies on the device: a rectangle of a shared page, or a texture of its own.</summary>
internal sealed class AtlasRegion(Texture2D texture, Rectangle bounds, TextureAtlas? atlas, int generation, bool shared = false) : IDisposable
{
    /// <summary>A rectangle on a texture someone else owns (the font's page): never freed from here.</summary>
    public bool Shared { get; } = shared;
    public Texture2D Texture { get; } = texture;
    public Rectangle Bounds { get; } = bounds;
    /// <summary>The atlas whose page holds it, or null for a texture of its own.</summary>
    public TextureAtlas? Atlas { get; } = atlas;
    public int Generation { get; } = generation;

    /// <summary>Whether the rectangle still holds what was put there (the atlas has not been emptied since).</summary>
    public bool IsCurrent => Atlas is null ? !Texture.IsDisposed : Atlas.Generation == Generation && !Texture.IsDisposed;

    /// <summary>Frees a texture of its own; a page's rectangle is left to its page.</summary>
    public void Dispose()
    {
        if (Atlas is null && !Shared) Texture.Dispose();
    }
}

/// <summary>
/// Shared texture pages for small pictures and shape masks. The sprite batch starts a draw call whenever the texture
/// changes, and on a software device each one costs about a tenth of a millisecond, so drawing a screen's cards,
/// panels and chips from a few pages instead of a texture each is what keeps a frame near the cost of an empty one.
/// Rectangles are packed in shelves; each page starts with a white block that plain rectangles are drawn from, so
/// they stay in the same draw call as the masks around them. When the pages are full the rest of the frame falls
/// back to textures of their own, and the next frame starts with empty pages.
/// </summary>
internal sealed class TextureAtlas : IDisposable
{
    public const int PageSize = 2048;
    /// <summary>The largest side (with borders) that goes on a page; bigger pictures keep a texture of their own.</summary>
    public const int LargestSide = 512;
    /// <summary>
    /// Transparent pixels written around every region, so filtering at its edge never reads a neighbour; the page
    /// itself is never cleared, which would cost more than everything a start-up puts on it.
    /// </summary>
    const int Frame = 1;
    const int WhiteSide = 4;

    readonly GraphicsDevice _device;
    readonly List<Page> _pages = new();
    bool _full;

    sealed class Page(Texture2D texture)
    {
        public readonly Texture2D Texture = texture;
        public int X;
        public int Y;
        public int ShelfHeight;
        /// <summary>Regions put here for a picture, with its size: once the picture is gone its space is dead.</summary>
        public readonly List<(WeakReference<object> Owner, int Area)> Owned = new();
    }

    /// <summary>Frames drawn since the pages were last emptied; they are emptied at most once in this many.</summary>
    const int FramesBetweenResets = 120;
    int _framesSinceReset = FramesBetweenResets;

    readonly FontStashSharp.FontSystem? _fonts;
    Texture2D? _fontPage;
    Rectangle _fontWhite;

    public TextureAtlas(GraphicsDevice device, int maxPages = 4, FontStashSharp.FontSystem? fonts = null)
    {
        _device = device;
        MaxPages = maxPages;
        _fonts = fonts;
    }

    /// <summary>The largest side (with its frame) of a mask that goes on the font's page, so glyphs keep their room.</summary>
    const int LargestBesideText = 130;

    /// <summary>
    /// Puts a small mask on the page the font draws its glyphs from, when there is room: text and the shapes around
    /// it then come from one texture, and a panel of labels and buttons is one draw call instead of one per item.
    /// </summary>
    public bool TryAddBesideText(int width, int height, byte[] pixels, out AtlasRegion region)
    {
        region = null!;
        var fontAtlas = _fonts?.CurrentAtlas;
        if (fontAtlas?.Texture is not { IsDisposed: false } texture) return false;
        var framedWidth = width + 2 * Frame;
        var framedHeight = height + 2 * Frame;
        if (framedWidth > LargestBesideText || framedHeight > LargestBesideText) return false;
        int x = 0, y = 0;
        if (!fontAtlas.AddRect(framedWidth, framedHeight, ref x, ref y)) return false;
        region = PutFramed(texture, new Point(x, y), width, height, pixels, shared: true);
        return true;
    }

    /// <summary>A white source on the font's page, when the item before was text and the page has room for one.</summary>
    bool TryWhiteBesideText(Texture2D preferred, out Rectangle source)
    {
        source = default;
        var fontAtlas = _fonts?.CurrentAtlas;
        if (fontAtlas?.Texture is not { IsDisposed: false } texture || !ReferenceEquals(texture, preferred)) return false;
        if (!ReferenceEquals(_fontPage, texture))
        {
            var white = new byte[WhiteSide * WhiteSide * 4];
            Array.Fill(white, (byte)255);
            if (!TryAddBesideText(WhiteSide, WhiteSide, white, out var region)) return false;
            _fontPage = texture;
            _fontWhite = new Rectangle(region.Bounds.X + 1, region.Bounds.Y + 1, WhiteSide - 2, WhiteSide - 2);
        }
        source = _fontWhite;
        return true;
    }

    public int MaxPages { get; }
    public int PageCount => _pages.Count;
    /// <summary>Counts the times the pages were emptied; a region of an older generation is gone.</summary>
    public int Generation { get; private set; }

    /// <summary>The centre of a page's white block (the page's first region): sampling inside it gives white even with filtering.</summary>
    static readonly Rectangle WhiteCentre = new(Frame + 1, Frame + 1, WhiteSide - 2, WhiteSide - 2);

    /// <summary>A white source on the given page, or on the first page when that texture is not one of ours.</summary>
    public (Texture2D Texture, Rectangle Source) White(Texture2D? preferred)
    {
        if (preferred is not null && TryWhiteBesideText(preferred, out var besideText)) return (preferred, besideText);
        if (preferred is not null)
            foreach (var page in _pages)
                if (ReferenceEquals(page.Texture, preferred)) return (page.Texture, WhiteCentre);
        if (_pages.Count == 0) NewPage();
        return (_pages[0].Texture, WhiteCentre);
    }

    public bool IsPage(Texture2D texture)
    {
        foreach (var page in _pages)
            if (ReferenceEquals(page.Texture, texture)) return true;
        return false;
    }

    /// <summary>
    /// Starts a frame: pages that filled up during the last one are emptied now, when no batch can still be drawing
    /// from them.
    /// </summary>
    public void BeginFrame()
    {
        _framesSinceReset++;
        // Emptied pages fill again with what the screen shows; doing it every frame would upload it every frame.
        if (!_full || _framesSinceReset < FramesBetweenResets) return;
        _full = false;
        _framesSinceReset = 0;
        Generation++;
        foreach (var page in _pages) page.Texture.Dispose();
        _pages.Clear();
    }

    /// <summary>
    /// Puts RGBA pixels on a page; false when they are too big or every page is full for now. An owner (the picture
    /// the pixels are of) lets its space count as dead once it is collected: a new page is only made while most of
    /// the space is still in use, otherwise the pages are emptied and filled again with what is live.
    /// </summary>
    public bool TryAdd(int width, int height, byte[] pixels, out AtlasRegion region, object? owner = null)
    {
        region = null!;
        if (width > LargestSide || height > LargestSide || width <= 0 || height <= 0) return false;
        if (_full) return false;
        foreach (var page in _pages)
            if (TryPlace(page, width, height, out var at))
            {
                region = Put(page, at, width, height, pixels, owner);
                return true;
            }
        if (_pages.Count < MaxPages && DeadShare() < 0.5)
        {
            var page = NewPage();
            if (TryPlace(page, width, height, out var at))
            {
                region = Put(page, at, width, height, pixels, owner);
                return true;
            }
        }
        _full = true;
        return false;
    }

    /// <summary>The share of the pages taken by pictures that are gone.</summary>
    double DeadShare()
    {
        if (_pages.Count == 0) return 0;
        long dead = 0;
        foreach (var page in _pages)
            foreach (var (owner, area) in page.Owned)
                if (!owner.TryGetTarget(out _)) dead += area;
        return dead / ((double)PageSize * PageSize * _pages.Count);
    }

    /// <summary>Writes new pixels of the same size into a region, as a picture replaced in place needs.</summary>
    public static void Replace(AtlasRegion region, byte[] pixels) => region.Texture.SetData(0, region.Bounds, pixels, 0, pixels.Length);

    /// <summary>Writes the pixels inside a transparent frame at a place that has room for both.</summary>
    AtlasRegion Put(Page page, Point at, int width, int height, byte[] pixels, object? owner = null)
    {
        if (owner is not null) page.Owned.Add((new WeakReference<object>(owner), (width + 2 * Frame) * (height + 2 * Frame)));
        return PutFramed(page.Texture, at, width, height, pixels, shared: false);
    }

    AtlasRegion PutFramed(Texture2D texture, Point at, int width, int height, byte[] pixels, bool shared)
    {
        var stride = width + 2 * Frame;
        var framed = new byte[stride * (height + 2 * Frame) * 4];
        for (var y = 0; y < height; y++)
            Buffer.BlockCopy(pixels, y * width * 4, framed, ((y + Frame) * stride + Frame) * 4, width * 4);
        texture.SetData(0, new Rectangle(at.X, at.Y, stride, height + 2 * Frame), framed, 0, framed.Length);
        var bounds = new Rectangle(at.X + Frame, at.Y + Frame, width, height);
        return shared ? new AtlasRegion(texture, bounds, null, 0, shared: true) : new AtlasRegion(texture, bounds, this, Generation);
    }

    static bool TryPlace(Page page, int width, int height, out Point at)
    {
        at = default;
        width += 2 * Frame;
        height += 2 * Frame;
        if (page.X + width > PageSize)
        {
            // A new shelf under the current one.
            page.Y += page.ShelfHeight;
            page.X = 0;
            page.ShelfHeight = 0;
        }
        if (page.Y + height > PageSize || width > PageSize) return false;
        at = new Point(page.X, page.Y);
        page.X += width;
        page.ShelfHeight = Math.Max(page.ShelfHeight, height);
        return true;
    }

    Page NewPage()
    {
        var page = new Page(new Texture2D(_device, PageSize, PageSize, false, SurfaceFormat.Color));
        var white = new byte[WhiteSide * WhiteSide * 4];
        Array.Fill(white, (byte)255);
        TryPlace(page, WhiteSide, WhiteSide, out var at);
        Put(page, at, WhiteSide, WhiteSide, white);
        _pages.Add(page);
        return page;
    }

    public void Dispose()
    {
        foreach (var page in _pages) page.Texture.Dispose();
        _pages.Clear();
        Generation++;
    }
}
