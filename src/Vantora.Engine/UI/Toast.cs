using System.Numerics;
using Vantora.Engine.Drawing;

namespace Vantora.Engine.UI;

public enum ToastPosition { Bottom, Center, Top }

/// <summary>
/// A short message over everything for a number of seconds. A new toast replaces the one showing. Toasts live on a
/// canvas of their own that is kept across scene loads, so a message outlives the screen that raised it.
/// </summary>
public sealed class Toast : Component
{
    const string RootName = "Toasts";
    float _remaining;

    public string Message { get; private set; } = "";
    public float Seconds { get; private set; }

    /// <summary>The toast on screen, if any.</summary>
    public static Toast? Current
    {
        get
        {
            var root = SceneObject.Find(RootName);
            var toast = root?.GetComponentInChildren<Toast>();
            return toast is { IsDestroyed: false } ? toast : null;
        }
    }

    public static Toast Show(string message, float seconds, Color background, ToastPosition position = ToastPosition.Bottom)
    {
        var root = SceneObject.Find(RootName) ?? CreateRoot();
        foreach (var old in root.Children.ToArray()) SceneObject.DestroyImmediate(old);

        var pill = new SceneObject("Toast", root);
        var rect = pill.AddComponent<UIRect>();
        var anchor = position switch
        {
            ToastPosition.Top => new Vector2(0.5f, 1f),
            ToastPosition.Center => new Vector2(0.5f, 0.5f),
            _ => new Vector2(0.5f, 0f),
        };
        var offset = position switch { ToastPosition.Top => new Vector2(0, -90), ToastPosition.Bottom => new Vector2(0, 90), _ => Vector2.Zero };
        var measurer = Runtime.Current.TextMeasurer;
        const float fontSize = 24f;
        var lines = TextLayout.Wrap(message ?? "", fontSize, 760f, measurer);
        var textWidth = lines.Select(l => measurer.Measure(l, fontSize).X).DefaultIfEmpty(0).Max();
        var size = new Vector2(MathF.Min(820f, textWidth + 56f), lines.Count * measurer.LineHeight(fontSize) + 28f);
        rect.At(anchor, size, offset, new Vector2(0.5f, 0.5f));
        var image = pill.AddComponent<Image>();
        image.Color = background;
        image.CornerRadius = MathF.Min(size.Y / 2f, 28f);
        image.RaycastTarget = false;

        var text = new SceneObject("Text", pill);
        text.AddComponent<UIRect>().Stretch(24, 10, 24, 10);
        var label = text.AddComponent<TextLabel>();
        label.Text = message ?? "";
        label.FontSize = fontSize;
        label.Wrap = true;
        label.Color = Luminance(background) > 0.6f ? Color.Black : Color.White;

        var toast = pill.AddComponent<Toast>();
        toast.Message = message ?? "";
        toast.Seconds = seconds;
        toast._remaining = seconds;
        return toast;
    }

    static SceneObject CreateRoot()
    {
        var root = new SceneObject(RootName);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 30000;
        SceneObject.KeepAcrossLoads(root);
        return root;
    }

    static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    protected internal override void Update()
    {
        // Real time, so a paused game still clears its messages.
        _remaining -= Time.UnscaledDeltaTime;
        if (_remaining <= 1e-4f) SceneObject.Destroy(Object);
    }
}
