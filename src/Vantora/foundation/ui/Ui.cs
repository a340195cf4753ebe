using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;

namespace Vantora.Foundation;

/// <summary>
/// Builders for the app's interface pieces, all drawn from <see cref="Palette"/>, so that every screen's buttons,
/// fields and panels look alike. Each returns the object it made; names are what the screens look up.
/// </summary>
public static class Ui
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    public static SceneObject Canvas(string name, int sortingOrder = 0, bool portrait = false)
    {
        var o = new SceneObject(name);
        var canvas = o.AddComponent<Canvas>();
        canvas.ReferenceWidth = portrait ? ReferenceHeight : ReferenceWidth;
        canvas.ReferenceHeight = portrait ? ReferenceWidth : ReferenceHeight;
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.SortingOrder = sortingOrder;
        return o;
    }

    public static UIRect Rect(SceneObject o) => o.GetComponent<UIRect>() ?? o.AddComponent<UIRect>();

    /// <summary>A flat panel; placed at the parent's centre unless moved.</summary>
    public static SceneObject Panel(SceneObject parent, string name, Vector2 size, Color color, float radius = 18f)
    {
        var o = new SceneObject(name, parent);
        Rect(o).At(new Vector2(0.5f), size);
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return o;
    }

    public static TextLabel Label(SceneObject parent, string name, string text, float size, Color color,
        HorizontalAlignment alignment = HorizontalAlignment.Center, Vector2? boxSize = null)
    {
        var o = new SceneObject(name, parent);
        Rect(o).At(new Vector2(0.5f), boxSize ?? new Vector2(600, size * 1.6f));
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    public static Button Button(SceneObject parent, string name, string text, Vector2 size, Color? color = null, Color? textColor = null)
    {
        var o = Panel(parent, name, size, color ?? Palette.Gold, MathF.Min(size.Y / 2f, 32f));
        var label = Label(o, "Text", text, MathF.Min(40f, size.Y * 0.42f), textColor ?? Palette.Night, boxSize: size);
        Rect(label.Object).Stretch();
        return o.AddComponent<Button>();
    }

    /// <summary>A switch: a track with a knob that slides to the right when on, and a caption to its left.</summary>
    public static Toggle Toggle(SceneObject parent, string name, string caption, bool isOn)
    {
        var o = new SceneObject(name, parent);
        Rect(o).At(new Vector2(0.5f), new Vector2(520, 72));
        var captionLabel = Label(o, "Label", caption, 34f, Palette.Text, HorizontalAlignment.Left, new Vector2(380, 72));
        Rect(captionLabel.Object).At(new Vector2(0, 0.5f), new Vector2(380, 72));

        var track = Panel(o, "Background", new Vector2(112, 56), Palette.PanelEdge, 28f);
        Rect(track).At(new Vector2(1, 0.5f), new Vector2(112, 56));
        var on = Panel(track, "On", new Vector2(112, 56), Palette.ChipGreen, 28f);
        Rect(on).Stretch();
        on.GetComponent<Image>()!.RaycastTarget = false;
        var knobOff = Panel(track, "KnobOff", new Vector2(44, 44), Palette.TextMuted, 22f);
        Rect(knobOff).At(new Vector2(0, 0.5f), new Vector2(44, 44), new Vector2(6, 0));
        knobOff.GetComponent<Image>()!.RaycastTarget = false;
        // Under the "on" layer, so only one knob shows at a time.
        knobOff.SetAsFirstSibling();
        var knobOn = Panel(on, "Knob", new Vector2(44, 44), Palette.Text, 22f);
        Rect(knobOn).At(new Vector2(1, 0.5f), new Vector2(44, 44), new Vector2(-6, 0));
        knobOn.GetComponent<Image>()!.RaycastTarget = false;

        var toggle = track.AddComponent<Toggle>();
        toggle.Graphic = on;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A horizontal slider: track, fill and a round handle.</summary>
    public static Slider Slider(SceneObject parent, string name, float value, float width = 520f)
    {
        var o = Panel(parent, name, new Vector2(width, 20), Palette.PanelEdge, 10f);
        var fill = Panel(o, "Fill", new Vector2(width, 20), Palette.Gold, 10f);
        fill.GetComponent<Image>()!.RaycastTarget = false;
        var handle = Panel(o, "Handle", new Vector2(44, 44), Palette.Text, 22f);
        handle.GetComponent<Image>()!.RaycastTarget = false;
        var slider = o.AddComponent<Slider>();
        slider.FillRect = Rect(fill);
        slider.HandleRect = Rect(handle);
        Rect(handle).SizeDelta = new Vector2(44, 24);
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A text field with a placeholder and a caret.</summary>
    public static TextField TextField(SceneObject parent, string name, string placeholder, Vector2 size, ContentType type = ContentType.Standard)
    {
        // The field's own panel is its edge and the inner panel its face: two layers, where a separate edge would
        // paint every pixel of the field a third time.
        var o = Panel(parent, name, size, Palette.PanelEdge, 14f);
        var inner = Panel(o, "Inner", size, Palette.Night, 12f);
        Rect(inner).Stretch(3, 3, 3, 3);
        inner.GetComponent<Image>()!.RaycastTarget = false;
        var hint = Label(o, "Placeholder", placeholder, size.Y * 0.4f, Palette.TextMuted, HorizontalAlignment.Left);
        Rect(hint.Object).Stretch(24, 0, 24, 0);
        var text = Label(o, "Text", "", size.Y * 0.4f, Palette.Text, HorizontalAlignment.Left);
        Rect(text.Object).Stretch(24, 0, 24, 0);
        var caret = new SceneObject("Caret", text.Object);
        Rect(caret).At(new Vector2(0.5f), new Vector2(3, size.Y * 0.5f));
        caret.AddComponent<Image>().Color = Palette.Gold;
        caret.GetComponent<Image>()!.RaycastTarget = false;

        var field = o.AddComponent<TextField>();
        field.TextComponent = text;
        field.Placeholder = hint.Object;
        field.Caret = caret;
        field.ContentType = type;
        field.Colors = ColorBlock.Default with { Highlighted = Color.White, Pressed = Color.White };
        return field;
    }

    /// <summary>A vertical list in a clipping viewport; add rows under <see cref="ScrollView.Content"/>.</summary>
    public static ScrollView ScrollList(SceneObject parent, string name, Vector2 size, float spacing = 12f)
    {
        var o = Panel(parent, name, size, Palette.Panel, 18f);
        var viewport = new SceneObject("Viewport", o);
        Rect(viewport).Stretch(12, 12, 12, 12);
        viewport.AddComponent<RectMask>();
        var content = new SceneObject("Content", viewport);
        var contentRect = Rect(content);
        contentRect.AnchorMin = new Vector2(0, 1);
        contentRect.AnchorMax = new Vector2(1, 1);
        contentRect.Pivot = new Vector2(0.5f, 1);
        contentRect.SizeDelta = Vector2.Zero;
        contentRect.AnchoredPosition = Vector2.Zero;
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = spacing;
        layout.ControlChildWidth = true;
        layout.ChildForceExpandWidth = true;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = o.AddComponent<ScrollView>();
        scroll.Viewport = Rect(viewport);
        scroll.Content = contentRect;
        return scroll;
    }

    /// <summary>The dimming overlay behind pop-ups; screens look it up by the name "Blackin".</summary>
    public static SceneObject Overlay(SceneObject parent, string name = "Blackin", float alpha = 0.7f)
    {
        var o = new SceneObject(name, parent);
        Rect(o).Stretch();
        var image = o.AddComponent<Image>();
        image.Color = Color.Black.WithAlpha(alpha);
        return o;
    }
}
