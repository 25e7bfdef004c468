using System.Text.Json;

namespace Forecourt.App.Tests;

/// <summary>The game in a real window: the station plays, draws its forecourt under the balance, and the run's report comes out as headless.</summary>
public class StationWindowTests(XDisplay display) : IClassFixture<XDisplay>
{
    [Trait("Category", "Slow")]
    [SkippableFact]
    public void The_game_plays_the_station_in_a_window_with_its_road_grass_buttons_and_the_balance_at_the_top()
    {
        Skip.If(display.Name is null, display.WhyNone);
        using var data = new TempFolder();
        string shot = data.File("station.png");
        string report = data.File("report.json");

        var run = AppProcess.Run(
            ["--seconds", "15", "--fixed-dt", "0.0166667", "--seed", "1", "--data-dir", data.Path, "--screenshot", shot, "--report", report],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null },
            timeoutSeconds: 180);

        Assert.True(run.ExitCode == 0, run.ToString());
        var json = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        // Nine the station opens with (eight on the road, one at pump 1), then about one a second.
        Assert.InRange(json.GetProperty("cars_spawned").GetInt32(), 9 + 12, 9 + 15);
        var image = PngImage.Load(shot);
        Assert.True(image.Share((r, g, b) => g > r + 40 && g > b + 60) > 0.15, "little grass in view");
        Assert.True(image.Share((r, g, b) => Math.Abs(r - g) < 12 && Math.Abs(g - b) < 20 && r is > 60 and < 130) > 0.05, "little road in view");
        Assert.True(image.Share((r, g, b) => r > 220 && g is > 110 and < 170 && b < 60) > 0.001, "no orange upgrade button in view");
        // The balance, in yellow on its dark panel at the top in the middle.
        Assert.True(image.Share((r, g, b) => r > 220 && g > 180 && b < 110, 450, 14, 380, 86) > 0.02, "no balance at the top");
    }
}
