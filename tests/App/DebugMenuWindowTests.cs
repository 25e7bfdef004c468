using Forecourt.Tests;

namespace Forecourt.App.Tests;

/// <summary>
/// The debug menu in a real 1280 x 720 window, driven as a developer would: F3 held to open it, every built-in
/// page opened by clicks on its cells, the quality switched to Low, the Demo scene loaded again from the scene
/// loader, and the inspector opened on a car's component, with screenshots to look at.
/// </summary>
public class DebugMenuWindowTests(XDisplay display) : IClassFixture<XDisplay>
{
    // Centres of the grid's cells in a 1280 x 720 window: six columns, rows from the top.
    static int Column(int c) => 128 + 200 * c;
    static int Row(int r) => 100 + 74 * r;

    [SkippableFact]
    public void Holding_f3_opens_the_menu_whose_pages_switch_quality_load_a_scene_and_inspect_a_component()
    {
        Skip.If(display.Name is null, display.WhyNone);
        using var data = new TempFolder();
        string main = data.File("main.png"), system = data.File("system.png"), inspector = data.File("inspector.png"), closed = data.File("closed.png");
        File.WriteAllText(data.File("menu.txt"), $"""
            0.3 keydown F3
            3.6 keyup F3
            3.8 screenshot {main}
            # SYSTEM INFO, its QUALITY page, Low, back, its DEVICE ANALYSER, back to the main page
            4.0 click {Column(2)} {Row(0)}
            4.3 screenshot {system}
            4.4 click {Column(1)} {Row(0)}
            4.7 click {Column(2)} {Row(0)}
            5.0 key Escape
            5.2 click {Column(2)} {Row(0)}
            5.5 key Escape
            5.7 key Escape
            # BUILD INFO
            5.9 click {Column(3)} {Row(0)}
            6.2 key Escape
            # ASSET REPORT: show the report
            6.4 click {Column(0)} {Row(1)}
            6.7 click {Column(1)} {Row(0)}
            7.0 key Escape
            # SCENE LOADER: Demo, the first registered scene
            7.2 click {Column(5)} {Row(0)}
            7.5 click {Column(1)} {Row(0)}
            8.3 key Escape
            # SCENE HIERARCHY: Car A (after Box, Capsule), then its DemoCar component (after [ON], ^, Body, Cabin, Sensor)
            8.5 click {Column(4)} {Row(0)}
            8.8 click {Column(3)} {Row(0)}
            9.1 click {Column(0)} {Row(1)}
            9.5 screenshot {inspector}
            9.6 key Escape
            9.8 key Escape
            10.0 key Escape
            10.2 key Escape
            10.5 screenshot {closed}
            10.7 quit
            """);

        // A release build opens the menu only when asked to; a debug build always does.
        var run = AppProcess.Run(
            ["--debug-menu", "--input-script", data.File("menu.txt"), "--fixed-dt", "0.0166667", "--data-dir", data.Path],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null },
            timeoutSeconds: 180);

        Assert.True(run.ExitCode == 0, run.ToString());
        string log = run.Output + "\n" + run.Error;
        // Which page shows is told only in debug lines.
        string[] shown = ["MAIN DEBUG MENU", "SYSTEM INFO", "QUALITY", "DEVICE ANALYSER", "BUILD INFO", "ASSET REPORT", "SCENE LOADER", "SCENE HIERARCHY",
            "SCENE HIERARCHY: /Car A", "/Car A/DemoCar (DemoCar)"];
        if (DebugLines.Exist)
            foreach (var page in shown) Assert.Contains("[KeltraDebugMenuManager] Showing " + page + "\n", log.Replace("\r", ""));
        Assert.Contains("[KeltraDebugMenuManager] Opened the debug menu", log);
        Assert.Contains("[KeltraDebugMenuManager] Scene loader: Loaded 'Demo'.", log);
        Assert.Contains("[KeltraDebugMenuManager] Closed the debug menu", log);
        // The quality the run ended on is kept for the next start.
        Assert.Contains("\"Low\"", File.ReadAllText(Path.Combine(data.Path, "preferences.json")));

        // The menu darkens the game and draws its title in amber at the top left; closed, the game shows again.
        var open = PngImage.Load(inspector);
        var after = PngImage.Load(closed);
        Assert.True(Amber(open, 30, 20, 300, 45), "no amber title in the inspector screenshot");
        Assert.True(Brightness(open, 600, 600) + 30 < Brightness(after, 600, 600), "the menu did not darken the game");
        Assert.False(Amber(after, 30, 20, 300, 45) && Brightness(after, 600, 600) < 40, "the menu still shows after closing");
    }

    static bool Amber(PngImage image, int x0, int y0, int x1, int y1)
    {
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * image.Width + x) * 4;
                if (image.Rgba[i] > 220 && image.Rgba[i + 1] > 160 && image.Rgba[i + 1] < 220 && image.Rgba[i + 2] < 110) return true;
            }
        return false;
    }

    static float Brightness(PngImage image, int cx, int cy)
    {
        float sum = 0;
        for (int y = cy - 10; y < cy + 10; y++)
            for (int x = cx - 10; x < cx + 10; x++)
            {
                int i = (y * image.Width + x) * 4;
                sum += (image.Rgba[i] + image.Rgba[i + 1] + image.Rgba[i + 2]) / 3f;
            }
        return sum / 400;
    }
}
