using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.UI;

namespace Vantora.Foundation;

/// <summary>Opens and closes a pop-up panel over the dimming overlay "Blackin" with a scale animation.</summary>
public static class PopUpUtil
{
    public const string OverlayName = "Blackin";

    public static void ButtonClick(SceneObject panel)
    {
        if (panel.IsDestroyed) return;
        FindOverlay()?.SetActive(true);
        var scale = PopUpScale.Of(panel);
        var target = scale.TakeTarget();
        panel.Transform.LocalScale = Vector3.Zero;
        panel.SetActive(true);
        scale.Run(Tweens.Scale(panel.Transform, target, 0.3f).SetEase(Ease.OutBack), target);
    }

    public static void ButtonCancel(SceneObject panel)
    {
        if (panel.IsDestroyed) return;
        FindOverlay()?.SetActive(false);
        var scale = PopUpScale.Of(panel);
        var remembered = scale.TakeTarget();
        var tween = Tweens.Scale(panel.Transform, Vector3.Zero, 0.2f).SetEase(Ease.InBack);
        tween.OnComplete(() =>
        {
            if (panel.IsDestroyed) return;
            panel.SetActive(false);
            panel.Transform.LocalScale = remembered;
        });
        scale.Run(tween, remembered);
    }

    /// <summary>The last image named "Blackin" among all images, active or not.</summary>
    static SceneObject? FindOverlay() =>
        Runtime.Current.Scenes.FindAll<Image>(includeInactive: true).LastOrDefault(i => i.Object.Name == OverlayName)?.Object;
}

/// <summary>
/// Remembers a pop-up's full scale while its open or close animation runs, so that a call in the middle of one
/// starts from the full scale instead of keeping a partial one for good.
/// </summary>
public sealed class PopUpScale : Component
{
    Tween? _running;
    Vector3 _target;

    public static PopUpScale Of(SceneObject panel) => panel.GetComponent<PopUpScale>() ?? panel.AddComponent<PopUpScale>();

    /// <summary>The scale to come back to: a running animation's target (it is stopped), else the scale now.</summary>
    public Vector3 TakeTarget()
    {
        if (_running is { IsActive: true })
        {
            _running.Kill();
            _running = null;
            return _target;
        }
        return Transform.LocalScale;
    }

    public void Run(Tween tween, Vector3 target)
    {
        _running = tween;
        _target = target;
    }
}
