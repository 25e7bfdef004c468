using System.CommandLine;
using System.Globalization;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using Forecourt.Desktop;
using Forecourt.Engine;

namespace Forecourt.App;

/// <summary>The <c>forecourt</c> command line. <c>--help</c> lists every option.</summary>
public sealed class AppCommandLine
{
    readonly Option<bool> _headless = new("--headless") { Description = "Run without a window or audio device, on the headless host." };
    readonly Option<int?> _frames = new("--frames") { Description = "Stop by itself after N frames.", HelpName = "N" };
    readonly Option<float?> _seconds = new("--seconds") { Description = "Stop by itself after S seconds of game time.", HelpName = "S" };
    readonly Option<float?> _fixedDt = new("--fixed-dt") { Description = "Fixed frame time in seconds (default: real frame time in a window, 1/60 s headless).", HelpName = "S" };
    readonly Option<int> _seed = new("--seed") { Description = "Seed of the engine's random source.", HelpName = "N", DefaultValueFactory = _ => 0 };
    readonly Option<string?> _dataDir = new("--data-dir") { Description = "Folder for saves and logs (default: the user's data folder).", HelpName = "DIR" };
    readonly Option<string?> _screenshot = new("--screenshot") { Description = "Write a PNG of the last frame before exit (window mode).", HelpName = "FILE" };
    readonly Option<string?> _inputScript = new("--input-script") { Description = "Play a script of input events (one per line: 'T click X Y', 'T drag X1 Y1 X2 Y2 SECONDS', 'T wheel DELTA', 'T key NAME', 'T screenshot FILE', 'T layout FILE', 'T quit', ...).", HelpName = "FILE" };
    readonly Option<int> _width = new("--width") { Description = $"Window width in pixels (at most {DesktopOptions.MaxWindowSide}).", DefaultValueFactory = _ => Screen.DefaultWidth };
    readonly Option<int> _height = new("--height") { Description = $"Window height in pixels (at most {DesktopOptions.MaxWindowSide}).", DefaultValueFactory = _ => Screen.DefaultHeight };
    readonly Option<bool> _fullscreen = new("--fullscreen") { Description = "Start in full screen (F11 toggles)." };
    readonly Option<bool> _noShadows = new("--no-shadows") { Description = "Turn off sun shadows." };
    readonly Option<string?> _quality = new("--quality")
    {
        Description = $"Graphics quality for the whole run, whatever the device rating chooses: {string.Join(", ", QualitySettings.Names)}.",
        HelpName = "NAME",
    };
    readonly Option<bool> _frameTimes = new("--report-frame-times") { Description = "Print the mean and 99th-percentile frame time when the run ends." };
    readonly Option<string> _sceneName = new("--scene") { Description = "Scene to start in (the game by default).", DefaultValueFactory = _ => BootScene.SceneName };
    readonly Option<bool> _verbose = new("--verbose") { Description = "Print stack traces with errors." };
    readonly Option<string?> _report = new("--report") { Description = "At exit, write a JSON report of the run (cars, customers, money, area levels) to FILE, or to standard output with '-'.", HelpName = "FILE" };
    readonly Option<bool> _debugMenu = new("--debug-menu") { Description = "Allow the debug menu in a release build (hold F3 for 3 seconds to open it; debug builds always allow it)." };
    readonly Option<bool> _autoplay = new("--autoplay") { Description = "Play as a simple player would: buy the cheapest purchase as soon as the balance covers it (ties: the first area in the station's order)." };
    readonly Option<float?> _autoplayPauseEvery = new("--autoplay-pause-every") { Description = "With --autoplay, also pause and resume the game every S seconds of simulated time, as a player who minimises the window.", HelpName = "S" };
    readonly Option<DateTime?> _clock = new("--clock") { Description = "Start the wall clock (the UTC date and time saves and time away count by) at this time, such as 2026-01-01T08:00:00Z; headless it then moves on with the frames.", HelpName = "UTC" };
    readonly Option<bool> _stateHash = new("--print-state-hash") { Description = "Print a hash of where everything in the scene is when the run ends (the same session gives the same hash headless and in a window)." };

    public RootCommand Root { get; }

    public AppCommandLine()
    {
        Root = new RootCommand("Forecourt: run a roadside fuel station.")
        {
            _headless, _frames, _seconds, _fixedDt, _seed, _dataDir, _screenshot, _inputScript, _width, _height, _fullscreen, _noShadows, _quality, _frameTimes, _sceneName, _verbose, _stateHash, _debugMenu, _report, _autoplay, _autoplayPauseEvery, _clock,
        };
        // The library's own --version, printing the version the build wrote into its build information.
        foreach (var option in Root.Options)
            if (option is VersionOption version) version.Action = new PrintBuildVersion();
        _quality.CustomParser = QualityName;
        _frames.CustomParser = r => Whole(r, positive: true);
        _seed.CustomParser = r => Whole(r, positive: false) ?? 0;
        _width.CustomParser = r => Whole(r, positive: true, DesktopOptions.MaxWindowSide) ?? Screen.DefaultWidth;
        _height.CustomParser = r => Whole(r, positive: true, DesktopOptions.MaxWindowSide) ?? Screen.DefaultHeight;
        _seconds.CustomParser = PositiveNumber;
        _fixedDt.CustomParser = PositiveNumber;
        _autoplayPauseEvery.CustomParser = PositiveNumber;
        _clock.CustomParser = UtcTime;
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

    /// <summary>A date and time with its zone ("Z" or an offset), turned to UTC: one without could mean any zone.</summary>
    static DateTime? UtcTime(ArgumentResult r)
    {
        if (r.Tokens.Count == 0) return null;
        string text = r.Tokens[0].Value;
        // A time with "Z" reads as UTC and one with an offset as local time; one with neither stays unspecified.
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var time) && time.Kind != DateTimeKind.Unspecified)
            return time.ToUniversalTime();
        r.AddError($"{OptionName(r)} must be a date and time with its zone, such as 2026-01-01T08:00:00Z, not '{text}'.");
        return null;
    }

    /// <summary>A quality level's name, in any case, as the levels spell it.</summary>
    static string? QualityName(ArgumentResult r)
    {
        if (r.Tokens.Count == 0) return null;
        string text = r.Tokens[0].Value;
        foreach (var name in QualitySettings.Names)
            if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase)) return name;
        r.AddError($"--quality must be one of {string.Join(", ", QualitySettings.Names)}, not '{text}'.");
        return null;
    }

    sealed class PrintBuildVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine(BuildVersion.Read());
            return 0;
        }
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
        if (result.GetValue(_frames) is not null && result.GetValue(_seconds) is not null)
        {
            error = "--frames and --seconds can't be used together.";
            return null;
        }
        if (result.GetValue(_autoplayPauseEvery) is not null && !result.GetValue(_autoplay))
        {
            error = "--autoplay-pause-every needs --autoplay.";
            return null;
        }
        return new AppOptions
        {
            Headless = result.GetValue(_headless),
            Frames = result.GetValue(_frames),
            Seconds = result.GetValue(_seconds),
            FixedDeltaTime = result.GetValue(_fixedDt),
            Seed = result.GetValue(_seed),
            DataDirectory = result.GetValue(_dataDir),
            ScreenshotPath = result.GetValue(_screenshot),
            InputScriptPath = result.GetValue(_inputScript),
            Width = result.GetValue(_width),
            Height = result.GetValue(_height),
            Fullscreen = result.GetValue(_fullscreen),
            Shadows = !result.GetValue(_noShadows),
            Quality = result.GetValue(_quality),
            ReportFrameTimes = result.GetValue(_frameTimes),
            Scene = result.GetValue(_sceneName) ?? BootScene.SceneName,
            Verbose = result.GetValue(_verbose),
            PrintStateHash = result.GetValue(_stateHash),
            DebugMenu = result.GetValue(_debugMenu),
            ReportPath = result.GetValue(_report),
            Autoplay = result.GetValue(_autoplay),
            AutoplayPauseEvery = result.GetValue(_autoplayPauseEvery),
            Clock = result.GetValue(_clock),
        };
    }
}
