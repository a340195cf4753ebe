using System.Collections;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Timing;
using Vantora.Wheels.Roulette;

namespace Vantora.Wheels.Roulette3D;

/// <summary>Whatever holds the table's last round status; the wheel reads the winning number from it.</summary>
public interface IRouletteStatus
{
    RouletteRootObject? RouletteData { get; }
}

/// <summary>
/// A wheel lying flat that turns about its up axis at every physics step, with one pocket marker per number. The
/// model's z axis is the wheel's up: <see cref="pivot"/> (0, 0, -1) turns it the other way from the ball.
/// </summary>
public class Wheel : Component
{
    /// <summary>Distance of the pocket markers from the wheel's middle, in wheel units.</summary>
    public const float PocketRadius = 0.215f;
    /// <summary>How long after the spin starts the winning number is read, in real seconds.</summary>
    public const float ResultDelay = 5f;

    public byte[] numbers = RouletteBets.PocketOrder.Select(n => (byte)n).ToArray();
    public bool spinning = true;
    public BallManager? ball;
    /// <summary>The pocket marker of each number, 00 at 37.</summary>
    public Transform?[] resultCheckerObject = new Transform?[RouletteBets.PocketCount];
    public Vector3 pivot = new(0f, 0f, -1f);
    public float speed = 0.3f;
    public static int lastBet;

    /// <summary>Reads the round's winning number; the scene's "Manager" by default.</summary>
    public Func<string?>? WinningReader { get; set; }

    /// <summary>The angle of the marker at place i of the order, whole degrees as the pockets were laid out.</summary>
    public static int MarkerAngle(int index) => index * 360 / RouletteBets.PocketCount;

    protected override void Start() => PlaceMarkers();

    /// <summary>Creates the markers once; the scene builder may call it early so the ball points exist before start.</summary>
    public void PlaceMarkers()
    {
        BetSpace.numLenght = 37;
        if (resultCheckerObject.Any(m => m is not null)) return;
        for (var i = 0; i < numbers.Length; i++)
        {
            var n = numbers[i];
            if (n >= resultCheckerObject.Length) continue;
            var marker = new SceneObject("resultchecker", Object);
            var angle = MarkerAngle(i);
            marker.Transform.LocalPosition = Engine.Space.MeshBuilder.Direction(angle) * PocketRadius;
            marker.Transform.LocalEulerAngles = new Vector3(0f, angle, 0f);
            marker.Name = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            resultCheckerObject[n] = marker.Transform;
        }
    }

    protected override void FixedUpdate()
    {
        if (!spinning) return;
        // The model turns about its z axis; here that axis is the wheel's up.
        Turn(Transform, Vector3.UnitY, pivot.Z * speed);
    }

    internal static void Turn(Transform t, Vector3 axis, float degrees) =>
        t.LocalRotation = Quaternion.Normalize(Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f), t.LocalRotation));

    /// <summary>Starts the ball, and 5 real seconds later steers it to the round's winning number.</summary>
    public void Spin()
    {
        BetSpace.BetsEnabled = false;
        SceneRoulette.GameStarted = true;
        ball?.StartBall();
        StartRoutine(ReadResult());
    }

    IEnumerator ReadResult()
    {
        yield return new WaitForSecondsRealtime(ResultDelay);
        var winning = (WinningReader ?? ReadManager)();
        if (RouletteBets.PocketOf(winning) is not { } pocket || winning!.Trim() == "00")
        {
            // The house writes 00 as "-1"; anything else is no pocket of this wheel.
            if (winning?.Trim() != "-1")
            {
                Log.Warning($"roulette: the winning number \"{winning}\" is no pocket; the ball is not steered");
                yield break;
            }
            pocket = RouletteBets.DoubleZero;
        }
        ball?.FindNumber(pocket);
    }

    static string? ReadManager()
    {
        var manager = SceneObject.Find("Manager");
        if (manager is null || manager.ChildCount == 0) return null;
        return manager.Children[0].GetComponent<IRouletteStatus>()?.RouletteData?.Round?.winning;
    }
}

/// <summary>The single-zero wheel; it carries the same pocket order as the American one.</summary>
public sealed class EuropeanWheel : Wheel
{
}

public sealed class AmericanWheel : Wheel
{
}

/// <summary>
/// The ball, moved by hand: it orbits on a pivot at the wheel's middle, slows towards the winning pocket, hops into
/// it and then turns with the wheel. The pivot is this object; its forward is the way the ball runs.
/// </summary>
public sealed class BallManager : Component
{
    /// <summary>If the ball has not settled this long after steering began, it is put in its pocket.</summary>
    public const float SettleLimit = 11f;

    public bool spinning;
    public Transform? ball;
    public Transform? resultPoint;
    public Transform? originPoint;
    public Transform? pivotTransform;
    public Transform? pivotWheelTransform;
    public float ballTimeSpeed = 1.3f;
    public Wheel? wheel;
    public Transform? Target;
    public static Vector3 axis = new(0f, 1f, 0f);
    public float angularSpeed = 5f;
    public bool stopping;
    public Vector3 deltaAngularCross;
    public bool trigger_animateBall = true;
    public int res = -1;
    public bool bouncing;

    /// <summary>Raised when the ball has settled (or was put in its pocket), with the number resolved.</summary>
    public event Action<int>? Settled;
    /// <summary>Whether the last round needed the time limit to settle.</summary>
    public bool Rescued { get; private set; }

    Tween? _slowing;
    int _round;
    double _steeredAt = double.NaN;

    public void StartBall()
    {
        _round++;
        _slowing?.Kill();
        Tweens.Kill(this);
        if (ball is not null)
        {
            Tweens.Kill(ball);
            ball.Object.SetParent(originPoint?.Object, worldPositionStays: false);
            ball.LocalPosition = Vector3.Zero;
        }
        Object.SetParent(pivotTransform?.Object, worldPositionStays: false);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        angularSpeed = 5f;
        spinning = true;
        trigger_animateBall = true;
        stopping = false;
        bouncing = false;
        Rescued = false;
        Target = null;
        res = -1;
        _steeredAt = double.NaN;
    }

    /// <summary>Steers the ball to a pocket (00 as 37): it slows over 5 s, then looks for the pocket.</summary>
    public void FindNumber(int n)
    {
        if (wheel is null || (uint)n >= (uint)wheel.resultCheckerObject.Length || wheel.resultCheckerObject[n] is not { } marker)
        {
            Log.Warning($"roulette: the wheel has no pocket {n}");
            return;
        }
        Target = marker;
        res = n;
        _steeredAt = Time.RealtimeSinceStartup;
        _slowing?.Kill();
        _slowing = Tweens.Float(() => angularSpeed, v => angularSpeed = v, 1.5f, 5f, this).SetEase(Ease.Linear)
            .OnComplete(() => stopping = true);
    }

    protected override void FixedUpdate()
    {
        if (spinning) Wheel.Turn(Transform, axis, angularSpeed * 1.5f);
        if (stopping && Target is not null && ball is not null) Stop();
        if (spinning && !double.IsNaN(_steeredAt) && Time.RealtimeSinceStartup - _steeredAt > SettleLimit) Rescue();
    }

    void Stop()
    {
        var d = Target!.Position - ball!.Position;
        if (d.LengthSquared() < 1e-12f) d = Transform.Forward;
        d = Vector3.Normalize(d);
        var forward = Transform.Forward;
        deltaAngularCross = Vector3.Cross(forward, d);
        if (deltaAngularCross.Y <= 0f) return;
        var a = Degrees(forward, d) * MathF.Sign(Vector3.Dot(Transform.Up, deltaAngularCross));
        var r = Degrees(Target.Position - Transform.Position, ball.Position - Transform.Position) / 180f;
        if (a is > 0f and < 35f) angularSpeed = 2f * r;
        if (r <= 0.2f && a > 5f && trigger_animateBall)
        {
            trigger_animateBall = false;
            Drop();
        }
        else if (r <= 0.01f && !trigger_animateBall)
        {
            Settle();
        }
    }

    void Drop()
    {
        ball!.Object.SetParent(resultPoint?.Object, worldPositionStays: true);
        bouncing = true;
        var round = _round;
        StartRoutine(Bounces(round));
        SpaceTweens.LocalJump(ball, Vector3.Zero, 0.04f, 5, ballTimeSpeed).SetEase(Ease.Linear).OnComplete(() =>
        {
            if (round == _round) bouncing = false;
        });
    }

    IEnumerator Bounces(int round)
    {
        while (bouncing && round == _round)
        {
            RouletteAudioManager.Play(RouletteAudioManager.BallBounce);
            yield return new WaitForSeconds(0.3f);
        }
    }

    void Settle()
    {
        spinning = false;
        Object.SetParent(pivotWheelTransform?.Object, worldPositionStays: true);
        stopping = false;
        var round = _round;
        var n = res;
        Tweens.DelayedCall(0.5f, () =>
        {
            if (round == _round && !IsDestroyed) Resolve(n);
        }).SetTarget(this);
    }

    /// <summary>Puts the ball in its pocket at once when it never met the stopping conditions.</summary>
    void Rescue()
    {
        Log.Warning($"roulette: the ball did not settle in time; it is put in pocket {RouletteBets.NumberText(res)}");
        Rescued = true;
        _slowing?.Kill();
        stopping = false;
        spinning = false;
        trigger_animateBall = false;
        if (Target is not null)
        {
            // Turn the pivot so its result point sits over the pocket, then ride with the wheel.
            Object.SetParent(pivotWheelTransform?.Object, worldPositionStays: true);
            var toBall = ball is null ? Vector3.Zero : ball.Position - Transform.Position;
            var toPocket = Target.Position - Transform.Position;
            var turn = SignedDegrees(toBall, toPocket, Transform.Up);
            Transform.LocalRotation = Quaternion.Normalize(Quaternion.Concatenate(Transform.LocalRotation,
                Quaternion.CreateFromAxisAngle(Transform.Parent?.Up ?? Vector3.UnitY, turn * MathF.PI / 180f)));
            if (ball is not null)
            {
                Tweens.Kill(ball);
                ball.Object.SetParent(resultPoint?.Object, worldPositionStays: false);
                ball.LocalPosition = Vector3.Zero;
            }
        }
        bouncing = false;
        Resolve(res);
    }

    void Resolve(int n)
    {
        Settled?.Invoke(n);
        ResultManager.Instance?.SetResult(n);
    }

    static float Degrees(Vector3 a, Vector3 b)
    {
        var la = a.Length();
        var lb = b.Length();
        if (la < 1e-9f || lb < 1e-9f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f)) * 180f / MathF.PI;
    }

    static float SignedDegrees(Vector3 from, Vector3 to, Vector3 up) =>
        Degrees(from, to) * (Vector3.Dot(up, Vector3.Cross(from, to)) < 0f ? -1f : 1f);
}
