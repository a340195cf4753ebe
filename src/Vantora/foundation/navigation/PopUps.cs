/*
 * Creates pop-up windows from templates and runs each through one entry and one exit animation.
 * GuiController copies the template beneath itself, switches its controls off, attaches the
 * callbacks and opens it. PopUpsController guards against repeated calls and hands its finishing
 * work to GuiFader_v2 as a completion callback, so state, list and events change when an animation
 * ends, not when it is requested. A WindowOpions on the fader picks the animation, and a plain
 * fade is used without one.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.UI;

namespace Rondel;

public enum AnimationKind { AlphaFade = 0, Move = 1, Scale = 2 }

public enum InstantiatePosition
{
    LeftMiddleOut, RightMiddleOut, MiddleBottomOut, MiddleTopOut,
    LeftMiddleIn, RightMiddleIn, MiddleBottomIn, MiddleTopIn,
}

/// <summary>How a pop-up window comes in and goes out.</summary>
public sealed class WindowOpions
{
    public AnimationKind inAnim = AnimationKind.AlphaFade;
    public AnimationKind outAnim = AnimationKind.AlphaFade;
    public float fadeTime = 0.2f;
    public float moveTime = 0.3f;
    public float scaleTime = 0.25f;
    public Ease inEase = Ease.OutQuad;
    public Ease outEase = Ease.InQuad;
    /// <summary>
    /// Read only by the Move animations. Entry and exit share it, so a window leaves by the side it
    /// came from.
    /// </summary>
    public InstantiatePosition instantiatePosition = InstantiatePosition.MiddleBottomIn;
}

/// <summary>One scene's pop-up windows: it makes them from templates and lists those that are open.</summary>
public sealed class GuiController : Component
{
    public static GuiController? Instance;
    /// <summary>
    /// A window joins when its entry animation ends and drops out when its exit animation ends, so
    /// one still sliding in is not listed yet.
    /// </summary>
    public readonly List<PopUpsController> PopupsList = new();

    static GuiController() => Runtime.RegisterStaticReset(() => Instance = null);

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // A later controller may already have taken Instance over in its Awake; the check keeps
        // the older one's destruction from clearing it.
        if (Instance == this) Instance = null;
    }

    /// <summary>Makes a window from the template under this controller and opens it; null without a template.</summary>
    public PopUpsController? ShowPopUp(SceneObject? template, Action<PopUpsController>? openCallBack, Action<PopUpsController>? closeCallBack)
    {
        if (template is null) return null;
        var window = SceneObject.Instantiate(template, Object);
        window.SetActive(true);
        var controller = window.GetComponent<PopUpsController>() ?? window.AddComponent<PopUpsController>();
        controller.Owner = this;
        controller.SetControls(false);
        // Both callbacks are attached before Open, so they are in place whenever the animation
        // completes.
        if (openCallBack is not null) controller.OpenEvent += openCallBack;
        if (closeCallBack is not null) controller.CloseEvent += closeCallBack;
        controller.Open();
        return controller;
    }
}

/// <summary>A pop-up window: it opens and closes once each, with its animation and, when asked, a sound.</summary>
public sealed class PopUpsController : Component
{
    public bool IsVisible;
    public event Action<PopUpsController>? OpenEvent;
    public event Action<PopUpsController>? CloseEvent;
    /// <summary>
    /// Read at the moment Open is called. ShowPopUp opens the window before returning it, so
    /// setting this on the returned controller is too late for the sound, while playClose still
    /// counts until CloseWindow.
    /// </summary>
    public bool playOpen;
    public bool playClose;
    bool open;
    bool close;

    internal GuiController? Owner { get; set; }

    internal void SetControls(bool on)
    {
        foreach (var s in Object.GetComponentsInChildren<Selectable>(includeInactive: true)) s.Interactable = on;
    }

    public void Open()
    {
        // The flag is never reset, so a window object opens once; showing it again takes a new
        // copy from ShowPopUp.
        if (open || IsDestroyed) return;
        open = true;
        if (playOpen) SoundMaster.Instance?.SoundPlayOpenWindow(0.2f, null);
        Fader.PlayIn(() =>
        {
            // Enables every Selectable, inactive children included, whatever its earlier state. A
            // control that should start disabled can be switched off in OpenEvent, which is raised
            // afterwards.
            SetControls(true);
            IsVisible = true;
            if (Owner is not null && !Owner.PopupsList.Contains(this)) Owner.PopupsList.Add(this);
            OpenEvent?.Invoke(this);
        });
    }

    public void CloseWindow()
    {
        if (close || IsDestroyed) return;
        close = true;
        SetControls(false);
        if (playClose) SoundMaster.Instance?.SoundPlayCloseWindow(0.2f, null);
        Fader.PlayOut(() =>
        {
            IsVisible = false;
            Owner?.PopupsList.Remove(this);
            SceneObject.Destroy(Object);
            // Raised last, so handlers find this window gone from the list and its object already
            // passed to Destroy.
            CloseEvent?.Invoke(this);
        });
    }

    GuiFader_v2 Fader => GetComponent<GuiFader_v2>() ?? Object.AddComponent<GuiFader_v2>();
}

/// <summary>A window's entry and exit animation: a fade, a slide from its side, or a scale.</summary>
public sealed class GuiFader_v2 : Component
{
    public WindowOpions? options;

    /// <summary>
    /// Without options each call builds fresh defaults: a 0.2 second fade both ways.
    /// </summary>
    WindowOpions Options => options ?? new WindowOpions();

    public void PlayIn(Action done)
    {
        var o = Options;
        switch (o.inAnim)
        {
            case AnimationKind.Scale:
                Transform.LocalScale = Vector3.Zero;
                Tweens.Scale(Transform, Vector3.One, o.scaleTime).SetEase(o.inEase).SetUnscaled().OnComplete(done);
                break;
            case AnimationKind.Move:
                var rect = GetComponent<UIRect>();
                var end = rect?.AnchoredPosition ?? Vector2.Zero;
                if (rect is not null) rect.AnchoredPosition = end + Offset(o.instantiatePosition, rect);
                // Must follow the shift above: the target is the shifted position minus the same
                // offset, which is the resting place. A 400 wide window from the right starts at
                // +400 and moves by -400.
                Tweens.LocalMove(Transform, Transform.LocalPosition - new Vector3(Offset(o.instantiatePosition, rect), 0), o.moveTime)
                    .SetEase(o.inEase).SetUnscaled().OnComplete(done);
                break;
            // Also catches undefined enum values, so the completion callback is still attached to
            // a tween.
            default:
                var group = Group();
                group.Alpha = 0f;
                Tweens.Float(() => group.Alpha, a => group.Alpha = a, 1f, o.fadeTime, group).SetEase(o.inEase).SetUnscaled().OnComplete(done);
                break;
        }
    }

    public void PlayOut(Action done)
    {
        var o = Options;
        switch (o.outAnim)
        {
            case AnimationKind.Scale:
                Tweens.Scale(Transform, Vector3.Zero, o.scaleTime).SetEase(o.outEase).SetUnscaled().OnComplete(done);
                break;
            case AnimationKind.Move:
                var rect = GetComponent<UIRect>();
                Tweens.LocalMove(Transform, Transform.LocalPosition + new Vector3(Offset(o.instantiatePosition, rect), 0), o.moveTime)
                    .SetEase(o.outEase).SetUnscaled().OnComplete(done);
                break;
            default:
                var group = Group();
                Tweens.Float(() => group.Alpha, a => group.Alpha = a, 0f, o.fadeTime, group).SetEase(o.outEase).SetUnscaled().OnComplete(done);
                break;
        }
    }

    CanvasGroup Group() => GetComponent<CanvasGroup>() ?? Object.AddComponent<CanvasGroup>();

    /// <summary>Where a sliding window starts from, relative to its resting place: one window-size off its side.</summary>
    static Vector2 Offset(InstantiatePosition position, UIRect? rect)
    {
        // Without a UIRect the slide distance falls back to 1920 by 1080.
        var size = rect?.Size ?? new Vector2(1920, 1080);
        // In and Out variants give the same offset. For a 600 by 400 window, left gives (-600, 0)
        // and top (0, 400); bottom and undefined values give (0, -400).
        return position switch
        {
            InstantiatePosition.LeftMiddleOut or InstantiatePosition.LeftMiddleIn => new Vector2(-size.X, 0),
            InstantiatePosition.RightMiddleOut or InstantiatePosition.RightMiddleIn => new Vector2(size.X, 0),
            InstantiatePosition.MiddleTopOut or InstantiatePosition.MiddleTopIn => new Vector2(0, size.Y),
            _ => new Vector2(0, -size.Y),
        };
    }
}
