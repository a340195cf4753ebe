using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;

namespace Vantora.Foundation;

/// <summary>
/// Keeps a label's text whole inside its box: the label is drawn at its own size when the text fits, else at the
/// largest smaller size that fits, so an amount or a count is never cut or drawn over its neighbours. A size set on
/// the label from elsewhere becomes the size it tries first.
/// </summary>
public sealed class BestFit : Component, IRectSizeListener
{
    TextLabel? _label;
    float _preferred;
    float _applied = float.NaN;
    (string Text, Vector2 Box, float Preferred) _fitted;

    /// <summary>The size the label is drawn at when its text fits; it follows sizes set on the label.</summary>
    public float PreferredSize => _preferred;

    /// <summary>The size it never draws below, even when the text then outgrows its box.</summary>
    public float MinSize { get; set; } = 1f;

    protected override void Awake()
    {
        _label = GetComponent<TextLabel>();
        _preferred = _label?.FontSize ?? 0f;
        Fit();
    }

    protected override void LateUpdate() => Fit();

    void IRectSizeListener.OnRectSizeChanged(UIRect rect) => Fit();

    /// <summary>Sets the label's size for its current text and box; cheap when neither has changed.</summary>
    public void Fit()
    {
        if (_label is null) return;
        if (_label.FontSize != _applied) _preferred = _label.FontSize;
        var box = GetComponent<UIRect>()?.Size ?? _label.Size;
        var key = (_label.Text, box, _preferred);
        if (key == _fitted && _label.FontSize == _applied) return;
        _fitted = key;
        var fitted = _label.Wrap
            ? SizeForWrapped(_label.Text, box, _preferred, MathF.Min(MinSize, _preferred), Runtime.Current.TextMeasurer)
            : SizeFor(_label.Text, box, _preferred, Runtime.Current.TextMeasurer);
        _applied = _label.FontSize = MathF.Max(fitted, MathF.Min(MinSize, _preferred));
    }

    /// <summary>
    /// The largest size up to <paramref name="preferred"/> at which every line of the text is no wider than the box
    /// and the lines together no taller; a box side of zero does not limit.
    /// </summary>
    public static float SizeFor(string text, Vector2 box, float preferred, ITextMeasurer measurer)
    {
        if (!(preferred > 0f) || text.Length == 0) return preferred;
        var lines = text.Replace("\r\n", "\n").Split('\n');
        var size = preferred;
        // Text widths grow about in proportion to the size: one scaled guess, then whole steps down to what fits.
        var over = Overflow(lines, size, box, measurer);
        if (over > 1f) size = MathF.Floor(size / over * 2f) / 2f;
        while (size > 1f && Overflow(lines, size, box, measurer) > 1f) size -= 1f;
        return MathF.Max(size, 1f);
    }

    /// <summary>
    /// For a label that wraps: the largest size from <paramref name="preferred"/> down to <paramref name="min"/> at
    /// which the wrapped lines fit the box's height, so a long sentence takes two lines before it shrinks.
    /// </summary>
    public static float SizeForWrapped(string text, Vector2 box, float preferred, float min, ITextMeasurer measurer)
    {
        if (!(preferred > 0f) || text.Length == 0 || !(box.X > 0f) || !(box.Y > 0f)) return preferred;
        var size = preferred;
        while (size > min && TextLayout.Wrap(text, size, box.X, measurer).Count * measurer.LineHeight(size) > box.Y) size -= 1f;
        return MathF.Max(size, min);
    }

    /// <summary>How many times the text at this size is too wide or too tall for the box (at most 1 when it fits).</summary>
    static float Overflow(string[] lines, float size, Vector2 box, ITextMeasurer measurer)
    {
        var width = 0f;
        foreach (var line in lines) width = MathF.Max(width, measurer.Measure(line, size).X);
        var height = lines.Length * measurer.LineHeight(size);
        var over = 0f;
        if (box.X > 0f) over = MathF.Max(over, width / box.X);
        if (box.Y > 0f) over = MathF.Max(over, height / box.Y);
        return over;
    }
}
