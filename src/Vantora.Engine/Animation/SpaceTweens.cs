using System.Numerics;

namespace Vantora.Engine.Animation;

/// <summary>
/// Movement tweens for 3D objects: hops towards a place, a scale that shakes and settles, and a pose (place and
/// turn together) that turns along the shortest way by quaternion blend, where <see cref="Tweens.Rotate"/>
/// lerps Euler angles.
/// </summary>
public static class SpaceTweens
{
    /// <summary>
    /// Moves to a world point in <paramref name="count"/> hops of <paramref name="height"/> (world units up, +Y)
    /// over the duration; the ease shapes the way along, each hop rises and falls as a parabola.
    /// </summary>
    public static Tween Jump(Transform t, Vector3 to, float height, int count, float duration) =>
        Add(new JumpTween(() => t.Position, v => t.Position = v, to, height, count, duration), t);

    /// <summary>
    /// The same hops towards a point in the parent's space (a pocket the ball has become a child of), rising along the
    /// parent's +Y.
    /// </summary>
    public static Tween LocalJump(Transform t, Vector3 to, float height, int count, float duration) =>
        Add(new JumpTween(() => t.LocalPosition, v => t.LocalPosition = v, to, height, count, duration), t);

    /// <summary>
    /// Shakes the local scale about its start: <paramref name="vibrations"/> swings over the duration, the first as
    /// far as <paramref name="strength"/> (added to each axis), each later one smaller, ending on the start scale.
    /// </summary>
    public static Tween ShakeScale(Transform t, float duration, float strength = 1f, int vibrations = 10) =>
        Add(new ShakeTween(() => t.LocalScale, v => t.LocalScale = v, strength, vibrations, duration), t);

    /// <summary>Moves and turns to a world pose together; the turn takes the shortest way.</summary>
    public static Tween Pose(Transform t, Vector3 position, Quaternion rotation, float duration) =>
        Add(new PoseTween(t, position, rotation, duration), t);

    /// <summary>Moves and turns to another object's world pose as it is now.</summary>
    public static Tween Pose(Transform t, Transform target, float duration) => Pose(t, target.Position, target.WorldRotation, duration);

    static Tween Add(Tween tween, object target)
    {
        tween.Target ??= target;
        Runtime.Current.Tweens.Add(tween);
        return tween;
    }

    sealed class JumpTween : Tween
    {
        readonly Func<Vector3> _get;
        readonly Action<Vector3> _set;
        readonly Vector3 _end;
        readonly float _height;
        readonly int _count;
        Vector3 _start;

        public JumpTween(Func<Vector3> get, Action<Vector3> set, Vector3 end, float height, int count, float duration)
        {
            _get = get;
            _set = set;
            _end = end;
            _height = height;
            _count = Math.Max(1, count);
            Duration = MathF.Max(0f, duration);
        }

        protected override void CaptureStart() => _start = _get();

        protected override void Apply(float progress)
        {
            var along = Eases.Evaluate(Ease, progress);
            var hop = progress >= 1f ? 0f : progress * _count % 1f;
            _set(Vector3.Lerp(_start, _end, along) + Vector3.UnitY * (_height * 4f * hop * (1f - hop)));
        }
    }

    sealed class ShakeTween : Tween
    {
        readonly Func<Vector3> _get;
        readonly Action<Vector3> _set;
        readonly float _strength;
        readonly int _vibrations;
        Vector3 _start;

        public ShakeTween(Func<Vector3> get, Action<Vector3> set, float strength, int vibrations, float duration)
        {
            _get = get;
            _set = set;
            _strength = strength;
            _vibrations = Math.Max(1, vibrations);
            Duration = MathF.Max(0f, duration);
            SetEase(Animation.Ease.Linear);
        }

        protected override void CaptureStart() => _start = _get();

        protected override void Apply(float progress)
        {
            var p = Eases.Evaluate(Ease, progress);
            if (p >= 1f)
            {
                _set(_start);
                return;
            }
            // Each vibration swings out and back once, up on even swings and down on odd ones, fading to nothing.
            var swing = p * _vibrations;
            var index = (int)swing;
            var within = swing - index;
            var size = _strength * (1f - (float)index / _vibrations);
            var offset = MathF.Sin(within * MathF.PI) * size * (index % 2 == 0 ? 1f : -1f);
            _set(_start + new Vector3(offset));
        }
    }

    sealed class PoseTween : Tween
    {
        readonly Transform _transform;
        readonly Vector3 _endPosition;
        readonly Quaternion _endRotation;
        Vector3 _startPosition;
        Quaternion _startRotation;

        public PoseTween(Transform transform, Vector3 position, Quaternion rotation, float duration)
        {
            _transform = transform;
            _endPosition = position;
            _endRotation = Quaternion.Normalize(rotation);
            Duration = MathF.Max(0f, duration);
        }

        protected override void CaptureStart()
        {
            _startPosition = _transform.Position;
            _startRotation = _transform.WorldRotation;
        }

        protected override void Apply(float progress)
        {
            var t = Eases.Evaluate(Ease, progress);
            _transform.Position = Vector3.Lerp(_startPosition, _endPosition, t);
            // Slerp takes the shorter of the two ways round.
            _transform.WorldRotation = t >= 1f ? _endRotation : Quaternion.Slerp(_startRotation, _endRotation, t);
        }
    }
}
