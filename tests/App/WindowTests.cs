/*
 * Runs the app as a child process, steered by input scripts and command-line options, and judges
 * it by its exit code, its output lines and the files it leaves. Each test first skips when the
 * fixture has no display, then works in a temporary folder that serves as the app's data folder,
 * so saved state does not leak between tests. The exit code is checked before anything else, with
 * the run's output as the message, because a crashed run would make the later checks misleading.
 * The last test also compares window runs with headless ones.
 */
namespace Forecourt.App.Tests;

/// <summary>
/// The app in a real window: an input script clicks the demo's screen-space button, the app reports the new
/// label on standard output, and its screenshot shows the lit scene.
/// </summary>
public class WindowTests(XDisplay display) : IClassFixture<XDisplay>
{
    /// <summary>
    /// Both button positions are at half the width and 80 pixels above the bottom edge, so the
    /// portrait case checks that the button keeps its place when the window's shape changes.
    /// </summary>
    [SkippableTheory]
    [InlineData(1280, 720, 640, 640)]
    [InlineData(720, 1280, 360, 1200)]
    public void Clicking_the_demo_button_changes_its_label_and_the_screenshot_shows_the_scene(int width, int height, int buttonX, int buttonY)
    {
        Skip.If(display.Name is null, display.WhyNone);
        using var data = new TempFolder();
        string script = data.File("click.txt");
        // A script line starts with its time. No frame count is passed to this run, so the quit
        // line is what ends it; without it the run would last until the timeout.
        File.WriteAllText(script, $"# the label button, twice, then quit\n1 click {buttonX} {buttonY}\n1.5 click {buttonX} {buttonY}\n2 quit\n");
        string shot = data.File("shot.png");

        var run = AppProcess.Run(
            ["--scene", "Demo", "--input-script", script, "--screenshot", shot, "--data-dir", data.Path, "--fixed-dt", "0.0166667", "--width", $"{width}", "--height", $"{height}"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null },
            timeoutSeconds: 120);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(shot), $"no screenshot was written\n{run}");
        var image = PngImage.Load(shot);
        Assert.Equal((width, height), (image.Width, image.Height));
        var colours = new HashSet<int>();
        int green = 0;
        for (int i = 0; i < image.Rgba.Length; i += 4)
        {
            int r = image.Rgba[i], g = image.Rgba[i + 1], b = image.Rgba[i + 2];
            // Red, green and blue are packed into one number so that the set counts distinct
            // colours; alpha is left out.
            colours.Add(r << 16 | g << 8 | b);
            // Green must lead both other channels by more than 25, so greys and white do not
            // count: (90, 120, 80) does, (100, 120, 80) does not.
            if (g > r + 25 && g > b + 25) green++;
        }
        int pixels = width * height;
        Assert.True(colours.Count >= 200, $"the screenshot has only {colours.Count} colours");
        // A tenth of either window is 92,160 pixels, as both sizes hold 921,600.
        Assert.True(green >= pixels / 10, $"only {green * 100.0 / pixels:F1}% of the screenshot is the ground's green");

        Assert.Contains("demo: label \"Clicked 1 time\"", run.OutputLines);
        Assert.Contains("demo: label \"Clicked 2 times\"", run.OutputLines);
        // Two clicks must count as exactly two; a third label would mean that one click was taken
        // twice.
        Assert.DoesNotContain("demo: label \"Clicked 3 times\"", run.OutputLines);
    }

    [SkippableFact]
    public void Screenshots_asked_for_in_the_same_frame_and_at_quit_are_all_written()
    {
        Skip.If(display.Name is null, display.WhyNone);
        using var data = new TempFolder();
        string script = data.File("shots.txt");
        // Two in one frame, then one in the very frame the script quits, plus the exit shot.
        File.WriteAllText(script, $"1 screenshot {data.File("a.png")}\n1 screenshot {data.File("b.png")}\n1.5 screenshot {data.File("c.png")}\n1.5 quit\n");

        var run = AppProcess.Run(
            ["--input-script", script, "--screenshot", data.File("exit.png"), "--data-dir", data.Path, "--fixed-dt", "0.0166667", "--no-shadows"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null },
            timeoutSeconds: 120);

        Assert.True(run.ExitCode == 0, run.ToString());
        // Every file is checked by name, so a request that replaced another in the same frame, or
        // was dropped at quit, shows up as the missing one.
        foreach (string name in new[] { "a.png", "b.png", "c.png", "exit.png" })
            Assert.True(File.Exists(data.File(name)), $"{name} was not written\n{run}");
    }

    [SkippableFact]
    public void A_machine_without_sound_gets_one_warning_and_no_driver_noise()
    {
        Skip.If(display.Name is null, display.WhyNone);
        using var data = new TempFolder();

        var run = AppProcess.Run(
            ["--frames", "5", "--data-dir", data.Path, "--no-shadows"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null },
            timeoutSeconds: 120);

        Assert.True(run.ExitCode == 0, run.ToString());
        // With a sound card nothing is said; without one, a single warning and nothing from the sound libraries.
        var said = run.OutputLines.Concat(run.ErrorLines).Where(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase) || l.StartsWith("ALSA")).ToList();
        // The list pattern accepts exactly one line with exactly this text, so a repeated warning
        // or an extra ALSA line fails. Which of the two outcomes is tested depends on the machine.
        Assert.True(said.Count == 0 || said is ["warning: No audio device was found; the game runs silently."], run.ToString());
    }

    [SkippableFact]
    public void F12_pressed_by_a_script_saves_a_screenshot_into_the_data_folder()
    {
        Skip.If(display.Name is null, display.WhyNone);
        using var data = new TempFolder();
        string script = data.File("f12.txt");
        File.WriteAllText(script, "1 key F12\n1.5 quit\n");

        var run = AppProcess.Run(
            ["--input-script", script, "--data-dir", data.Path, "--fixed-dt", "0.0166667", "--no-shadows"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null },
            timeoutSeconds: 120);

        Assert.True(run.ExitCode == 0, run.ToString());
        // The changing part of the name is left to the wildcard, and Single fails on no file as
        // well as on two. No size is passed to this run, so 1280 x 720 is the app's own choice.
        var shot = Assert.Single(Directory.GetFiles(data.Path, "forecourt-*.png"));
        Assert.Equal((1280, 720), (PngImage.Load(shot).Width, PngImage.Load(shot).Height));
    }

    /// <summary>
    /// Both cases cover about five seconds of game time, 300 frames of a sixtieth or 50 of a tenth,
    /// so the last script line, at 3.5 seconds, is reached in each. Headless and window runs are
    /// compared within one case, never across the two frame times.
    /// </summary>
    [SkippableTheory]
    [InlineData("0.0166667", 300)]
    // Frames of six steps each: the input and the camera once a frame, the station in every step.
    [InlineData("0.1", 50)]
    public void The_same_scripted_session_leaves_the_scene_alike_headless_and_in_a_window(string frameTime, int frames)
    {
        Skip.If(display.Name is null, display.WhyNone);
        using var data = new TempFolder();
        string script = data.File("session.txt");
        File.WriteAllText(script, "0.5 drag 900 400 600 300 0.5\n1.5 click 640 640\n2 wheel 3\n3 key F1\n3.5 drag 700 500 900 350 0.4\n");
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null };

        // Each session on a fresh folder: a station played before opens without the car parked at pump 1.
        string Hash(params string[] mode)
        {
            using var fresh = new TempFolder();
            // Seed, frame count and frame time are the same for every call, so the mode arguments
            // are the only intended difference between two runs.
            var run = AppProcess.Run([.. mode, "--frames", $"{frames}", "--fixed-dt", frameTime, "--seed", "7", "--print-state-hash", "--no-shadows", "--data-dir", fresh.Path], environment, timeoutSeconds: 120);
            Assert.True(run.ExitCode == 0, run.ToString());
            // The whole line is returned, which is enough for comparing; Single fails if the hash
            // is missing or printed twice.
            return Assert.Single(run.OutputLines, l => l.StartsWith("forecourt: state hash "));
        }

        string headless = Hash("--headless", "--input-script", script);
        // Equal hashes alone would also come from a hash that ignores the input, so the check
        // after this one is needed to give this one meaning.
        Assert.Equal(headless, Hash("--input-script", script));
        // The hash does tell sessions apart: without the drags and the zoom the camera ends elsewhere.
        Assert.NotEqual(headless, Hash("--headless"));
    }
}
