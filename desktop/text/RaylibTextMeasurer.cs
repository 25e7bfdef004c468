using Forecourt.Engine;

namespace Forecourt.Desktop;

/// <summary>Measures UI text with the real font, so wrapping and alignment match what is drawn.</summary>
public sealed class RaylibTextMeasurer(TextDrawer text) : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> value, float fontSize, string? font) => text.Measure(value, fontSize, font);

    public float LineHeight(float fontSize, string? font) => TextDrawer.LineHeight(fontSize);
}
