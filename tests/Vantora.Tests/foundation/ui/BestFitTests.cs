/*
 * Checks that BestFit picks the largest font size, up to a preferred one, at which a text fits its
 * box. The theory calls SizeFor directly with an approximate measurer; the other test puts the
 * component on a label and steps the host so that it adjusts the size. Both judge the result with
 * Fits, which measures independently of BestFit.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Foundation;

namespace Vantora.Tests.Foundation.UI;

[Collection("Runtime")]
public sealed class BestFitTests : AppTestBase
{
    static readonly ITextMeasurer Measurer = new ApproximateTextMeasurer();

    public static TheoryData<string, float, float, float> Cases => new()
    {
        // text, box width, box height, preferred size
        { "125.50", 250, 60, 38 },
        { "9999999.99", 250, 60, 38 },
        { "123456789012.34", 250, 60, 38 },
        { "5", 520, 88, 150 },
        { "Lets Start!!!", 520, 88, 40 },
        { "two\nlines", 400, 60, 40 },
        { "", 100, 40, 30 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_size_is_the_largest_up_to_the_preferred_one_at_which_the_text_fits(string text, float width, float height, float preferred)
    {
        var box = new Vector2(width, height);
        var size = BestFit.SizeFor(text, box, preferred, Measurer);
        Assert.True(size <= preferred);
        Assert.True(Fits(text, box, size), $"{size} does not fit");
        // Below the preferred size, one unit more must already overflow, so the answer is within
        // one unit of the largest.
        if (size < preferred) Assert.False(Fits(text, box, size + 1f), $"{size + 1f} would have fitted too");
    }

    [Fact]
    public void A_size_set_on_the_label_is_tried_first_and_kept_within_the_box()
    {
        var canvas = Ui.Canvas("Canvas");
        var label = Ui.Label(canvas, "Count", "5", 40f, Palette.Text, boxSize: new Vector2(520, 88));
        label.Object.AddComponent<BestFit>();
        Host.Step();
        Assert.Equal(40f, label.FontSize);

        label.FontSize = 150f;
        Host.Step();
        Assert.InRange(label.FontSize, 20f, 149f);
        Assert.True(Fits("5", new Vector2(520, 88), label.FontSize, Host.Runtime.TextMeasurer));
        label.Text = "Lets Start!!!";
        // Setting 40 after the shrink must give exactly 40, so the earlier reduced size does not
        // linger as a limit.
        label.FontSize = 40f;
        Host.Step();
        Assert.Equal(40f, label.FontSize);
    }

    static bool Fits(string text, Vector2 box, float size, ITextMeasurer? measurer = null)
    {
        var m = measurer ?? Measurer;
        var lines = text.Split('\n');
        // An empty text still counts as one line and needs one line height.
        return lines.All(l => m.Measure(l, size).X <= box.X) && lines.Length * m.LineHeight(size) <= box.Y;
    }
}
