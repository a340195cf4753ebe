using System.Collections;
using System.Globalization;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Timing;
using Vantora.Foundation;
using Vantora.Wheels.Roulette;

namespace Vantora.Wheels.Roulette2D;

/// <summary>
/// The wheel: switched on, it zooms in, turns the disc four times in 5 s while the ball runs, and zooms back out
/// once the ball rests. Angles are set every frame from the time elapsed, so a slow frame never loses a turn.
/// </summary>
public sealed class RotateRoulette : Component
{
    /// <summary>The tilt of the wheel's plane: every disc and carrier angle turns about this tilted axis.</summary>
    public const float Tilt = -61.33f;
    public const float RestScale = 8f, RestY = 160f, ZoomScale = 15f, ZoomY = -50f;
    public const float ZoomSeconds = 1f, SpinSeconds = 5f, SpinDegrees = -1440f;

    public SceneObject? targetObject;
    public RotateBall? ball;
    /// <summary>The ball's angle for each number, indexed by the number; 00 at 37.</summary>
    public List<float> positions = new();
    public StateAnimator? diamondAnim;

    public static Vector3 Turned(float angle) => new(Tilt, 0f, angle);

    protected override void OnEnable() => ScaleAndMove();

    void ScaleAndMove()
    {
        if (Roulette2DManager.instance is { } manager) manager.isWheelRolling = true;
        var t = Object.Transform;
        Tweens.Scale(t, new Vector3(ZoomScale, ZoomScale, ZoomScale), ZoomSeconds).SetEase(Ease.OutSine).OnComplete(() =>
        {
            if (Enabled && !IsDestroyed) StartRoutine(Spin());
        });
        Tweens.LocalMove(t, t.LocalPosition with { Y = ZoomY }, ZoomSeconds).SetEase(Ease.OutSine);
    }

    IEnumerator Spin()
    {
        if (diamondAnim is not null)
        {
            diamondAnim.Enabled = true;
            diamondAnim.Play(Roulette2DScene.DiamondGlint);
        }
        ball?.SetAngle(0f);
        if (ball is not null) ball.Enabled = true;
        var start = Time.TimeSinceStart;
        while (Time.TimeSinceStart - start < SpinSeconds)
        {
            SetDisc(SpinDegrees * Math.Clamp((Time.TimeSinceStart - start) / SpinSeconds, 0f, 1f));
            yield return null;
        }
        SetDisc(SpinDegrees);
    }

    public void SetDisc(float angle)
    {
        if (targetObject is not null) targetObject.Transform.LocalEulerAngles = Turned(angle);
    }

    /// <summary>The disc's angle about its tilted axis.</summary>
    public float DiscAngle => targetObject?.Transform.LocalEulerAngles.Z ?? 0f;

    /// <summary>The ball's angle of a number as the history or the status writes it ("00" and "-1" both 00).</summary>
    public float? PositionOf(string? number)
    {
        var pocket = RouletteBets.PocketOf(number);
        if (pocket is null || pocket.Value >= positions.Count)
        {
            Log.Warning("roulette: no ball position for that number");
            return null;
        }
        return positions[pocket.Value];
    }

    public void ScaleAndMoveBack()
    {
        var t = Object.Transform;
        Tweens.Scale(t, new Vector3(RestScale, RestScale, RestScale), ZoomSeconds).SetEase(Ease.OutSine);
        Tweens.LocalMove(t, t.LocalPosition with { Y = RestY }, ZoomSeconds).SetEase(Ease.OutSine);
        if (ball is not null) ball.Enabled = false;
        Enabled = false;
        if (diamondAnim is not null) diamondAnim.Enabled = false;
        if (Roulette2DManager.instance is { } manager) manager.isWheelRolling = false;
    }
}

/// <summary>
/// The ball's carrier: switched on, three turns in 3 s, then from 0 to the winning number's angle in 2 s; a second
/// later the wheel zooms out. A winning number that is no pocket leaves the ball where the turns ended.
/// </summary>
public sealed class RotateBall : Component
{
    public const float TurnSeconds = 3f, TurnDegrees = 1080f, SettleSeconds = 2f, RestSeconds = 1f;

    public SceneObject? targetObject;
    public Roulette2DManager? manager;
    public RotateRoulette? wheel;

    float _start;
    float? _target;
    bool _settled;

    protected override void OnEnable()
    {
        _start = Time.TimeSinceStart;
        _target = null;
        _settled = false;
    }

    protected override void Update()
    {
        if (_settled) return;
        var elapsed = Time.TimeSinceStart - _start;
        if (elapsed < TurnSeconds)
        {
            SetAngle(TurnDegrees * (elapsed / TurnSeconds));
            return;
        }
        if (_target is null)
        {
            SetAngle(0f);
            var winning = manager?.RouletteData?.Round?.winning;
            _target = (RouletteBets.PocketOf(winning) is not null ? wheel?.PositionOf(winning) : LogNoPocket()) ?? 0f;
        }
        var settle = elapsed - TurnSeconds;
        if (settle < SettleSeconds)
        {
            SetAngle(_target.Value * (settle / SettleSeconds));
            return;
        }
        SetAngle(_target.Value);
        _settled = true;
        if (wheel is { } w) w.Invoke(w.ScaleAndMoveBack, RestSeconds);
    }

    static float? LogNoPocket()
    {
        Log.Warning("roulette: the winning number is not a pocket; the ball stays");
        return null;
    }

    public void SetAngle(float angle)
    {
        if (targetObject is not null) targetObject.Transform.LocalEulerAngles = RotateRoulette.Turned(angle);
    }

    public float Angle => targetObject?.Transform.LocalEulerAngles.Z ?? 0f;

    /// <summary>The ball at rest in a number's pocket, as the history's first cell names it.</summary>
    public void SetBallPosition(string? number)
    {
        if (wheel?.PositionOf(number) is { } angle) SetAngle(angle);
    }
}
