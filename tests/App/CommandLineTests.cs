/*
 * Pins down how AppCommandLine turns arguments into AppOptions, without starting the game. Read
 * and ReadValid parse a line written as one string: accepted lines are compared with a whole
 * expected AppOptions, and refused ones must give null options and an error text. Help and version
 * are instead invoked through the parser, with their output caught in a StringWriter.
 */
using System.CommandLine;

namespace Forecourt.App.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Splits at spaces only, with no handling of quotes, so a test argument can't contain a space.
    /// An empty string becomes an empty argument list.
    /// </summary>
    static AppOptions? Read(string args, out string? error)
    {
        var cli = new AppCommandLine();
        return cli.Read(cli.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries)), out error);
    }

    /// <summary>
    /// Fails with the parser's own message when the line is refused, and also insists that an
    /// accepted line leaves no error behind.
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
        Assert.Equal(new AppOptions(), ReadValid(""));
    }

    /// <summary>
    /// Each row names only what should differ from the defaults. As the whole object is compared,
    /// an option that also disturbed another setting would fail here. Quality is matched without
    /// regard to case but stored in one spelling: "low" gives "Low".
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
    };

    [Theory]
    [MemberData(nameof(ValidCases))]
    public void Valid_options_give_the_matching_options(string args, AppOptions expected)
    {
        Assert.Equal(expected, ReadValid(args));
    }

    /// <summary>
    /// The third argument is text the message must also contain: usually the refused value, but for
    /// "--frames 10 --seconds 2" the other option of the clashing pair. A clock time needs a zone:
    /// 2026-01-01T08:00:00 is refused here, while the same time with a Z is among the valid cases.
    /// </summary>
    [Theory]
    [InlineData("--frames 0", "--frames", "0")]
    [InlineData("--frames x", "--frames", "x")]
    [InlineData("--frames 2.5", "--frames", "2.5")]
    [InlineData("--width -3", "--width", "-3")]
    [InlineData("--height 0", "--height", "0")]
    [InlineData("--width 99999999999", "--width", "99999999999")]
    [InlineData("--seed many", "--seed", "many")]
    [InlineData("--seconds 0", "--seconds", "0")]
    [InlineData("--seconds soon", "--seconds", "soon")]
    [InlineData("--fixed-dt -0.1", "--fixed-dt", "-0.1")]
    [InlineData("--fixed-dt NaN", "--fixed-dt", "NaN")]
    [InlineData("--fixed-dt 1e50", "--fixed-dt", "1e50")]
    [InlineData("--quality Ultra", "--quality", "Ultra")]
    [InlineData("--clock 2026-01-01T08:00:00", "--clock", "2026-01-01T08:00:00")]
    [InlineData("--clock tomorrow", "--clock", "tomorrow")]
    [InlineData("--frames", "--frames", "")]
    [InlineData("--bogus", "--bogus", "")]
    [InlineData("--headless stray", "stray", "")]
    [InlineData("--frames 10 --seconds 2", "--frames", "--seconds")]
    [InlineData("--autoplay --autoplay-pause-every 0", "--autoplay-pause-every", "0")]
    [InlineData("--autoplay-pause-every 60", "--autoplay-pause-every", "--autoplay")]
    public void Bad_values_give_one_line_naming_the_option(string args, string option, string value)
    {
        var options = Read(args, out var error);

        Assert.Null(options);
        Assert.NotNull(error);
        // The message has to stay on one line, as it is meant to be printed as a single error
        // line.
        Assert.DoesNotContain('\n', error);
        Assert.Contains(option, error);
        Assert.Contains(value, error);
    }

    /// <summary>
    /// Two kinds of limit are covered. 99999999999 does not fit an int, so the message names
    /// 2147483647; 32768 fits an int but exceeds the window side limit, so it names 16384.
    /// </summary>
    [Theory]
    [InlineData("--frames 99999999999", "--frames", "2147483647")]
    [InlineData("--width 32768", "--width", "16384")]
    [InlineData("--height 100000", "--height", "16384")]
    public void A_value_too_large_says_the_largest_allowed(string args, string option, string largest)
    {
        Assert.Null(Read(args, out var error));
        Assert.Contains(option, error);
        Assert.Contains(largest, error);
        // A number that is too large is still positive, so the wording for zero, negative or
        // non-numeric input would mislead here.
        Assert.DoesNotContain("not a positive", error);
    }

    /// <summary>
    /// The other side of the limit: 16384 itself is accepted, so the bound is inclusive.
    /// </summary>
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
        // The first loop takes the names from the parser, so a newly declared visible option has
        // to show up in the help. The second uses a fixed list, so removing or renaming one of
        // those options is noticed too.
        foreach (var option in cli.Root.Options.Where(o => !o.Hidden))
            Assert.Contains(option.Name, help);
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
        // Takes three parts of the version from the assembly that holds AppCommandLine, so the
        // test needs no edit when the version changes. The trim takes off the line end that
        // follows the printed version.
        string version = typeof(AppCommandLine).Assembly.GetName().Version!.ToString(3);
        Assert.Equal(version, output.ToString().Trim());
    }
}
