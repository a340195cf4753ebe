using System.Globalization;
using Vantora.Engine;
using Vantora.Engine.Storage;
using Vantora.Engine.Timing;

namespace Rondel;

/// <summary>Days, hours, minutes and seconds of a time left, as the timer labels show it.</summary>
public readonly record struct TimeSpanHolder(int Days, int Hours, int Minutes, int Seconds)
{
    public static TimeSpanHolder From(TimeSpan span)
    {
        if (span < TimeSpan.Zero) span = TimeSpan.Zero;
        return new TimeSpanHolder(span.Days, span.Hours, span.Minutes, span.Seconds);
    }

    public override string ToString() => Days > 0
        ? string.Format(CultureInfo.InvariantCulture, "{0}d {1:00}:{2:00}:{3:00}", Days, Hours, Minutes, Seconds)
        : string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", Hours, Minutes, Seconds);
}

/// <summary>
/// A named countdown on the wall clock whose start, end and last ticks are stored under the name + "_startTick",
/// "_endTick" and "_lastTick", so it runs on while the app is closed.
/// </summary>
public sealed class GlobalTimer
{
    /// <summary>The clock all kit timers read; tests set their own.</summary>
    public static Func<DateTime> UtcNow = () => DateTime.UtcNow;
    static GlobalTimer() => Runtime.RegisterStaticReset(() => UtcNow = () => DateTime.UtcNow);

    public const string DefaultName = "timer_default";
    public string Name { get; }
    public event Action<TimeSpanHolder>? TickRestDaysHourMinSecEvent;
    public event Action? TimePassedEvent;
    bool _passedRaised;

    public GlobalTimer(string name = DefaultName) => Name = string.IsNullOrEmpty(name) ? DefaultName : name;

    public string StartKey => Name + "_startTick";
    public string EndKey => Name + "_endTick";
    public string LastKey => Name + "_lastTick";

    static long Read(string key) =>
        long.TryParse(Preferences.GetString(key, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    static void Write(string key, long v) => Preferences.SetString(key, v.ToString(CultureInfo.InvariantCulture));

    /// <summary>A timer exists when its end is stored.</summary>
    public bool IsStarted => Preferences.HasKey(EndKey) && Read(EndKey) > 0;
    public DateTime End => new(Math.Clamp(Read(EndKey), DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Utc);
    public TimeSpan RestTime => IsStarted ? End - UtcNow() : TimeSpan.Zero;
    public bool IsTimePassed => !IsStarted || RestTime <= TimeSpan.Zero;

    public void Start(TimeSpan duration)
    {
        var now = UtcNow().Ticks;
        Write(StartKey, now);
        Write(EndKey, now + Math.Max(0, duration.Ticks));
        Write(LastKey, now);
        Preferences.Save();
        _passedRaised = false;
    }

    public void Stop()
    {
        Preferences.DeleteKey(StartKey);
        Preferences.DeleteKey(EndKey);
        Preferences.DeleteKey(LastKey);
        Preferences.Save();
    }

    /// <summary>Called each frame by its owner: notes the last tick and tells the time left, once that it passed.</summary>
    public void Tick()
    {
        if (!IsStarted) return;
        Preferences.SetString(LastKey, UtcNow().Ticks.ToString(CultureInfo.InvariantCulture));
        TickRestDaysHourMinSecEvent?.Invoke(TimeSpanHolder.From(RestTime));
        if (IsTimePassed && !_passedRaised)
        {
            _passedRaised = true;
            TimePassedEvent?.Invoke();
        }
    }
}

/// <summary>A countdown of game time for this session only; nothing is stored.</summary>
public sealed class SessionTimer
{
    public float RestSeconds { get; private set; }
    public bool IsRunning { get; private set; }
    public event Action? TimePassedEvent;

    public void Start(float seconds) { RestSeconds = Math.Max(0, seconds); IsRunning = true; }

    public void Update(float dt)
    {
        if (!IsRunning) return;
        RestSeconds = Math.Max(0, RestSeconds - dt);
        if (RestSeconds > 0) return;
        IsRunning = false;
        TimePassedEvent?.Invoke();
    }

    public TimeSpanHolder Rest => TimeSpanHolder.From(TimeSpan.FromSeconds(RestSeconds));
}

/// <summary>A countdown on the wall clock for this session only; nothing is stored.</summary>
public sealed class SessionLocalTimer
{
    DateTime _end;
    public bool IsStarted { get; private set; }
    public void Start(TimeSpan duration) { _end = GlobalTimer.UtcNow() + duration; IsStarted = true; }
    public TimeSpan RestTime => IsStarted && _end > GlobalTimer.UtcNow() ? _end - GlobalTimer.UtcNow() : TimeSpan.Zero;
    public bool IsTimePassed => !IsStarted || RestTime <= TimeSpan.Zero;
}
