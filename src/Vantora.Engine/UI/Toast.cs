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
    const float FontSize = 24f;
    const float WrapWidth = 760f;
    /// <summary>A bottom toast is centred 90 units above the edge: five lines keep the whole pill on the screen.</summary>
    public const int MaxLines = 5;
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
        var widths = new List<float>();
        var shown = DisplayText.Message(message);
        var lines = TextLayout.Wrap(shown, FontSize, WrapWidth, measurer, widths);
        if (lines.Count > MaxLines) shown = string.Join("\n", FitLines(lines, widths, measurer));
        var textWidth = widths.DefaultIfEmpty(0).Max();
        var size = new Vector2(MathF.Min(820f, textWidth + 56f), lines.Count * measurer.LineHeight(FontSize) + 28f);
        rect.At(anchor, size, offset, new Vector2(0.5f, 0.5f));
        var image = pill.AddComponent<Image>();
        image.Color = background;
        image.CornerRadius = MathF.Min(size.Y / 2f, 28f);
        image.RaycastTarget = false;

        var text = new SceneObject("Text", pill);
        text.AddComponent<UIRect>().Stretch(24, 10, 24, 10);
        var label = text.AddComponent<TextLabel>();
        label.Text = shown;
        label.FontSize = FontSize;
        label.Wrap = true;
        label.Color = Luminance(background) > 0.6f ? Color.Black : Color.White;

        var toast = pill.AddComponent<Toast>();
        toast.Message = message ?? "";
        toast.Seconds = seconds;
        toast._remaining = seconds;
        return toast;
    }

    /// <summary>The first <see cref="MaxLines"/> lines, the last ending in an ellipsis when some were left out.</summary>
    static List<string> FitLines(List<string> lines, List<float> widths, ITextMeasurer measurer)
    {
        if (lines.Count <= MaxLines) return lines;
        lines.RemoveRange(MaxLines, lines.Count - MaxLines);
        widths.RemoveRange(MaxLines, widths.Count - MaxLines);
        var last = lines[^1].TrimEnd();
        var room = WrapWidth - measurer.Measure(DisplayText.Ellipsis, FontSize).X;
        if (last.Length > 0 && measurer.Measure(last, FontSize).X > room)
            last = last[..TextLayout.LongestFit(last, 0, last.Length, room, FontSize, measurer).Length].TrimEnd();
        var ended = last + DisplayText.Ellipsis;
        var width = measurer.Measure(ended, FontSize).X;
        lines[^1] = ended;
        widths[^1] = width;
        return lines;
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
