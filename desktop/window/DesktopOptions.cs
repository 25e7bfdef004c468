using Forecourt.Engine;

namespace Forecourt.Desktop;

public sealed record DesktopOptions
{
    /// <summary>The largest window side asked for; larger ones crash the window system. The monitor and the GPU may allow less.</summary>
    public const int MaxWindowSide = 16384;

    public int Width { get; init; } = Screen.DefaultWidth;
    public int Height { get; init; } = Screen.DefaultHeight;
    public bool Fullscreen { get; init; }
    public bool Shadows { get; init; } = true;
    public bool Audio { get; init; } = true;

    /// <summary>Folder for F12 screenshots.</summary>
    public string ScreenshotFolder { get; init; } = ".";
}
