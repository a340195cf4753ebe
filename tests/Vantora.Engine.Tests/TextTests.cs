/*
 * Checks how text is wrapped, capped, filtered and drawn, and that huge strings do not make this
 * slow. The constructor installs CountingMeasurer in the runtime and keeps the renderer's
 * commands, so cost is read as characters measured and drawn instead of as time. The pure
 * functions, TextLayout.Wrap and DisplayText.Cap, are called directly; labels, fields and toasts
 * need a host step before their lines and draw commands can be read. Tests of steady cost reset
 * the counter after the first layout and then run more frames.
 */
using System.Numerics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Hosting;
using Vantora.Engine.UI;

namespace Vantora.Engine.Tests;

/// <summary>Wrapping, caps and the cost of huge texts, counted in characters measured and drawn.</summary>
[Collection("Runtime")]
public sealed class TextTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly CountingMeasurer _measurer = new();
    readonly SceneObject _canvas;

    public TextTests()
    {
        // Installed before any label exists, so that no layout is made with another measurer and
        // the numbers below hold.
        _host.Runtime.TextMeasurer = _measurer;
        _host.Renderer.KeepCommands = true;
        _canvas = new SceneObject("Canvas");
        _canvas.AddComponent<Canvas>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// 10 units a character at size 10, "W" and "M" twice that, so a wrong cut shows; counts the characters it is
    /// given and fails the work once they pass a budget, so a runaway layout ends the test instead of hanging it.
    /// </summary>
    sealed class CountingMeasurer : ITextMeasurer
    {
        public long Characters;
        public long Budget = long.MaxValue;

        public Vector2 Measure(string text, float fontSize)
        {
            // Counted before the budget check, so the call that goes over is the one that throws.
            Characters += text.Length;
            if (Characters > Budget) throw new InvalidOperationException($"measured more than {Budget} characters");
            var units = 0;
            foreach (var c in text) units += c is 'W' or 'M' ? 2 : 1;
            return new Vector2(units * fontSize, LineHeight(fontSize));
        }

        public float LineHeight(float fontSize) => fontSize * 1.2f;
    }

    static string Repeat(string s, int count) => string.Concat(Enumerable.Repeat(s, count));

    /// <summary>
    /// Commands that are not text are left out before Text is read.
    /// </summary>
    long DrawnCharacters() => _host.Renderer.LastFrame.Where(c => c.Kind == DrawKind.Text).Sum(c => (long)c.Text!.Length);

    /// <summary>
    /// In the first row "Insufficient Balance" needs 20 units and breaks, while "Balance for this"
    /// needs 16 and stays. Width 0 turns wrapping off. The 40 x's start on a line of their own, are
    /// cut at 18 and 18, and the 4 left share a line with "ok". Five W's in 8 units give four, then
    /// one W with six i's. A width below one character still puts one on each line, so the loop
    /// moves on. "\r\n" is one break, and an empty line is kept.
    /// </summary>
    public static TheoryData<string, float, string> WrapCases => new()
    {
        // At size 1 a character is 1 unit wide ("W" and "M" 2).
        { "Insufficient Balance for this table", 18, "Insufficient|Balance for this|table" },
        { "Insufficient Balance for this table", 0, "Insufficient Balance for this table" },
        { "Hi " + Repeat("x", 40) + " ok", 18, "Hi|" + Repeat("x", 18) + "|" + Repeat("x", 18) + "|xxxx ok" },
        { Repeat("W", 5) + Repeat("i", 10), 8, "WWWW|Wiiiiii|iiii" },
        { "abc", 0.5f, "a|b|c" },
        { "one\r\ntwo three\n\nfour", 9, "one|two three|" + "|four" },
        { "a  b", 18, "a  b" },
        { "", 18, "" },
    };

    [Theory]
    [MemberData(nameof(WrapCases))]
    public void Wrap_breaks_between_words_and_cuts_a_word_wider_than_the_box(string text, float width, string expected)
    {
        var widths = new List<float>();
        var lines = TextLayout.Wrap(text, 1f, width, _measurer, widths);
        Assert.Equal(expected, string.Join("|", lines));
        // Wrap also fills the list with one width per line, which must equal what measuring the
        // finished line gives, cuts included.
        Assert.Equal(lines.Select(l => _measurer.Measure(l, 1f).X), widths);
    }

    /// <summary>
    /// The ellipsis counts towards the limit: 7 characters at limit 6 keep 5 and add one. Exactly 6
    /// stay as they are, a limit of 0 means no cap, and null becomes an empty string.
    /// </summary>
    [Theory]
    [InlineData("Rahul", 300, "Rahul")]
    [InlineData("abcdef", 6, "abcdef")]
    [InlineData("abcdefg", 6, "abcde\u2026")]
    [InlineData("abcdefg", 0, "abcdefg")]
    [InlineData(null, 6, "")]
    // The cut would fall inside the pair for the face: the whole pair goes.
    [InlineData("abcd\U0001F600xyz", 6, "abcd\u2026")]
    public void Cap_keeps_short_text_and_ends_long_text_with_an_ellipsis(string? text, int limit, string expected)
    {
        Assert.Equal(expected, DisplayText.Cap(text, limit));
    }

    /// <summary>
    /// The filter drops single characters and keeps the rest, it does not reject the whole value. A
    /// minus sign counts only at the front and a decimal point only once, so "-1.2.5-" becomes
    /// "-1.25"; a name loses its digits, and an e-mail address its spaces.
    /// </summary>
    [Theory]
    [InlineData(ContentType.Standard, "Hello\t 12!", "Hello 12!")]
    [InlineData(ContentType.IntegerNumber, "-12-3x", "-123")]
    [InlineData(ContentType.DecimalNumber, "-1.2.5-", "-1.25")]
    [InlineData(ContentType.Pin, "12a3", "123")]
    [InlineData(ContentType.Alphanumeric, "ab_12 c", "ab12c")]
    [InlineData(ContentType.Name, "Ravi K. D'Souza 3rd", "Ravi K. D'Souza rd")]
    [InlineData(ContentType.EmailAddress, " a b@c.in ", "ab@c.in")]
    public void A_text_set_from_code_is_filtered_like_typed_text(ContentType type, string value, string expected)
    {
        var field = Field(type);
        field.Text = value;
        Assert.Equal(expected, field.Text);
        // Cleared first, so that the typed characters are not added to the text set from code; the
        // click gives the field the focus that typing needs.
        field.Text = "";
        _host.Click("Field");
        _host.Type(value);
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void A_long_name_is_filtered_in_one_pass()
    {
        var field = Field(ContentType.Name);
        var name = Repeat("Ab1 ", 10_000);
        // Read after the name is built, so that only the setter's own allocations are counted; the
        // counter covers this thread alone.
        var before = GC.GetAllocatedBytesForCurrentThread();
        field.Text = name;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // 40,000 characters go in and 30,000 come out. The bound below is 20 times the size of the
        // input, or 1.6 million bytes, which leaves room for a few buffers but not for one copy
        // per character.
        Assert.Equal(Repeat("Ab ", 10_000), field.Text);
        // A copy of the text so far for every character would be hundreds of megabytes here.
        Assert.True(allocated < 20L * name.Length * sizeof(char), $"{allocated:N0} bytes allocated to filter {name.Length:N0} characters");
    }

    /// <summary>
    /// Builds the field as a tree of box, text and caret. The box is named "Field" because the
    /// tests click it by that name, and its 400-unit width decides how much of a long text can be
    /// drawn.
    /// </summary>
    TextField Field(ContentType type)
    {
        var o = new SceneObject("Field", _canvas);
        o.AddComponent<UIRect>().At(new Vector2(0.5f), new Vector2(400, 60));
        o.AddComponent<Image>();
        var text = new SceneObject("Text", o);
        text.AddComponent<UIRect>().Stretch();
        var caret = new SceneObject("Caret", text);
        caret.AddComponent<UIRect>().At(new Vector2(0.5f), new Vector2(3, 30));
        var field = o.AddComponent<TextField>();
        field.TextComponent = text.AddComponent<TextLabel>();
        field.TextComponent.Alignment = HorizontalAlignment.Left;
        field.Caret = caret;
        field.ContentType = type;
        return field;
    }

    [Fact]
    public void A_ten_megabyte_name_in_a_field_and_a_seat_measures_nothing_after_its_first_layout()
    {
        // Five characters two million times, ten million in all.
        var name = Repeat("Megha", 2_000_000);
        var field = Field(ContentType.Name);
        var seat = new SceneObject("Seat", _canvas);
        seat.AddComponent<UIRect>().At(new Vector2(0.5f), new Vector2(360, 50), new Vector2(0, 200));
        var seatName = seat.AddComponent<TextLabel>();
        seatName.MaxCharacters = DisplayText.NameLimit;

        field.Text = name;
        seatName.Text = name;
        _host.Click("Field");
        _host.Step();
        // The label keeps the very string it was given; the cap applies to ShownText, whose length
        // includes the ellipsis.
        Assert.Same(name, seatName.Text);
        Assert.Equal(DisplayText.NameLimit, seatName.ShownText.Length);
        Assert.EndsWith(DisplayText.Ellipsis, seatName.ShownText);
        Assert.Equal(name.Length, field.Text.Length);

        // Forgets what the first layout cost, so that the 30 frames below show the steady cost,
        // which has to be zero even while the field has the focus.
        _measurer.Characters = 0;
        _host.Steps(30);
        // "Megha" is 6 units, or 144 at size 24, so about 14 characters fit the field and 12 or 13
        // the seat.
        Assert.Equal(0, _measurer.Characters);
        // A character is 24 units at the default size: the 400-unit field and the 360-unit seat show a dozen or so each.
        Assert.InRange(DrawnCharacters(), 20, 60);
    }

    [Theory]
    [InlineData(HorizontalAlignment.Left)]
    [InlineData(HorizontalAlignment.Center)]
    [InlineData(HorizontalAlignment.Right)]
    public void A_line_wider_than_its_box_draws_the_characters_that_reach_into_the_box(HorizontalAlignment alignment)
    {
        // Numbers in order, so every run of a few of them is found at one place only.
        var line = string.Concat(Enumerable.Range(10_000, 50_000).Select(i => i + "W"));
        var o = new SceneObject("Name", _canvas);
        o.AddComponent<UIRect>().At(new Vector2(0.5f), new Vector2(333, 40));
        var label = o.AddComponent<TextLabel>();
        // Zero takes the cap off; otherwise the label would shorten the line before the clipping
        // under test could act.
        label.MaxCharacters = 0;
        label.FontSize = 10;
        label.Alignment = alignment;
        label.Text = line;
        _host.Step();

        // 300,000 characters must still come out as one command that holds just the visible run.
        var piece = Assert.Single(_host.Renderer.LastFrame);
        var lineWidth = _measurer.Measure(line, 10).X;
        // Offsets count from the centre of the box, whose edges are at -166.5 and 166.5. The
        // line's left end is at the left edge, a whole line width back from the right edge, or
        // half a width back from the centre.
        var lineStart = alignment switch
        {
            HorizontalAlignment.Left => -166.5f,
            HorizontalAlignment.Right => 166.5f - lineWidth,
            _ => -lineWidth / 2f,
        };
        var start = line.IndexOf(piece.Text!, StringComparison.Ordinal);
        // Finds the piece in the full line, measures what comes before it and expects the piece at
        // that place. The line is 3.5 million units wide, where neighbouring floats are 0.25
        // apart, so one unit of tolerance is allowed.
        Assert.Equal(lineStart + _measurer.Measure(line[..start], 10).X, piece.Offset.X, 1f);
        Assert.Equal(_measurer.Measure(piece.Text!, 10).X, piece.Size.X);
        // The piece covers the box and overhangs each edge by less than one wide character.
        Assert.InRange(-166.5f - piece.Offset.X, -1f, 20f);
        Assert.InRange(piece.Offset.X + piece.Size.X - 166.5f, -1f, 40f);
    }

    [Fact]
    public void A_wrapped_text_taller_than_its_box_draws_only_the_lines_in_the_box()
    {
        var o = new SceneObject("Terms", _canvas);
        o.AddComponent<UIRect>().At(new Vector2(0.5f), new Vector2(200, 60));
        var label = o.AddComponent<TextLabel>();
        label.FontSize = 10;
        label.Wrap = true;
        label.VerticalAlignment = VerticalAlignment.Top;
        label.Text = string.Join(" ", Enumerable.Range(0, 100).Select(i => $"line{i:00}"));
        // Three words with two spaces take 20 characters, exactly 200 units, so a line that just
        // fits must not break. That makes 33 full lines and one with the last word.
        _host.Step();
        // Three words of six characters a line at 200 units, 12 units a line: five lines fill the box.
        Assert.Equal(34, label.Lines.Count);
        // Lines holds the whole wrapped text, and only drawing is cut to the box; with top
        // alignment the visible ones are the first five.
        Assert.Equal(label.Lines.Take(5), _host.Renderer.LastFrame.Select(c => c.Text));
    }

    [Fact]
    public void A_toast_of_one_huge_word_wraps_by_measured_runs_and_keeps_to_five_lines()
    {
        var word = Repeat("x", 100_000);
        // The old cut measured every shorter prefix of the rest of the word for every line.
        _measurer.Budget = 1_000_000;
        var toast = Toast.Show(word, 3f, Color.Black);
        _host.Step();
        var label = toast.Object.Find("Text")!.GetComponent<TextLabel>()!;
        Assert.Same(word, toast.Message);
        Assert.Equal(Toast.MaxLines, label.Lines.Count);
        // The word needs far more than five lines, so the last one kept has to show that text was
        // left out.
        Assert.EndsWith(DisplayText.Ellipsis, label.Lines[^1]);

        // Later frames must draw from the stored lines; the toast has to be up still after them,
        // as the final assert counts its text commands.
        _measurer.Characters = 0;
        _host.Steps(30);
        Assert.Equal(0, _measurer.Characters);
        Assert.Equal(Toast.MaxLines, _host.Renderer.LastFrame.Count(c => c.Kind == DrawKind.Text));
    }

    [Fact]
    public void A_short_toast_shows_its_message_as_it_is()
    {
        var toast = Toast.Show("Insufficient Balance for this table, add cash to join", 3f, Color.Black);
        _host.Step();
        var label = toast.Object.Find("Text")!.GetComponent<TextLabel>()!;
        // Wrapping puts its breaks into Lines and leaves Text as it was, so a message that fits
        // gets neither line breaks nor an ellipsis.
        Assert.Equal(toast.Message, label.Text);
        Assert.Equal(2, label.Lines.Count);
    }
}
