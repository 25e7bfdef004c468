using Forecourt.Engine;

namespace Forecourt.App;

/// <summary>Everything the command line decided.</summary>
public sealed record AppOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public float? Seconds { get; init; }
    public float? FixedDeltaTime { get; init; }
    public int Seed { get; init; }
    public string? DataDirectory { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? InputScriptPath { get; init; }
    public int Width { get; init; } = Screen.DefaultWidth;
    public int Height { get; init; } = Screen.DefaultHeight;
    public bool Fullscreen { get; init; }
    public bool Shadows { get; init; } = true;

    /// <summary>A quality level's name that holds for the whole run; null lets the game choose.</summary>
    public string? Quality { get; init; }
    public bool Verbose { get; init; }
    public bool ReportFrameTimes { get; init; }
    public bool PrintStateHash { get; init; }

    /// <summary>Lets a release build open the debug menu (debug builds always can).</summary>
    public bool DebugMenu { get; init; }

    /// <summary>Where the run's report goes at exit: a file, "-" for standard output, or null for none.</summary>
    public string? ReportPath { get; init; }

    /// <summary>The UTC time the wall clock starts at; null reads the system clock.</summary>
    public DateTime? Clock { get; init; }

    /// <summary>The report takes standard output for itself; the run's own lines go to standard error then.</summary>
    public bool ReportToStandardOutput => ReportPath == "-";
    public string Scene { get; init; } = BootScene.SceneName;

    /// <summary>Buys as a simple player would, through the area panel.</summary>
    public bool Autoplay { get; init; }

    /// <summary>With <see cref="Autoplay"/>: a pause and a resume every so many simulated seconds; null for none.</summary>
    public float? AutoplayPauseEvery { get; init; }
}
