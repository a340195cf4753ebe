/*
 * Forwards to the clock of Runtime.Current, looked up on every access, so nothing is cached and a
 * change of runtime shows at once. Running times are cast to float here, while timers compare with
 * the clock's own values.
 */
namespace Vantora.Engine;

/// <summary>Static view of the running runtime's clock, for code written against the familiar names.</summary>
public static class Time
{
    static Timing.FrameClock Clock => Runtime.Current.Clock;
    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => Clock.FixedDeltaTime; set => Clock.FixedDeltaTime = value; }
    public static float TimeSinceStart => (float)Clock.Time;
    public static float UnscaledTimeSinceStart => (float)Clock.UnscaledTime;
    public static float RealtimeSinceStartup => (float)Clock.RealtimeSinceStartup;
    public static long FrameCount => Clock.FrameCount;
    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
}
