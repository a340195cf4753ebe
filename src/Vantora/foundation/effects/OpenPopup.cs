using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.Diagnostics;

namespace Vantora.Foundation;

/// <summary>Scales a pop-up in when it is shown and out when it is closed.</summary>
public sealed class OpenPopup : Component
{
    const float Seconds = 0.2f;
    const string BackPanelName = "backpanel";

    static OpenPopup() => Runtime.RegisterStaticReset(() => instance = null);

    /// <summary>The panel hidden after the closing animation; without one, the root of the hierarchy.</summary>
    public SceneObject? Penal;
    /// <summary>The pop-up enabled last.</summary>
    public static OpenPopup? instance;

    protected override void OnEnable()
    {
        instance = this;
        Tweens.Kill(Transform);
        Transform.LocalScale = Vector3.Zero;
        // Targeted at the transform, so that closing before the delay is over cancels the scale-in too.
        Tweens.DelayedCall(Seconds, () => Tweens.Scale(Transform, 1f, Seconds).SetEase(Ease.OutBack), unscaled: true)
            .SetTarget(Transform);
    }

    /// <summary>
    /// The object is already inactive here, so the scale-out is never seen: what shows is the panel (or root) going
    /// away once it is over.
    /// </summary>
    protected override void OnDisable()
    {
        var root = Root;
        Log.Debug("Root:" + root.Name);
        Tweens.Kill(Transform);
        var panel = Penal ?? root;
        Tweens.Scale(Transform, 0f, Seconds).From(Vector3.One).SetEase(Ease.InBack).OnComplete(() => panel.SetActive(false));
    }

    public void ClosePanel(SceneObject? panelToClose)
    {
        if (panelToClose is null || panelToClose.IsDestroyed || !panelToClose.ActiveSelf) return;
        Tweens.Scale(panelToClose.Transform, 0f, Seconds).SetEase(Ease.InBack).OnComplete(() =>
        {
            panelToClose.SetActive(false);
            // Made after the panel's own closing tween (if it has a pop-up), so this scale is the one that stays.
            Tweens.DelayedCall(Seconds, () =>
            {
                if (panelToClose.IsDestroyed) return;
                Log.Debug("RES_Check + back " + panelToClose.Name);
                if (panelToClose.Name != BackPanelName) panelToClose.Transform.LocalScale = Vector3.One;
            });
        });
    }

    public void OnCloseObject(SceneObject? _Penal)
    {
        if (_Penal is null || _Penal.IsDestroyed) return;
        Log.Debug("Root:" + Root.Name);
        _Penal.Transform.LocalScale = Vector3.One;
        Tweens.Scale(_Penal.Transform, 0f, Seconds).SetEase(Ease.InBack).OnComplete(() =>
        {
            _Penal.SetActive(false);
            _Penal.Transform.LocalScale = Vector3.One;
        });
    }

    SceneObject Root
    {
        get
        {
            var root = Object;
            while (root.Parent is not null) root = root.Parent;
            return root;
        }
    }
}
