using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vantora.Engine.Drawing;
using Color = Vantora.Engine.Drawing.Color;
using Texture = Vantora.Engine.Drawing.Texture;
using Vector2 = System.Numerics.Vector2;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Vantora.Engine.MonoGame;

/// <summary>
/// Draws the engine's frame with one sprite batch, in the order the commands arrive (they come sorted). Everything
/// is premultiplied alpha: textures at upload, tints when drawn, so edges blend without dark fringes.
/// It draws into whatever render target is bound; the host binds one.
/// </summary>
public sealed class MonoGameRenderer : IRenderer, IDisposable
{
    /// <summary>Transparent pixels around every uploaded picture.</summary>
    const int UploadBorder = 1;

    readonly GraphicsDevice _device;
    readonly SpriteBatch _batch;
    readonly FontSystem _fonts;
    readonly FontSystem? _boldFonts;
    readonly ShapeCache _shapes;
    readonly TextureAtlas _atlas;
    readonly SpaceDrawer _space;
    // State objects bind to one device, so each renderer keeps its own.
    readonly RasterizerState _noCull = new() { CullMode = CullMode.None };
    readonly RasterizerState _noCullClipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    bool _batchOpen;
    int _uploads;
    // Pictures too big for the atlas have device textures of their own, freed once the picture itself is gone:
    // the garbage collector never frees device memory, so screens that make new pictures each visit would grow.
    readonly List<(WeakReference<Texture> Owner, AtlasRegion Region)> _ownTextures = new();
    int _framesSinceSweep;
    const int SweepEveryFrames = 120;
    RectF? _clip;
    int _width;
    int _height;

    public MonoGameRenderer(GraphicsDevice device, FontSystem fonts, FontSystem? boldFonts = null)
    {
        _device = device;
        _fonts = fonts;
        _boldFonts = boldFonts;
        _batch = new SpriteBatch(device);
        _atlas = new TextureAtlas(device, fonts: fonts);
        _shapes = new ShapeCache(device, _atlas);
        _space = new SpaceDrawer(device);
        // The font makes its glyph page with its first glyph; masks made before it would miss the page they share.
        _batch.Begin();
        fonts.GetFont(16).DrawText(_batch, ".", XnaVector2.Zero, XnaColor.Transparent);
        _batch.End();
    }

    public GraphicsDevice GraphicsDevice => _device;
    public int CachedShapeCount => _shapes.Count;
    public int FrameCommandCount { get; private set; }
    /// <summary>Sprite batches (draw calls, at least) the last frame took: every change of clip starts one.</summary>
    public int FrameBatchCount { get; private set; }
    /// <summary>Pictures and shape masks sent to the device during the last frame (none in a steady frame).</summary>
    public int FrameUploadCount { get; private set; }
    /// <summary>Changes of texture between one drawn item and the next during the last frame: each costs a draw call.</summary>
    public int FrameTextureChangeCount { get; private set; }
    object? _lastTexture;

    public void BeginFrame(int width, int height, Color clear)
    {
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
        FrameCommandCount = 0;
        FrameBatchCount = 0;
        FrameTextureChangeCount = 0;
        _lastTexture = null;
        FrameUploadCount = _shapes.Misses;
        _atlas.BeginFrame();
        _frameItems.Clear();
        _device.Clear(Premultiply(clear));
        _clip = null;
        OpenBatch();
    }

    /// <summary>Items the last frame left out because an opaque panel drawn later covered them.</summary>
    public int FrameHiddenCount { get; private set; }

    /// <summary>Boxes the last frame drew in parts, leaving out what a later opaque panel covered.</summary>
    public int FrameCutCount { get; private set; }

    // The frame's items are kept until its end, so that those a later opaque panel covers are never drawn.
    readonly List<DrawCommand> _frameItems = new();
    readonly List<bool> _hidden = new();
    // The covers found for the frame, latest first, and for each item how many of them are drawn after it.
    readonly List<int> _coversAfter = new();
    readonly RectF[] _covers = new RectF[Occlusion.MostCovers];
    int _activeCovers;
    int _cuts;

    /// <summary>
    /// Whether the parts of a picture or panel that a later opaque panel covers are left out (on by default; off
    /// draws every item whole, for comparing).
    /// </summary>
    public bool ClipUnderCovers { get; set; } = true;

    public void Draw(in DrawCommand command)
    {
        if (!_batchOpen) return;
        _frameItems.Add(command);
    }

    void DrawNow(in DrawCommand command)
    {
        if (!float.IsFinite(command.Position.X) || !float.IsFinite(command.Position.Y)) return;
        if (command.Clip != _clip)
        {
            CloseBatch();
            _clip = command.Clip;
            OpenBatch();
        }
        FrameCommandCount++;
        switch (command.Kind)
        {
            case DrawKind.Sprite: DrawSprite(command); break;
            case DrawKind.Shape: DrawShape(command); break;
            case DrawKind.Text: DrawText(command); break;
            case DrawKind.Space: DrawSpace(command); break;
        }
    }

    public void EndFrame()
    {
        _cuts = 0;
        FrameHiddenCount = Occlusion.Mark(_frameItems, _hidden, (float)_width * _height, _coversAfter, _covers);
        for (var i = 0; i < _frameItems.Count; i++)
        {
            if (_hidden[i]) continue;
            _activeCovers = ClipUnderCovers ? _coversAfter[i] : 0;
            DrawNow(_frameItems[i]);
        }
        _activeCovers = 0;
        FrameCutCount = _cuts;
        _frameItems.Clear();
        CloseBatch();
        _shapes.ReleaseRetired();
        FrameUploadCount = _shapes.Misses - FrameUploadCount + _uploads;
        _uploads = 0;
        if (++_framesSinceSweep >= SweepEveryFrames) ReleaseUnusedTextures();
    }

    public void Dispose()
    {
        if (_batchOpen) CloseBatch();
        _shapes.Dispose();
        _space.Dispose();
        _atlas.Dispose();
        foreach (var (_, region) in _ownTextures) region.Dispose();
        _ownTextures.Clear();
        _batch.Dispose();
        _noCull.Dispose();
        _noCullClipped.Dispose();
    }

    // --- batch ---------------------------------------------------------------------------------------

    void OpenBatch(Matrix? transform = null)
    {
        var rasterizer = _noCull;
        if (_clip is { } clip)
        {
            var left = Math.Clamp((int)MathF.Floor(clip.X), 0, _width);
            var top = Math.Clamp((int)MathF.Floor(clip.Y), 0, _height);
            var right = Math.Clamp((int)MathF.Ceiling(clip.Right), left, _width);
            var bottom = Math.Clamp((int)MathF.Ceiling(clip.Bottom), top, _height);
            // The batch flushes on End, so the scissor must be set before Begin and kept until then.
            _device.ScissorRectangle = new Rectangle(left, top, right - left, bottom - top);
            rasterizer = _noCullClipped;
        }
        // No culling: a mirrored item (negative scale) has its quad wound the other way round.
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, rasterizer,
            transformMatrix: transform);
        _batchOpen = true;
        FrameBatchCount++;
    }

    void CloseBatch()
    {
        if (!_batchOpen) return;
        _batch.End();
        _batchOpen = false;
    }

    // --- 3D layers -----------------------------------------------------------------------------------

    /// <summary>Meshes the last 3D layer drew.</summary>
    public int FrameMeshCount => _space.LastMeshCount;
    /// <summary>Mesh buffers and mesh pictures sent to the device so far (none while meshes and pictures stay).</summary>
    public int MeshUploadCount => _space.Uploads;

    /// <summary>
    /// A 3D layer between sprite batches: its background (when it has one) goes in the batch, which then ends so the
    /// meshes draw with depth; the next batch puts the 2D states back.
    /// </summary>
    void DrawSpace(in DrawCommand c)
    {
        if (c.Space is not { } space) return;
        if (space.Background is { A: > 0f } background)
        {
            var (page, white) = _atlas.White(_lastTexture as Texture2D);
            Uses(page);
            var v = space.Viewport;
            _batch.Draw(page, new XnaVector2(v.X, v.Y), white, Premultiply(background), 0f, XnaVector2.Zero,
                new XnaVector2(v.Width / white.Width, v.Height / white.Height), SpriteEffects.None, 0f);
        }
        CloseBatch();
        _space.Draw(space, _width, _height);
        _lastTexture = null;
        OpenBatch();
    }

    // --- sprites -------------------------------------------------------------------------------------

    void DrawSprite(in DrawCommand c)
    {
        if (c.Texture is null) return;
        var region = Upload(c.Texture);
        var image = c.Texture.Image;
        var s = c.Source;
        if (s.Width <= 0 || s.Height <= 0) s = new RectInt(0, 0, image.Width, image.Height);
        var effects = (c.FlipX ? SpriteEffects.FlipHorizontally : SpriteEffects.None)
                      | (c.FlipY ? SpriteEffects.FlipVertically : SpriteEffects.None);
        var tint = Premultiply(c.Color);
        if (s.X == 0 && s.Y == 0 && s.Width == image.Width && s.Height == image.Height)
        {
            // A whole picture takes its transparent border along, which smooths its edges when it is rotated.
            var border = new Vector2(c.Size.X / s.Width, c.Size.Y / s.Height) * UploadBorder;
            DrawBox(region.Texture, region.Bounds, c, c.Offset - border, c.Size + 2f * border, tint, effects);
            return;
        }
        // A region of a sheet stops at its own edge so that it never shows its neighbours.
        var source = new Rectangle(region.Bounds.X + s.X + UploadBorder, region.Bounds.Y + s.Y + UploadBorder, s.Width, s.Height);
        DrawBox(region.Texture, source, c, c.Offset, c.Size, tint, effects);
    }

    /// <summary>
    /// The device copy of an engine texture, uploaded premultiplied inside a transparent border on first use: onto an
    /// atlas page when it is small, else into a texture of its own.
    /// </summary>
    AtlasRegion Upload(Texture texture)
    {
        if (texture.NativeHandle is AtlasRegion existing && existing.IsCurrent && existing.Texture.GraphicsDevice == _device
            && (existing.Atlas is null || ReferenceEquals(existing.Atlas, _atlas)))
        {
            if (texture.NativeVersion == texture.Version) return existing;
            // Pixels replaced in place keep the size, so the device copy takes the new ones.
            _uploads++;
            var replaced = Premultiplied(texture.Image);
            if (existing.Atlas is null) existing.Texture.SetData(replaced);
            else TextureAtlas.Replace(existing, replaced);
            texture.NativeVersion = texture.Version;
            return existing;
        }
        _uploads++;
        var image = texture.Image;
        var width = image.Width + 2 * UploadBorder;
        var height = image.Height + 2 * UploadBorder;
        var pixels = Premultiplied(image);
        if (!_atlas.TryAdd(width, height, pixels, out var region, owner: texture))
        {
            var own = new Texture2D(_device, width, height, false, SurfaceFormat.Color);
            own.SetData(pixels);
            region = new AtlasRegion(own, own.Bounds, null, 0);
            _ownTextures.Add((new WeakReference<Texture>(texture), region));
        }
        texture.NativeHandle = region;
        texture.NativeVersion = texture.Version;
        return region;
    }

    /// <summary>Frees the device textures of pictures nobody holds any more (or that took another upload since).</summary>
    public int ReleaseUnusedTextures()
    {
        _framesSinceSweep = 0;
        var released = 0;
        for (var i = _ownTextures.Count - 1; i >= 0; i--)
        {
            var (owner, region) = _ownTextures[i];
            if (owner.TryGetTarget(out var texture) && ReferenceEquals(texture.NativeHandle, region) && !region.Texture.IsDisposed) continue;
            if (!owner.TryGetTarget(out texture) || !ReferenceEquals(texture.NativeHandle, region)) region.Dispose();
            _ownTextures.RemoveAt(i);
            released++;
        }
        return released;
    }

    /// <summary>An image's pixels premultiplied, inside a transparent border.</summary>
    static byte[] Premultiplied(ImageData image)
    {
        var width = image.Width + 2 * UploadBorder;
        var height = image.Height + 2 * UploadBorder;
        var source = image.Pixels;
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < image.Height; y++)
        {
            var from = y * image.Width * 4;
            var to = ((y + UploadBorder) * width + UploadBorder) * 4;
            for (var x = 0; x < image.Width * 4; x += 4)
            {
                var a = source[from + x + 3];
                pixels[to + x] = (byte)((source[from + x] * a + 127) / 255);
                pixels[to + x + 1] = (byte)((source[from + x + 1] * a + 127) / 255);
                pixels[to + x + 2] = (byte)((source[from + x + 2] * a + 127) / 255);
                pixels[to + x + 3] = a;
            }
        }
        return pixels;
    }

    /// <summary>
    /// Draws a texture region over the local box offset..offset+size: the sprite batch maps a source pixel u to
    /// position + R(rotation) * ((u - origin) * scale), and we want position + R * ((offset + u * size / source) * S).
    /// </summary>
    /// <param name="evenX">Every column of the source is alike (a stretched middle), so any width of it may be drawn.</param>
    /// <param name="evenY">Every row of the source is alike.</param>
    void DrawBox(Texture2D texture, Rectangle source, in DrawCommand c, Vector2 offset, Vector2 size, XnaColor tint, SpriteEffects effects,
        bool evenX = false, bool evenY = false)
    {
        if (source.Width <= 0 || source.Height <= 0 || size.X == 0f || size.Y == 0f) return;
        if (c.Affine is { } affine)
        {
            DrawSheared(texture, source, affine, offset, size, tint, effects);
            return;
        }
        var scale = new XnaVector2(size.X * c.Scale.X / source.Width, size.Y * c.Scale.Y / source.Height);
        if (scale.X == 0f || scale.Y == 0f) return;
        Uses(texture);
        if (_activeCovers > 0 && c.Rotation == 0f && effects == SpriteEffects.None && scale.X > 0f && scale.Y > 0f && size.X > 0f && size.Y > 0f)
        {
            var x0 = c.Position.X + offset.X * c.Scale.X;
            var y0 = c.Position.Y + offset.Y * c.Scale.Y;
            DrawUncovered(texture, tint, source.Left, source.Right, source.Top, source.Bottom,
                x0, x0 + size.X * c.Scale.X, y0, y0 + size.Y * c.Scale.Y, 0, evenX, evenY);
            return;
        }
        var origin = new XnaVector2(-offset.X * source.Width / size.X, -offset.Y * source.Height / size.Y);
        _batch.Draw(texture, new XnaVector2(c.Position.X, c.Position.Y), source, tint, c.Rotation, origin, scale, effects, 0f);
    }

    /// <summary>
    /// A box through a placement that shears: the sprite batch turns and scales but cannot shear, so the quad goes in
    /// a batch of its own whose transform is the placement's map, drawn in local units.
    /// </summary>
    void DrawSheared(Texture2D texture, Rectangle source, System.Numerics.Matrix3x2 m, Vector2 offset, Vector2 size, XnaColor tint, SpriteEffects effects)
    {
        CloseBatch();
        OpenBatch(new Matrix(m.M11, m.M12, 0, 0, m.M21, m.M22, 0, 0, 0, 0, 1, 0, m.M31, m.M32, 0, 1));
        Uses(texture);
        _batch.Draw(texture, new XnaVector2(offset.X, offset.Y), source, tint, 0f, XnaVector2.Zero,
            new XnaVector2(size.X / source.Width, size.Y / source.Height), effects, 0f);
        CloseBatch();
        OpenBatch();
    }

    /// <summary>
    /// Draws the parts of an upright box that the later covers leave open: a cover's inside is cut out, and what is
    /// left goes as up to four boxes, each tested against the next cover. On a software device a picture under a
    /// card otherwise costs its whole area. Cuts fall on whole texels of the source (any place along an even
    /// axis), rounded into the cover, so every pixel that shows samples exactly what the whole box would.
    /// </summary>
    void DrawUncovered(Texture2D texture, XnaColor tint, int u0, int u1, int v0, int v1,
        float x0, float x1, float y0, float y1, int from, bool evenX, bool evenY)
    {
        for (var k = from; k < _activeCovers; k++)
        {
            var cover = _covers[k];
            if (!Cut(cover.X, cover.Right, x0, x1, u0, u1, evenX, out var cx0, out var cx1, out var cu0, out var cu1)) continue;
            if (!Cut(cover.Y, cover.Bottom, y0, y1, v0, v1, evenY, out var cy0, out var cy1, out var cv0, out var cv1)) continue;
            if (from == 0) _cuts++;
            // Along an even axis every part keeps the whole source.
            if (cy0 > y0) DrawUncovered(texture, tint, u0, u1, v0, evenY ? v1 : cv0, x0, x1, y0, cy0, k + 1, evenX, evenY);
            if (cy1 < y1) DrawUncovered(texture, tint, u0, u1, evenY ? v0 : cv1, v1, x0, x1, cy1, y1, k + 1, evenX, evenY);
            if (cx0 > x0) DrawUncovered(texture, tint, u0, evenX ? u1 : cu0, cv0, cv1, x0, cx0, cy0, cy1, k + 1, evenX, evenY);
            if (cx1 < x1) DrawUncovered(texture, tint, evenX ? u0 : cu1, u1, cv0, cv1, cx1, x1, cy0, cy1, k + 1, evenX, evenY);
            return;
        }
        if (x1 - x0 <= 0f || y1 - y0 <= 0f || u1 <= u0 || v1 <= v0) return;
        _batch.Draw(texture, new XnaVector2(x0, y0), new Rectangle(u0, v0, u1 - u0, v1 - v0), tint, 0f, XnaVector2.Zero,
            new XnaVector2((x1 - x0) / (u1 - u0), (y1 - y0) / (v1 - v0)), SpriteEffects.None, 0f);
    }

    /// <summary>
    /// Where a cover from c0 to c1 cuts a box from x0 to x1 showing texels u0 to u1 on one axis: the cut-out part
    /// [cx0, cx1] lies inside the cover, with its ends on texel edges [cu0, cu1] unless the axis is even (then the
    /// texels stay whole on both sides). False when nothing can be cut.
    /// </summary>
    static bool Cut(float c0, float c1, float x0, float x1, int u0, int u1, bool even,
        out float cx0, out float cx1, out int cu0, out int cu1)
    {
        cu0 = u0;
        cu1 = u1;
        cx0 = MathF.Max(c0, x0);
        cx1 = MathF.Min(c1, x1);
        if (cx1 <= cx0) return false;
        if (even) return cx1 - cx0 >= 1f;
        var perTexel = (x1 - x0) / (u1 - u0);
        // A thousandth of a texel of slack, so a cover that reaches the box's edge exactly still cuts to it.
        cu0 = Math.Clamp((int)MathF.Ceiling((cx0 - x0) / perTexel - 1e-3f), 0, u1 - u0) + u0;
        cu1 = Math.Clamp((int)MathF.Floor((cx1 - x0) / perTexel + 1e-3f), 0, u1 - u0) + u0;
        if (cu1 <= cu0) return false;
        cx0 = cu0 == u0 ? x0 : x0 + (cu0 - u0) * perTexel;
        cx1 = cu1 == u1 ? x1 : x0 + (cu1 - u0) * perTexel;
        return true;
    }

    // --- shapes --------------------------------------------------------------------------------------

    void DrawShape(in DrawCommand c)
    {
        var tint = Premultiply(c.Color);
        var sx = MathF.Abs(c.Scale.X);
        var sy = MathF.Abs(c.Scale.Y);
        var unit = MathF.Min(sx, sy);
        var width = MathF.Abs(c.Size.X) * sx;
        var height = MathF.Abs(c.Size.Y) * sy;

        switch (c.Shape)
        {
            case ShapeKind.Line:
                DrawLine(c, tint);
                return;
            case ShapeKind.Polygon:
                DrawPolygon(c, tint, sx, sy);
                return;
        }
        if (width < 0.01f || height < 0.01f) return;

        var bw = SizeBucket(width);
        var bh = SizeBucket(height);
        // Detail (radius, thickness) is measured in the bucketed mask, which is stretched back to the real size.
        var toMask = MathF.Min(bw / width, bh / height);
        var shortSide = MathF.Min(width, height);
        switch (c.Shape)
        {
            case ShapeKind.RoundedRectangle:
            {
                var radius = MathF.Min(c.CornerRadius * unit, shortSide / 2f);
                if (radius < 0.5f) goto default;
                if (TryDrawSliced(c, width, height, Quarter(radius), tint)) return;
                var detail = Quarter(radius * toMask);
                var key = new ShapeKey(ShapeKind.RoundedRectangle, bw, bh, detail, 0);
                if (!_shapes.TryGet(key, out var mask)) mask = _shapes.Add(key, ShapeRasterizer.RoundedRectangle(bw, bh, detail));
                DrawMask(mask, c, c.Offset, c.Size, bw, bh, tint);
                return;
            }
            case ShapeKind.RoundedOutline:
            {
                var thickness = c.Thickness * unit;
                if (thickness <= 0f) return;
                if (thickness >= shortSide / 2f) goto case ShapeKind.RoundedRectangle;
                var radius = MathF.Min(MathF.Max(c.CornerRadius, 0f) * unit, shortSide / 2f);
                if (TryDrawSliced(c, width, height, Quarter(radius), tint, Quarter(thickness))) return;
                var detail = Quarter(radius * toMask);
                var band = Quarter(thickness * toMask);
                var key = new ShapeKey(ShapeKind.RoundedOutline, bw, bh, detail, (int)(band * 4f));
                if (!_shapes.TryGet(key, out var mask)) mask = _shapes.Add(key, ShapeRasterizer.RoundedOutline(bw, bh, detail, band));
                DrawMask(mask, c, c.Offset, c.Size, bw, bh, tint);
                return;
            }
            case ShapeKind.Circle:
            {
                var key = new ShapeKey(ShapeKind.Circle, bw, bh, 0f, 0);
                if (!_shapes.TryGet(key, out var mask)) mask = _shapes.Add(key, ShapeRasterizer.Ellipse(bw, bh));
                DrawMask(mask, c, c.Offset, c.Size, bw, bh, tint);
                return;
            }
            case ShapeKind.Ring:
            {
                var thickness = c.Thickness * unit;
                if (thickness <= 0f) return;
                var kind = thickness >= shortSide / 2f ? ShapeKind.Circle : ShapeKind.Ring;
                var detail = kind == ShapeKind.Ring ? Quarter(thickness * toMask) : 0f;
                var key = new ShapeKey(kind, bw, bh, detail, 0);
                if (!_shapes.TryGet(key, out var mask))
                    mask = _shapes.Add(key, kind == ShapeKind.Ring ? ShapeRasterizer.Ring(bw, bh, detail) : ShapeRasterizer.Ellipse(bw, bh));
                DrawMask(mask, c, c.Offset, c.Size, bw, bh, tint);
                return;
            }
            default:
                if (IsSquareOn(c.Rotation))
                {
                    var (page, white) = _atlas.White(_lastTexture as Texture2D);
                    DrawBox(page, white, c, c.Offset, c.Size, tint, SpriteEffects.None, evenX: true, evenY: true);
                    return;
                }
                // A tilted rectangle goes through a padded mask so its edges are smoothed like the other shapes'.
                var squareKey = new ShapeKey(ShapeKind.Rectangle, bw, bh, 0f, 0);
                if (!_shapes.TryGet(squareKey, out var square)) square = _shapes.Add(squareKey, ShapeRasterizer.RoundedRectangle(bw, bh, 0f));
                DrawMask(square, c, c.Offset, c.Size, bw, bh, tint);
                return;
        }
    }

    /// <summary>
    /// A large upright rounded rectangle in nine pieces: the corners from a small mask of the radius alone, the
    /// edges and the middle stretched from its straight middle. One small mask serves every size, so big panels
    /// need no big masks and stay on the shared pages.
    /// </summary>
    bool TryDrawSliced(in DrawCommand c, float width, float height, float radius, XnaColor tint, float outline = 0f)
    {
        const int SlicedFrom = 64;
        if (!IsSquareOn(c.Rotation) || (width <= SlicedFrom && height <= SlicedFrom)) return false;
        // An outline's corner piece must hold the whole band, even where the band is wider than the rounding.
        var corner = (int)MathF.Ceiling(MathF.Max(radius, outline));
        // The mask's middle two columns and rows are straight; the box must leave room for them.
        var side = 2 * corner + 2;
        if (width < side || height < side) return false;
        var key = outline > 0f
            ? new ShapeKey(ShapeKind.RoundedOutline, side, side, radius, (int)(outline * 4f))
            : new ShapeKey(ShapeKind.RoundedRectangle, side, side, radius, 0);
        if (!_shapes.TryGet(key, out var mask))
            mask = _shapes.Add(key, outline > 0f ? ShapeRasterizer.RoundedOutline(side, side, radius, outline) : ShapeRasterizer.RoundedRectangle(side, side, radius));
        const int pad = ShapeRasterizer.Padding;
        var m = mask.Bounds;
        // Texture columns (rows) of the three pieces, and where they land in box pixels.
        Span<int> from = [0, pad + corner, pad + corner + 2, m.Width];
        Span<float> atX = [-pad, corner, width - corner, width + pad];
        Span<float> atY = [-pad, corner, height - corner, height + pad];
        var perPixel = new Vector2(c.Size.X / width, c.Size.Y / height);
        // A large corner is mostly inside the shape: the square of it that lies wholly inside (with a few pixels to
        // spare for the smoothed edge) joins the middle as one flat box, and only the band along the arc is drawn
        // from the mask. A big disc is otherwise all mask, which costs a software device three times a flat fill.
        var inside = (int)MathF.Ceiling(radius - (radius - 3f) / MathF.Sqrt(2f));
        if (outline <= 0f && radius >= 24f && inside < corner)
        {
            var s = pad + inside;
            Span<int> cols = [0, s, pad + corner, pad + corner + 2, m.Width - s, m.Width];
            Span<float> atCols = [-pad, inside, corner, width - corner, width - inside, width + pad];
            Span<float> atRows = [-pad, inside, corner, height - corner, height - inside, height + pad];
            var middle = new Rectangle(m.X + cols[2], m.Y + cols[2], 2, 2);
            DrawBox(mask.Texture, middle, c, c.Offset + new Vector2(inside, inside) * perPixel,
                new Vector2(width - 2 * inside, height - 2 * inside) * perPixel, tint, SpriteEffects.None, evenX: true, evenY: true);
            for (var row = 0; row < 5; row++)
            {
                for (var column = 0; column < 5; column++)
                {
                    if (row is >= 1 and <= 3 && column is >= 1 and <= 3) continue;
                    var source = new Rectangle(m.X + cols[column], m.Y + cols[row], cols[column + 1] - cols[column], cols[row + 1] - cols[row]);
                    var offset = c.Offset + new Vector2(atCols[column], atRows[row]) * perPixel;
                    var size = new Vector2(atCols[column + 1] - atCols[column], atRows[row + 1] - atRows[row]) * perPixel;
                    DrawBox(mask.Texture, source, c, offset, size, tint, SpriteEffects.None, evenX: column == 2, evenY: row == 2);
                }
            }
            return true;
        }
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                // An outline's middle is empty.
                if (outline > 0f && row == 1 && column == 1) continue;
                var source = new Rectangle(m.X + from[column], m.Y + from[row], from[column + 1] - from[column], from[row + 1] - from[row]);
                var offset = c.Offset + new Vector2(atX[column], atY[row]) * perPixel;
                var size = new Vector2(atX[column + 1] - atX[column], atY[row + 1] - atY[row]) * perPixel;
                DrawBox(mask.Texture, source, c, offset, size, tint, SpriteEffects.None, evenX: column == 1, evenY: row == 1);
            }
        }
        return true;
    }

    /// <summary>Draws a padded mask made for a box of maskWidth x maskHeight pixels over the local box.</summary>
    void DrawMask(AtlasRegion mask, in DrawCommand c, Vector2 offset, Vector2 size, int maskWidth, int maskHeight, XnaColor tint)
    {
        var border = new Vector2(size.X / maskWidth, size.Y / maskHeight) * ShapeRasterizer.Padding;
        DrawBox(mask.Texture, mask.Bounds, c, offset - border, size + 2f * border, tint, SpriteEffects.None);
    }

    /// <summary>Whether a rotation keeps edges on the pixel grid (a multiple of a right angle).</summary>
    static bool IsSquareOn(float rotation)
    {
        var quarter = rotation / (MathF.PI / 2f);
        return MathF.Abs(quarter - MathF.Round(quarter)) < 1e-4f;
    }

    void DrawLine(in DrawCommand c, XnaColor tint)
    {
        if (c.Points is not { Length: >= 2 } points) return;
        var a = ToScreen(c, points[0]);
        var b = ToScreen(c, points[1]);
        var along = b - a;
        var length = along.Length();
        var thickness = c.Thickness * MathF.Sqrt(MathF.Abs(c.Scale.X * c.Scale.Y));
        if (length < 0.01f || thickness <= 0f) return;
        var detail = Quarter(MathF.Max(thickness, 0.25f));
        var key = new ShapeKey(ShapeKind.Line, 1, ShapeRasterizer.LineProfileHeight(detail), detail, 0);
        if (!_shapes.TryGet(key, out var mask)) mask = _shapes.Add(key, ShapeRasterizer.LineProfile(detail));
        Uses(mask.Texture);
        var bounds = mask.Bounds;
        _batch.Draw(mask.Texture, new XnaVector2(a.X, a.Y), bounds, tint, MathF.Atan2(along.Y, along.X),
            new XnaVector2(0f, bounds.Height / 2f), new XnaVector2(length / bounds.Width, 1f), SpriteEffects.None, 0f);
    }

    void DrawPolygon(in DrawCommand c, XnaColor tint, float sx, float sy)
    {
        if (c.Points is not { Length: >= 3 } points) return;
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var extent = max - min;
        var width = extent.X * sx;
        var height = extent.Y * sy;
        if (width < 0.01f || height < 0.01f) return;
        var bw = SizeBucket(width);
        var bh = SizeBucket(height);

        // The mask is keyed by the corners relative to their box, so a polygon that only moves or scales is reused.
        var hash = new HashCode();
        hash.Add(points.Length);
        for (var i = 0; i < points.Length; i++)
        {
            var normalised = (points[i] - min) / extent;
            hash.Add((int)MathF.Round(normalised.X * 1024f));
            hash.Add((int)MathF.Round(normalised.Y * 1024f));
        }
        var key = new ShapeKey(ShapeKind.Polygon, bw, bh, 0f, hash.ToHashCode());
        if (!_shapes.TryGet(key, out var mask))
        {
            var corners = new Vector2[points.Length];
            for (var i = 0; i < corners.Length; i++) corners[i] = (points[i] - min) / extent * new Vector2(bw, bh);
            mask = _shapes.Add(key, ShapeRasterizer.Polygon(bw, bh, corners));
        }
        DrawMask(mask, c, min, extent, bw, bh, tint);
    }

    // --- text ----------------------------------------------------------------------------------------

    static readonly Vector2[] OutlineDirections8 = Directions(8);
    static readonly Vector2[] OutlineDirections16 = Directions(16);

    void DrawText(in DrawCommand c)
    {
        if (string.IsNullOrEmpty(c.Text) || !(c.FontSize > 0f)) return;
        var exact = c.FontSize * MathF.Abs(c.Scale.Y);
        if (exact < 0.5f) return;
        var pixels = MonoGameTextMeasurer.PixelSize(exact);
        var system = c.Bold && _boldFonts is not null ? _boldFonts : _fonts;
        var font = system.GetFont(pixels);

        // Font pixels to screen: the glyphs are made at a whole size, so scale back to the exact one.
        var perPixel = c.FontSize / pixels;
        var scale = new XnaVector2(perPixel * c.Scale.X, perPixel * c.Scale.Y);
        // Stretch to the width the layout measured, so right and centre alignment land where the engine put them.
        var drawnWidth = DrawnWidth(font, c.Text, pixels, ReferenceEquals(system, _boldFonts));
        if (c.Size.X > 0f && drawnWidth > 0f)
        {
            var fit = c.Size.X * c.Scale.X / drawnWidth;
            if (MathF.Abs(fit / scale.X - 1f) < 0.2f) scale.X = fit;
        }

        var start = ToScreen(c, c.Offset);
        var upright = c.Rotation == 0f && MathF.Abs(scale.X - 1f) < 0.02f && MathF.Abs(scale.Y - 1f) < 0.02f;
        // Unscaled upright text lands on whole pixels, where the glyph masks stay sharp.
        if (upright) start = new Vector2(MathF.Round(start.X), MathF.Round(start.Y));

        if (c.OutlineWidth > 0f && c.OutlineColor.A > 0f)
        {
            var outline = Premultiply(c.OutlineColor with { A = c.OutlineColor.A * c.Color.A });
            var reach = c.OutlineWidth * MathF.Abs(c.Scale.Y);
            var directions = reach > 2f ? OutlineDirections16 : OutlineDirections8;
            foreach (var d in directions)
            {
                var at = start + d * reach;
                font.DrawText(_batch, c.Text, new XnaVector2(at.X, at.Y), outline, c.Rotation, XnaVector2.Zero, scale);
            }
        }
        font.DrawText(_batch, c.Text, new XnaVector2(start.X, start.Y), Premultiply(c.Color), c.Rotation, XnaVector2.Zero, scale);
        // Glyphs come from the font's current page (new glyphs land there); shapes after it can share that page.
        Uses((object?)system.CurrentAtlas?.Texture ?? system);
    }

    // Labels hand over the same lines every frame; measuring one again walks all its glyphs.
    const int DrawnWidthCacheSize = 4096;
    readonly Dictionary<(string Text, int Pixels, bool Bold), float> _drawnWidths = new();

    float DrawnWidth(SpriteFontBase font, string text, int pixels, bool bold)
    {
        if (_drawnWidths.TryGetValue((text, pixels, bold), out var width)) return width;
        if (_drawnWidths.Count >= DrawnWidthCacheSize) _drawnWidths.Clear();
        width = font.MeasureString(text).X;
        _drawnWidths[(text, pixels, bold)] = width;
        return width;
    }

    static Vector2[] Directions(int count)
    {
        var result = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            var angle = i * MathF.Tau / count;
            result[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        return result;
    }

    // --- helpers -------------------------------------------------------------------------------------

    void Uses(object texture)
    {
        if (ReferenceEquals(texture, _lastTexture)) return;
        _lastTexture = texture;
        FrameTextureChangeCount++;
    }

    static Vector2 ToScreen(in DrawCommand c, Vector2 local)
    {
        if (c.Affine is { } affine) return Vector2.Transform(local, affine);
        var q = local * c.Scale;
        var (sin, cos) = MathF.SinCos(c.Rotation);
        return c.Position + new Vector2(q.X * cos - q.Y * sin, q.X * sin + q.Y * cos);
    }

    static XnaColor Premultiply(Color c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    static float Quarter(float value) => MathF.Round(value * 4f) / 4f;

    /// <summary>
    /// The mask size for a shape size in pixels: exact up to 32, then sixteen steps per doubling (at most about 6%
    /// stretch), so a growing or shrinking shape reuses masks.
    /// </summary>
    internal static int SizeBucket(float pixels)
    {
        var size = Math.Clamp((int)MathF.Ceiling(pixels), 1, 4096);
        if (size <= 32) return size;
        var step = 1 << (System.Numerics.BitOperations.Log2((uint)size) - 4);
        return Math.Min(4096, (size + step - 1) / step * step);
    }
}
