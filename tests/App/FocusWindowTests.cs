namespace Forecourt.App.Tests;

/// <summary>
/// Keyboard play in a real window, on the focus check scene (an upgrade card with Buy, Info and Close): once a key
/// is used the focus ring is drawn around the focused button, arrows and Tab move it, Enter presses it. Once through an
/// input script with screenshots read back pixel by pixel, once through the X server as a keyboard would.
/// </summary>
public class FocusWindowTests(XDisplay display) : IClassFixture<XDisplay>
{
    // The buttons in a 640 x 360 window, in window pixels (origin top-left).
    static readonly (int X0, int Y0, int X1, int Y1) Buy = (150, 200, 350, 270), Info = (380, 200, 490, 270);

    [SkippableFact]
    public void The_ring_shows_once_a_key_is_used_and_follows_the_arrows_and_enter_presses_it()
    {
        Skip.If(display.Name is null, display.WhyNone);
        using var data = new TempFolder();
        string script = data.File("keys.txt"), first = data.File("first.png"), moved = data.File("moved.png");
        File.WriteAllText(script, $"""
            0.3 screenshot {first}
            0.5 key RightArrow
            0.8 key Enter
            1.0 screenshot {moved}
            1.2 quit
            """);

        var run = AppProcess.Run(
            ["--scene", "UiCheckFocus", "--width", "640", "--height", "360", "--input-script", script, "--fixed-dt", "0.0166667", "--no-shadows", "--data-dir", data.Path],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null },
            timeoutSeconds: 120);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(["check: focus Buy", "check: focus Info", "check: pressed Info"], run.OutputLines.Where(l => l.StartsWith("check: ")));
        var before = PngImage.Load(first);
        var after = PngImage.Load(moved);
        // Buy has the focus from the start, but no key has been used yet.
        Assert.False(RingAround(before, Buy) || RingAround(before, Info), "a ring before any key was used");
        Assert.True(RingAround(after, Info), "no ring around Info after the right arrow");
        Assert.False(RingAround(after, Buy), "the ring stayed around Buy");
    }

    [SkippableFact]
    public void Keys_typed_into_the_window_move_the_focus_and_press_the_focused_button()
    {
        Skip.If(display.Name is null, display.WhyNone);
        var missing = XTool.Missing();
        Skip.If(missing is not null, missing);
        using var data = new TempFolder();
        using var app = new LiveApp(["--scene", "UiCheckFocus", "--width", "640", "--height", "360", "--no-shadows", "--data-dir", data.Path], display.Name!);
        Assert.True(app.WaitFor(l => l == "check: focus Buy"), app.ToString());
        var x = new XTool(display.Name!);
        using var manager = x.StartWindowManager();
        string window = x.WindowOf(app);
        x.Do("windowfocus", "--sync", window);

        foreach (var keys in new[] { "Right", "Tab", "shift+Tab", "Return" })
        {
            x.Do("key", "--window", window, keys);
            Thread.Sleep(200); // well after the tap was read, even on a loaded machine
        }

        Assert.True(app.WaitFor(l => l == "check: pressed Info"), app.ToString());
        Assert.Equal(["check: focus Buy", "check: focus Info", "check: focus Close", "check: focus Info", "check: pressed Info"],
            app.Output.Where(l => l.StartsWith("check: ")));
    }

    /// <summary>The ring's amber shows just outside each side of the button.</summary>
    static bool RingAround(PngImage image, (int X0, int Y0, int X1, int Y1) b)
    {
        int midX = (b.X0 + b.X1) / 2, midY = (b.Y0 + b.Y1) / 2;
        (int X, int Y)[] probes = [(midX, b.Y0 - 8), (midX, b.Y1 + 7), (b.X0 - 8, midY), (b.X1 + 7, midY)];
        return probes.All(p => IsAmber(image, p.X, p.Y));
    }

    static bool IsAmber(PngImage image, int x, int y)
    {
        int i = (y * image.Width + x) * 4;
        int r = image.Rgba[i], g = image.Rgba[i + 1], b = image.Rgba[i + 2];
        return r > 200 && g is > 150 and < 230 && b < 80;
    }
}
