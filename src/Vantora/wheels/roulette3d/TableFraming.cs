using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Space;

namespace Vantora.Wheels.Roulette3D;

/// <summary>
/// Fits the camera's two poses to the window's shape: over the cloth, the whole table between the header and the
/// chips; over the wheel, the bowl filling the view. A wide window looks along the cloth's rows from the player's
/// side; a tall one from its foot, so the long cloth runs up the screen with the wheel at the top. When the shape
/// changes the poses are fitted again and the camera takes the new one of where it is.
/// </summary>
public sealed class TableFraming : Component
{
    /// <summary>Screen bands (y up, -1 to 1) the content fills, leaving the header and the chip row clear.</summary>
    public static readonly (Vector2 Min, Vector2 Max) WideBand = (new(-0.86f, -0.58f), new(0.97f, 0.66f));
    public static readonly (Vector2 Min, Vector2 Max) TallBand = (new(-0.96f, -0.62f), new(0.96f, 0.76f));
    public static readonly (Vector2 Min, Vector2 Max) WheelBand = (new(-0.9f, -0.62f), new(0.9f, 0.7f));

    public PerspectiveCamera? Camera { get; set; }
    public CameraController? Controller { get; set; }
    float _aspect;

    /// <summary>The points the cloth view keeps in sight: the cloth's corners and the wheel's rim.</summary>
    public static IReadOnlyList<Vector3> TablePoints { get; } = BuildTablePoints();

    static IReadOnlyList<Vector3> BuildTablePoints()
    {
        var list = new List<Vector3>
        {
            new(Cloth.MinX, 0f, Cloth.MinZ), new(Cloth.MaxX, 0f, Cloth.MinZ),
            new(Cloth.MinX, 0f, Cloth.MaxZ), new(Cloth.MaxX, 0f, Cloth.MaxZ),
        };
        list.AddRange(WheelPoints());
        return list;
    }

    static IEnumerable<Vector3> WheelPoints()
    {
        var r = WheelModel.TrackOuter + 0.04f;
        for (var i = 0; i < 24; i++)
        {
            var a = i * MathF.PI / 12f;
            yield return Roulette3DTable.WheelPosition + new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r);
        }
    }

    public static bool IsTall(float aspect) => aspect < 1f;

    /// <summary>The cloth pose for a window of this shape.</summary>
    public static (Vector3 Position, Vector3 Euler) TablePose(float aspect, float fieldOfView)
    {
        var euler = IsTall(aspect) ? new Vector3(56f, -90f, 0f) : new Vector3(66f, 0f, 0f);
        return (Fit(euler, fieldOfView, aspect, TablePoints, IsTall(aspect) ? TallBand : WideBand), euler);
    }

    /// <summary>The wheel pose for a window of this shape.</summary>
    public static (Vector3 Position, Vector3 Euler) WheelPose(float aspect, float fieldOfView)
    {
        var euler = IsTall(aspect) ? new Vector3(64f, -90f, 0f) : new Vector3(62f, 0f, 0f);
        return (Fit(euler, fieldOfView, aspect, WheelPoints().ToList(), WheelBand), euler);
    }

    /// <summary>
    /// Where a camera of this turn must stand for the points to fill the band: the distance scales the points'
    /// spread to the band, a sideways step centres them; a few rounds settle the perspective.
    /// </summary>
    public static Vector3 Fit(Vector3 euler, float fieldOfView, float aspect, IReadOnlyList<Vector3> points, (Vector2 Min, Vector2 Max) band)
    {
        var rotation = Transform.RotationOf(euler);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var tan = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var centre = points.Aggregate(Vector3.Zero, (s, p) => s + p) / points.Count;
        var distance = 3f;
        var bandSize = band.Max - band.Min;
        var bandCentre = (band.Max + band.Min) / 2f;
        for (var round = 0; round < 60; round++)
        {
            var eye = centre - forward * distance;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var p in points)
            {
                var d = p - eye;
                var depth = MathF.Max(1e-3f, Vector3.Dot(d, forward));
                var s = new Vector2(Vector3.Dot(d, right) / (depth * tan * aspect), Vector3.Dot(d, up) / (depth * tan));
                min = Vector2.Min(min, s);
                max = Vector2.Max(max, s);
            }
            var spread = max - min;
            var grow = MathF.Max(spread.X / bandSize.X, spread.Y / bandSize.Y);
            var off = (max + min) / 2f - bandCentre;
            centre += right * off.X * distance * tan * aspect + up * off.Y * distance * tan;
            distance *= MathF.Pow(grow, 0.8f);
        }
        return centre - forward * distance;
    }

    protected override void Start() => Apply(force: true);

    protected override void LateUpdate() => Apply(force: false);

    void Apply(bool force)
    {
        if (Camera is null || Controller?.target is null) return;
        var frame = Runtime.Current.Frame;
        if (frame.Width <= 0 || frame.Height <= 0) return;
        var aspect = frame.Width / frame.Height;
        if (!force && MathF.Abs(aspect - _aspect) < 1e-3f) return;
        _aspect = aspect;
        var table = TablePose(aspect, Camera.FieldOfView);
        var wheel = WheelPose(aspect, Camera.FieldOfView);
        Controller.originPosition = table.Position;
        Controller.originRotation = Transform.RotationOf(table.Euler);
        Controller.target.Position = wheel.Position;
        Controller.target.LocalEulerAngles = wheel.Euler;
        // The camera takes the new shape's pose of where it is; a move under way goes on to its new end.
        if (Controller.AtTarget) Controller.GoToTarget(instant: true);
        else Controller.GoToOrigin(instant: true);
    }
}
