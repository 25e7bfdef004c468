/*
 * Turns the arguments of the command line into an AppOptions for GameRunner, or into one line of
 * error text. The constructor hangs the options on Root and gives many of them a parser that
 * checks one value and adds its error to the parse result. Parse runs the library over the
 * arguments, and its result then goes to Read on the same instance. Read stops at the first parse
 * error, then checks the rules that join two options, and only then copies the values out. Names
 * that need the running game, such as the scene's, are checked later by GameRunner.
 */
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
    readonly Option<int?> _frames = new("--frames") { Description = "Stop by itself after N frames (1 to 2147483647).", HelpName = "N" };
    readonly Option<float?> _seconds = new("--seconds") { Description = "Stop by itself after S seconds of game time (at most 2^31 frames' worth).", HelpName = "S" };
    /// <summary>
    /// Null when not given, and it stays null in AppOptions: GameRunner then takes 1/60 s headless
    /// and leaves a window on real frame time.
    /// </summary>
    readonly Option<float?> _fixedDt = new("--fixed-dt") { Description = "Fixed frame time in seconds, 0.0001 to 1 (default: real frame time in a window, 1/60 s headless).", HelpName = "S" };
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
    /// <summary>
    /// Has no parser here, because the scenes are registered only once GameRunner starts; an
    /// unknown name is refused there with the list of known ones.
    /// </summary>
    readonly Option<string> _sceneName = new("--scene") { Description = "Scene to start in (the game by default).", DefaultValueFactory = _ => BootScene.SceneName };
    readonly Option<bool> _verbose = new("--verbose") { Description = "Print stack traces with errors." };
    /// <summary>
    /// With "-" GameRunner moves the run's own lines to standard error, so that standard output
    /// carries the report.
    /// </summary>
    readonly Option<string?> _report = new("--report") { Description = "At exit, write a JSON report of the run (cars, customers, money, area levels) to FILE, or to standard output with '-'.", HelpName = "FILE" };
    readonly Option<bool> _debugMenu = new("--debug-menu") { Description = "Allow the debug menu in a release build (hold F3 for 3 seconds to open it; debug builds always allow it)." };
    readonly Option<bool> _autoplay = new("--autoplay") { Description = "Play as a simple player would: buy the cheapest purchase as soon as the balance covers it (ties: the first area in the station's order); in the default scene only." };
    readonly Option<float?> _autoplayPauseEvery = new("--autoplay-pause-every") { Description = "With --autoplay, also pause and resume the game every S seconds (at least 1) of simulated time, as a player who minimises the window.", HelpName = "S" };
    /// <summary>
    /// Null leaves the wall clock alone: GameRunner sets it only when a time was given.
    /// </summary>
    readonly Option<DateTime?> _clock = new("--clock") { Description = "Start the wall clock (the UTC date and time saves and time away count by) at this time, such as 2026-01-01T08:00:00Z (years 2000 to 9000); headless it then moves on with the frames.", HelpName = "UTC" };
    readonly Option<bool> _stateHash = new("--print-state-hash") { Description = "Print a hash of where everything in the scene is when the run ends (the same session gives the same hash headless and in a window)." };

    public RootCommand Root { get; }

    public AppCommandLine()
    {
        // An option is recognised only if it is in this list, so a new field needs an entry here
        // as well as a line in Read.
        Root = new RootCommand("Forecourt: run a roadside fuel station.")
        {
            _headless, _frames, _seconds, _fixedDt, _seed, _dataDir, _screenshot, _inputScript, _width, _height, _fullscreen, _noShadows, _quality, _frameTimes, _sceneName, _verbose, _stateHash, _debugMenu, _report, _autoplay, _autoplayPauseEvery, _clock,
        };
        // The library's own --version, printing the version the build wrote into its build information.
        foreach (var option in Root.Options)
            if (option is VersionOption version) version.Action = new PrintBuildVersion();
        _quality.CustomParser = QualityName;
        _frames.CustomParser = r => Whole(r, 1, int.MaxValue);
        // The fallback only fills a type that can't be null. After a bad value Whole has already
        // added an error, and Read returns on that before it looks at the seed; width and height
        // below work the same way.
        _seed.CustomParser = r => Whole(r, int.MinValue, int.MaxValue) ?? 0;
        _width.CustomParser = r => Whole(r, 1, DesktopOptions.MaxWindowSide) ?? Screen.DefaultWidth;
        _height.CustomParser = r => Whole(r, 1, DesktopOptions.MaxWindowSide) ?? Screen.DefaultHeight;
        // Zero is refused, and the top is left open here because the real limit depends on the
        // frame time, which may come from another option; Read checks it.
        _seconds.CustomParser = r => Seconds(r, 0, float.MaxValue, "above 0");
        _fixedDt.CustomParser = r => Seconds(r, MinFrameTime, MaxFrameTime, $"from {MinFrameTime} to {MaxFrameTime}", minIncluded: true);
        // Autoplay makes at most one pause a frame. An interval of at least 1 s is no shorter than
        // the longest fixed frame, so its pauses don't fall behind at a fixed frame time.
        _autoplayPauseEvery.CustomParser = r => Seconds(r, 1, float.MaxValue, "of at least 1", minIncluded: true);
        _clock.CustomParser = UtcTime;
        // A folder may end in a slash, so this takes the looser check; FileName would refuse
        // "saves/".
        _dataDir.CustomParser = r => NotBlank(r, "a folder");
        _report.CustomParser = r => FileName(r, "a file name (or - for standard output)");
        _screenshot.CustomParser = r => FileName(r, "a file name");
        _inputScript.CustomParser = r => FileName(r, "a file name");
    }

    /// <summary>Fixed frame times a run can use: shorter ones never add up to a second, longer ones are no frames.</summary>
    public const float MinFrameTime = 1e-4f, MaxFrameTime = 1f;

    /// <summary>The years the wall clock may start in: any later, and a long run would pass the calendar's end.</summary>
    public const int MinClockYear = 2000, MaxClockYear = 9000;

    /// <summary>A run of more frames than this never ends in practice (and counts past what an int holds).</summary>
    public const long MaxRunFrames = 1L << 31;

    /// <summary>The frame time a run without <c>--fixed-dt</c> is counted at: the headless default, a window's usual.</summary>
    const float UsualFrameTime = 1f / 60f;

    /// <summary>
    /// Bad input does not throw here: the errors gather in the result, and Read reports the first
    /// of them.
    /// </summary>
    public ParseResult Parse(string[] args) => Root.Parse(args);

    // Our own parsers: the library's conversion errors name CLR types, and a validator that reads an
    // unconvertible value throws instead of reporting it. Each error names the option and the range it takes.
    static int? Whole(ArgumentResult r, int min, int max)
    {
        // Without a token there is nothing to convert, so this gives null and adds no error; the
        // parsers below begin the same way.
        if (r.Tokens.Count == 0) return null;
        string text = r.Tokens[0].Value;
        // Reads into a long so that a value just past int is compared and not wrapped: 3000000000
        // parses, fails v <= max and gets the range message. The cast can't overflow, as min and
        // max are ints. Fractions and digit separators, as in "1.5" or "1,000", fail to parse and
        // get the same message.
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) && v >= min && v <= max) return (int)v;
        r.AddError(string.Create(CultureInfo.InvariantCulture, $"{OptionName(r)} must be a whole number from {min} to {max}, not '{text}'."));
        return null;
    }

    static float? Seconds(ArgumentResult r, float min, float max, string range, bool minIncluded = false)
    {
        if (r.Tokens.Count == 0) return null;
        string text = r.Tokens[0].Value;
        // The invariant culture keeps "0.5" meaning a half on every machine. A number too large
        // for a float, such as 1e40, parses as infinity, which IsFinite turns away together with
        // NaN. With min 0 and minIncluded false "0" fails; with min 1 and minIncluded true "1"
        // passes.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)
            && (minIncluded ? v >= min : v > min) && v <= max)
            return v;
        r.AddError($"{OptionName(r)} must be a number of seconds {range}, not '{text}'.");
        return null;
    }

    /// <summary>A date and time with its zone ("Z" or an offset), turned to UTC: one without could mean any zone.</summary>
    static DateTime? UtcTime(ArgumentResult r)
    {
        // The year is tested after the change to UTC, so the offset can decide it:
        // 1999-12-31T23:30:00-01:00 is half past midnight in 2000 and passes, while
        // 9000-12-31T23:30:00-01:00 falls in 9001 and is refused.
        if (r.Tokens.Count == 0) return null;
        string text = r.Tokens[0].Value;
        // A time with "Z" reads as UTC and one with an offset as local time; one with neither stays unspecified.
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var time) && time.Kind != DateTimeKind.Unspecified
            && time.ToUniversalTime() is { Year: >= MinClockYear and <= MaxClockYear } utc)
            return utc;
        r.AddError($"{OptionName(r)} must be a date and time with its zone, from the year {MinClockYear} to {MaxClockYear}, such as 2026-01-01T08:00:00Z, not '{text}'.");
        return null;
    }

    static string? NotBlank(ArgumentResult r, string what)
    {
        if (r.Tokens.Count == 0) return null;
        string text = r.Tokens[0].Value;
        // The text goes back as typed, spaces at its ends included; only a wholly blank one is
        // refused.
        if (!string.IsNullOrWhiteSpace(text)) return text;
        r.AddError($"{OptionName(r)} needs {what}, not '{text}'.");
        return null;
    }

    /// <summary>A path whose last part is a name, not blank: " " or "shots/" would write a file no one finds.</summary>
    static string? FileName(ArgumentResult r, string what)
    {
        // NotBlank has already added the error when it gives null, so adding another here would
        // report one mistake twice.
        if (NotBlank(r, what) is not { } text) return null;
        // "shots/a.png" has the last part "a.png" and passes; "shots/" has an empty one and fails.
        // Whether the file can be written is not tested here: GameRunner asks that before the run.
        if (text == "-" || !string.IsNullOrWhiteSpace(Path.GetFileName(text))) return text;
        r.AddError($"{OptionName(r)} needs {what}, not '{text}'.");
        return null;
    }

    /// <summary>A quality level's name, in any case, as the levels spell it.</summary>
    static string? QualityName(ArgumentResult r)
    {
        if (r.Tokens.Count == 0) return null;
        string text = r.Tokens[0].Value;
        // Returns the list's own spelling and not the typed one, since GameRunner looks the level
        // up by this name with QualitySettings.IndexOf.
        foreach (var name in QualitySettings.Names)
            if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase)) return name;
        r.AddError($"--quality must be one of {string.Join(", ", QualitySettings.Names)}, not '{text}'.");
        return null;
    }

    sealed class PrintBuildVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            // Writes to the output set for the invocation, not straight to the console, so a
            // caller can redirect it. BuildVersion.Read silences the log while it reads, which
            // keeps the version alone on its line.
            parseResult.InvocationConfiguration.Output.WriteLine(BuildVersion.Read());
            return 0;
        }
    }

    /// <summary>
    /// An option's value has the option as its parent, and that name, dashes included, is what the
    /// user typed; an argument without one falls back to its own name.
    /// </summary>
    static string OptionName(ArgumentResult r) => r.Parent is OptionResult o ? o.Option.Name : r.Argument.Name;

    /// <summary>Reads the options; on a bad command line returns null with one line saying what is wrong.</summary>
    public AppOptions? Read(ParseResult result, out string? error)
    {
        error = null;
        // Must come before any GetValue: past this point the values have passed their parsers, so
        // a fallback such as seed 0 can't be taken for what the user asked.
        if (result.Errors.Count > 0)
        {
            error = result.Errors[0].Message;
            return null;
        }
        // Neither option has a default, so a value that is not null means it was given.
        if (result.GetValue(_frames) is not null && result.GetValue(_seconds) is not null)
        {
            error = "--frames and --seconds can't be used together.";
            return null;
        }
        // GameRunner hands the interval only to an Autoplay, so without --autoplay it would be
        // silently ignored.
        if (result.GetValue(_autoplayPauseEvery) is not null && !result.GetValue(_autoplay))
        {
            error = "--autoplay-pause-every needs --autoplay.";
            return null;
        }
        // Used only to estimate the number of frames; AppOptions gets the option's own value, not
        // this one.
        float frameTime = result.GetValue(_fixedDt) ?? UsualFrameTime;
        // Divides as double, since a float can't tell frame counts near 2^31 apart. At the usual
        // 1/60 s the limit is 35791396 seconds: 40000000 would be about 2.4 billion frames and is
        // refused. At --fixed-dt 0.0001 it is only 214748 seconds.
        if (result.GetValue(_seconds) is { } seconds && seconds / (double)frameTime > MaxRunFrames)
        {
            // The suggested maximum is rounded down, so that it does not itself go over the limit.
            error = string.Create(CultureInfo.InvariantCulture,
                $"--seconds {seconds:G6} at {frameTime:G6} s a frame would run {seconds / (double)frameTime:G3} frames, more than the {MaxRunFrames} a run can; at that frame time --seconds can be at most {Math.Floor(MaxRunFrames * (double)frameTime)}.");
            return null;
        }
        string scene = result.GetValue(_sceneName) ?? BootScene.SceneName;
        // The comparison is exact, case included. Naming the default scene outright is as good as
        // leaving --scene out.
        if (result.GetValue(_autoplay) && scene != BootScene.SceneName)
        {
            error = $"--autoplay buys through the game's area panel, which the scene '{scene}' has not; it plays the default scene ({BootScene.SceneName}) only.";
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
            Scene = scene,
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
