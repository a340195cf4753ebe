/*
 * Turns a SpaceFrame into indexed draw calls on the graphics device. Draw narrows the device
 * viewport, sets the 3D states, then passes items to DrawItem, which fills in the shared effect
 * and gets its device resources from Buffers and Upload. Those two methods create or refresh cache
 * entries on demand, comparing a stored version with the source object's. Each cache pairs a weak
 * table, for lookup, with a list that still reaches the device resources after their owner is
 * collected, so that Sweep can dispose them. Colours reach the device premultiplied by alpha,
 * which the blend state used here expects.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vantora.Engine.Space;
using Color = Vantora.Engine.Drawing.Color;
using Texture = Vantora.Engine.Drawing.Texture;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Vantora.Engine.MonoGame;

/// <summary>
/// Draws a 3D layer's frame with one lit effect: each mesh with its world matrix over a cleared depth buffer, opaque
/// meshes first, then see-through ones from far to near. Vertex and index buffers are kept per mesh and rebuilt
/// only when its version changes, pictures per texture and version; both are freed once their mesh or picture is
/// gone. The caller ends its sprite batch before and reopens it after, which puts the 2D states back.
/// </summary>
internal sealed class SpaceDrawer : IDisposable
{
    const int SweepEveryFrames = 120;

    readonly GraphicsDevice _device;
    readonly BasicEffect _effect;
    /// <summary>
    /// With no culling, triangles show from both sides and their winding order does not matter.
    /// </summary>
    readonly RasterizerState _twoSided = new() { CullMode = CullMode.None };
    /// <summary>
    /// Finds buffers by mesh identity without keeping the mesh alive. MeshBuffers must not refer
    /// back to its Mesh: the list below holds the buffers strongly, so the mesh could then never be
    /// collected.
    /// </summary>
    readonly ConditionalWeakTable<Mesh, MeshBuffers> _meshes = new();
    readonly List<(WeakReference<Mesh> Owner, MeshBuffers Buffers)> _meshList = new();
    readonly ConditionalWeakTable<Texture, Picture> _pictures = new();
    readonly List<(WeakReference<Texture> Owner, Picture Picture)> _pictureList = new();
    readonly List<(SpaceItem Item, float Depth)> _seeThrough = new();
    int _frames;

    public SpaceDrawer(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device) { PreferPerPixelLighting = true, VertexColorEnabled = true };
    }

    /// <summary>Meshes drawn by the last layer.</summary>
    public int LastMeshCount { get; private set; }
    /// <summary>Mesh buffers and pictures sent to the device since the drawer was made.</summary>
    public int Uploads { get; private set; }
    /// <summary>
    /// Includes entries whose mesh has been collected but not yet swept.
    /// </summary>
    public int CachedMeshCount => _meshList.Count;

    /// <summary>
    /// Needs the target's size in pixels to cut the frame's viewport to it. A viewport with no area
    /// left returns before any device state is touched, and does not count towards the next sweep.
    /// </summary>
    public void Draw(SpaceFrame frame, int targetWidth, int targetHeight)
    {
        var viewport = frame.Viewport;
        var left = Math.Clamp((int)MathF.Round(viewport.X), 0, targetWidth);
        var top = Math.Clamp((int)MathF.Round(viewport.Y), 0, targetHeight);
        // Starting the range at left keeps the width from going negative. On an 800 wide target,
        // edges at -10 and 900 become 0 and 800, while edges at 900 and 1000 both become 800 and
        // nothing is drawn.
        var right = Math.Clamp((int)MathF.Round(viewport.Right), left, targetWidth);
        var bottom = Math.Clamp((int)MathF.Round(viewport.Bottom), top, targetHeight);
        LastMeshCount = 0;
        if (right <= left || bottom <= top) return;
        var whole = _device.Viewport;
        _device.Clear(ClearOptions.DepthBuffer, Vector4.Zero, 1f, 0);
        _device.Viewport = new Viewport(left, top, right - left, bottom - top);
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.Default;
        _device.RasterizerState = _twoSided;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        try
        {
            _effect.View = ToXna(frame.View);
            _effect.Projection = ToXna(frame.Projection);
            SetLight(frame);
            _seeThrough.Clear();
            foreach (var item in frame.Items)
            {
                // The item's own alpha alone picks the group; transparency in its texture or
                // vertex colours does not move it out of the opaque pass.
                if (item.Color.A < 1f)
                {
                    var eye = System.Numerics.Vector3.Transform(item.Position, frame.View);
                    _seeThrough.Add((item, eye.Z));
                    continue;
                }
                DrawItem(frame, item);
            }
            if (_seeThrough.Count > 0)
            {
                _seeThrough.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
                // See-through meshes are still hidden by nearer opaque ones, but write no depth,
                // so they do not cut holes in one another. This relies on the opaque meshes having
                // been drawn already.
                _device.DepthStencilState = DepthStencilState.DepthRead;
                foreach (var (item, _) in _seeThrough) DrawItem(frame, item);
            }
        }
        finally
        {
            // Runs even when a draw throws, so later 2D drawing gets the whole viewport and no
            // depth test. The blend, rasterizer and sampler states are left as set above.
            _device.Viewport = whole;
            _device.DepthStencilState = DepthStencilState.None;
        }
        if (++_frames >= SweepEveryFrames) Sweep();
    }

    /// <summary>
    /// Sets what is common to the whole frame; DrawItem decides per item whether lighting applies.
    /// Without a light it can return early, because DrawItem then turns lighting off and the old
    /// light values go unread.
    /// </summary>
    void SetLight(SpaceFrame frame)
    {
        var light = _effect.DirectionalLight0;
        light.Enabled = frame.HasLight;
        _effect.DirectionalLight1.Enabled = false;
        _effect.DirectionalLight2.Enabled = false;
        if (!frame.HasLight) return;
        // Normalizing a zero vector would give NaN, so a light without a direction shines straight
        // down.
        var direction = frame.LightDirection.LengthSquared() > 0f ? System.Numerics.Vector3.Normalize(frame.LightDirection) : -System.Numerics.Vector3.UnitY;
        light.Direction = new Vector3(direction.X, direction.Y, direction.Z);
        light.DiffuseColor = new Vector3(frame.LightColor.R, frame.LightColor.G, frame.LightColor.B);
        // A soft highlight: enough to show round shapes as round, not enough to wash out painted faces.
        light.SpecularColor = new Vector3(0.15f);
        _effect.AmbientLightColor = new Vector3(frame.Ambient.R, frame.Ambient.G, frame.Ambient.B);
        _effect.SpecularPower = 24f;
    }

    /// <summary>
    /// The effect is shared, so the world matrix, lighting, colour and texture are set again for
    /// each item drawn; a setting skipped here would carry over from the item before.
    /// </summary>
    void DrawItem(SpaceFrame frame, in SpaceItem item)
    {
        var buffers = Buffers(item.Mesh);
        if (buffers.PrimitiveCount == 0) return;
        _effect.World = ToXna(item.World);
        _effect.LightingEnabled = frame.HasLight && item.Lit;
        _effect.DiffuseColor = new Vector3(Math.Clamp(item.Color.R, 0f, 1f), Math.Clamp(item.Color.G, 0f, 1f), Math.Clamp(item.Color.B, 0f, 1f));
        _effect.Alpha = Math.Clamp(item.Color.A, 0f, 1f);
        // A texture with a zero side is treated as no texture, so Upload is not asked to create an
        // empty one.
        if (item.Texture is { Width: > 0, Height: > 0 } texture)
        {
            _effect.TextureEnabled = true;
            _effect.Texture = Upload(texture);
        }
        else
        {
            _effect.TextureEnabled = false;
            _effect.Texture = null;
        }
        _device.SetVertexBuffer(buffers.Vertices);
        _device.Indices = buffers.Indices;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            // Apply sends the effect's current values to the device, so the settings above must
            // come first.
            pass.Apply();
            _device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, buffers.PrimitiveCount);
        }
        LastMeshCount++;
    }

    // --- caches ------------------------------------------------------------------------------------

    sealed class MeshBuffers
    {
        /// <summary>
        /// Differs from a mesh version of 0 or more, so a new entry is filled on first use.
        /// </summary>
        public int Version = -1;
        public VertexBuffer? Vertices;
        public IndexBuffer? Indices;
        public int PrimitiveCount;
    }

    sealed class Picture
    {
        public int Version = -1;
        public Texture2D? Device;
    }

    /// <summary>
    /// Returns the mesh's buffers, uploading again when the versions differ. A change to the mesh's
    /// data shows only once its Version changes too.
    /// </summary>
    MeshBuffers Buffers(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var buffers))
        {
            buffers = new MeshBuffers();
            _meshes.Add(mesh, buffers);
            _meshList.Add((new WeakReference<Mesh>(mesh), buffers));
        }
        if (buffers.Version == mesh.Version) return buffers;
        Uploads++;
        var count = mesh.VertexCount;
        var vertices = new MeshVertex[count];
        // The four lists run in parallel: normals, texture coordinates and colours need an entry
        // for each vertex, or the indexing throws.
        for (var i = 0; i < count; i++)
        {
            var p = mesh.Positions[i];
            var n = mesh.Normals[i];
            var uv = mesh.TextureCoordinates[i];
            var c = mesh.Colors[i];
            // Alpha is clamped before it scales the colour: (1, 0.5, 0) at alpha 0.5 is stored as
            // (0.5, 0.25, 0, 0.5).
            var a = Math.Clamp(c.A, 0f, 1f);
            vertices[i] = new MeshVertex(new Vector3(p.X, p.Y, p.Z), new Vector3(n.X, n.Y, n.Z),
                new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a), new Vector2(uv.X, uv.Y));
        }
        var indices = new int[mesh.Indices.Count];
        for (var i = 0; i < indices.Length; i++) indices[i] = mesh.Indices[i];
        // A buffer's size is fixed when it is made, so a changed count needs a new one; an equal
        // count reuses the old. An empty mesh gets null, since a buffer cannot usefully hold zero
        // elements.
        if (buffers.Vertices is null || buffers.Vertices.VertexCount != count)
        {
            buffers.Vertices?.Dispose();
            buffers.Vertices = count > 0 ? new VertexBuffer(_device, MeshVertex.Declaration, count, BufferUsage.WriteOnly) : null;
        }
        if (buffers.Indices is null || buffers.Indices.IndexCount != indices.Length)
        {
            buffers.Indices?.Dispose();
            buffers.Indices = indices.Length > 0 ? new IndexBuffer(_device, IndexElementSize.ThirtyTwoBits, indices.Length, BufferUsage.WriteOnly) : null;
        }
        buffers.Vertices?.SetData(vertices);
        buffers.Indices?.SetData(indices);
        // Three indices make a triangle and a remainder is dropped: 8 indices give 2 triangles.
        // Zero makes DrawItem skip the mesh.
        buffers.PrimitiveCount = buffers.Vertices is null || buffers.Indices is null ? 0 : indices.Length / 3;
        // Stored last, so an upload that throws is tried again on the next draw.
        buffers.Version = mesh.Version;
        return buffers;
    }

    Texture2D Upload(Texture texture)
    {
        if (!_pictures.TryGetValue(texture, out var picture))
        {
            picture = new Picture();
            _pictures.Add(texture, picture);
            _pictureList.Add((new WeakReference<Texture>(texture), picture));
        }
        if (picture.Device is not null && picture.Version == texture.Version) return picture.Device;
        Uploads++;
        var image = texture.Image;
        if (picture.Device is null || picture.Device.Width != image.Width || picture.Device.Height != image.Height)
        {
            picture.Device?.Dispose();
            picture.Device = new Texture2D(_device, image.Width, image.Height, false, SurfaceFormat.Color);
        }
        var source = image.Pixels;
        var pixels = new byte[source.Length];
        // Walks four bytes per pixel with alpha last, so the length must be a multiple of 4.
        // Adding 127 rounds to nearest: 201 at alpha 128 gives 25855 / 255 = 101, where plain
        // division would give 100.
        for (var i = 0; i < source.Length; i += 4)
        {
            var a = source[i + 3];
            pixels[i] = (byte)((source[i] * a + 127) / 255);
            pixels[i + 1] = (byte)((source[i + 1] * a + 127) / 255);
            pixels[i + 2] = (byte)((source[i + 2] * a + 127) / 255);
            pixels[i + 3] = a;
        }
        picture.Device.SetData(pixels);
        picture.Version = texture.Version;
        return picture.Device;
    }

    /// <summary>Frees the buffers of meshes and the pictures nobody holds any more.</summary>
    void Sweep()
    {
        _frames = 0;
        // Going backwards lets RemoveAt shift only entries already checked. The weak tables need
        // no such pass, as they drop collected keys themselves.
        for (var i = _meshList.Count - 1; i >= 0; i--)
        {
            if (_meshList[i].Owner.TryGetTarget(out _)) continue;
            _meshList[i].Buffers.Vertices?.Dispose();
            _meshList[i].Buffers.Indices?.Dispose();
            _meshList.RemoveAt(i);
        }
        for (var i = _pictureList.Count - 1; i >= 0; i--)
        {
            if (_pictureList[i].Owner.TryGetTarget(out _)) continue;
            _pictureList[i].Picture.Device?.Dispose();
            _pictureList.RemoveAt(i);
        }
    }

    /// <summary>
    /// Frees what the drawer created and leaves the device to its owner. The drawer cannot draw
    /// afterwards, because its effect is gone.
    /// </summary>
    public void Dispose()
    {
        foreach (var (_, buffers) in _meshList)
        {
            buffers.Vertices?.Dispose();
            buffers.Indices?.Dispose();
        }
        _meshList.Clear();
        foreach (var (_, picture) in _pictureList) picture.Device?.Dispose();
        _pictureList.Clear();
        _effect.Dispose();
        _twoSided.Dispose();
    }

    /// <summary>
    /// Both types name their cells alike and keep translation in M41 to M43, so the values are
    /// copied without transposing.
    /// </summary>
    static Matrix ToXna(System.Numerics.Matrix4x4 m) => new(
        m.M11, m.M12, m.M13, m.M14,
        m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34,
        m.M41, m.M42, m.M43, m.M44);

    /// <summary>
    /// The array goes to the device as raw bytes, so field order and packing must match the offsets
    /// in Declaration: 12 + 12 + 4 + 8 = 36 bytes per vertex. Change both together.
    /// </summary>
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    readonly struct MeshVertex(Vector3 position, Vector3 normal, XnaColor color, Vector2 uv) : IVertexType
    {
        public static readonly VertexDeclaration Declaration = new(
            new VertexElement(0, VertexElementFormat.Vector3, VertexElementUsage.Position, 0),
            new VertexElement(12, VertexElementFormat.Vector3, VertexElementUsage.Normal, 0),
            new VertexElement(24, VertexElementFormat.Color, VertexElementUsage.Color, 0),
            new VertexElement(28, VertexElementFormat.Vector2, VertexElementUsage.TextureCoordinate, 0));

        public readonly Vector3 Position = position;
        public readonly Vector3 Normal = normal;
        public readonly XnaColor Color = color;
        public readonly Vector2 TextureCoordinate = uv;

        VertexDeclaration IVertexType.VertexDeclaration => Declaration;
    }
}
