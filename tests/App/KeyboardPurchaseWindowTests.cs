using System.Text.Json;
using Forecourt.Tests;

namespace Forecourt.App.Tests;

/// <summary>
/// The game in a real window played with the keyboard only: Tab to the first pump's upgrade button, Enter opens
/// its panel with the focus on the buy button, the arrows go to the close button and back, Enter buys, Escape
/// closes the panel. Once through an input script with screenshots, once with keys typed through the X server.
/// </summary>
public class KeyboardPurchaseWindowTests(XDisplay display) : IClassFixture<XDisplay>
{
    /// <summary>The first Tab rings the button nearest the middle, the second car wash's; the next one is the first pump's.</summary>
    const int TabsToFirstPump = 2;

    /// <summary>The first pump's next level in the shipped tables; the start money covers it.</summary>
    const int FirstPumpUpgrade = 50;

    const string BuyFocused = "[KeyboardPlay] Focus on Buy";
    static readonly string Bought = $"[AreaPanel] Bought level 1 of 'Pump 1' for {FirstPumpUpgrade}";
    const string BackOnPump = "[KeyboardPlay] Focus on Upgrade of Pump 1";
    const int SigTerm = 15;

    static Dictionary<string, string?> Display(string name) => new() { ["DISPLAY"] = name, ["WAYLAND_DISPLAY"] = null };

    [SkippableFact]
    public void A_purchase_played_from_an_input_script_shows_the_ring_on_the_buy_button_and_is_in_the_report()
    {
        Skip.If(display.Name is null, display.WhyNone);
        using var data = new TempFolder();
        string script = data.File("keys.txt"), panel = data.File("panel.png"), closed = data.File("closed.png"), report = data.File("report.json");
        var tabs = string.Join('\n', Enumerable.Range(0, TabsToFirstPump).Select(i => $"{3.0 + 0.2 * i:0.0} key Tab"));
        File.WriteAllText(script, $"""
            {tabs}
            3.6 key Enter
            4.4 screenshot {panel}
            4.6 key UpArrow
            4.8 key DownArrow
            5.0 key Enter
            5.4 key Escape
            5.8 screenshot {closed}
            6.0 quit
            """);

        var run = AppProcess.Run(
            ["--width", "1280", "--height", "720", "--fixed-dt", "0.0166667", "--seed", "1", "--data-dir", data.Path, "--input-script", script, "--report", report],
            Display(display.Name!), timeoutSeconds: 180);

        Assert.True(run.ExitCode == 0, run.ToString());
        var json = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.Equal(1, json.GetProperty("area_levels").GetProperty("pumps")[0].GetInt32());
        Assert.Equal(FirstPumpUpgrade, json.GetProperty("money_spent").GetDouble());
        if (DebugLines.Exist) AssertRingOrder(run.ErrorLines, run.ToString());

        var ring = FocusRing.Bounds(PngImage.Load(panel));
        Assert.True(OnBuyButton(ring), $"the ring's bounds are {ring}");
        var back = FocusRing.Bounds(PngImage.Load(closed));
        Assert.True(OnAreaButton(back), $"the ring's bounds after closing are {back}");
    }

    [SkippableFact]
    public void Keys_typed_into_the_window_buy_the_first_pumps_next_level()
    {
        Skip.If(display.Name is null, display.WhyNone);
        var missing = XTool.Missing();
        Skip.If(missing is not null, missing);
        using var data = new TempFolder();
        string report = data.File("report.json");
        using var app = new LiveApp(["--width", "1280", "--height", "720", "--data-dir", data.Path, "--report", report], display.Name!);
        var x = new XTool(display.Name!);
        using var manager = x.StartWindowManager();
        string window = x.WindowOf(app, 120);
        x.Do("windowfocus", "--sync", window);
        Assert.True(ShowsSoon(x, window, app, Balance, 120), $"the station's balance never showed\n{app}");
        Thread.Sleep(1500); // the in-game screen fades in

        void Press(IEnumerable<string> keys)
        {
            foreach (var key in keys)
            {
                x.Do("key", "--window", window, key);
                Thread.Sleep(400); // well after the tap was read, even on a loaded machine
            }
        }

        Press(Enumerable.Repeat("Tab", TabsToFirstPump).Concat(["Return", "Up", "Down", "Return", "Escape"]));
        Assert.True(ShowsSoon(x, window, app, shot => OnAreaButton(FocusRing.Bounds(shot))), $"Escape left the panel open\n{app}");
        // The Tab after it walks the station again and Enter opens the next area's panel.
        Press(["Tab", "Return"]);
        Assert.True(ShowsSoon(x, window, app, shot => OnBuyButton(FocusRing.Bounds(shot))), $"no area panel opened after the last Enter\n{app}");
        app.Signal(SigTerm);
        Assert.True(app.WaitForExit(), app.ToString());
        Assert.True(app.ExitCode == 0, app.ToString());
        var json = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.Equal(1, json.GetProperty("area_levels").GetProperty("pumps")[0].GetInt32());
        Assert.Equal(FirstPumpUpgrade, json.GetProperty("money_spent").GetDouble());
        if (DebugLines.Exist)
        {
            Assert.Contains("[ScreenInGame] Showing the area panel of 'Pump 2'", Log(app.Errors));
            AssertRingOrder(app.Errors, app.ToString());
        }
    }

    /// <summary>F12 screenshots, one after another, until one shows what <paramref name="shows"/> looks for; false once the time is up.</summary>
    static bool ShowsSoon(XTool x, string window, LiveApp app, Func<PngImage, bool> shows, double seconds = 60)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        do
        {
            if (shows(PngImage.Load(x.Screenshot(window, app)))) return true;
            Thread.Sleep(250);
        } while (DateTime.UtcNow < deadline);
        return false;
    }

    /// <summary>The balance, in yellow at the top in the middle: the in-game screen is up.</summary>
    static bool Balance(PngImage image) => image.Share((r, g, b) => r > 220 && g > 180 && b < 110, 450, 14, 380, 86) > 0.02;

    /// <summary>The ring round an open panel's buy button (280 x 76) with 10 pixels to spare on each side, and nowhere else.</summary>
    static bool OnBuyButton((int X, int Y, int Width, int Height)? ring) => ring is { Width: >= 294 and <= 306, Height: >= 90 and <= 102 };

    /// <summary>The ring round an area's much smaller upgrade button: no panel is open.</summary>
    static bool OnAreaButton((int X, int Y, int Width, int Height)? ring) => ring is { Width: > 40 and < 200 };

    /// <summary>In the debug lines: the ring on the buy button, then the purchase, then the ring back on the pump's button.</summary>
    static void AssertRingOrder(IEnumerable<string> errors, string context)
    {
        var lines = Log(errors);
        int buy = lines.IndexOf(BuyFocused), bought = lines.IndexOf(Bought);
        Assert.True(buy >= 0 && bought > buy && lines.LastIndexOf(BackOnPump) > bought, context);
    }

    /// <summary>The log's lines without their level.</summary>
    static List<string> Log(IEnumerable<string> errors) => errors.Select(l => l.Replace("debug: ", "")).ToList();
}
