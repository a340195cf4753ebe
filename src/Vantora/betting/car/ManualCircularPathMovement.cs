using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Timing;

namespace Vantora.Betting.Car;

/// <summary>
/// Moves its object round a closed path of local points at a steady speed, turned along its heading, until its
/// stop time; from then on it stands at the point before <see cref="stopAtIndex"/>.
/// </summary>
public sealed class ManualCircularPathMovement : Component
{
    /// <summary>The art faces this far off the path's direction, in degrees, before its half turn.</summary>
    public const float HeadingOffset = -367.941f;

    public float speed = 5f;
    /// <summary>Where the object is along the path, 0 to 1.</summary>
    public float progress;
    public Vector3[] pathPoints = Array.Empty<Vector3>();
    public float stopTime = 8f;
    public bool shouldStop;
    public float elapsedTime;
    public float totalPathLength;
    public int stopAtIndex;

    protected override void Start() => totalPathLength = PathLength(pathPoints);

    protected override void Update() => Advance(Time.DeltaTime);

    /// <summary>One frame of <paramref name="dt"/> seconds.</summary>
    public void Advance(float dt)
    {
        elapsedTime += dt;
        if (elapsedTime >= stopTime) shouldStop = true;
        if (shouldStop)
        {
            var i = stopAtIndex - 1;
            if (i >= 0 && i < pathPoints.Length) Transform.LocalPosition = pathPoints[i];
            return;
        }
        if (totalPathLength <= 0) totalPathLength = PathLength(pathPoints);
        if (totalPathLength <= 0) return;
        progress += speed * dt / totalPathLength;
        if (progress > 1f) progress -= 1f;
        var here = PointAt(pathPoints, progress, totalPathLength);
        Transform.LocalPosition = here;
        var heading = PointAt(pathPoints, progress + 0.01f, totalPathLength) - here;
        if (heading == Vector3.Zero) return;
        heading = Vector3.Normalize(heading);
        var target = HeadingAngle(heading);
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = e with { Z = TurnTowards(e.Z, target, Math.Clamp(5f * dt, 0f, 1f)) };
    }

    /// <summary>The closed polyline's length: every segment, the last point back to the first included.</summary>
    public static float PathLength(IReadOnlyList<Vector3> points)
    {
        var length = 0f;
        for (var i = 0; i < points.Count; i++) length += Vector3.Distance(points[i], points[(i + 1) % points.Count]);
        return length;
    }

    /// <summary>
    /// The point at <paramref name="t"/> of the way round: on the first segment whose end reaches that distance,
    /// in proportion; beyond the end, the first point.
    /// </summary>
    public static Vector3 PointAt(IReadOnlyList<Vector3> points, float t, float total)
    {
        if (points.Count == 0) return Vector3.Zero;
        var want = t * total;
        var walked = 0f;
        for (var i = 0; i < points.Count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            var length = Vector3.Distance(a, b);
            if (walked + length >= want)
            {
                var f = length <= 0 ? 0f : Math.Clamp((want - walked) / length, 0f, 1f);
                return Vector3.Lerp(a, b, f);
            }
            walked += length;
        }
        return points[0];
    }

    /// <summary>The screen-axis rotation, in degrees, that faces the art along <paramref name="heading"/>.</summary>
    public static float HeadingAngle(Vector3 heading) => MathF.Atan2(heading.Y, heading.X) * 180f / MathF.PI + HeadingOffset + 180f;

    /// <summary>A blend of two screen-axis angles the short way round, by <paramref name="f"/> (0 to 1).</summary>
    public static float TurnTowards(float from, float to, float f)
    {
        var delta = ((to - from) % 360f + 540f) % 360f - 180f;
        return from + delta * f;
    }
}
