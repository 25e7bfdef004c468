using System.Numerics;
using RL = Raylib_cs;

namespace Forecourt.Desktop;

/// <summary>
/// Measures and draws text glyph by glyph from spans, so drawing a frame's text allocates nothing
/// (raylib's string calls copy every string to UTF-8 first). A tab is as wide as four spaces.
/// </summary>
public sealed class TextDrawer(FontLibrary fonts)
{
    public const int SpacesPerTab = 4;

    public FontLibrary Fonts { get; } = fonts;

    public unsafe float Advance(char ch, float size, string? fontName = null)
    {
        if (ch == '\t') return SpacesPerTab * Advance(' ', size, fontName);
        var font = Fonts.For(size, fontName);
        float scale = size / font.BaseSize;
        int i = RL.Raylib.GetGlyphIndex(font, ch);
        var glyph = font.Glyphs[i];
        float adv = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width;
        return adv * scale + Fonts.Spacing(size, fontName);
    }

    public float Measure(ReadOnlySpan<char> text, float size, string? fontName = null)
    {
        float w = 0;
        foreach (char ch in text) w += Advance(ch, size, fontName);
        return w;
    }

    /// <summary>Line height for a font size.</summary>
    public static float LineHeight(float size) => size * 1.2f;

    /// <summary>
    /// Draws one line with its top-left corner at <paramref name="topLeft"/> (y down). Glyphs are placed by the
    /// advances of <paramref name="size"/>, as measured, but taken from the atlas for <paramref name="rasterSize"/>,
    /// the size the text really has on screen, so magnified text stays sharp.
    /// </summary>
    public float Draw(ReadOnlySpan<char> text, Vector2 topLeft, float size, RL.Color color, float rasterSize = 0f, string? fontName = null)
    {
        var font = Fonts.For(rasterSize > 0f ? rasterSize : size, fontName);
        float x = topLeft.X;
        // Glyphs sit in a line box of 1.2 x size; centre the font's em box in it.
        float y = topLeft.Y + size * 0.1f;
        foreach (char ch in text)
        {
            if (ch is not (' ' or '\n' or '\t' or '\r')) RL.Raylib.DrawTextCodepoint(font, ch, new Vector2(x, y), size, color);
            x += Advance(ch, size, fontName);
        }
        return x - topLeft.X;
    }
}
