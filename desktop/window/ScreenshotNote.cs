using System.Numerics;
using RL = Raylib_cs;

namespace Forecourt.Desktop;

/// <summary>
/// A short line at the bottom of the window after F12, naming the file it saved, for a couple of seconds. The
/// window draws it after the frame's screenshots are taken, so no screenshot shows it.
/// </summary>
public sealed class ScreenshotNote(TextDrawer text)
{
    const double ShownSeconds = 2.5, FadeSeconds = 0.4;
    const float FontSize = 20f, Padding = 10f, BottomMargin = 24f;
    static readonly RL.Color Band = new(20, 24, 32, 220);

    string? _line;
    double _until;

    public void Show(string line, double now)
    {
        _line = line;
        _until = now + ShownSeconds;
    }

    public void Draw(double now, int width, int height)
    {
        if (_line is null) return;
        if (now >= _until)
        {
            _line = null;
            return;
        }
        float alpha = (float)Math.Min(1.0, (_until - now) / FadeSeconds);
        float w = text.Measure(_line, FontSize) + 2 * Padding, h = TextDrawer.LineHeight(FontSize) + 2 * Padding;
        var band = new RL.Rectangle((width - w) / 2, height - BottomMargin - h, w, h);
        RL.Raylib.DrawRectangleRounded(band, 0.5f, 6, RL.Raylib.Fade(Band, Band.A / 255f * alpha));
        text.Draw(_line, new Vector2(band.X + Padding, band.Y + Padding), FontSize, RL.Raylib.Fade(RL.Color.White, alpha));
    }
}
