using System.Text.Json;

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
        var lines = Log(run.ErrorLines);
        int buy = lines.IndexOf(BuyFocused), bought = lines.IndexOf(Bought);
        Assert.True(buy >= 0 && bought > buy && lines.LastIndexOf(BackOnPump) > bought, run.ToString());

        // The ring stands round the buy button (280 x 76) with 10 pixels to spare on each side, and nowhere else.
        var ring = FocusRing.Bounds(PngImage.Load(panel));
        Assert.True(ring is { Width: >= 294 and <= 306, Height: >= 90 and <= 102 }, $"the ring's bounds are {ring}");
        // Closed, the ring is back round the pump's much smaller upgrade button.
        var back = FocusRing.Bounds(PngImage.Load(closed));
        Assert.True(back is { Width: > 40 and < 200 }, $"the ring's bounds after closing are {back}");
    }

    [SkippableFact]
    public void Keys_typed_into_the_window_buy_the_first_pumps_next_level()
    {
        Skip.If(display.Name is null, display.WhyNone);
        var missing = XTool.Missing();
        Skip.If(missing is not null, missing);
        using var data = new TempFolder();
        using var app = new LiveApp(["--width", "1280", "--height", "720", "--data-dir", data.Path], display.Name!);
        Assert.True(app.WaitFor(l => l.EndsWith("[StationStart] Station ready; showing the in-game screen"), 120), app.ToString());
        var x = new XTool(display.Name!);
        using var manager = x.StartWindowManager();
        string window = x.WindowOf(app);
        x.Do("windowfocus", "--sync", window);
        Thread.Sleep(1500); // the in-game screen fades in

        var keys = Enumerable.Repeat("Tab", TabsToFirstPump).Concat(["Return", "Up", "Down", "Return", "Escape", "Tab", "Return"]);
        foreach (var key in keys)
        {
            x.Do("key", "--window", window, key);
            Thread.Sleep(400); // well after the tap was read, even on a loaded machine
        }

        // Escape closed the panel: the Tab after it walks the station again and Enter opens the next area's panel.
        Assert.True(app.WaitFor(l => l.EndsWith("[ScreenInGame] Showing the area panel of 'Pump 2'")), app.ToString());
        var lines = Log(app.Errors);
        int buy = lines.IndexOf(BuyFocused), bought = lines.IndexOf(Bought);
        Assert.True(buy >= 0 && bought > buy && lines.LastIndexOf(BackOnPump) > bought, app.ToString());
    }

    /// <summary>The log's lines without their level.</summary>
    static List<string> Log(IEnumerable<string> errors) => errors.Select(l => l.Replace("debug: ", "")).ToList();
}
