using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;

namespace Vantora.Foundation;

/// <summary>The update overlay, built in code once on first need, under the checker's persistent object.</summary>
public sealed partial class AppUpdateChecker
{
    /// <summary>The topmost sorting order: the overlay covers every scene, the toast included.</summary>
    public const int OverlaySortingOrder = 32767;

    static readonly Color BlockerColor = new(0f, 0f, 0f, 0.88f);
    static readonly Color PanelColor = new(0.17f, 0.07f, 0.3f, 1f);
    static readonly Color OutlineColor = new(0.98f, 0.78f, 0.25f, 1f);
    static readonly Color TitleColor = new(1f, 0.82f, 0.3f, 1f);
    static readonly Color StatusColor = new(0.85f, 0.85f, 0.95f, 1f);
    static readonly Color UpdateColor = new(0.13f, 0.66f, 0.3f, 1f);
    static readonly Color LaterColor = new(0.35f, 0.35f, 0.45f, 1f);
    /// <summary>How far the outline reaches past the panel on every side.</summary>
    const float OutlineReach = 4f;
    const float PanelRadius = 24f;

    public SceneObject? overlay { get; private set; }
    public TextLabel? messageText { get; private set; }
    public TextLabel? statusText { get; private set; }
    public TextLabel? buttonText { get; private set; }
    public Button? button { get; private set; }
    public SceneObject? laterButton { get; private set; }

    void BuildOverlay()
    {
        if (overlay is { IsDestroyed: false }) return;
        overlay = Ui.Canvas("AppUpdateOverlay", OverlaySortingOrder);
        overlay.SetParent(Object, worldPositionStays: false);
        Blocker(overlay);
        var panel = Panel(overlay);
        Texts(panel);
        UpdateButton(panel);
        LaterButton(panel);
    }

    /// <summary>Dims the screen and takes every touch, so nothing underneath can be used.</summary>
    static void Blocker(SceneObject parent)
    {
        var blocker = new SceneObject("Blocker", parent);
        Ui.Rect(blocker).Stretch();
        blocker.AddComponent<Image>().Color = BlockerColor;
    }

    static SceneObject Panel(SceneObject parent)
    {
        var size = new Vector2(1000, 560);
        var outline = Ui.Panel(parent, "PanelOutline", size + new Vector2(OutlineReach * 2), OutlineColor, PanelRadius + OutlineReach);
        outline.GetComponent<Image>()!.OutlineThickness = OutlineReach;
        return Ui.Panel(parent, "Panel", size, PanelColor, PanelRadius);
    }

    void Texts(SceneObject panel)
    {
        var title = Text(panel, "Title", "Update Required", 60f, TitleColor, new Vector2(0, 190), new Vector2(940, 90));
        Bold(title);
        messageText = Text(panel, "Message", "", 36f, Color.White, new Vector2(0, 60), new Vector2(920, 150));
        statusText = Text(panel, "Status", "", 30f, StatusColor, new Vector2(0, -55), new Vector2(920, 70));
    }

    void UpdateButton(SceneObject panel)
    {
        var size = new Vector2(460, 110);
        var o = ButtonPanel(panel, "UpdateButton", size, new Vector2(0, -170), UpdateColor);
        buttonText = Text(o, "Label", "UPDATE NOW", 44f, Color.White, Vector2.Zero, size);
        Ui.Rect(buttonText.Object).Stretch();
        Bold(buttonText);
        button = o.AddComponent<Button>();
        button.Colors = ButtonColors;
        button.OnClick.AddListener(OnUpdatePressed);
    }

    void LaterButton(SceneObject panel)
    {
        var size = new Vector2(200, 90);
        laterButton = ButtonPanel(panel, "LaterButton", size, new Vector2(360, -170), LaterColor);
        var label = Text(laterButton, "Label", "LATER", 30f, Color.White, Vector2.Zero, size);
        Ui.Rect(label.Object).Stretch();
        var later = laterButton.AddComponent<Button>();
        later.Colors = ButtonColors;
        later.OnClick.AddListener(() => overlay?.SetActive(false));
        laterButton.SetActive(false);
    }

    /// <summary>An unavailable button stays solid and only darkens: a see-through one would look broken on the panel.</summary>
    static readonly ColorBlock ButtonColors = ColorBlock.Default with { Disabled = new Color(0.6f, 0.6f, 0.6f, 1f) };

    static SceneObject ButtonPanel(SceneObject parent, string name, Vector2 size, Vector2 position, Color color)
    {
        var o = Ui.Panel(parent, name, size, color, MathF.Min(size.Y / 2f, 28f));
        Ui.Rect(o).At(new Vector2(0.5f), size, position);
        return o;
    }

    /// <summary>Centred, wrapping across and overflowing downwards, never taking a touch.</summary>
    static TextLabel Text(SceneObject parent, string name, string text, float size, Color color, Vector2 position, Vector2 box)
    {
        var label = Ui.Label(parent, name, text, size, color, HorizontalAlignment.Center, box);
        Ui.Rect(label.Object).At(new Vector2(0.5f), box, position);
        label.Wrap = true;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>The runtime font has one weight; a hairline outline in the text's own colour thickens the strokes.</summary>
    static void Bold(TextLabel label)
    {
        label.OutlineColor = label.Color;
        label.OutlineWidth = 1f;
    }
}
