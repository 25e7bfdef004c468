/*
 * Pins down how AppCommandLine turns arguments into AppOptions, and what it says when it refuses
 * them. The value tests go through Read, which returns null and a message on refusal; ReadValid
 * adds the demand that nothing was refused. ValidCases and Refused are the tables behind the two
 * largest theories. The help and version tests skip Read and invoke the parse result, capturing
 * its output in a StringWriter.
 */
using System.CommandLine;

namespace Forecourt.App.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests don't overlap
/// DataAssetStartTests, which swaps Console.Error and the asset folder for the whole process.
/// </summary>
[Collection(InProcess.Name)]
public class CommandLineTests
{
    /// <summary>
    /// Splitting drops empty pieces, so "" becomes no arguments at all and "--headless --frames
    /// 600" becomes three. A value that is empty or holds a space can't be written this way; it
    /// needs the array overload.
    /// </summary>
    static AppOptions? Read(string args, out string? error) => Read(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), out error);

    static AppOptions? Read(string[] args, out string? error)
    {
        var cli = new AppCommandLine();
        return cli.Read(cli.Parse(args), out error);
    }

    /// <summary>
    /// The first check puts the arguments and the refusal's text in the failure message; the second
    /// makes sure that success leaves no error behind.
    /// </summary>
    static AppOptions ReadValid(string args)
    {
        var options = Read(args, out var error);
        Assert.True(options is not null, $"'{args}' was refused: {error}");
        Assert.Null(error);
        return options!;
    }

    [Fact]
    public void No_options_give_the_defaults()
    {
        // Two separate instances are compared, so this test and the table below rest on AppOptions
        // having value equality.
        Assert.Equal(new AppOptions(), ReadValid(""));
    }

    /// <summary>
    /// Each row sets only what its arguments change, but the whole AppOptions is compared, so an
    /// option that also disturbed another setting would fail its row. The strings are split at
    /// spaces, so no value here may contain one. 'low' has to come back as 'Low', the spelling the
    /// refusal message lists.
    /// </summary>
    public static TheoryData<string, AppOptions> ValidCases => new()
    {
        { "--headless --frames 600", new AppOptions { Headless = true, Frames = 600 } },
        { "--seconds 2.5 --fixed-dt 0.0166667", new AppOptions { Seconds = 2.5f, FixedDeltaTime = 0.0166667f } },
        { "--seed -42 --data-dir /tmp/fc", new AppOptions { Seed = -42, DataDirectory = "/tmp/fc" } },
        { "--screenshot shot.png --input-script play.txt", new AppOptions { ScreenshotPath = "shot.png", InputScriptPath = "play.txt" } },
        { "--width 720 --height 1280 --fullscreen", new AppOptions { Width = 720, Height = 1280, Fullscreen = true } },
        { "--no-shadows --report-frame-times --verbose", new AppOptions { Shadows = false, ReportFrameTimes = true, Verbose = true } },
        { "--scene Station --report -", new AppOptions { Scene = "Station", ReportPath = "-" } },
        { "--report run.json", new AppOptions { ReportPath = "run.json" } },
        { "--quality low", new AppOptions { Quality = "Low" } },
        { "--quality Medium", new AppOptions { Quality = "Medium" } },
        { "--scene Demo", new AppOptions { Scene = "Demo" } },
        { "--autoplay", new AppOptions { Autoplay = true } },
        { "--autoplay --autoplay-pause-every 1200", new AppOptions { Autoplay = true, AutoplayPauseEvery = 1200 } },
        { "--clock 2026-01-01T08:00:00Z", new AppOptions { Clock = new DateTime(2026, 1, 1, 8, 0, 0, DateTimeKind.Utc) } },
        // An offset is taken off: 10:30 at +02:00 is 08:30 UTC.
        { "--clock 2026-01-01T10:30:00+02:00", new AppOptions { Clock = new DateTime(2026, 1, 1, 8, 30, 0, DateTimeKind.Utc) } },
        // The ends of each range.
        { "--clock 2000-01-01T00:00:00Z", new AppOptions { Clock = new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc) } },
        { "--clock 9000-12-31T23:59:59Z", new AppOptions { Clock = new DateTime(9000, 12, 31, 23, 59, 59, DateTimeKind.Utc) } },
        { "--fixed-dt 1 --frames 2147483647", new AppOptions { FixedDeltaTime = 1, Frames = int.MaxValue } },
        // 2e9 frames of 0.1 ms: under 2^31.
        { "--fixed-dt 0.0001 --seconds 200000", new AppOptions { FixedDeltaTime = 0.0001f, Seconds = 200000 } },
        { "--autoplay --autoplay-pause-every 1", new AppOptions { Autoplay = true, AutoplayPauseEvery = 1 } },
    };

    [Theory]
    [MemberData(nameof(ValidCases))]
    public void Valid_options_give_the_matching_options(string args, AppOptions expected)
    {
        Assert.Equal(expected, ReadValid(args));
    }

    /// <summary>
    /// The rows add the quoted value and the full stop. A time without a zone is refused even when
    /// its date is in range.
    /// </summary>
    const string Clock = "--clock must be a date and time with its zone, from the year 2000 to 9000, such as 2026-01-01T08:00:00Z, not ";
    const string FrameTime = "--fixed-dt must be a number of seconds from 0.0001 to 1, not ";

    /// <summary>
    /// Arrays, because some values are empty or hold spaces, which splitting would lose. The
    /// longest --seconds is 2147483648 times the frame time, cut to whole seconds: at 0.0001 that
    /// is 214748.36, so 214748, while 300000 s would need 3E+09 frames. The 35791396 comes from
    /// 1/60 in single precision; the 0.0166667 in that message is rounded and would give about
    /// 35791466. The 6E+39 frames are beyond float's range, so the count needs a wider type.
    /// </summary>
    public static TheoryData<string[], string> Refused => new()
    {
        { ["--frames", "0"], "--frames must be a whole number from 1 to 2147483647, not '0'." },
        { ["--frames", "x"], "--frames must be a whole number from 1 to 2147483647, not 'x'." },
        { ["--frames", "2.5"], "--frames must be a whole number from 1 to 2147483647, not '2.5'." },
        { ["--frames", "99999999999"], "--frames must be a whole number from 1 to 2147483647, not '99999999999'." },
        { ["--width", "-3"], "--width must be a whole number from 1 to 16384, not '-3'." },
        { ["--width", "32768"], "--width must be a whole number from 1 to 16384, not '32768'." },
        { ["--height", "0"], "--height must be a whole number from 1 to 16384, not '0'." },
        { ["--seed", "many"], "--seed must be a whole number from -2147483648 to 2147483647, not 'many'." },
        { ["--seconds", "0"], "--seconds must be a number of seconds above 0, not '0'." },
        { ["--seconds", "soon"], "--seconds must be a number of seconds above 0, not 'soon'." },
        { ["--seconds", "Infinity"], "--seconds must be a number of seconds above 0, not 'Infinity'." },
        // Runs that would never stop: more than 2^31 frames.
        { ["--seconds", "1e38"], "--seconds 1E+38 at 0.0166667 s a frame would run 6E+39 frames, more than the 2147483648 a run can; at that frame time --seconds can be at most 35791396." },
        { ["--seconds", "300000", "--fixed-dt", "0.0001"], "--seconds 300000 at 0.0001 s a frame would run 3E+09 frames, more than the 2147483648 a run can; at that frame time --seconds can be at most 214748." },
        { ["--fixed-dt", "-0.1"], FrameTime + "'-0.1'." },
        { ["--fixed-dt", "NaN"], FrameTime + "'NaN'." },
        { ["--fixed-dt", "1e-45"], FrameTime + "'1e-45'." },
        { ["--fixed-dt", "0.00009"], FrameTime + "'0.00009'." },
        { ["--fixed-dt", "1.5"], FrameTime + "'1.5'." },
        { ["--fixed-dt", "1e38"], FrameTime + "'1e38'." },
        { ["--quality", "Ultra"], "--quality must be one of Low, Medium, High, not 'Ultra'." },
        { ["--clock", "2026-01-01T08:00:00"], Clock + "'2026-01-01T08:00:00'." },
        { ["--clock", "tomorrow"], Clock + "'tomorrow'." },
        { ["--clock", "9999-12-31T23:59:59Z"], Clock + "'9999-12-31T23:59:59Z'." },
        { ["--clock", "1999-12-31T23:59:59Z"], Clock + "'1999-12-31T23:59:59Z'." },
        { ["--data-dir", ""], "--data-dir needs a folder, not ''." },
        { ["--data-dir", "  "], "--data-dir needs a folder, not '  '." },
        { ["--report", " "], "--report needs a file name (or - for standard output), not ' '." },
        { ["--report", "reports/"], "--report needs a file name (or - for standard output), not 'reports/'." },
        { ["--screenshot", ""], "--screenshot needs a file name, not ''." },
        { ["--input-script", "scripts/ "], "--input-script needs a file name, not 'scripts/ '." },
        { ["--frames", "10", "--seconds", "2"], "--frames and --seconds can't be used together." },
        { ["--autoplay", "--autoplay-pause-every", "0"], "--autoplay-pause-every must be a number of seconds of at least 1, not '0'." },
        { ["--autoplay-pause-every", "60"], "--autoplay-pause-every needs --autoplay." },
        // The station alone has no area panel to buy through.
        { ["--autoplay", "--scene", "Station"], "--autoplay buys through the game's area panel, which the scene 'Station' has not; it plays the default scene (Boot) only." },
    };

    /// <summary>
    /// The whole message is compared, so a change to a range or to the wording has to be made in
    /// the table too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void What_cant_run_is_refused_with_one_line_naming_the_option_and_its_range(string[] args, string expected)
    {
        Assert.Null(Read(args, out var error));
        Assert.Equal(expected, error);
    }

    /// <summary>
    /// The wording here belongs to System.CommandLine, so only its form is checked: one line that
    /// names the culprit. The cases are an option without its value, an unknown option and a stray
    /// argument.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--headless stray", "stray")]
    public void The_librarys_own_refusals_are_one_line_naming_the_option(string args, string option)
    {
        Assert.Null(Read(args, out var error));
        Assert.NotNull(error);
        Assert.DoesNotContain('\n', error);
        Assert.Contains(option, error);
    }

    [Fact]
    public void The_largest_window_side_is_allowed()
    {
        Assert.Equal(16384, ReadValid("--width 16384").Width);
    }

    [Fact]
    public void Help_lists_every_option_and_exits_zero()
    {
        var cli = new AppCommandLine();
        var output = new StringWriter();

        int code = cli.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = output });

        Assert.Equal(0, code);
        string help = output.ToString();
        // Read from the root command, so a newly added option is covered without touching this
        // test.
        foreach (var option in cli.Root.Options.Where(o => !o.Hidden))
            Assert.Contains(option.Name, help);
        // The loop above can't notice an option that was removed, renamed or hidden; this fixed
        // list does.
        foreach (var name in new[]
                 {
                     "--headless", "--frames", "--seconds", "--fixed-dt", "--seed", "--data-dir", "--screenshot", "--input-script",
                     "--width", "--height", "--fullscreen", "--no-shadows", "--quality", "--report-frame-times", "--report", "--scene", "--verbose",
                     "--autoplay", "--autoplay-pause-every", "--clock", "--version",
                 })
            Assert.Contains(name, help);
    }

    [Fact]
    public void The_version_is_the_one_the_build_wrote_into_its_build_information()
    {
        var cli = new AppCommandLine();
        var output = new StringWriter();

        int code = cli.Parse(["--version"]).Invoke(new InvocationConfiguration { Output = output });

        Assert.Equal(0, code);
        string version = typeof(AppCommandLine).Assembly.GetName().Version!.ToString(3);
        Assert.Equal(version, output.ToString().Trim());
    }
}
