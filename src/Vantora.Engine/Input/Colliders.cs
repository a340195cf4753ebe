using System.Numerics;

namespace Vantora.Engine.Input;

/// <summary>A pickable area on an object, tested in the object's local space.</summary>
public abstract class Collider : Component
{
    /// <summary>Whether a point in the object's local space (y-up) lies inside.</summary>
    public abstract bool ContainsLocal(Vector2 local);

    /// <summary>Centre of the area in the object's local space.</summary>
    public abstract Vector2 LocalCenter { get; }
}

public sealed class BoxCollider : Collider
{
    /// <summary>Width and height in local units; depth is kept for scenes that set it and ignored for picking.</summary>
    public Vector3 Size { get; set; } = new(1, 1, 0);
    public Vector3 Center { get; set; }

    public override Vector2 LocalCenter => new(Center.X, Center.Y);

    public override bool ContainsLocal(Vector2 local) =>
        MathF.Abs(local.X - Center.X) <= Size.X / 2f && MathF.Abs(local.Y - Center.Y) <= Size.Y / 2f;
}

public sealed class CircleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public Vector2 Center { get; set; }

    public override Vector2 LocalCenter => Center;

    public override bool ContainsLocal(Vector2 local) => Vector2.DistanceSquared(local, Center) <= Radius * Radius;
}
