using System.Numerics;

namespace Vantora.Engine.Space;

/// <summary>A half-line from an origin along a direction (kept at unit length).</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }
    public Vector3 At(float distance) => Origin + Direction * distance;
    public override string ToString() => $"{Origin} -> {Direction}";
}

/// <summary>Where a ray met a collider: the point, its distance along the ray, and the face's outward normal.</summary>
public readonly record struct RaycastHit(BoxCollider3D Collider, Vector3 Point, float Distance, Vector3 Normal)
{
    public SceneObject Object => Collider.Object;
    public Transform Transform => Collider.Transform;
}

/// <summary>
/// A box in its object's space (turned, scaled and moved with it), answering only ray casts: the 2D pointer never
/// picks it. A ray that starts inside a box does not hit it.
/// </summary>
public sealed class BoxCollider3D : Component
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>The distance along the ray to where it enters the box, when it does within the distance.</summary>
    public bool Raycast(in Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var toLocal)) return false;
        // Distances along the ray stay those of the world when the direction is carried over unnormalised.
        var origin = Vector3.Transform(ray.Origin, toLocal) - Center;
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        var half = Vector3.Abs(Size) / 2f;
        var enter = float.NegativeInfinity;
        var leave = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var o = origin[i];
            var d = direction[i];
            var h = half[i];
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < -h || o > h) return false;
                continue;
            }
            var t0 = (-h - o) / d;
            var t1 = (h - o) / d;
            var near = MathF.Min(t0, t1);
            if (near > enter)
            {
                enter = near;
                axis = i;
                sign = d > 0 ? -1f : 1f;
            }
            leave = MathF.Min(leave, MathF.Max(t0, t1));
        }
        if (axis < 0 || enter > leave || enter < 0f || enter > maxDistance) return false;
        var localNormal = Vector3.Zero;
        localNormal[axis] = sign;
        var normal = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal));
        hit = new RaycastHit(this, ray.At(enter), enter, normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : localNormal);
        return true;
    }
}

/// <summary>Ray casts against the 3D box colliders of the loaded scenes.</summary>
public static class Physics
{
    /// <summary>The nearest enabled collider of an active object that the ray enters within the distance.</summary>
    public static bool Raycast(in Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        var runtime = Runtime.Current;
        var found = false;
        hit = default;
        for (var s = 0; s < SceneManager.LoadedCount; s++)
        {
            var roots = runtime.Scenes.Loaded(s).RootList;
            for (var i = 0; i < roots.Count; i++) Nearest(roots[i], ray, ref maxDistance, ref hit, ref found);
        }
        return found;
    }

    /// <summary>The nearest hit below one object (a 3D layer's root), itself included.</summary>
    public static bool Raycast(SceneObject root, in Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        var found = false;
        hit = default;
        Nearest(root, ray, ref maxDistance, ref hit, ref found);
        return found;
    }

    static void Nearest(SceneObject obj, in Ray ray, ref float maxDistance, ref RaycastHit best, ref bool found)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not BoxCollider3D { Enabled: true, IsDestroyed: false } box) continue;
            if (!box.Raycast(ray, maxDistance, out var hit)) continue;
            best = hit;
            maxDistance = hit.Distance;
            found = true;
        }
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++) Nearest(children[i], ray, ref maxDistance, ref best, ref found);
    }
}
