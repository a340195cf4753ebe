using System.Numerics;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;

namespace Vantora.Engine.Animation;

public enum LoopType { Restart, Yoyo }

/// <summary>
/// A change over time. It starts playing when made, takes its start value when its delay is over, and is removed
/// when it completes or is killed. Settings chain: <c>Tweens.Scale(t, Vector3.One, 0.3f).SetEase(Ease.OutBack)</c>.
/// </summary>
public class Tween
{
    float _elapsed;
    bool _started;
    bool _finished;

    public object? Target { get; internal set; }
    public object? Id { get; private set; }
    public float Duration { get; protected set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    /// <summary>How many times it plays; -1 repeats for ever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public bool Unscaled { get; private set; }
    /// <summary>How fast it plays against the clock: 1 as made, 0 holds it where it stands.</summary>
    public float Speed { get; private set; } = 1f;
    public bool IsPaused { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    public bool IsActive => !IsKilled && !IsComplete;
    /// <summary>The scene whose unloading kills this tween; null when its target is kept across loads.</summary>
    public Scene? OwnerScene { get; internal set; }
    internal Sequence? Parent { get; set; }

    Action? _onComplete;
    Action? _onUpdate;
    Action? _onStart;
    Action? _onKill;

    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;
    public float Elapsed => _elapsed;

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = MathF.Max(0f, seconds); return this; }
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops == 0 ? 1 : loops; LoopType = type; return this; }
    public Tween SetUnscaled(bool unscaled = true) { Unscaled = unscaled; return this; }
    public Tween SetSpeed(float speed) { Speed = float.IsFinite(speed) ? MathF.Max(0f, speed) : 1f; return this; }
    public Tween SetId(object? id) { Id = id; return this; }
    public Tween SetTarget(object? target) { Target = target; return this; }
    public Tween OnComplete(Action action) { _onComplete += action; return this; }
    public Tween OnUpdate(Action action) { _onUpdate += action; return this; }
    public Tween OnStart(Action action) { _onStart += action; return this; }
    public Tween OnKill(Action action) { _onKill += action; return this; }
    public Tween Pause() { IsPaused = true; return this; }
    public Tween Play() { IsPaused = false; return this; }

    /// <summary>Stops it where it is, or first jumps to its end (running the completion) when asked.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled) return;
        if (complete && !IsComplete) Complete();
        IsKilled = true;
        Safe(_onKill);
    }

    /// <summary>Jumps to the end (the end of the current loop for endless tweens) and completes.</summary>
    public void Complete()
    {
        if (IsKilled || IsComplete) return;
        Goto(Loops < 0 ? Delay + Duration * (MathF.Floor(MathF.Max(0, _elapsed - Delay) / MathF.Max(Duration, 1e-6f)) + 1) : FullDuration, forceFinish: true);
    }

    internal void Advance(float delta)
    {
        if (IsPaused || !IsActive || Speed == 0f) return;
        _elapsed += delta * Speed;
        Goto(_elapsed);
    }

    /// <summary>Puts the tween at a time since it began playing (its delay included).</summary>
    internal virtual void Goto(float time, bool forceFinish = false)
    {
        _elapsed = time;
        if (time < Delay && !forceFinish) return;
        if (!_started)
        {
            _started = true;
            try { CaptureStart(); }
            catch (Exception ex) { Log.Error("A tween could not read its start value", ex); }
            Safe(_onStart);
        }
        var local = MathF.Max(0f, time - Delay);
        var finish = forceFinish || (Loops >= 0 && local >= Duration * Loops);
        float progress;
        var loop = 0;
        if (Duration <= 0f) progress = 1f;
        else if (finish)
        {
            loop = Loops < 0 ? (int)(local / Duration) : Loops - 1;
            progress = 1f;
        }
        else
        {
            loop = (int)(local / Duration);
            progress = (local - loop * Duration) / Duration;
        }
        if (LoopType == LoopType.Yoyo && loop % 2 == 1) progress = 1f - progress;
        if (!ApplySafely(progress)) return;
        Safe(_onUpdate);
        if (finish && !_finished) Finish();
    }

    bool ApplySafely(float progress)
    {
        try
        {
            Apply(progress);
            return true;
        }
        catch (Exception ex)
        {
            Log.Error("A tween failed and was stopped", ex);
            Kill();
            return false;
        }
    }

    void Finish()
    {
        _finished = true;
        IsComplete = true;
        Safe(_onComplete);
    }

    /// <summary>Reads the start value; called once when the delay is over.</summary>
    protected virtual void CaptureStart() { }

    /// <summary>Sets the target for a raw progress 0..1 of the current loop (ease it yourself).</summary>
    protected virtual void Apply(float progress) { }

    /// <summary>Whether the target is gone (a destroyed object): such tweens stop quietly.</summary>
    internal bool TargetGone => Target switch
    {
        Component c => c.IsDestroyed,
        Transform t => t.Object.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        _ => false,
    };

    internal bool Belongs(object target) =>
        ReferenceEquals(Target, target)
        || (target is SceneObject o && (ReferenceEquals(Target, o.Transform) || Target is Component c && c.Object == o));

    static void Safe(Action? action)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception ex) { Log.Error("A tween callback failed", ex); }
    }
}

/// <summary>Tweens a value between its start (read when the tween starts, unless given) and an end.</summary>
public sealed class ValueTween<T> : Tween
{
    readonly Func<T> _get;
    readonly Action<T> _set;
    readonly Func<T, T, float, T> _lerp;
    readonly T _end;
    T _start = default!;
    bool _hasFrom;

    internal ValueTween(Func<T> get, Action<T> set, Func<T, T, float, T> lerp, T end, float duration)
    {
        _get = get;
        _set = set;
        _lerp = lerp;
        _end = end;
        Duration = MathF.Max(0f, duration);
    }

    public T EndValue => _end;

    /// <summary>Starts from this value instead of the current one, and shows it at once.</summary>
    public ValueTween<T> From(T start)
    {
        _start = start;
        _hasFrom = true;
        _set(start);
        return this;
    }

    protected override void CaptureStart()
    {
        if (!_hasFrom) _start = _get();
    }

    protected override void Apply(float progress) => _set(_lerp(_start, _end, Eases.Evaluate(Ease, progress)));
}

/// <summary>Tweens played on one timeline: appended ones one after another, joined ones together.</summary>
public sealed class Sequence : Tween
{
    readonly List<(float At, Tween Tween)> _items = new();
    float _cursor;
    float _lastStart;

    internal Sequence() => SetEase(Ease.Linear);

    public Sequence Append(Tween tween) => Place(tween, _cursor, advance: true);

    public Sequence Join(Tween tween) => Place(tween, _lastStart, advance: false);

    public Sequence Insert(float at, Tween tween) => Place(tween, at, advance: false);

    public Sequence AppendInterval(float seconds)
    {
        _cursor += MathF.Max(0f, seconds);
        Duration = MathF.Max(Duration, _cursor);
        return this;
    }

    public Sequence AppendCallback(Action action) => Place(new Tween().OnComplete(action), _cursor, advance: false);

    public Sequence InsertCallback(float at, Action action) => Place(new Tween().OnComplete(action), at, advance: false);

    Sequence Place(Tween tween, float at, bool advance)
    {
        if (tween.FullDuration is float.PositiveInfinity)
            throw new ArgumentException("An endless tween cannot go into a sequence.", nameof(tween));
        tween.Parent = this;
        _items.Add((at, tween));
        if (advance)
        {
            _lastStart = _cursor;
            _cursor += tween.FullDuration;
        }
        Duration = MathF.Max(Duration, at + tween.FullDuration);
        return this;
    }

    protected override void Apply(float progress)
    {
        var t = progress * Duration;
        foreach (var (at, tween) in _items)
        {
            if (tween.IsKilled) continue;
            if (t >= at || progress >= 1f) tween.Goto(MathF.Min(t - at, tween.FullDuration), forceFinish: progress >= 1f);
        }
    }
}

/// <summary>Tweens made from the familiar targets. Each starts playing at once in the current runtime.</summary>
public static class Tweens
{
    static TweenRunner Runner => Runtime.Current.Tweens;

    public static ValueTween<Vector3> Move(Transform t, Vector3 to, float duration) =>
        Add(new ValueTween<Vector3>(() => t.Position, v => t.Position = v, Vector3.Lerp, to, duration), t);

    public static ValueTween<Vector3> LocalMove(Transform t, Vector3 to, float duration) =>
        Add(new ValueTween<Vector3>(() => t.LocalPosition, v => t.LocalPosition = v, Vector3.Lerp, to, duration), t);

    public static ValueTween<Vector3> Scale(Transform t, Vector3 to, float duration) =>
        Add(new ValueTween<Vector3>(() => t.LocalScale, v => t.LocalScale = v, Vector3.Lerp, to, duration), t);

    public static ValueTween<Vector3> Scale(Transform t, float to, float duration) => Scale(t, new Vector3(to, to, to), duration);

    /// <summary>Turns the local Euler angles (degrees) to the given ones, without taking a shortest path.</summary>
    public static ValueTween<Vector3> Rotate(Transform t, Vector3 toEuler, float duration) =>
        Add(new ValueTween<Vector3>(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, Vector3.Lerp, toEuler, duration), t);

    /// <summary>
    /// Turns the local orientation to the one the Euler angles (degrees) give by the shortest way there: a single
    /// turn about one axis, never more than half a revolution (a die rolling to a face, not spinning on each axis).
    /// </summary>
    public static ValueTween<Quaternion> RotateShortest(Transform t, Vector3 toEuler, float duration) =>
        Add(new ValueTween<Quaternion>(() => t.LocalRotation, q => t.LocalRotation = q, Quaternion.Slerp, Transform.RotationOf(toEuler), duration), t);

    public static ValueTween<Color> Color(IColorTarget target, Color to, float duration) =>
        Add(new ValueTween<Color>(() => target.Color, c => target.Color = c, Drawing.Color.Lerp, to, duration), target);

    public static ValueTween<float> Fade(IColorTarget target, float alpha, float duration) =>
        Add(new ValueTween<float>(() => target.Color.A, a => target.Color = target.Color.WithAlpha(a), Lerp, alpha, duration), target);

    public static ValueTween<float> Float(Func<float> get, Action<float> set, float to, float duration, object? target = null) =>
        Add(new ValueTween<float>(get, set, Lerp, to, duration), target);

    public static ValueTween<T> Value<T>(Func<T> get, Action<T> set, Func<T, T, float, T> lerp, T to, float duration, object? target = null) =>
        Add(new ValueTween<T>(get, set, lerp, to, duration), target);

    /// <summary>Calls an action after a delay (scaled time unless asked otherwise).</summary>
    public static Tween DelayedCall(float seconds, Action action, bool unscaled = false)
    {
        var tween = new Tween().SetDelay(seconds).SetUnscaled(unscaled).OnComplete(action);
        return Add(tween, null);
    }

    public static Sequence Sequence() => Add(new Sequence(), null);

    /// <summary>Kills the tweens of a target (a transform, a component, or every tween on an object).</summary>
    public static int Kill(object target, bool complete = false) => Runner.Kill(t => t.Belongs(target), complete);

    public static int KillById(object id, bool complete = false) => Runner.Kill(t => Equals(t.Id, id), complete);

    public static int KillAll(bool complete = false) => Runner.Kill(_ => true, complete);

    /// <summary>Kills every tween except those of objects kept across scene loads.</summary>
    public static int KillAllExceptPersistent(bool complete = false) => Runner.Kill(t => t.OwnerScene is not null, complete);

    public static bool IsTweening(object target) => Runner.Any(t => t.Belongs(target));

    public static IReadOnlyList<Tween> Of(object target) => Runner.Where(t => t.Belongs(target));

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    static TTween Add<TTween>(TTween tween, object? target) where TTween : Tween
    {
        tween.Target ??= target;
        Runner.Add(tween);
        return tween;
    }
}

/// <summary>Anything with a tint a tween can fade or colour.</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}

internal sealed class TweenRunner
{
    readonly Runtime _runtime;
    readonly List<Tween> _tweens = new();

    public TweenRunner(Runtime runtime) => _runtime = runtime;

    public int Count => _tweens.Count(t => t.IsActive && t.Parent is null);

    public void Add(Tween tween)
    {
        var scene = tween.Target switch
        {
            Component c => c.Object?.Scene,
            Transform t => t.Object.Scene,
            SceneObject o => o.Scene,
            _ => _runtime.Scenes.ActiveScene,
        };
        tween.OwnerScene = scene is { IsPersistent: true } ? null : scene;
        _tweens.Add(tween);
    }

    public void Tick()
    {
        var clock = _runtime.Clock;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            // Members of a sequence follow the sequence's clock, not the frame's.
            if (t.Parent is not null || !t.IsActive) continue;
            if (t.TargetGone) { t.Kill(); continue; }
            t.Advance(t.Unscaled ? clock.UnscaledDeltaTime : clock.DeltaTime);
        }
        _tweens.RemoveAll(t => !t.IsActive || (t.Parent is { } p && !p.IsActive));
    }

    public int Kill(Func<Tween, bool> match, bool complete)
    {
        var hit = _tweens.Where(t => t.IsActive && t.Parent is null && match(t)).ToList();
        foreach (var t in hit) t.Kill(complete);
        return hit.Count;
    }

    public bool Any(Func<Tween, bool> match) => _tweens.Any(t => t.IsActive && t.Parent is null && match(t));

    public IReadOnlyList<Tween> Where(Func<Tween, bool> match) => _tweens.Where(t => t.IsActive && t.Parent is null && match(t)).ToList();

    public void KillOwnedBy(Scene scene) => Kill(t => t.OwnerScene == scene, complete: false);

    public void Clear() => _tweens.Clear();
}
