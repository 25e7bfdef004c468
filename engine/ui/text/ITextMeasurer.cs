namespace Forecourt.Engine;

/// <summary>Measures text for wrapping and layout; the backend plugs in its font's metrics.</summary>
public interface ITextMeasurer
{
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, string? font);

    float LineHeight(float fontSize, string? font);
}

/// <summary>Headless metrics: every character is 0.55 × the font size wide, a line 1.2 × the font size high.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, string? font) => text.Length * 0.55f * fontSize;

    public float LineHeight(float fontSize, string? font) => 1.2f * fontSize;
}
