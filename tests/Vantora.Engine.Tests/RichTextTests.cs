/*
 * Checks the colour markup first as parsed data and then as drawn text. Parse turns markup into
 * plain text and colour spans, which the theory writes out as short strings to compare. The label
 * test goes through a canvas and a host frame, and reads the text commands the renderer kept.
 */
using System.Numerics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Hosting;
using Vantora.Engine.UI;

namespace Vantora.Engine.Tests;

/// <summary>The labels' opt-in colour markup: what it reads as tags, what it shows as text, and the runs it draws.</summary>
[Collection("Runtime")]
public sealed class RichTextTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Spans are start-end offsets into the plain text, with the end left out: "a red b" has red at
    /// 2-5. Six digits mean full alpha, eight carry their own. An unclosed tag runs to the end, and
    /// closing an inner tag goes back to the outer colour. A tag with an unknown colour stays as
    /// text, and so does its closing tag.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain", "")]
    [InlineData("a <color=#ff0000>red</color> b", "a red b", "2-5 ff0000ff")]
    [InlineData("<color=#00ff0080>half</color>", "half", "0-4 00ff0080")]
    [InlineData("x &lt;color=#ff0000>y &amp; z", "x <color=#ff0000>y & z", "")]
    [InlineData("<b>bold</b> &gt;", "<b>bold</b> &gt;", "")]
    [InlineData("</color>stray", "</color>stray", "")]
    [InlineData("<color=#ff00>short</color>", "<color=#ff00>short</color>", "")]
    [InlineData("<color=#zzzzzz>bad</color>", "<color=#zzzzzz>bad</color>", "")]
    [InlineData("<color=#ff0000>open to the end", "open to the end", "0-15 ff0000ff")]
    [InlineData("<color=#ff0000>a<color=#0000ff>b</color>c</color>", "abc", "0-1 ff0000ff,1-2 0000ffff,2-3 ff0000ff")]
    [InlineData("<color=#yellow>WIN</color> 5.00", "WIN 5.00", "0-3 ffff00ff")]
    [InlineData("<color=red>Min</color> 1.0", "Min 1.0", "0-3 ff0000ff")]
    [InlineData("<color=RED>x</color>", "x", "0-1 ff0000ff")]
    [InlineData("<color=#mauve>x</color>", "<color=#mauve>x</color>", "")]
    [InlineData("<color=>x</color>", "<color=>x</color>", "")]
    [InlineData("<color=red>66</color> <color=black>70</color>", "66 70", "0-2 ff0000ff,3-5 000000ff")]
    [InlineData("<color=pink>y</color>", "<color=pink>y</color>", "")]
    public void Markup_reads_only_colour_tags_and_two_escapes(string markup, string plain, string spans)
    {
        var parsed = RichText.Parse(markup);
        Assert.Equal(plain, parsed.Plain);
        Assert.Equal(spans, string.Join(",", parsed.Spans.Select(s => $"{s.Start}-{s.End} {Hex(s.Color)}")));
    }

    /// <summary>
    /// Channels are fractions of 255. Rounding matters because a byte such as 128 may come back
    /// slightly below its value, and a plain cast would then give 7f and not 80.
    /// </summary>
    static string Hex(Color c) =>
        string.Concat(new[] { c.R, c.G, c.B, c.A }.Select(v => ((int)MathF.Round(v * 255)).ToString("x2")));

    [Fact]
    public void A_rich_label_draws_each_run_in_its_colour_side_by_side_and_a_plain_label_shows_the_tags()
    {
        // Must be on before the frame is stepped, as the commands are read from LastFrame
        // afterwards.
        _host.Renderer.KeepCommands = true;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        TextLabel Make(bool rich)
        {
            var o = new SceneObject("Label", canvas);
            o.AddComponent<UIRect>().At(new Vector2(0.5f), new Vector2(800, 40));
            var label = o.AddComponent<TextLabel>();
            label.Color = Color.White;
            label.RichText = rich;
            label.Text = "Starts at <color=#ff0000>10:00</color> today";
            return label;
        }
        var rich = Make(true);
        _host.Step();
        var runs = _host.Renderer.LastFrame.Where(c => c.Kind == DrawKind.Text).ToList();
        // The spaces stay with the outer runs, so the gaps around the coloured word are not lost.
        Assert.Equal(["Starts at ", "10:00", " today"], runs.Select(r => r.Text));
        Assert.Equal([Color.White, Color.Red, Color.White], runs.Select(r => r.Color));
        // Each run begins where the one before it ends, so three draws look like one line of text.
        Assert.Equal(runs[0].Offset.X + runs[0].Size.X, runs[1].Offset.X, 0.01f);
        Assert.Equal(runs[1].Offset.X + runs[1].Size.X, runs[2].Offset.X, 0.01f);
        Assert.Equal("Starts at 10:00 today", rich.ShownText);

        // Hidden so that the next frame holds the plain label's text command alone, as
        // Assert.Single requires.
        rich.Object.SetActive(false);
        var plain = Make(false);
        _host.Step();
        Assert.Equal("Starts at <color=#ff0000>10:00</color> today", Assert.Single(_host.Renderer.LastFrame.Where(c => c.Kind == DrawKind.Text)).Text);
        Assert.Equal(plain.Text, plain.ShownText);
    }
}
