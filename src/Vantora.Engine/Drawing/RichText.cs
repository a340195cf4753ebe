namespace Vantora.Engine.Drawing;

/// <summary>
/// The small markup of a label in rich-text mode: <c>&lt;color=#rrggbb&gt;</c> or <c>#rrggbbaa</c>, a colour by
/// name (<c>&lt;color=red&gt;</c>, also written <c>&lt;color=#red&gt;</c>), <c>&lt;/color&gt;</c>, and the escapes
/// <c>&amp;lt;</c> and <c>&amp;amp;</c>. Anything else (another tag, a malformed or unknown colour, a stray closing
/// tag) is shown as it stands.
/// </summary>
public static class RichText
{
    /// <summary>The colours a tag may name, in lower case.</summary>
    public static readonly IReadOnlyDictionary<string, Color> Named = new Dictionary<string, Color>
    {
        ["black"] = new(0f, 0f, 0f, 1f), ["white"] = new(1f, 1f, 1f, 1f), ["red"] = new(1f, 0f, 0f, 1f),
        ["green"] = new(0f, 1f, 0f, 1f), ["blue"] = new(0f, 0f, 1f, 1f), ["yellow"] = new(1f, 1f, 0f, 1f),
        ["orange"] = new(1f, 0.65f, 0f, 1f), ["purple"] = new(0.5f, 0f, 0.5f, 1f), ["cyan"] = new(0f, 1f, 1f, 1f),
        ["magenta"] = new(1f, 0f, 1f, 1f), ["grey"] = new(0.5f, 0.5f, 0.5f, 1f), ["gray"] = new(0.5f, 0.5f, 0.5f, 1f),
    };

    static bool TryColour(string value, out Color color)
    {
        var hex = value.StartsWith('#') ? value[1..] : null;
        if (hex is { Length: 6 or 8 } && hex.All(Uri.IsHexDigit) && Color.TryParseHex(hex, out color)) return true;
        return Named.TryGetValue((hex ?? value).ToLowerInvariant(), out color);
    }

    /// <summary>A run of the plain text, [Start, End), drawn in Color.</summary>
    public readonly record struct Span(int Start, int End, Color Color);

    public sealed record Parsed(string Plain, IReadOnlyList<Span> Spans);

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
                if (string.CompareOrdinal(markup, i, "<color=", 0, 7) == 0)
                {
                    var close = markup.IndexOf('>', i + 7);
                    var value = close < 0 ? "" : markup[(i + 7)..close];
                    if (TryColour(value, out var color))
                    {
                        Flush();
                        colors.Push(color);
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
