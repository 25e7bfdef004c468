/*
 * Starts the built app as a child process through AppProcess.Run and judges it by its exit code,
 * output and error lines. Each test passes its own TempFolder as --data-dir and an environment
 * built on AppProcess.NoDisplay. Two tests expect a headless run to succeed; the others expect the
 * start to fail, mostly with a single error line.
 */
namespace Forecourt.App.Tests;

/// <summary>The built app run as a player or CI would run it, without any display.</summary>
public class ProcessTests
{
    [Fact]
    public void A_headless_run_of_600_frames_exits_zero_without_a_display()
    {
        using var data = new TempFolder();

        var run = AppProcess.Run(["--headless", "--frames", "600", "--data-dir", data.Path], AppProcess.NoDisplay);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("ran 600 frames", run.Output);
        Assert.True(File.Exists(Path.Combine(data.Path, "logs", "forecourt.log")), "the run wrote no log into --data-dir");
    }

    [Fact]
    public void A_headless_run_says_it_skips_the_exit_screenshot_instead_of_ignoring_it()
    {
        using var data = new TempFolder();

        var run = AppProcess.Run(["--headless", "--frames", "5", "--screenshot", data.File("exit.png"), "--data-dir", data.Path], AppProcess.NoDisplay);

        Assert.True(run.ExitCode == 0, run.ToString());
        // Either stream may carry the message, but both parts must be in the same line.
        Assert.Contains(run.OutputLines.Concat(run.ErrorLines), l => l.Contains("Screenshots need a window; skipped") && l.Contains("exit.png"));
    }

    [Theory]
    [InlineData("--headless")]
    [InlineData("--fullscreen")]
    public void A_malformed_input_script_stops_the_app_before_the_first_frame(string mode)
    {
        using var data = new TempFolder();
        string script = data.File("play.txt");
        File.WriteAllText(script, "# click, then quit\n0.5 click 640 640\n1 clik 640 640\n2 quit\n");

        // Without a display a window run fails too, so the script error shows it is read before anything opens.
        var run = AppProcess.Run([mode, "--frames", "600", "--input-script", script, "--data-dir", data.Path], AppProcess.NoDisplay);

        Assert.True(run.ExitCode != 0, run.ToString());
        var line = Assert.Single(run.ErrorLines);
        Assert.Contains("line 3", line);
        Assert.Contains("'clik' is not an action", line);
        // A completed run prints "ran 600 frames" or the like, so its absence shows that the run
        // never got that far.
        Assert.DoesNotContain("ran ", run.Output);
    }

    [Theory]
    [InlineData("--frames 0")]
    [InlineData("--frames x")]
    [InlineData("--width -3")]
    [InlineData("--fixed-dt soon")]
    [InlineData("--no-such-option")]
    [InlineData("--frames 10 --seconds 1")]
    [InlineData("--scene Nowhere --headless --frames 1")]
    public void A_bad_command_line_prints_one_line_and_exits_non_zero(string args)
    {
        using var data = new TempFolder();

        // Splitting on spaces makes "--frames 0" two arguments, so a value in these cases can't
        // itself hold a space.
        var run = AppProcess.Run([.. args.Split(' '), "--data-dir", data.Path], AppProcess.NoDisplay);

        Assert.True(run.ExitCode != 0, run.ToString());
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("forecourt: ", line);
        Assert.DoesNotContain("Exception", run.Error);
        // Errors belong on the error stream only; output that a script might read stays empty.
        Assert.Equal("", run.Output);
    }

    [Theory]
    [InlineData("folder", "is a directory")]
    [InlineData("file/shot.png", "which is a file")]
    [InlineData("shot.jpeg", "must end in .png")]
    [InlineData("shot", "must end in .png")]
    public void A_screenshot_path_that_cannot_be_written_stops_a_window_run_before_it_opens(string name, string why)
    {
        using var data = new TempFolder();
        // These two make the first cases fail: "folder" is an existing directory, and
        // "file/shot.png" has a regular file where its parent folder should be. The last two cases
        // fail on the extension alone.
        Directory.CreateDirectory(data.File("folder"));
        File.WriteAllText(data.File("file"), "");

        // No display: the window would fail to open, so the path must have been checked first.
        var run = AppProcess.Run(["--frames", "5", "--screenshot", data.File(name), "--data-dir", data.Path], AppProcess.NoDisplay);

        Assert.True(run.ExitCode == 2, run.ToString());
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("forecourt: --screenshot ", line);
        Assert.Contains(why, line);
    }

    [Theory]
    [InlineData(false, false, "DISPLAY is not set")]
    [InlineData(true, false, "could not be opened")]
    [InlineData(false, true, "this Wayland session has no XWayland")]
    public void A_window_run_without_a_reachable_display_says_so_in_one_line(bool setDisplay, bool wayland, string message)
    {
        using var data = new TempFolder();
        // A copy, so the overrides don't leak into the NoDisplay that other tests use. The second
        // case needs a DISPLAY that is set but has no server behind it, hence a free number.
        var environment = new Dictionary<string, string?>(AppProcess.NoDisplay)
        {
            ["DISPLAY"] = setDisplay ? $":{XDisplay.FreeNumber(500)}" : null,
            ["WAYLAND_DISPLAY"] = wayland ? "wayland-0" : null,
        };

        var run = AppProcess.Run(["--frames", "5", "--data-dir", data.Path], environment);

        // A process killed by signal N is reported as 128 + N on Unix, for example 139 for a
        // segmentation fault, so the upper bound tells an orderly refusal from a crash.
        Assert.True(run.ExitCode is not 0 and < 128, run.ToString());
        Assert.Contains(message, Assert.Single(run.ErrorLines));
    }

    [Fact]
    public void Verbose_adds_the_stack_trace()
    {
        using var data = new TempFolder();

        // The script is never created in the new folder, so reading it fails and gives an
        // exception to trace.
        var run = AppProcess.Run(["--verbose", "--headless", "--input-script", data.File("missing.txt"), "--data-dir", data.Path], AppProcess.NoDisplay);

        Assert.True(run.ExitCode != 0, run.ToString());
        // The message has to stay first, ahead of the trace.
        Assert.Contains("missing.txt", run.ErrorLines[0]);
        Assert.Contains(run.ErrorLines, l => l.StartsWith("at "));
    }
}
