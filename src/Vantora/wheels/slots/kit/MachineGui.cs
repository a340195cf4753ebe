using System.Globalization;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Input;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Color = Vantora.Engine.Drawing.Color;

namespace Rondel;

/// <summary>The player's coins with the controls' format ("0,0"), kept current by the coin events.</summary>
public sealed class BalanceGUIController : Component
{
    public TextLabel? balanceText;
    public string coinsFormat = "0,0";

    protected override void Start()
    {
        balanceText ??= GetComponent<TextLabel>();
        if (SlotPlayer.Instance is not { } p) return;
        p.ChangeCoinsEvent += Show;
        p.LoadCoinsEvent += Show;
        Show(p.Coins);
    }

    void Show(int coins)
    {
        if (balanceText is { IsDestroyed: false } t) t.Text = coins.ToString(coinsFormat, CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// The spin button: a press spins; with <see cref="holdForAuto"/> a hold of more than 2 s starts auto spin instead.
/// Its caption reads "AUTO" while auto spin is on.
/// </summary>
public sealed class SpinButtonBehavior : Component, IPointerDownHandler, IPointerUpHandler
{
    public const float HoldSeconds = 2f;
    public SlotControls? controls;
    public bool holdForAuto = true;
    public TextLabel? caption;
    float _held = -1f;
    bool _autoAsked;

    protected override void Start()
    {
        caption ??= Object.GetComponentsInChildren<TextLabel>(true).FirstOrDefault(l => l.Object.Name == "Caption");
        if (controls is not null) controls.ChangeAutoStateEvent += _ => Refresh();
        Refresh();
    }

    bool Interactable => GetComponent<Button>() is not { } b || b.IsInteractable();

    public void OnPointerDown(PointerEvent e)
    {
        _autoAsked = false;
        _held = Interactable || (controls?.Auto ?? false) ? 0f : -1f;
    }

    public void OnPointerUp(PointerEvent e)
    {
        var held = _held;
        _held = -1f;
        if (held < 0 || _autoAsked) return;
        if (controls is { Auto: true }) { controls.AutoSpin_Click(); return; }
        if (Interactable) controls?.Spin_Click();
    }

    protected override void Update()
    {
        if (_held < 0 || _autoAsked || !holdForAuto) return;
        _held += Time.DeltaTime;
        if (_held <= HoldSeconds || controls is null || controls.Auto) return;
        _autoAsked = true;
        controls.AutoSpin_Click();
    }

    void Refresh()
    {
        if (caption is { IsDestroyed: false } c) c.Text = controls is { Auto: true } ? "AUTO" : "Hold for AutoSpin";
    }
}

/// <summary>A line's own button: its number on the line's colour, lit while the line is selected.</summary>
public sealed class LineButtonBehavior : Component
{
    public LineBehavior? line;

    protected override void Start()
    {
        if (line is null) return;
        if (Object.GetComponentsInChildren<TextLabel>(true).FirstOrDefault() is { } t) t.Text = line.number.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The machine's menu: its buttons follow the slot's input activity; it names money "coin" or "coins".</summary>
public sealed class SlotMenuController : Component
{
    public SlotController? slot;
    public readonly List<Button> buttons = new();
    bool _last = true;

    protected override void Update()
    {
        var on = slot is null || !slot.slotsRunned;
        if (on == _last) return;
        _last = on;
        SetControlActivity(on);
    }

    public void SetControlActivity(bool on)
    {
        foreach (var b in buttons) if (!b.IsDestroyed) b.Interactable = on;
    }

    public static string GetMoneyName(int count) => SlotControls.GetMoneyName(count);
}

/// <summary>A menu button that opens its window through the scene's pop-up framework.</summary>
public sealed class GameMenuButtonBeh : Component
{
    public SceneObject? windowTemplate;
    public PopUpsController? Opened { get; private set; }

    protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(Open);

    public void Open()
    {
        if (Opened is { IsDestroyed: false }) return;
        Opened = GuiController.Instance?.ShowPopUp(windowTemplate, null, _ => Opened = null);
    }
}

/// <summary>A press squeezes the button a little and lets it spring back.</summary>
public sealed class MenuButtonTransition : Component, IPointerDownHandler, IPointerUpHandler
{
    public float pressedScale = 0.92f;

    public void OnPointerDown(PointerEvent e) => To(pressedScale, 0.08f);
    public void OnPointerUp(PointerEvent e) => To(1f, 0.15f);

    void To(float target, float time)
    {
        var from = Transform.LocalScale.X;
        SimpleTween.Cancel(Object, false);
        SimpleTween.Value(Object, from, target, time).SetEase(EaseAnim.EaseOutBack).SetOnUpdate(v =>
        {
            if (!IsDestroyed) Transform.LocalScale = new Vector3(v, v, 1);
        });
    }
}

/// <summary>A button locked until the player reaches its level; the lock shows the level needed.</summary>
public sealed class LockButton : Component
{
    public int unlockLevel = 5;
    public SceneObject? lockImage;
    public TextLabel? lockText;

    public bool IsLocked => (SlotPlayer.Instance?.Level ?? 0) < unlockLevel;

    protected override void Start()
    {
        if (SlotPlayer.Instance is { } p) p.ChangeLevelEvent += (_, _, _) => Refresh();
        Refresh();
    }

    // a window that opens turns all its controls on: the lock is put back
    protected override void LateUpdate()
    {
        if (GetComponent<Button>() is { } b && b.Interactable == IsLocked) Refresh();
    }

    public void Refresh()
    {
        if (IsDestroyed) return;
        if (GetComponent<Button>() is { } b) b.Interactable = !IsLocked;
        lockImage?.SetActive(IsLocked);
        if (lockText is not null) lockText.Text = IsLocked ? "LEVEL " + unlockLevel.ToString(CultureInfo.InvariantCulture) : "";
    }
}

/// <summary>A button that flips between two states, each with its own caption and colour.</summary>
public sealed class ToggleButton : Component
{
    public string onText = "ON", offText = "OFF";
    public Color onColor = Palette.Gold, offColor = Palette.PanelEdge;
    public bool IsOn { get; private set; } = true;
    public event Action<bool>? ChangeEvent;

    protected override void Start()
    {
        GetComponent<Button>()?.OnClick.AddListener(() => Set(!IsOn));
        Show();
    }

    public void Set(bool on)
    {
        if (on == IsOn) return;
        IsOn = on;
        Show();
        ChangeEvent?.Invoke(on);
    }

    void Show()
    {
        if (Object.GetComponentsInChildren<TextLabel>(true).FirstOrDefault() is { } t) t.Text = IsOn ? onText : offText;
        GetComponent<Button>()?.SetBaseColor(IsOn ? onColor : offColor);
    }
}

/// <summary>Shows or hides a target object on each press of its button.</summary>
public sealed class ObjectOnOffToggle : Component
{
    public SceneObject? target;

    protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(() => target?.SetActive(!target.ActiveSelf));
}

/// <summary>The label under the pointer takes another colour while pressed.</summary>
public sealed class ChangeTextColor : Component, IPointerDownHandler, IPointerUpHandler
{
    public TextLabel? text;
    public Color pressedColor = Palette.Gold;
    Color _normal;

    protected override void Start()
    {
        text ??= Object.GetComponentsInChildren<TextLabel>(true).FirstOrDefault();
        if (text is not null) _normal = text.Color;
    }

    public void OnPointerDown(PointerEvent e) { if (text is not null) text.Color = pressedColor; }
    public void OnPointerUp(PointerEvent e) { if (text is not null) text.Color = _normal; }
}

/// <summary>Loads a scene by name through the app's scene loader.</summary>
public sealed class SceneButton : Component
{
    public string sceneName = "HomePage.scene";

    protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(() => SceneLoader.Instance?.LoadDynamicScene(sceneName, false));
}

/// <summary>A counter label bound to one of the controls' change events, with its caption.</summary>
public sealed class CounterLabel : Component
{
    public string format = "0,0";
    public string prefix = "";

    public void Show(int value)
    {
        if (!IsDestroyed && GetComponent<TextLabel>() is { } t) t.Text = prefix + value.ToString(format, CultureInfo.InvariantCulture);
    }
}
