using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.Diagnostics;

namespace Vantora.Betting.Car;

/// <summary>
/// The racing car: drives the looping path laid out on its own object and parks on waypoint <see cref="stopCar"/>
/// (waypoint k stands in front of make k) once it has done three loops.
/// </summary>
public sealed class ManageCar : Component
{
    public const int LoopsBeforeStop = 3;

    /// <summary>The waypoint to park on; a value no waypoint has keeps the car going.</summary>
    public int stopCar = -1;
    public int loopCount;
    public PathTween? path;

    protected override void Awake()
    {
        path ??= GetComponent<PathTween>();
        if (path is null) return;
        path.LoopCompleted += _ => loopCount++;
        path.WaypointReached += OnWaypoint;
    }

    void OnWaypoint(int index)
    {
        if (index == stopCar && loopCount == LoopsBeforeStop) path?.Pause();
    }

    /// <summary>Whether the car stands parked on its stop waypoint.</summary>
    public bool IsParked => path is { IsPaused: true } && path.CurrentWaypoint == stopCar;

    public void RestartPath()
    {
        loopCount = 0;
        path?.Restart();
        Log.Info("Car path restarted.");
    }
}
