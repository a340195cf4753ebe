using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Platform;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Color = Vantora.Engine.Drawing.Color;

namespace Rondel;

/// <summary>The lobby's scene buttons: each loads a scene by its build index through the scene loader; all go on or off together.</summary>
public sealed class LobbyController : Component
{
    public List<Button> sceneButtons = new();
    /// <summary>The build index each scene button loads.</summary>
    public List<int> buildIndexes = new();

    protected override void Start()
    {
        for (var k = 0; k < sceneButtons.Count && k < buildIndexes.Count; k++)
        {
            var i = k;
            sceneButtons[k].OnClick.AddListener(() => LoadScene(buildIndexes[i]));
        }
    }

    public void LoadScene(int buildIndex)
    {
        var name = Runtime.Current.Scenes.NameOf(buildIndex);
        if (name is null) return;
        SceneLoader.Instance?.LoadDynamicScene(name, false);
    }

    public void SetControlActivity(bool on)
    {
        foreach (var b in sceneButtons) if (!b.IsDestroyed) b.Interactable = on;
    }
}

/// <summary>The lobby menu: its player reset puts the kit coins back to the starting count.</summary>
public sealed class LobbyMenuController : Component
{
    public Button? resetButton;

    protected override void Start() => resetButton?.OnClick.AddListener(ResetPlayer);

    public void ResetPlayer() => SlotPlayer.Instance?.ResetPlayer();
}

/// <summary>The main menu: opens its windows through the scene's pop-up framework.</summary>
public sealed class MainMenuController : Component
{
    public readonly Dictionary<string, SceneObject> windows = new();

    public PopUpsController? Open(string name) =>
        windows.TryGetValue(name, out var template) ? GuiController.Instance?.ShowPopUp(template, null, null) : null;
}

/// <summary>A screen window of the pop-up framework, closed by its own button.</summary>
public sealed class ScreenPU : Component
{
    public Button? closeButton;

    protected override void Start() => closeButton?.OnClick.AddListener(() => GetComponent<PopUpsController>()?.CloseWindow());
}

/// <summary>Opens a link the scene sets, when it is a configured https address; anything else opens nothing.</summary>
public abstract class LinkButton : Component
{
    public string url = "";

    protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(() => OpenLink());

    public bool OpenLink()
    {
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps) return false;
        return SystemBrowser.Open(uri.AbsoluteUri);
    }
}

public sealed class RateUsButton : LinkButton;

public sealed class SupportButton : LinkButton;

/// <summary>The kit's open-link button: it goes to the app's home page instead.</summary>
public sealed class OpenURLButton : Component
{
    protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(() => SceneLoader.Instance?.LoadDynamicScene("HomePage.scene", false));
}

/// <summary>A button with a picture for each state: normal and disabled colours follow its interactable state.</summary>
public sealed class SourceButtonImages : Component
{
    public Color normal = Palette.Gold, disabled = Palette.PanelEdge;
    bool? _last;

    protected override void Update()
    {
        if (GetComponent<Button>() is not { } b || _last == b.Interactable) return;
        _last = b.Interactable;
        b.SetBaseColor(b.Interactable ? normal : disabled);
    }
}

/// <summary>A fill bar: value 0 to 1 shown as the fill of its image.</summary>
public class SimpleSlider : Component
{
    public Image? fill;
    public float Value { get; private set; }

    public void SetValue(float v)
    {
        Value = Math.Clamp(float.IsFinite(v) ? v : 0, 0, 1);
        if (fill is not null) { fill.Type = ImageType.Filled; fill.FillMethod = FillMethod.Horizontal; fill.FillAmount = Value; }
    }
}

/// <summary>A fill bar that glides to a new value.</summary>
public sealed class ProgressSlider : SimpleSlider
{
    public void GlideTo(float v, float time = 0.4f)
    {
        var from = Value;
        SimpleTween.Cancel(Object, false);
        SimpleTween.Value(Object, from, Math.Clamp(v, 0, 1), time).SetOnUpdate(SetValue);
    }
}

/// <summary>A fill bar that shows a count of a total, with its text.</summary>
public sealed class ProgressBarSlider : SimpleSlider
{
    public TextLabel? text;

    public void Show(float count, float total)
    {
        SetValue(total <= 0 ? 0 : count / total);
        if (text is not null) text.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0}/{1:0}", count, total);
    }
}

/// <summary>A slide show: one slide at a time, next and previous wrap around.</summary>
public sealed class GuiSlide : Component
{
    public readonly List<SceneObject> slides = new();
    public int Current { get; private set; }

    protected override void Start() => Show(0);
    public void Next() => Show(slides.Count == 0 ? 0 : (Current + 1) % slides.Count);
    public void Previous() => Show(slides.Count == 0 ? 0 : (Current - 1 + slides.Count) % slides.Count);

    public void Show(int i)
    {
        Current = Math.Clamp(i, 0, Math.Max(0, slides.Count - 1));
        for (var k = 0; k < slides.Count; k++) slides[k].SetActive(k == Current);
    }
}
