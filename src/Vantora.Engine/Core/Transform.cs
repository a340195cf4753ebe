using System.Numerics;

namespace Vantora.Engine;

/// <summary>
/// Position, rotation (Euler degrees, applied Z then X then Y) and scale of a scene object relative to its parent.
/// World matrices are cached and invalidated down the hierarchy when anything above changes.
/// </summary>
public sealed class Transform
{
    Vector3 _localPosition;
    Vector3 _localEuler;
    Vector3 _localScale = Vector3.One;
    Matrix4x4 _localToWorld = Matrix4x4.Identity;
    bool _dirty = true;

    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }
    public Transform? Parent => Object.Parent?.Transform;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    /// <summary>Degrees; 2D content rotates about Z.</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localEuler;
        set { _localEuler = value; MarkDirty(); }
    }

    /// <summary>The local rotation as a quaternion; setting it writes the equivalent Euler angles.</summary>
    public Quaternion LocalRotation
    {
        get => RotationOf(_localEuler);
        set { _localEuler = ToEuler(Quaternion.Normalize(value)); MarkDirty(); }
    }

    /// <summary>The quaternion of Euler degrees in this transform's order: Z, then X, then Y about fixed axes.</summary>
    public static Quaternion RotationOf(Vector3 euler) =>
        Quaternion.Concatenate(Quaternion.Concatenate(
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Radians(euler.Z)),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, Radians(euler.X))),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, Radians(euler.Y)));

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>
    /// The turn in the world: the local turns composed up the hierarchy (scale left out). Setting it turns the
    /// object under its current parent.
    /// </summary>
    public Quaternion WorldRotation
    {
        get
        {
            var parent = Parent;
            return parent is null ? LocalRotation : Quaternion.Concatenate(LocalRotation, parent.WorldRotation);
        }
        set
        {
            var parent = Parent;
            LocalRotation = parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(parent.WorldRotation));
        }
    }

    /// <summary>A direction in the object's own axes turned into the world's (scale left out).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, WorldRotation);

    /// <summary>The object's +Z in the world: where a camera looks and a light shines.</summary>
    public Vector3 Forward => TransformDirection(Vector3.UnitZ);
    public Vector3 Up => TransformDirection(Vector3.UnitY);
    public Vector3 Right => TransformDirection(Vector3.UnitX);

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale)
        * Matrix4x4.CreateRotationZ(Radians(_localEuler.Z))
        * Matrix4x4.CreateRotationX(Radians(_localEuler.X))
        * Matrix4x4.CreateRotationY(Radians(_localEuler.Y))
        * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_dirty)
            {
                var parent = Parent;
                _localToWorld = parent is null ? LocalMatrix : LocalMatrix * parent.LocalToWorld;
                _dirty = false;
            }
            return _localToWorld;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            var parent = Parent;
            LocalPosition = parent is null ? value : Vector3.Transform(value, Inverse(parent.LocalToWorld));
        }
    }

    /// <summary>World rotation about Z in degrees (the sum down the hierarchy, as 2D content sees it).</summary>
    public float Rotation
    {
        get => _localEuler.Z + (Parent?.Rotation ?? 0f);
        set => LocalEulerAngles = _localEuler with { Z = value - (Parent?.Rotation ?? 0f) };
    }

    public Vector3 LossyScale
    {
        get
        {
            var parent = Parent;
            return parent is null ? _localScale : _localScale * parent.LossyScale;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, Inverse(LocalToWorld));

    public void Translate(Vector3 delta) => LocalPosition += delta;

    internal void MarkDirty()
    {
        // A dirty transform's descendants are always dirty too, so the walk can stop early.
        if (_dirty) return;
        _dirty = true;
        var children = Object.ChildList;
        for (var i = 0; i < children.Count; i++) children[i].Transform.MarkDirty();
    }

    internal void ForceDirty()
    {
        _dirty = true;
        var children = Object.ChildList;
        for (var i = 0; i < children.Count; i++) children[i].Transform.ForceDirty();
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localEuler = other._localEuler;
        _localScale = other._localScale;
        _dirty = true;
    }

    /// <summary>Sets the local values so that the object keeps the given world matrix under its current parent.</summary>
    internal void SetWorldMatrix(Matrix4x4 world)
    {
        var parent = Parent;
        var local = parent is null ? world : world * Inverse(parent.LocalToWorld);
        if (Matrix4x4.Decompose(local, out var scale, out var rotation, out var translation))
        {
            _localScale = scale;
            _localEuler = ToEuler(rotation);
        }
        _localPosition = local.Translation;
        ForceDirty();
    }

    static Vector3 ToEuler(Quaternion q) => EulerOf(Matrix4x4.CreateFromQuaternion(q));

    /// <summary>
    /// Euler degrees in this transform's order (Z, then X, then Y) of a rotation matrix; looking straight along the
    /// X axis the Y turn folds into Z, so the angles still give back the same matrix.
    /// </summary>
    public static Vector3 EulerOf(Matrix4x4 m)
    {
        var sx = Math.Clamp(-m.M32, -1f, 1f);
        var x = MathF.Asin(sx);
        float y, z;
        if (MathF.Abs(MathF.Cos(x)) > 1e-5f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            y = 0;
            z = MathF.Atan2(m.M13 * sx, m.M11);
        }
        return new Vector3(Degrees(x), Degrees(y), Degrees(z));
    }

    internal static Matrix4x4 Inverse(Matrix4x4 m)
    {
        if (Matrix4x4.Invert(m, out var inverse)) return inverse;
        // A zero Z scale (flat 2D content) makes the full matrix singular; invert the 2D part alone.
        var flat = m;
        flat.M33 = 1f;
        flat.M31 = flat.M32 = flat.M34 = flat.M13 = flat.M23 = flat.M43 = 0f;
        return Matrix4x4.Invert(flat, out inverse) ? inverse : Matrix4x4.Identity;
    }

    static float Radians(float degrees) => degrees * (MathF.PI / 180f);
    static float Degrees(float radians) => radians * (180f / MathF.PI);
}
