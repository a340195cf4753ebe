namespace Vantora.Engine.Drawing;

/// <summary>
/// The small markup of a label in rich-text mode: <c>&lt;color=#rrggbb&gt;</c> or <c>#rrggbbaa</c> (or one of the
/// names in <see cref="Names"/>, <c>&lt;color=red&gt;</c>), <c>&lt;/color&gt;</c>,
/// and the escapes <c>&amp;lt;</c> and <c>&amp;amp;</c>. Anything else (another tag, a malformed colour, a stray
/// closing tag) is shown as it stands.
/// </summary>
public static class RichText
{
    /// <summary>A run of the plain text, [Start, End), drawn in Color.</summary>
    public readonly record struct Span(int Start, int End, Color Color);

    public sealed record Parsed(string Plain, IReadOnlyList<Span> Spans);

    /// <summary>The colour names a tag may use instead of a hex value.</summary>
    public static readonly IReadOnlyDictionary<string, Color> Names = new Dictionary<string, Color>(StringComparer.Ordinal)
    {
        ["red"] = new(1f, 0f, 0f), ["black"] = new(0f, 0f, 0f), ["white"] = new(1f, 1f, 1f),
    };

    public static Parsed Parse(string markup)
    {
        var plain = new System.Text.StringBuilder(markup.Length);
        var spans = new List<Span>();
        var colors = new Stack<Color>();
        var runStart = 0;
        // A change of colour ends the run of the colour before it.
        void Flush()
        {
            if (colors.Count > 0 && plain.Length > runStart) spans.Add(new Span(runStart, plain.Length, colors.Peek()));
            runStart = plain.Length;
        }
        var i = 0;
        while (i < markup.Length)
        {
            var c = markup[i];
            if (c == '&')
            {
                if (string.CompareOrdinal(markup, i, "&lt;", 0, 4) == 0) { plain.Append('<'); i += 4; continue; }
                if (string.CompareOrdinal(markup, i, "&amp;", 0, 5) == 0) { plain.Append('&'); i += 5; continue; }
            }
            else if (c == '<')
            {
                if (string.CompareOrdinal(markup, i, "</color>", 0, 8) == 0 && colors.Count > 0)
                {
                    Flush();
                    colors.Pop();
                    i += 8;
                    continue;
                }
                if (string.CompareOrdinal(markup, i, "<color=#", 0, 8) == 0)
                {
                    var close = markup.IndexOf('>', i + 8);
                    var hex = close < 0 ? "" : markup[(i + 8)..close];
                    if ((hex.Length == 6 || hex.Length == 8) && hex.All(Uri.IsHexDigit) && Color.TryParseHex(hex, out var color))
                    {
                        Flush();
                        colors.Push(color);
                        i = close + 1;
                        continue;
                    }
                }
                else if (string.CompareOrdinal(markup, i, "<color=", 0, 7) == 0)
                {
                    var close = markup.IndexOf('>', i + 7);
                    if (close > 0 && Names.TryGetValue(markup[(i + 7)..close], out var named))
                    {
                        Flush();
                        colors.Push(named);
                        i = close + 1;
                        continue;
                    }
                }
            }
            plain.Append(c);
            i++;
        }
        Flush();
        return new Parsed(plain.ToString(), spans);
    }
}
