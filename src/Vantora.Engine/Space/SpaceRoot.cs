using System.Numerics;
using Vantora.Engine.Drawing;

namespace Vantora.Engine.Space;

/// <summary>
/// The root of a 3D layer: its subtree (camera, light, meshes, colliders) is drawn as one <see cref="DrawKind.Space"/>
/// command, after the 2D world and under every screen canvas. The 2D walk neither draws nor picks anything below it;
/// its colliders answer only ray casts. Moving the camera moves nothing else: it is one object of the layer.
/// </summary>
public sealed class SpaceRoot : Component
{
    /// <summary>
    /// This frame's picture of the layer: the first enabled camera and light below the root and every enabled mesh
    /// renderer, in tree order; null with no camera.
    /// </summary>
    public SpaceFrame? Snapshot(RectF viewport)
    {
        PerspectiveCamera? camera = null;
        DirectionalLight? light = null;
        var items = new List<SpaceItem>();
        Collect(Object, ref camera, ref light, items);
        if (camera is null || viewport.Width <= 0f || viewport.Height <= 0f) return null;
        var lit = light is not null;
        return new SpaceFrame
        {
            Viewport = viewport,
            View = camera.ViewMatrix,
            Projection = camera.ProjectionMatrix(viewport.Width / viewport.Height),
            CameraPosition = camera.Transform.Position,
            Background = camera.Background,
            HasLight = lit,
            LightDirection = lit ? light!.Transform.Forward : Vector3.Zero,
            LightColor = lit ? light!.Color with { R = light.Color.R * light.Intensity, G = light.Color.G * light.Intensity, B = light.Color.B * light.Intensity } : Color.Black,
            Ambient = lit ? light!.Ambient : Color.White,
            Items = items,
        };
    }

    static void Collect(SceneObject obj, ref PerspectiveCamera? camera, ref DirectionalLight? light, List<SpaceItem> items)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case PerspectiveCamera { Enabled: true, IsDestroyed: false } c when camera is null:
                    camera = c;
                    break;
                case DirectionalLight { Enabled: true, IsDestroyed: false } l when light is null:
                    light = l;
                    break;
                case MeshRenderer { Enabled: true, IsDestroyed: false, Mesh: { VertexCount: > 0 } mesh } r when r.Color.A > 0f:
                    items.Add(new SpaceItem(mesh, mesh.Version, obj.Transform.LocalToWorld, r.Color, r.Texture, r.Texture?.Version ?? 0,
                        r.Lit, obj.Name));
                    break;
            }
        }
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++) Collect(children[i], ref camera, ref light, items);
    }
}

/// <summary>One mesh of a layer's frame, as it was when the frame was taken.</summary>
public readonly record struct SpaceItem(Mesh Mesh, int MeshVersion, Matrix4x4 World, Color Color, Texture? Texture, int TextureVersion,
    bool Lit, string Name)
{
    /// <summary>Where the mesh's own origin is in the world.</summary>
    public Vector3 Position => World.Translation;
}

/// <summary>
/// What a <see cref="DrawKind.Space"/> command draws: the camera's view and projection (left-handed, depth 0 to 1),
/// the frame it fills, the light, and each mesh with its world matrix, colour and picture.
/// </summary>
public sealed class SpaceFrame
{
    public RectF Viewport { get; init; }
    public Matrix4x4 View { get; init; }
    public Matrix4x4 Projection { get; init; }
    public Vector3 CameraPosition { get; init; }
    public Color? Background { get; init; }
    /// <summary>Without a light every mesh shows its colours unshaded.</summary>
    public bool HasLight { get; init; }
    /// <summary>The way the light travels, in the world.</summary>
    public Vector3 LightDirection { get; init; }
    public Color LightColor { get; init; }
    public Color Ambient { get; init; }
    public IReadOnlyList<SpaceItem> Items { get; init; } = [];

    /// <summary>A world point on the screen in window pixels (y down); z is its depth ahead of the camera.</summary>
    public Vector3 ToScreen(Vector3 world) => PerspectiveCamera.Project(world, View, Projection, Viewport);

    /// <summary>The first mesh drawn for an object of that name, or null.</summary>
    public SpaceItem? Find(string objectName)
    {
        foreach (var item in Items)
            if (item.Name == objectName) return item;
        return null;
    }

    /// <summary>Whether two frames would draw the same pixels: a window need not draw a repeated one again.</summary>
    public static bool Same(SpaceFrame? a, SpaceFrame? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a is null || b is null) return false;
        if (a.Viewport != b.Viewport || a.View != b.View || a.Projection != b.Projection || a.Background != b.Background
            || a.HasLight != b.HasLight || a.LightDirection != b.LightDirection || a.LightColor != b.LightColor || a.Ambient != b.Ambient
            || a.Items.Count != b.Items.Count) return false;
        for (var i = 0; i < a.Items.Count; i++)
            if (a.Items[i] != b.Items[i]) return false;
        return true;
    }
}
