using System.Numerics;
using Vantora.Engine.Timing;

namespace Vantora.Engine.Animation;

/// <summary>
/// Moves its object at a steady speed through waypoints in its parent's space, closed back to the first one, for a
/// number of loops (or for ever), after a start delay. It reports every waypoint it reaches and every loop it
/// completes; a callback that pauses it leaves the object standing exactly on that waypoint.
/// </summary>
public sealed class PathTween : Component
{
    public Vector3[] Waypoints = Array.Empty<Vector3>();
    /// <summary>Seconds for one whole loop.</summary>
    public float LoopSeconds = 2f;
    /// <summary>Loops before it stops at the start; -1 for ever.</summary>
    public int Loops = -1;
    public float StartDelay;
    /// <summary>Turn the object along its direction of travel (screen-axis rotation, degrees).</summary>
    public bool OrientToPath = true;
    /// <summary>Added to the heading, for art drawn facing another way than +x.</summary>
    public float HeadingOffset;
    public bool PlayOnStart = true;

    /// <summary>The waypoint just reached, by index; waypoint 0 is also reached when a loop ends.</summary>
    public event Action<int>? WaypointReached;
    /// <summary>A whole loop completed, with the count of loops completed so far.</summary>
    public event Action<int>? LoopCompleted;

    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }
    public int CompletedLoops { get; private set; }
    /// <summary>The last waypoint reached (0 at the start).</summary>
    public int CurrentWaypoint { get; private set; }
    /// <summary>Distance travelled along the current loop.</summary>
    public float Travelled { get; private set; }

    float _delayLeft;

    protected internal override void Start()
    {
        if (PlayOnStart && !IsPlaying) Restart();
    }

    protected internal override void Update() => Advance(Time.DeltaTime);

    /// <summary>From the first waypoint again, loops counted from 0, after the start delay.</summary>
    public void Restart()
    {
        CompletedLoops = 0;
        CurrentWaypoint = 0;
        Travelled = 0;
        _delayLeft = StartDelay;
        IsPlaying = Waypoints.Length > 1;
        IsPaused = false;
        if (Waypoints.Length > 0) Transform.LocalPosition = Waypoints[0];
        if (OrientToPath && Waypoints.Length > 1) Face(Waypoints[1] - Waypoints[0]);
    }

    public void Pause() => IsPaused = true;

    public void Play() => IsPaused = false;

    /// <summary>The closed path's length, the last waypoint back to the first included.</summary>
    public static float Length(IReadOnlyList<Vector3> points)
    {
        var total = 0f;
        for (var i = 0; i < points.Count && points.Count > 1; i++) total += Vector3.Distance(points[i], points[(i + 1) % points.Count]);
        return total;
    }

    /// <summary>One frame of <paramref name="dt"/> seconds.</summary>
    public void Advance(float dt)
    {
        if (!IsPlaying || IsPaused || dt <= 0) return;
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return;
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        var total = Length(Waypoints);
        if (total <= 0 || LoopSeconds <= 0)
        {
            IsPlaying = false;
            return;
        }
        var left = dt * total / LoopSeconds;
        var n = Waypoints.Length;
        while (left > 0 && IsPlaying && !IsPaused)
        {
            var from = Waypoints[CurrentWaypoint];
            var next = (CurrentWaypoint + 1) % n;
            var to = Waypoints[next];
            var segment = Vector3.Distance(from, to);
            var done = SegmentStart(CurrentWaypoint);
            var along = Travelled - done;
            if (along + left < segment)
            {
                Travelled += left;
                var f = segment <= 0 ? 1f : (along + left) / segment;
                Transform.LocalPosition = Vector3.Lerp(from, to, f);
                if (OrientToPath) Face(to - from);
                return;
            }
            // The next waypoint is reached within this frame: stand on it and say so before going on.
            left -= segment - along;
            Transform.LocalPosition = to;
            CurrentWaypoint = next;
            if (next == 0)
            {
                Travelled = 0;
                CompletedLoops++;
                if (Loops >= 0 && CompletedLoops >= Loops) IsPlaying = false;
                LoopCompleted?.Invoke(CompletedLoops);
            }
            else Travelled = SegmentStart(next);
            WaypointReached?.Invoke(next);
            if (OrientToPath && IsPlaying) Face(Waypoints[(next + 1) % n] - to);
        }
    }

    float SegmentStart(int index)
    {
        var at = 0f;
        for (var i = 0; i < index; i++) at += Vector3.Distance(Waypoints[i], Waypoints[i + 1]);
        return at;
    }

    void Face(Vector3 direction)
    {
        if (direction.X == 0 && direction.Y == 0) return;
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = e with { Z = MathF.Atan2(direction.Y, direction.X) * 180f / MathF.PI + HeadingOffset };
    }
}
