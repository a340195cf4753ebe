using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;

namespace Vantora.Betting.JhandiMunda;

/// <summary>
/// One die: six face objects on a cube, its rest pose, and the rotation that turns each side's symbol to the
/// camera. The camera is orthographic, so the die hides the faces turned away and draws the rest nearest last.
/// </summary>
public sealed class DiceController : Component
{
    /// <summary>Euler degrees (x, y, z; applied z, then x, then y about fixed axes) that show side 1 to 6.</summary>
    public static readonly IReadOnlyList<Vector3> Sides = new Vector3[]
    {
        new(-8, 0, 90),
        new(-8, 180, 90),
        new(0, 90, 90),
        new(90, 180, 0),
        new(90, -90, 0),
        new(90, 90, 0),
    };

    public const string InvalidSide = "Invalid dice side! Please enter a number between 1 and 6.";

    /// <summary>The die's rest position under <see cref="myparent"/>.</summary>
    public Vector3 startpos;
    public SceneObject? myparent;
    /// <summary>The rotations by side, index 0 for side 1.</summary>
    public readonly Vector3[] diceRotations = Sides.ToArray();
    /// <summary>The face objects, index 0 for side 1.</summary>
    public readonly List<SceneObject> faces = new();
    /// <summary>
    /// A flat backing drawn under the faces, kept upright and sized to the cube's outline: the renderer draws a tilted
    /// face as a turned rectangle, not a skewed one, so mid-roll the body fills what lies between the faces.
    /// </summary>
    public SpriteRenderer? body;
    /// <summary>Half the cube's side, in the die's own units.</summary>
    public float half;

    protected override void OnEnable() => SetOriginalPosition();

    public void SetOriginalPosition()
    {
        if (myparent is { IsDestroyed: false } parent && Object.Parent != parent) Object.SetParent(parent, worldPositionStays: false);
        Transform.LocalPosition = startpos;
    }

    /// <summary>Turns side 1 to 6 to the camera; the die's parents carry no rotation, so local is world here.</summary>
    public void SetDiceSide(int side)
    {
        if (side < 1 || side > 6)
        {
            Log.Error(InvalidSide);
            return;
        }
        Transform.LocalEulerAngles = diceRotations[side - 1];
    }

    /// <summary>The side whose face points most at the camera now, 0 without faces.</summary>
    public int FacingSide()
    {
        var best = 0;
        var bestZ = float.MaxValue;
        for (var i = 0; i < faces.Count; i++)
        {
            var z = Normal(faces[i]).Z;
            if (z < bestZ)
            {
                bestZ = z;
                best = i + 1;
            }
        }
        return best;
    }

    protected override void Update()
    {
        // A face shows when its outward normal points at the camera (toward -z); the nearest is drawn last.
        foreach (var face in faces) face.SetActive(Normal(face).Z < -0.01f);
        foreach (var face in faces.Where(f => f.ActiveSelf).OrderByDescending(f => f.Transform.Position.Z)) face.SetAsLastSibling();
    }

    protected override void LateUpdate()
    {
        if (body is not { IsDestroyed: false } || half <= 0) return;
        var turn = Transform.LocalRotation;
        body.Transform.LocalRotation = Quaternion.Inverse(turn);
        body.Transform.LocalPosition = Vector3.Zero;
        // The outline's extent in the parent's plane, a little inside the corners so none shows past a face.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = Vector3.Transform(new Vector3((i & 1) == 0 ? -half : half, (i & 2) == 0 ? -half : half, (i & 4) == 0 ? -half : half), turn);
            min = Vector2.Min(min, new Vector2(corner.X, corner.Y));
            max = Vector2.Max(max, new Vector2(corner.X, corner.Y));
        }
        body.Size = (max - min) * 0.86f;
        if (body.Object.SiblingIndex != 0) body.Object.SiblingIndex = 0;
    }

    /// <summary>A face's outward normal in world space: its local -z.</summary>
    static Vector3 Normal(SceneObject face)
    {
        var m = face.Transform.LocalToWorld;
        var n = Vector3.TransformNormal(new Vector3(0, 0, -1), m);
        return n.LengthSquared() > 0 ? Vector3.Normalize(n) : n;
    }

    /// <summary>
    /// Where face <paramref name="side"/> sits on a cube of half-size <paramref name="half"/>, and its Euler turn:
    /// the inverse of the side's rotation, so that rotating the die by it shows the face upright and nearest.
    /// </summary>
    public static (Vector3 Position, Vector3 Euler) FacePlacement(int side, float half)
    {
        var turn = Rotation(Sides[side - 1]);
        Matrix4x4.Invert(turn, out var back);
        var position = Vector3.Transform(new Vector3(0, 0, -half), back);
        return (position, EulerOf(back));
    }

    /// <summary>The rotation matrix the runtime builds from Euler degrees: z, then x, then y.</summary>
    public static Matrix4x4 Rotation(Vector3 euler) =>
        Matrix4x4.CreateRotationZ(Rad(euler.Z)) * Matrix4x4.CreateRotationX(Rad(euler.X)) * Matrix4x4.CreateRotationY(Rad(euler.Y));

    /// <summary>Euler degrees (z, then x, then y) of a rotation matrix.</summary>
    public static Vector3 EulerOf(Matrix4x4 m) => Transform.EulerOf(m);

    static float Rad(float degrees) => degrees * MathF.PI / 180f;
}
