using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Forecourt.App.Tests;

/// <summary>
/// The window used as a desktop player uses one, under a window manager (openbox) and through the X server: closed
/// in each of the ways a desktop offers (and by the terminal it was started from closing), F11 and back, F12.
/// </summary>
public partial class DesktopWindowTests(XDisplay display, ITestOutputHelper output) : IClassFixture<XDisplay>
{
    [GeneratedRegex(@"^\s*0x[0-9a-f]+ .*?\s(\d+)x(\d+)[+-]-?\d+[+-]-?\d+\s+\+(-?\d+)\+(-?\d+)\s*$")]
    private static partial Regex TreeLine();

    [GeneratedRegex(@"Parent window id: (0x[0-9a-f]+)")]
    private static partial Regex ParentLine();

    [GeneratedRegex(@"Root window id: (0x[0-9a-f]+)")]
    private static partial Regex RootLine();

    [GeneratedRegex(@"Absolute upper-left Y:\s+(-?\d+)")]
    private static partial Regex AbsoluteTopLine();

    public static TheoryData<string> CloseWays => ["wmctrl -c", "alt+F4", "the title bar's close button", "SIGHUP"];

    [SkippableTheory]
    [MemberData(nameof(CloseWays))]
    public void Closing_the_window_or_its_terminal_saves_the_last_balance_and_ends_the_run_with_0(string way)
    {
        var x = Tools("wmctrl", "xwininfo");
        using var data = new TempFolder();
        SaveBuiltStation(data.Path);
        using var windowManager = x.StartWindowManager();
        string report = data.File("report.json");
        // Six times the real pace, so the car washes pay within seconds: a balance no save before the close holds.
        using var app = new LiveApp(["--width", "800", "--height", "600", "--no-shadows", "--fixed-dt", "0.1", "--data-dir", data.Path, "--report", report], display.Name!);
        string window = x.WindowOf(app);
        string frame = FrameOf(x, window);
        // The station loads within a second of the window (release builds do not say so) and earns soon after.
        Thread.Sleep(8000);

        var asked = DateTime.UtcNow;
        switch (way)
        {
            case "wmctrl -c":
                x.Run("wmctrl", "-i", "-c", window);
                break;
            case "SIGHUP":
                // What a closed terminal (or a Windows console's close, which .NET maps to it) sends.
                app.Signal(1);
                break;
            case "alt+F4":
                x.Do("windowactivate", "--sync", window);
                x.Do("key", "alt+F4");
                break;
            default:
                var (cx, cy) = CloseButton(x, frame, window);
                x.Do("mousemove", $"{cx}", $"{cy}", "click", "1");
                break;
        }
        bool ended = app.WaitForExit(10);
        output.WriteLine($"{way}: the run ended {(DateTime.UtcNow - asked).TotalSeconds:F2} s after the request");
        Assert.True(ended, $"{way} did not end the run within 10 s\n{app}");
        Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}\n{app}");

        var run = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        var saved = JsonDocument.Parse(File.ReadAllText(data.File("preferences.json"))).RootElement.GetProperty("values");
        string Saved(string key) => saved.GetProperty(key).GetProperty("value").GetString()!;
        Assert.True(run.GetProperty("money_earned").GetDouble() > 0, $"nothing was earned before the close, so the balance shows nothing\n{app}");
        Assert.Equal(run.GetProperty("money").GetDouble(), double.Parse(Saved("MONEY"), CultureInfo.InvariantCulture));
        var savedAt = DateTime.Parse(Saved("LAST_SAVE_UTC"), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
        Assert.True(savedAt >= asked, $"the last save ({savedAt:o}) is from before the close ({asked:o})");
    }

    [SkippableFact]
    public void Full_screen_and_back_puts_the_window_where_it_was_at_its_size()
    {
        var x = Tools("xwininfo");
        using var data = new TempFolder();
        using var windowManager = x.StartWindowManager();
        using var app = InputCheck(data);
        string window = x.WindowOf(app);
        FrameOf(x, window);
        // Moved and sized by the player, not where and as it opened.
        x.Do("windowsize", window, "900", "560");
        x.Do("windowmove", window, "130", "170");
        Assert.True(app.WaitFor(l => l == "check: screen 900x560"), app.ToString());
        var before = SteadyGeometry(x, window);

        x.Do("windowactivate", "--sync", window);
        int mark = app.Output.Length;
        x.Do("key", "F11");
        Assert.True(app.WaitForAfter(mark, l => l.StartsWith("check: screen ") && l != "check: screen 900x560"), app.ToString());
        var full = SteadyGeometry(x, window);
        Assert.True(full.Width > 900 && full.Height > 560, $"F11 left the window at {full}");

        mark = app.Output.Length;
        x.Do("key", "F11");
        Assert.True(app.WaitForAfter(mark, l => l == "check: screen 900x560"), app.ToString());
        Assert.Equal(before, SteadyGeometry(x, window));
    }

    [SkippableFact]
    public void F12_shows_the_file_name_for_a_moment_and_leaves_nothing_of_raylib_behind_even_after_a_kill()
    {
        var x = Tools("xwd");
        using var data = new TempFolder();
        using var launchedFrom = new TempFolder();
        using var app = InputCheck(data, launchedFrom.Path);
        string window = x.WindowOf(app);
        string capture = data.File("raylib-capture");
        Assert.False(Directory.Exists(capture), "raylib's capture folder is in the data folder while the game runs");

        // The note's text is white on a dark band at the bottom; the scene there is black.
        static bool White(int r, int g, int b) => r > 200 && g > 200 && b > 200;
        Assert.Equal(0, x.Capture(window).Share(White, 0, 450, 800, 150));
        x.Do("key", "--window", window, "F12");
        Assert.True(app.WaitFor(l => l.StartsWith("info: Screenshot saved to ")), app.ToString());
        string shot = app.Errors.Concat(app.Output).First(l => l.StartsWith("info: Screenshot saved to "))["info: Screenshot saved to ".Length..];
        Assert.StartsWith(data.Path, shot);
        // The frame that saved it shows the note, once it reaches the screen.
        double shown = 0;
        for (var until = DateTime.UtcNow.AddSeconds(2); shown == 0 && DateTime.UtcNow < until; Thread.Sleep(50))
            shown = x.Capture(window).Share(White, 0, 450, 800, 150);
        Assert.True(shown > 0.002, $"no note on screen after F12 ({shown:P2} of the band is white)");
        // Not in the screenshot itself.
        Assert.Equal(0, PngImage.Load(shot).Share(White, 0, 450, 800, 150));
        // Gone after a few seconds.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (x.Capture(window).Share(White, 0, 450, 800, 150) > 0 && DateTime.UtcNow < deadline) Thread.Sleep(250);
        Assert.Equal(0, x.Capture(window).Share(White, 0, 450, 800, 150));

        app.Signal(9);
        Assert.True(app.WaitForExit(), app.ToString());
        Assert.False(Directory.Exists(capture), "a killed run left raylib's capture folder in the data folder");
        Assert.Empty(Directory.GetFileSystemEntries(launchedFrom.Path));
    }

    XTool Tools(params string[] also)
    {
        Skip.If(display.Name is null, display.WhyNone);
        var missing = XTool.Missing(also);
        Skip.If(missing is not null, missing);
        return new XTool(display.Name!);
    }

    LiveApp InputCheck(TempFolder data, string? workingDirectory = null)
    {
        var app = new LiveApp(["--scene", "InputCheck", "--width", "800", "--height", "600", "--no-shadows", "--data-dir", data.Path], display.Name!, workingDirectory);
        Assert.True(app.WaitFor(l => l.StartsWith("check: ready")), app.ToString());
        return app;
    }

    /// <summary>A station well built up (every area bought at level 6), its guide done: it earns soon after the start.</summary>
    static void SaveBuiltStation(string folder)
    {
        var values = new Dictionary<string, object> { ["MONEY"] = new { kind = "string", value = "1000" }, ["GUIDE_DONE"] = new { kind = "int", value = 1 } };
        foreach (var (area, count) in new[] { ("PUMP", 4), ("PAY", 3), ("CARWASH", 2) })
            for (int i = 0; i < count; i++) values[$"{area}_AREA_LEVEL_{i}"] = new { kind = "int", value = 5 };
        File.WriteAllText(Path.Combine(folder, "preferences.json"), JsonSerializer.Serialize(new { version = 1, values }));
    }

    /// <summary>The window manager's frame around the window, once it has one.</summary>
    static string FrameOf(XTool x, string window)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (true)
        {
            string info = x.Run("xwininfo", "-children", "-id", window);
            string parent = ParentLine().Match(info).Groups[1].Value, root = RootLine().Match(info).Groups[1].Value;
            if (parent.Length > 0 && parent != root) return parent;
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"the window manager never framed the window\n{info}");
            Thread.Sleep(100);
        }
    }

    /// <summary>
    /// The centre of the frame's close button, in screen pixels: the right-most square in the title bar (openbox's
    /// default layout ends the title bar with it).
    /// </summary>
    static (int X, int Y) CloseButton(XTool x, string frame, string window)
    {
        int clientTop = int.Parse(AbsoluteTopLine().Match(x.Run("xwininfo", "-id", window)).Groups[1].Value);
        var squares = x.Run("xwininfo", "-tree", "-id", frame).Split('\n')
            .Select(l => TreeLine().Match(l)).Where(m => m.Success)
            .Select(m => (W: int.Parse(m.Groups[1].Value), H: int.Parse(m.Groups[2].Value), X: int.Parse(m.Groups[3].Value), Y: int.Parse(m.Groups[4].Value)))
            .Where(r => r.W == r.H && r.W is >= 8 and <= 48 && r.Y + r.H <= clientTop)
            .ToList();
        Assert.True(squares.Count > 0, "the window's frame has no title-bar buttons");
        var close = squares.MaxBy(r => r.X);
        return (close.X + close.W / 2, close.Y + close.H / 2);
    }

    /// <summary>The window's position and size as the X server has them, once two reads a moment apart agree.</summary>
    static (int X, int Y, int Width, int Height) SteadyGeometry(XTool x, string window)
    {
        var last = Geometry(x, window);
        for (int i = 0; i < 50; i++)
        {
            Thread.Sleep(200);
            var now = Geometry(x, window);
            if (now == last) return now;
            last = now;
        }
        return last;
    }

    static (int X, int Y, int Width, int Height) Geometry(XTool x, string window)
    {
        var fields = x.Do("getwindowgeometry", "--shell", window).Split('\n')
            .Select(l => l.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0].Trim(), p => int.Parse(p[1]));
        return (fields["X"], fields["Y"], fields["WIDTH"], fields["HEIGHT"]);
    }
}
