using FontStashSharp;
using Vantora.Engine.Drawing;
using Vector2 = System.Numerics.Vector2;

namespace Vantora.Engine.MonoGame;

/// <summary>
/// Measures with the same font system the renderer draws with, so the engine's alignment and wrapping match the
/// screen. Sizes are local units; glyphs are made at whole pixel sizes and scaled.
/// </summary>
public sealed class MonoGameTextMeasurer : ITextMeasurer
{
    // World labels have sizes of a fraction of a unit; measuring them at one pixel would be all rounding error.
    const float SmallestDirectSize = 8f;
    const int ReferenceSize = 32;

    public MonoGameTextMeasurer(FontSystem fonts) => Fonts = fonts;

    public FontSystem Fonts { get; }

    /// <summary>Glyphs beyond this are scaled up from it: a bigger glyph may not fit the font atlas page.</summary>
    public const int LargestPixelSize = 256;

    /// <summary>The whole pixel size glyphs are made at for a requested size: rounded, at least 1, at most <see cref="LargestPixelSize"/>.</summary>
    public static int PixelSize(float size) => float.IsFinite(size) ? Math.Clamp((int)MathF.Round(size), 1, LargestPixelSize) : 1;

    public Vector2 Measure(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize > 0f)) return new Vector2(0f, LineHeight(fontSize));
        var (font, factor) = FontFor(fontSize);
        var size = font.MeasureString(text);
        return new Vector2(size.X * factor, font.LineHeight * factor);
    }

    public float LineHeight(float fontSize)
    {
        if (!(fontSize > 0f)) return 0f;
        var (font, factor) = FontFor(fontSize);
        return font.LineHeight * factor;
    }

    (SpriteFontBase Font, float Factor) FontFor(float fontSize)
    {
        var pixels = fontSize >= SmallestDirectSize ? PixelSize(fontSize) : ReferenceSize;
        return (Fonts.GetFont(pixels), fontSize / pixels);
    }
}
