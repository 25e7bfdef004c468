using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Forecourt.App.Tests;

/// <summary>
/// A player who plays two minutes, is away an hour (the saved times moved back in the data folder) and comes back to
/// the welcome-back panel; only the return, which the player sees and clicks, opens a window.
/// </summary>
public class WelcomeBackWindowTests(XDisplay display) : IClassFixture<XDisplay>
{
    [SkippableFact]
    public void After_two_minutes_of_play_and_an_hour_away_the_panel_shows_half_the_rate_for_the_hour_and_collect_closes_it()
    {
        Skip.If(display.Name is null, display.WhyNone);
        var missing = XTool.Missing();
        Skip.If(missing is not null, missing);
        using var data = new TempFolder();
        // The two minutes of play need no window: headless they take a second, and save what a window run saves.
        var played = AppProcess.Run(["--headless", "--seconds", "120", "--seed", "1", "--data-dir", data.Path], AppProcess.NoDisplay, timeoutSeconds: 120);
        Assert.True(played.ExitCode == 0, played.ToString());

        string preferences = data.File("preferences.json");
        var saved = JsonNode.Parse(File.ReadAllText(preferences))!;
        var values = saved["values"]!;
        double rate = double.Parse((string)values["EARN_RATE"]!["value"]!, CultureInfo.InvariantCulture);
        double money = double.Parse((string)values["MONEY"]!["value"]!, CultureInfo.InvariantCulture);
        var savedAt = DateTime.Parse((string)values["LAST_SAVE_UTC"]!["value"]!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
        // Both save times, the last and the latest, an hour back: as if the hour had passed.
        foreach (var key in new[] { "LAST_SAVE_UTC", "LATEST_SAVE_UTC" })
            values[key]!["value"] = savedAt.AddHours(-1).ToString("o", CultureInfo.InvariantCulture);
        File.WriteAllText(preferences, saved.ToJsonString());
        Assert.InRange(rate, 0.01, 5);

        // Back, and "Collect" clicked with the mouse through the X server, as a player would.
        string report = data.File("report.json");
        using var back = new LiveApp(["--seconds", "20", "--seed", "1", "--data-dir", data.Path, "--report", report], display.Name!);
        Assert.True(back.WaitFor(l => l.Contains("[WelcomeBackPresenter] Welcome back: You were away for 1 hour"), 120), back.ToString());
        var x = new XTool(display.Name!);
        string backWindow = x.WindowOf(back);
        Thread.Sleep(600); // the panel's fade-in
        string before = x.Screenshot(backWindow, back);
        x.Click(backWindow, 640, 489, 0.08);
        Assert.True(back.WaitFor(l => l.Contains("[ScreenWelcomeBack] Collected")), back.ToString());
        Thread.Sleep(300);
        string after = x.Screenshot(backWindow, back);
        Assert.True(back.WaitForExit(120), back.ToString());

        Assert.True(back.ExitCode == 0, back.ToString());
        var json = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        double away = json.GetProperty("offline_seconds").GetDouble();
        double paid = json.GetProperty("offline_earnings").GetDouble();
        // An hour, and the seconds between the two runs.
        Assert.InRange(away, 3600, 3600 + 120);
        Assert.Equal(Math.Floor(away * rate * 0.5), paid, 1.0);
        Assert.Equal(money + paid + json.GetProperty("money_earned").GetDouble() - json.GetProperty("money_spent").GetDouble(), json.GetProperty("money").GetDouble());

        // The white card stands in the middle over the station, then is gone after "Collect".
        static bool White(int r, int g, int b) => r > 240 && g > 240 && b > 235;
        static bool Green(int r, int g, int b) => g > r + 60 && g > b + 40 && r < 80;
        var shown = PngImage.Load(before);
        var collected = PngImage.Load(after);
        Assert.True(shown.Share(White, 360, 260, 560, 270) > 0.5, "no white welcome card in the middle");
        Assert.True(shown.Share(Green, 540, 330, 200, 70) > 0.08, "no green sum on the card");
        Assert.True(collected.Share(White, 360, 260, 560, 270) < 0.3, "the card is still there after Collect");
    }
}
