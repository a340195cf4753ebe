using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.Diagnostics;

namespace Rondel;

/// <summary>The slot kit's eases, 0 to 30, in the runtime's <see cref="Ease"/> order.</summary>
public enum EaseAnim
{
    EaseLinear, EaseInSine, EaseOutSine, EaseInOutSine, EaseInQuad, EaseOutQuad, EaseInOutQuad, EaseInCubic,
    EaseOutCubic, EaseInOutCubic, EaseInQuart, EaseOutQuart, EaseInOutQuart, EaseInQuint, EaseOutQuint,
    EaseInOutQuint, EaseInExpo, EaseOutExpo, EaseInOutExpo, EaseInCirc, EaseOutCirc, EaseInOutCirc, EaseInBack,
    EaseOutBack, EaseInOutBack, EaseInElastic, EaseOutElastic, EaseInOutElastic, EaseInBounce, EaseOutBounce,
    EaseInOutBounce,
}

/// <summary>What a tween moves: a number, or its owner's position.</summary>
public enum TweenKind { Value, Position }

/// <summary>One pooled tween of <see cref="SimpleTween"/>; every setter returns the tween.</summary>
public sealed class SimpleTweenObject
{
    static int lastID;

    static SimpleTweenObject() => Runtime.RegisterStaticReset(() => lastID = 0);

    public SceneObject? owner;
    public int ID;
    public EaseAnim easeAnim;
    public bool IsFree;
    public bool IsCycled;
    public float startValue, endValue, dValue, currValue;
    public Vector3 startPosition, endPosition, dPosition, currPosition;
    public float tweenTime, currTime, delay;
    public Action? completeCallBack;
    public Action<float>? UpdateCallBack;
    public Action<Vector3>? UpdateCallBackV3;
    /// <summary>(elapsed, change, duration) to the offset from the start.</summary>
    public Func<float, float, float, float> EaseFunc = Linear;
    public TweenKind stt;
    public bool timeLeft;
    /// <summary>The frame it was made in: a tween is first advanced in the frame after.</summary>
    internal long bornFrame;

    internal void Rebuild(SceneObject? newOwner, TweenKind kind, float time)
    {
        owner = newOwner;
        ID = ++lastID;
        easeAnim = EaseAnim.EaseLinear;
        EaseFunc = Linear;
        IsFree = false;
        IsCycled = false;
        tweenTime = time;
        currTime = 0;
        delay = 0;
        completeCallBack = null;
        UpdateCallBack = null;
        UpdateCallBackV3 = null;
        stt = kind;
        timeLeft = false;
        bornFrame = SimpleTween.CurrentFrame;
    }

    public SimpleTweenObject SetEase(EaseAnim ease) => SetEase((int)ease);

    /// <summary>1 to 30 select that equation; anything else is linear.</summary>
    public SimpleTweenObject SetEase(int ease)
    {
        easeAnim = ease is >= 1 and <= 30 ? (EaseAnim)ease : EaseAnim.EaseLinear;
        var curve = (Ease)(int)easeAnim;
        EaseFunc = easeAnim == EaseAnim.EaseLinear ? Linear : (t, change, duration) => change * Eases.Evaluate(curve, duration > 0 ? t / duration : 1f);
        return this;
    }

    public SimpleTweenObject SetDelay(float seconds)
    {
        delay = seconds;
        return this;
    }

    public SimpleTweenObject SetOnUpdate(Action<float> update)
    {
        UpdateCallBack = update;
        return this;
    }

    public SimpleTweenObject SetOnUpdate(Action<Vector3> update)
    {
        UpdateCallBackV3 = update;
        return this;
    }

    /// <summary>Adds to the completion actions already there.</summary>
    public SimpleTweenObject AddCompleteCallBack(Action complete)
    {
        completeCallBack += complete;
        return this;
    }

    public SimpleTweenObject SetCycled(bool cycled = true)
    {
        IsCycled = cycled;
        return this;
    }

    static float Linear(float t, float change, float duration) => duration > 0 ? change * Math.Clamp(t / duration, 0f, 1f) : change;

    /// <summary>Advances by one frame's time; true when the tween ended (not cycled) and went back to the pool.</summary>
    internal void Advance(float dt)
    {
        if (delay > 0)
        {
            delay -= dt;
            return;
        }
        currTime += dt;
        if (currTime >= tweenTime) timeLeft = true;
        Apply(timeLeft ? 1f : -1f);
        if (!timeLeft) return;
        try { completeCallBack?.Invoke(); }
        catch (Exception ex) { Log.Error("A tween's completion failed", ex); }
        if (IsFree) return; // cancelled from its own completion
        if (IsCycled)
        {
            currTime = 0;
            timeLeft = false;
        }
        else IsFree = true;
    }

    /// <summary>Hands the current value to the update action, as a cancel that leaves it does.</summary>
    internal void Report()
    {
        if (stt == TweenKind.Value) UpdateCallBack?.Invoke(currValue);
        else UpdateCallBackV3?.Invoke(currPosition);
    }

    /// <summary>Sets the value (the end when <paramref name="end"/> is 1, the start when 0, else the eased one) and reports it.</summary>
    internal void Apply(float end)
    {
        if (stt == TweenKind.Value)
        {
            currValue = end switch
            {
                1f => endValue,
                0f => startValue,
                _ => startValue + EaseFunc(currTime, dValue, tweenTime),
            };
            UpdateCallBack?.Invoke(currValue);
            return;
        }
        currPosition = end switch
        {
            1f => endPosition,
            0f => startPosition,
            _ => new Vector3(
                startPosition.X + EaseFunc(currTime, dPosition.X, tweenTime),
                startPosition.Y + EaseFunc(currTime, dPosition.Y, tweenTime),
                startPosition.Z + EaseFunc(currTime, dPosition.Z, tweenTime)),
        };
        if (owner is { IsDestroyed: false } o) o.Transform.Position = currPosition;
        UpdateCallBackV3?.Invoke(currPosition);
    }
}

/// <summary>
/// The slot kit's tween engine: a pool of value and position tweens driven once per frame by one host object
/// ("SimpleTween", kept across loads, made on first use). The pool reuses free tweens and gives one back per frame
/// only while it holds more than 50, so bursts of win effects do not allocate again and again.
/// </summary>
public sealed class SimpleTween : Component
{
    public const string HostName = "SimpleTween";
    const int KeepAtMost = 50;

    public static readonly List<SimpleTweenObject> tweenObjects = new();
    public static int length;
    public static int freeInd = -1;
    static SimpleTween? _host;

    static SimpleTween() => Runtime.RegisterStaticReset(() =>
    {
        tweenObjects.Clear();
        length = 0;
        freeInd = -1;
        _host = null;
    });

    internal static long CurrentFrame => Vantora.Engine.Time.FrameCount;

    /// <summary>The host, made when missing.</summary>
    public static SimpleTween Host
    {
        get
        {
            if (_host is { IsDestroyed: false } host) return host;
            var o = new SceneObject(HostName);
            _host = o.AddComponent<SimpleTween>();
            SceneObject.KeepAcrossLoads(o);
            return _host;
        }
    }

    protected override void Update() => Step(Vantora.Engine.Time.DeltaTime);

    protected override void OnDestroy()
    {
        if (_host == this) _host = null;
    }

    /// <summary>One frame: every running tween made before this frame advances; then at most one free tween leaves a large pool.</summary>
    public static void Step(float dt)
    {
        length = tweenObjects.Count;
        var frame = CurrentFrame;
        var lastFree = -1;
        for (var i = 0; i < length && i < tweenObjects.Count; i++)
        {
            var tween = tweenObjects[i];
            if (tween.IsFree)
            {
                lastFree = i;
                continue;
            }
            if (tween.bornFrame == frame) continue;
            if (tween.owner is { IsDestroyed: true })
            {
                tween.IsFree = true;
                continue;
            }
            tween.Advance(dt);
            if (tween.IsFree) lastFree = i;
        }
        freeInd = lastFree;
        if (tweenObjects.Count > KeepAtMost && freeInd >= 0 && freeInd < tweenObjects.Count && tweenObjects[freeInd].IsFree)
            tweenObjects.RemoveAt(freeInd);
    }

    static SimpleTweenObject Take(SceneObject? owner, TweenKind kind, float time)
    {
        _ = Host;
        var tween = tweenObjects.FirstOrDefault(t => t.IsFree);
        if (tween is null)
        {
            tween = new SimpleTweenObject();
            tweenObjects.Add(tween);
        }
        tween.Rebuild(owner, kind, time);
        return tween;
    }

    public static SimpleTweenObject Value(SceneObject? owner, float start, float end, float time)
    {
        var tween = Take(owner, TweenKind.Value, time);
        tween.startValue = start;
        tween.endValue = end;
        tween.dValue = end - start;
        tween.currValue = start;
        return tween;
    }

    public static SimpleTweenObject Move(SceneObject owner, Vector3 start, Vector3 end, float time)
    {
        var tween = Take(owner, TweenKind.Position, time);
        tween.startPosition = start;
        tween.endPosition = end;
        tween.dPosition = end - start;
        tween.currPosition = start;
        return tween;
    }

    /// <summary>Frees every running tween of the owner, its value left where it is; with onComplete its completion runs.</summary>
    public static void Cancel(SceneObject? owner, bool onComplete) => Cancel(owner, onComplete, null);

    /// <summary>As <see cref="Cancel(SceneObject?, bool)"/>, but the value is first set to the end (true) or the start (false).</summary>
    public static void Cancel(SceneObject? owner, bool onComplete, bool? toEnd)
    {
        if (owner is null) return;
        foreach (var tween in tweenObjects.ToList())
        {
            if (tween.IsFree || tween.owner != owner) continue;
            tween.IsFree = true;
            if (toEnd is { } end) tween.Apply(end ? 1f : 0f);
            else tween.Report();
            if (!onComplete) continue;
            try { tween.completeCallBack?.Invoke(); }
            catch (Exception ex) { Log.Error("A tween's completion failed", ex); }
        }
    }

    /// <summary>Frees every tween, without completions.</summary>
    public static void ForceCancelAll()
    {
        foreach (var tween in tweenObjects) tween.IsFree = true;
    }

    /// <summary>Running tweens of an owner.</summary>
    public static int RunningOf(SceneObject owner) => tweenObjects.Count(t => !t.IsFree && t.owner == owner);
}
