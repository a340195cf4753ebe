namespace Vantora.Engine.Drawing;

/// <summary>
/// What a label shows of a text that came from outside: at most a limit of characters, the rest replaced by an
/// ellipsis. Only the shown copy is cut; whoever stores the text keeps it whole.
/// </summary>
public static class DisplayText
{
    /// <summary>Names and short labels: far more than a seat or a header can show.</summary>
    public const int NameLimit = 300;
    /// <summary>Messages and toasts: a long paragraph, still cheap to wrap and draw.</summary>
    public const int MessageLimit = 3000;
    public const string Ellipsis = "\u2026";

    /// <summary>The text, or its first characters and an ellipsis, <paramref name="limit"/> characters in all; 0 or less is no limit.</summary>
    public static string Cap(string? text, int limit)
    {
        text ??= "";
        if (limit <= 0 || text.Length <= limit) return text;
        var keep = Math.Max(0, limit - Ellipsis.Length);
        // Never split a surrogate pair: half a character draws as a box.
        if (keep > 0 && char.IsHighSurrogate(text[keep - 1])) keep--;
        return string.Concat(text.AsSpan(0, keep), Ellipsis);
    }

    public static string Name(string? text) => Cap(text, NameLimit);

    public static string Message(string? text) => Cap(text, MessageLimit);
}
