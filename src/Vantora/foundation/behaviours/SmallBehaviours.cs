using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.Drawing;
using Vantora.Engine.Input;
using Vantora.Engine.UI;

namespace Vantora.Foundation;

/// <summary>Cycles an image through colours: a random bright one each time, or always the fixed one.</summary>
public sealed class AnimateColor : Component
{
    public Image? image;
    public bool useRandomColor = true;
    public Color fixedTargetColor = new(1, 0, 0, 1);
    public float duration = 1f;
    Tween? _tween;

    /// <summary>The random source; tests give a seeded one.</summary>
    public Random random = Random.Shared;

    protected override void Awake() => image ??= GetComponent<Image>();

    protected override void OnEnable() => StartColorAnimation();

    protected override void OnDisable()
    {
        _tween?.Kill();
        _tween = null;
    }

    public void StartColorAnimation()
    {
        if (!Object.ActiveInHierarchy || image is null) return;
        var target = useRandomColor ? RandomBright() : fixedTargetColor;
        _tween?.Kill();
        _tween = Tweens.Color(image, target, duration).SetEase(Ease.Linear).OnComplete(StartColorAnimation);
    }

    Color RandomBright() =>
        FromHsv((float)random.NextDouble(), 0.6f + 0.4f * (float)random.NextDouble(), 0.6f + 0.4f * (float)random.NextDouble());

    public static Color FromHsv(float h, float s, float v)
    {
        h = (h % 1f + 1f) % 1f * 6f;
        var i = (int)MathF.Floor(h);
        var f = h - i;
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return (i % 6) switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }
}

/// <summary>Shrinks a button a little while it is pressed and springs it back on release.</summary>
public sealed class ButtonClickAnim : Component, IPointerDownHandler, IPointerUpHandler
{
    public Vector3 originalScale;
    public float pressedScale = 0.9f;
    public float tweenDuration = 0.1f;
    public Ease easeType = Ease.OutQuad;
    Tween? _tween;

    protected override void Awake() => originalScale = Transform.LocalScale;

    public void OnPointerDown(PointerEvent e)
    {
        _tween?.Kill();
        _tween = Tweens.Scale(Transform, originalScale * pressedScale, tweenDuration).SetEase(easeType);
    }

    public void OnPointerUp(PointerEvent e)
    {
        _tween?.Kill();
        _tween = Tweens.Scale(Transform, originalScale, tweenDuration).SetEase(easeType);
    }
}

/// <summary>Turns its object clockwise (as the camera sees it) at a steady speed.</summary>
public sealed class RotateMe : Component
{
    public float Speed;

    protected override void Update()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = e with { Z = e.Z - Speed * Time.DeltaTime };
    }
}

/// <summary>A room tile's button: its click listeners go when it does.</summary>
public sealed class RoomButton : Component
{
    protected override void OnDestroy() => GetComponent<Button>()?.OnClick.RemoveAllListeners();
}

/// <summary>Marks a dotted separator line; it has no behaviour.</summary>
public sealed class DotLine : Component;
