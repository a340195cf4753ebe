using System.Numerics;
using Vantora.Engine.Drawing;

namespace Vantora.Engine.Space;

/// <summary>
/// The eye of a 3D layer, posed by its object's transform. The layer is left-handed, as the 2D world looks when seen
/// from in front: the camera looks along its object's +Z, with +X to the right of the screen and +Y up, so a camera
/// with no turn at (0, 0, -10) sees the x-y plane the way the 2D world camera does. Depth runs 0 at
/// <see cref="Near"/> to 1 at <see cref="Far"/>. The picture fills the frame (<see cref="Runtime.Frame"/>); screen
/// points are window pixels, y down, as the pointer reports them.
/// </summary>
public sealed class PerspectiveCamera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 100f;
    /// <summary>Fills the frame before the layer is drawn; null lets what is drawn under the layer show.</summary>
    public Color? Background { get; set; }

    /// <summary>The first enabled perspective camera of the loaded scenes, or null.</summary>
    public static PerspectiveCamera? Main => Runtime.Current.Scenes.FindFirst<PerspectiveCamera>();

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(Transform.WorldRotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(pose, out var view) ? view : Matrix4x4.Identity;
        }
    }

    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        var near = MathF.Max(1e-4f, Near);
        var far = MathF.Max(near * 1.001f, Far);
        var fov = Math.Clamp(FieldOfView, 1f, 179f) * MathF.PI / 180f;
        var ys = 1f / MathF.Tan(fov / 2f);
        var xs = ys / (aspect > 0f && float.IsFinite(aspect) ? aspect : 16f / 9f);
        var range = far / (far - near);
        // Left-handed: clip w is the depth ahead of the camera.
        return new Matrix4x4(
            xs, 0, 0, 0,
            0, ys, 0, 0,
            0, 0, range, 1,
            0, 0, -near * range, 0);
    }

    /// <summary>
    /// A world point on the screen: x and y in window pixels (y down), z its depth ahead of the camera in world units
    /// (below zero: behind the camera, and not on the screen).
    /// </summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var frame = Runtime.Current.Frame;
        return Project(world, ViewMatrix, ProjectionMatrix(frame.Width / frame.Height), frame);
    }

    /// <summary>The ray from the camera through a screen point (window pixels, y down), for picking with <see cref="Physics"/>.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var frame = Runtime.Current.Frame;
        var aspect = frame.Width / frame.Height;
        var x = (screen.X - frame.X) / frame.Width * 2f - 1f;
        var y = 1f - (screen.Y - frame.Y) / frame.Height * 2f;
        var tan = MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * MathF.PI / 360f);
        var local = new Vector3(x * tan * aspect, y * tan, 1f);
        return new Ray(Transform.Position, Transform.TransformDirection(local));
    }

    internal static Vector3 Project(Vector3 world, Matrix4x4 view, Matrix4x4 projection, RectF frame)
    {
        var eye = Vector3.Transform(world, view);
        var clip = Vector4.Transform(new Vector4(eye, 1f), projection);
        var w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        var ndc = new Vector2(clip.X / w, clip.Y / w);
        return new Vector3(frame.X + (ndc.X + 1f) / 2f * frame.Width, frame.Y + (1f - ndc.Y) / 2f * frame.Height, eye.Z);
    }
}
