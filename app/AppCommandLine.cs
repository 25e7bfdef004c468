using System.CommandLine;
using System.Globalization;
using System.CommandLine.Parsing;
using Forecourt.Desktop;
using Forecourt.Engine;

namespace Forecourt.App;

/// <summary>The <c>forecourt</c> command line. <c>--help</c> lists every option.</summary>
public sealed class AppCommandLine
{
    readonly Option<bool> Headless = new("--headless") { Description = "Run without a window or audio device, on the headless host." };
    readonly Option<int?> Frames = new("--frames") { Description = "Stop by itself after N frames.", HelpName = "N" };
    readonly Option<float?> Seconds = new("--seconds") { Description = "Stop by itself after S seconds of game time.", HelpName = "S" };
    readonly Option<float?> FixedDt = new("--fixed-dt") { Description = "Fixed frame time in seconds (default: real frame time in a window, 1/60 s headless).", HelpName = "S" };
    readonly Option<int> Seed = new("--seed") { Description = "Seed of the engine's random source.", HelpName = "N", DefaultValueFactory = _ => 0 };
    readonly Option<string?> DataDir = new("--data-dir") { Description = "Folder for saves and logs (default: the user's data folder).", HelpName = "DIR" };
    readonly Option<string?> Screenshot = new("--screenshot") { Description = "Write a PNG of the last frame before exit (window mode).", HelpName = "FILE" };
    readonly Option<string?> InputScript = new("--input-script") { Description = "Play a script of input events (one per line: 'T click X Y', 'T drag X1 Y1 X2 Y2 SECONDS', 'T wheel DELTA', 'T key NAME', 'T screenshot FILE', 'T quit', ...).", HelpName = "FILE" };
    readonly Option<int> Width = new("--width") { Description = $"Window width in pixels (at most {DesktopOptions.MaxWindowSide}).", DefaultValueFactory = _ => Screen.DefaultWidth };
    readonly Option<int> Height = new("--height") { Description = $"Window height in pixels (at most {DesktopOptions.MaxWindowSide}).", DefaultValueFactory = _ => Screen.DefaultHeight };
    readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Start in full screen (F11 toggles)." };
    readonly Option<bool> NoShadows = new("--no-shadows") { Description = "Turn off sun shadows." };
    readonly Option<bool> FrameTimes = new("--report-frame-times") { Description = "Print the mean and 99th-percentile frame time when the run ends." };
    readonly Option<string> SceneName = new("--scene") { Description = "Scene to start in.", DefaultValueFactory = _ => "Demo" };
    readonly Option<bool> Verbose = new("--verbose") { Description = "Print stack traces with errors." };
    readonly Option<bool> StateHash = new("--print-state-hash") { Description = "Print a hash of where everything in the scene is when the run ends (the same session gives the same hash headless and in a window)." };

    public RootCommand Root { get; }

    public AppCommandLine()
    {
        Root = new RootCommand("Forecourt: run a roadside fuel station.")
        {
            Headless, Frames, Seconds, FixedDt, Seed, DataDir, Screenshot, InputScript, Width, Height, Fullscreen, NoShadows, FrameTimes, SceneName, Verbose, StateHash,
        };
        Frames.CustomParser = r => Whole(r, positive: true);
        Seed.CustomParser = r => Whole(r, positive: false) ?? 0;
        Width.CustomParser = r => Whole(r, positive: true, DesktopOptions.MaxWindowSide) ?? Screen.DefaultWidth;
        Height.CustomParser = r => Whole(r, positive: true, DesktopOptions.MaxWindowSide) ?? Screen.DefaultHeight;
        Seconds.CustomParser = PositiveNumber;
        FixedDt.CustomParser = PositiveNumber;
    }

    public ParseResult Parse(string[] args) => Root.Parse(args);

    // Our own parsers: the library's conversion errors name CLR types, and a validator that reads an
    // unconvertible value throws instead of reporting it.
    static int? Whole(ArgumentResult r, bool positive, int max = int.MaxValue)
    {
        if (r.Tokens.Count == 0) return null;
        string text = r.Tokens[0].Value;
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) && (!positive || v > 0))
        {
            if (v <= max) return (int)v;
            r.AddError($"{OptionName(r)} can be at most {max}, not '{text}'.");
            return null;
        }
        bool tooBig = text.TrimStart('+').All(char.IsAsciiDigit) && text.Trim('+').Length > 0;
        r.AddError(tooBig ? $"{OptionName(r)} can be at most {max}, not '{text}'."
            : $"{OptionName(r)} must be a {(positive ? "positive " : "")}whole number, not '{text}'.");
        return null;
    }

    static float? PositiveNumber(ArgumentResult r)
    {
        if (r.Tokens.Count == 0) return null;
        string text = r.Tokens[0].Value;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v > 0 && float.IsFinite(v)) return v;
        r.AddError($"{OptionName(r)} must be a positive number of seconds, not '{text}'.");
        return null;
    }

    static string OptionName(ArgumentResult r) => r.Parent is OptionResult o ? o.Option.Name : r.Argument.Name;

    /// <summary>Reads the options; on a bad command line returns null with one line saying what is wrong.</summary>
    public AppOptions? Read(ParseResult result, out string? error)
    {
        error = null;
        if (result.Errors.Count > 0)
        {
            error = result.Errors[0].Message;
            return null;
        }
        if (result.GetValue(Frames) is not null && result.GetValue(Seconds) is not null)
        {
            error = "--frames and --seconds can't be used together.";
            return null;
        }
        return new AppOptions
        {
            Headless = result.GetValue(Headless),
            Frames = result.GetValue(Frames),
            Seconds = result.GetValue(Seconds),
            FixedDeltaTime = result.GetValue(FixedDt),
            Seed = result.GetValue(Seed),
            DataDirectory = result.GetValue(DataDir),
            ScreenshotPath = result.GetValue(Screenshot),
            InputScriptPath = result.GetValue(InputScript),
            Width = result.GetValue(Width),
            Height = result.GetValue(Height),
            Fullscreen = result.GetValue(Fullscreen),
            Shadows = !result.GetValue(NoShadows),
            ReportFrameTimes = result.GetValue(FrameTimes),
            Scene = result.GetValue(SceneName) ?? "Demo",
            Verbose = result.GetValue(Verbose),
            PrintStateHash = result.GetValue(StateHash),
        };
    }
}
