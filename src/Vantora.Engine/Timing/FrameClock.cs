namespace Vantora.Engine.Timing;

/// <summary>The frame's view of time. The host feeds it one delta per frame; tests feed a manual one.</summary>
public sealed class FrameClock
{
    float _timeScale = 1f;

    float _deltaTime;
    float _fixedDeltaTime = 0.02f;
    double _fixedBacklog;

    /// <summary>Scaled seconds of the current frame; inside a fixed step, <see cref="FixedDeltaTime"/>.</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : _deltaTime;

    /// <summary>Scaled seconds between fixed steps (the steps of movement rules, before Update).</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = float.IsFinite(value) && value > 0f ? value : 0.02f;
    }

    /// <summary>
    /// Fixed steps one frame may take; a slower frame drops the rest, so a stall slows the movement down rather than
    /// making every later frame catch up.
    /// </summary>
    public int MaximumFixedSteps { get; set; } = 5;

    /// <summary>Whether a fixed step is being run now.</summary>
    public bool InFixedStep { get; internal set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since start, at the beginning of this frame.</summary>
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    /// <summary>Wall-clock seconds since start as the host reports them (never clamped or scaled).</summary>
    public double RealtimeSinceStartup { get; private set; }
    public long FrameCount { get; private set; }
    /// <summary>A long stall (a breakpoint, a slow load) counts as at most this much game time.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : 1f;
    }

    internal void Advance(double realSeconds)
    {
        if (!double.IsFinite(realSeconds) || realSeconds < 0) realSeconds = 0;
        RealtimeSinceStartup += realSeconds;
        UnscaledDeltaTime = (float)Math.Min(realSeconds, MaximumDeltaTime);
        _deltaTime = UnscaledDeltaTime * _timeScale;
        UnscaledTime += UnscaledDeltaTime;
        Time += _deltaTime;
        FrameCount++;
    }

    /// <summary>How many fixed steps this frame's scaled time completes (at most <see cref="MaximumFixedSteps"/>).</summary>
    internal int TakeFixedSteps()
    {
        _fixedBacklog += _deltaTime;
        // Float deltas summed in a double: a step that is due up to rounding counts as due.
        var steps = (int)Math.Floor((_fixedBacklog + 1e-7) / _fixedDeltaTime);
        if (steps <= 0) return 0;
        var most = Math.Max(1, MaximumFixedSteps);
        if (steps > most)
        {
            _fixedBacklog = 0;
            return most;
        }
        _fixedBacklog = Math.Max(0, _fixedBacklog - steps * (double)_fixedDeltaTime);
        return steps;
    }
}

