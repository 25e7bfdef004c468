using System.Globalization;
using System.Text.RegularExpressions;

namespace Forecourt.App.Tests;

/// <summary>
/// The app driven from outside, through the X server, as a player's mouse and keyboard and a window manager
/// would: short clicks and key taps at either frame rate, full screen, and a stop request while minimised.
/// The app's input check scene says on standard output what it received.
/// </summary>
[Collection(RealTime.Name)]
public partial class ExternalInputTests(XDisplay display) : IClassFixture<XDisplay>
{
    [GeneratedRegex(@"^check: press \d+ at (\d+) (\d+)$")]
    private static partial Regex PressLine();

    [GeneratedRegex(@"^check: rate (\d+)$")]
    private static partial Regex RateLine();

    [GeneratedRegex(@"^check: screen (\d+)x(\d+)$")]
    private static partial Regex ScreenLine();

    XTool Start(TempFolder data, out LiveApp app, params string[] more) => Start(data, null, out app, more);

    XTool Start(TempFolder data, string? workingDirectory, out LiveApp app, params string[] more)
    {
        Skip.If(display.Name is null, display.WhyNone);
        var missing = XTool.Missing();
        Skip.If(missing is not null, missing);
        app = new LiveApp(["--scene", "InputCheck", "--width", "800", "--height", "600", "--no-shadows", "--data-dir", data.Path, .. more], display.Name!, workingDirectory);
        Assert.True(app.WaitFor(l => l.StartsWith("check: ready")), app.ToString());
        return new XTool(display.Name!);
    }

    static bool RateAtMost(string line, int most) => RateLine().Match(line) is { Success: true } m && int.Parse(m.Groups[1].Value) <= most;
    static bool RateAtLeast(string line, int least) => RateLine().Match(line) is { Success: true } m && int.Parse(m.Groups[1].Value) >= least;

    List<(int X, int Y)> Presses(LiveApp app) =>
        app.Output.Select(l => PressLine().Match(l)).Where(m => m.Success)
            .Select(m => (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value))).ToList();

    [Trait("Category", "Slow")]
    [SkippableFact]
    public void Clicks_held_2_ms_and_key_taps_all_count_when_focused_and_at_the_unfocused_rate()
    {
        using var data = new TempFolder();
        var x = Start(data, out var app);
        using var _ = app;
        string window = x.WindowOf(app);
        var clicked = new List<(int X, int Y)>();

        // Unfocused, the window saves power at a few frames a second: a 2 ms click falls between frames.
        int mark = app.Output.Length;
        x.Do("windowfocus", x.RootWindow());
        app.WaitForAfter(mark, l => RateAtMost(l, 12), seconds: 30);
        for (int i = 0; i < 10; i++)
        {
            clicked.Add((100 + 50 * i, 300));
            x.Click(window, 100 + 50 * i, 300, 0.002);
            Thread.Sleep(250); // the next click, well after this one was read even on a loaded machine
        }
        app.WaitFor(_ => Presses(app).Count >= 10, seconds: 30);

        // Focused, at the full rate: the click is shorter than one frame's drawing.
        mark = app.Output.Length;
        x.Do("windowfocus", window);
        app.WaitForAfter(mark, l => RateAtLeast(l, 30), seconds: 30);
        for (int i = 0; i < 10; i++)
        {
            clicked.Add((400, 100 + 40 * i));
            x.Click(window, 400, 100 + 40 * i, 0.002);
            Thread.Sleep(250); // the next click, well after this one was read even on a loaded machine
        }
        Assert.Equal(20, app.CountSettled(l => PressLine().IsMatch(l), 20));
        Assert.Equal(clicked, Presses(app));

        // A key tap is down and up before the next read of the window's events; each one toggles.
        for (int i = 0; i < 10; i++)
        {
            x.Do("key", "F1");
            Thread.Sleep(150);
        }
        Assert.Equal(10, app.CountSettled(l => l.StartsWith("check: F1 "), 10));
        Assert.Contains("check: F1 10", app.Output);
    }

    [SkippableFact]
    public void Full_screen_and_back_keep_the_ui_under_the_pointer_and_the_view_undistorted()
    {
        using var data = new TempFolder();
        using var launchedFrom = new TempFolder();
        var x = Start(data, launchedFrom.Path, out var app);
        using var _ = app;
        string window = x.WindowOf(app);
        x.Do("windowfocus", window);

        int mark = app.Output.Length;
        x.Do("key", "F11");
        Assert.True(app.WaitForAfter(mark, l => ScreenLine().Match(l) is { Success: true } m && int.Parse(m.Groups[1].Value) > 800), app.ToString());
        var size = ScreenLine().Match(app.Output.Last(l => ScreenLine().IsMatch(l)));
        int width = int.Parse(size.Groups[1].Value), height = int.Parse(size.Groups[2].Value);
        CheckButtonAndShot(x, app, window, data, width, height, shots: 1);

        mark = app.Output.Length;
        x.Do("key", "F11");
        Assert.True(app.WaitForAfter(mark, l => l == "check: screen 800x600"), app.ToString());
        CheckButtonAndShot(x, app, window, data, 800, 600, shots: 2);
        // F12 writes our screenshot into the data folder and nothing into the folder the player started from.
        Assert.Empty(Directory.GetFiles(launchedFrom.Path));
    }

    /// <summary>The corner button answers a click at its place in the new size, and an F12 screenshot shows it there and the sphere round.</summary>
    static void CheckButtonAndShot(XTool x, LiveApp app, string window, TempFolder data, int width, int height, int shots)
    {
        int clicks = app.Output.Count(l => l == "check: button clicked");
        x.Click(window, 80, 45, 0.02);
        Assert.True(app.WaitFor(_ => app.Output.Count(l => l == "check: button clicked") > clicks), $"the corner button missed a click at {width}x{height}\n{app}");

        x.Do("key", "F12");
        string? shot = null;
        Assert.True(app.WaitFor(_ => (shot = Directory.GetFiles(data.Path, "forecourt-*.png").Order().Skip(shots - 1).FirstOrDefault()) is not null), app.ToString());
        // The file is complete once the app has said so.
        Assert.True(app.WaitFor(l => l.StartsWith("info: Screenshot saved to ") && l.EndsWith(Path.GetFileName(shot!))), app.ToString());
        var image = PngImage.Load(shot!);
        Assert.Equal((width, height), (image.Width, image.Height));

        bool Green(int px, int py) { int i = (py * width + px) * 4; return image.Rgba[i + 1] > 200 && image.Rgba[i] < 60; }
        bool Red(int px, int py) { int i = (py * width + px) * 4; return image.Rgba[i] > 120 && image.Rgba[i + 1] < 60; }
        Assert.True(Green(5, 5) && Green(150, 80) && !Green(175, 100), $"the corner button is not 160x90 at the top-left of {shot}");

        int left = width, right = -1, top = height, bottom = -1;
        for (int py = 0; py < height; py++)
            for (int px = 0; px < width; px++)
                if (Red(px, py))
                {
                    left = Math.Min(left, px); right = Math.Max(right, px);
                    top = Math.Min(top, py); bottom = Math.Max(bottom, py);
                }
        Assert.True(right > left, $"no sphere in {shot}");
        double across = right - left + 1, down = bottom - top + 1;
        Assert.True(Math.Abs(across / down - 1) < 0.08, $"the sphere is {across}x{down} pixels in {shot}: the view is stretched");
        Assert.True(Math.Abs((left + right) / 2.0 - width / 2.0) < width * 0.05, $"the sphere is off centre in {shot}");
    }

    [SkippableFact]
    public void A_key_let_go_and_pressed_again_within_one_read_of_the_events_counts_as_a_second_press()
    {
        const int SigStop = 19, SigCont = 18;
        using var data = new TempFolder();
        var x = Start(data, out var app);
        using var _ = app;
        string window = x.WindowOf(app);
        x.Do("windowfocus", "--sync", window);
        x.Do("keydown", "F1");
        Assert.True(app.WaitFor(l => l == "check: F1 1"), app.ToString());
        // Stopped, the app reads the release and the next press in one go when it runs again, as after a long frame.
        app.Signal(SigStop);
        try
        {
            x.Do("keyup", "F1", "keydown", "F1", "keyup", "F1");
        }
        finally
        {
            app.Signal(SigCont);
        }
        Assert.True(app.WaitFor(l => l == "check: F1 2", seconds: 20), $"the second press was lost\n{app}");
    }

    [SkippableFact]
    public void A_stop_signal_while_minimised_ends_the_run_with_the_quit_notification()
    {
        using var data = new TempFolder();
        Skip.If(display.Name is null, display.WhyNone);
        var missing = XTool.Missing();
        Skip.If(missing is not null, missing);
        var x = new XTool(display.Name!);
        using var windowManager = x.StartWindowManager();
        x = Start(data, out var app);
        using var _ = app;
        string window = x.WindowOf(app);

        // The window manager may still be starting: ask again until the app says it was paused.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!app.Output.Contains("check: paused") && DateTime.UtcNow < deadline)
        {
            x.Do("windowminimize", window);
            app.WaitFor(l => l == "check: paused", seconds: 2);
        }
        Assert.True(app.Output.Contains("check: paused"), $"the window was never minimised\n{app}");

        app.Signal(15);
        Assert.True(app.WaitForExit(60), $"SIGTERM while minimised did not end the run\n{app}");
        Assert.Equal(0, app.ExitCode);
        Assert.Contains("check: quit", app.Output);
    }
}
