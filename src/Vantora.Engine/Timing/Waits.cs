namespace Vantora.Engine.Timing;

/// <summary>Something a routine can yield to wait on; checked once per frame in the routine step.</summary>
public abstract class WaitInstruction
{
    internal virtual void Begin(FrameClock clock) { }
    internal abstract bool KeepWaiting(FrameClock clock);
}

/// <summary>Waits a number of scaled seconds.</summary>
public sealed class WaitForSeconds(float seconds) : WaitInstruction
{
    double _until;
    public float Seconds { get; } = seconds;
    internal override void Begin(FrameClock clock) => _until = clock.Time + Seconds;
    internal override bool KeepWaiting(FrameClock clock) => clock.Time < _until;
}

/// <summary>Waits a number of real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : WaitInstruction
{
    double _until;
    public float Seconds { get; } = seconds;
    internal override void Begin(FrameClock clock) => _until = clock.RealtimeSinceStartup + Seconds;
    internal override bool KeepWaiting(FrameClock clock) => clock.RealtimeSinceStartup < _until;
}

public sealed class WaitUntil(Func<bool> condition) : WaitInstruction
{
    internal override bool KeepWaiting(FrameClock clock) => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : WaitInstruction
{
    internal override bool KeepWaiting(FrameClock clock) => condition();
}

/// <summary>Resumes after the frame has been drawn, before destroys and scene loads are carried out.</summary>
public sealed class WaitForEndOfFrame : WaitInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
    internal override bool KeepWaiting(FrameClock clock) => false;
}

/// <summary>Short names for routine waits: <c>yield return Wait.Seconds(0.5f);</c></summary>
public static class Wait
{
    public static WaitForSeconds Seconds(float s) => new(s);
    public static WaitForSecondsRealtime RealSeconds(float s) => new(s);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitWhile While(Func<bool> condition) => new(condition);
    public static WaitForEndOfFrame EndOfFrame => WaitForEndOfFrame.Instance;
    /// <summary>Yielding null waits one frame too; this reads better in a list of steps.</summary>
    public static object? NextFrame => null;
}
