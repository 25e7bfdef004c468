using System.Text.Json;

namespace Forecourt.App.Tests;

/// <summary>A new player's first minute in a real window, and the next start finding what they bought.</summary>
public class NewPlayerWindowTests(XDisplay display) : IClassFixture<XDisplay>
{
    // Window pixels of a 1280 x 720 window: the second pump's FOR SALE button as the game opens, and the area
    // panel's buy and close buttons, the card standing to the left of that pump.
    const string Script = """
        # The start money covers the second pump.
        1.0 click 1020 397
        3.0 screenshot {0}
        3.2 click 687 536
        4.0 screenshot {1}
        4.2 click 919 280
        6.0 screenshot {2}
        6.2 quit
        """;

    /// <summary>Enough frames for the boot scene to load the station (a handful), too few for a customer to pay.</summary>
    public const string StationLoadedFrames = "30";

    [SkippableFact]
    public void A_new_player_buys_the_second_pump_through_its_panel_and_the_next_start_finds_it_and_the_saved_balance()
    {
        Skip.If(display.Name is null, display.WhyNone);
        using var data = new TempFolder();
        string open = data.File("panel-open.png"), bought = data.File("panel-bought.png"), after = data.File("station-after.png");
        string script = data.File("play.txt"), report = data.File("first.json");
        File.WriteAllText(script, string.Format(Script, open, bought, after));

        var play = AppProcess.Run(
            ["--input-script", script, "--fixed-dt", "0.0166667", "--seed", "1", "--no-shadows", "--data-dir", data.Path, "--report", report],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null },
            timeoutSeconds: 180);
        Assert.True(play.ExitCode == 0, play.ToString());
        var first = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.Equal(0, first.GetProperty("area_levels").GetProperty("pumps")[1].GetInt32());

        // The panel open beside the pump: its orange caption band and white card left of it.
        var panel = PngImage.Load(open);
        Assert.True(panel.Share(Orange, 540, 285, 320, 40) > 0.6, "no caption band on the open panel");
        Assert.True(panel.Share(White, 505, 400, 45, 60) > 0.6, "no card under the caption");
        // After the purchase the caption still shows, the buy button now offering the next level.
        Assert.True(PngImage.Load(bought).Share(Orange, 540, 285, 320, 40) > 0.6, "the panel closed at the purchase");
        // Closed: the forecourt shows where the card's left edge was.
        Assert.True(PngImage.Load(after).Share(White, 505, 400, 45, 60) < 0.1, "the panel is still open");

        var next = AppProcess.Run(["--headless", "--frames", StationLoadedFrames, "--data-dir", data.Path, "--report", "-"], timeoutSeconds: 60);
        Assert.True(next.ExitCode == 0, next.ToString());
        var second = JsonDocument.Parse(next.Output).RootElement;
        Assert.Equal(0, second.GetProperty("area_levels").GetProperty("pumps")[1].GetInt32());
        Assert.Equal(first.GetProperty("money").GetDouble(), second.GetProperty("money").GetDouble());
    }

    static bool Orange(int r, int g, int b) => r > 220 && g is > 120 and < 170 && b < 60;

    static bool White(int r, int g, int b) => r > 235 && g > 235 && b > 230;
}
