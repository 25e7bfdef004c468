using System.Text.Json;

namespace Forecourt.App.Tests;

/// <summary>The station run headless, as the command line starts it, and the JSON report it writes at exit.</summary>
public class StationReportTests
{
    static string[] StationRun(string dataDir, int seconds, string report) =>
        ["--scene", "Station", "--headless", "--seconds", seconds.ToString(), "--seed", "1", "--data-dir", dataDir, "--report", report];

    static string[] WithClock(string[] args, string utc) => [.. args, "--clock", utc];

    static JsonElement Parse(string json) => JsonDocument.Parse(json).RootElement;

    [Fact]
    public void Ten_minutes_on_a_fresh_folder_report_fuel_visits_and_money_earned_only_by_the_tills_and_washes()
    {
        using var data = new TempFolder();

        var result = AppProcess.Run(StationRun(data.Path, 600, "-"), AppProcess.NoDisplay, timeoutSeconds: 240);

        Assert.True(result.ExitCode == 0, result.ToString());
        // The JSON alone on standard output; the run's own line on standard error.
        var report = Parse(result.Output);
        Assert.Contains(result.ErrorLines, l => l == "forecourt: ran 36000 frames (600.00 s) headless");
        Assert.Equal(600, report.GetProperty("simulated_seconds").GetDouble());
        Assert.Equal(36000, report.GetProperty("frames").GetInt32());
        Assert.True(report.GetProperty("cars_refuelled").GetInt32() > 0);
        int paid = report.GetProperty("customers_paid").GetInt32();
        Assert.True(paid > 0);
        // A fresh station: one till at level 0, no wash bought; fuelling earns nothing.
        var levels = report.GetProperty("area_levels");
        Assert.Equal([0, -1, -1], levels.GetProperty("tills").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal(0, report.GetProperty("cars_washed").GetInt32());
        double tillReward = 5;
        Assert.Equal(paid * tillReward, report.GetProperty("money_earned").GetDouble());
        Assert.Equal(50 + paid * tillReward, report.GetProperty("money").GetDouble());
        Assert.Equal(0, report.GetProperty("money_spent").GetDouble());
        int spawned = report.GetProperty("cars_spawned").GetInt32();
        // The station opens with eight cars on the road up to the pumps and one at pump 1, then one a second, the
        // first a second after the station's first step (not one a second and a sixtieth).
        Assert.InRange(spawned, 9 + 599, 9 + 600);
        Assert.True(report.GetProperty("cars_left_unserved").GetInt32() < spawned);
        Assert.InRange(report.GetProperty("most_cars_out").GetInt32(), 1, 40);
        Assert.InRange(report.GetProperty("most_customers_out").GetInt32(), 1, 4);
    }

    [Fact]
    public void Two_runs_with_the_same_seed_and_the_same_saves_report_the_same_but_for_their_wall_time()
    {
        using var first = new TempFolder();
        using var second = new TempFolder();

        var a = AppProcess.Run(StationRun(first.Path, 90, "-"), AppProcess.NoDisplay, timeoutSeconds: 120);
        var b = AppProcess.Run(StationRun(second.Path, 90, "-"), AppProcess.NoDisplay, timeoutSeconds: 120);

        static string WithoutWall(string json) =>
            string.Join("\n", json.Split('\n').Where(l => !WallTimes.Any(l.TrimStart().StartsWith)));
        Assert.True(a.ExitCode == 0 && b.ExitCode == 0, a + "\n" + b);
        Assert.Equal(WithoutWall(a.Output), WithoutWall(b.Output));
        Assert.True(Parse(a.Output).GetProperty("cars_spawned").GetInt32() > 80);
    }

    [Fact]
    public void A_report_file_is_written_at_exit_and_one_that_cant_be_is_refused_before_the_run()
    {
        using var data = new TempFolder();
        string file = data.File("out/report.json");

        var written = AppProcess.Run(StationRun(data.Path, 5, file), AppProcess.NoDisplay);
        var refused = AppProcess.Run(StationRun(data.Path, 5, data.Path), AppProcess.NoDisplay);

        Assert.True(written.ExitCode == 0, written.ToString());
        Assert.Equal(300, Parse(File.ReadAllText(file)).GetProperty("frames").GetInt32());
        Assert.Contains(written.OutputLines, l => l == "forecourt: ran 300 frames (5.00 s) headless");
        Assert.Equal(1, refused.ExitCode);
        Assert.Equal($"forecourt: --report '{data.Path}' is a directory", refused.ErrorLines[^1]);
    }

    [Fact]
    public void A_player_back_nine_hours_later_is_paid_eight_hours_at_half_the_rate_of_the_last_five_minutes_once()
    {
        using var data = new TempFolder();
        var first = AppProcess.Run(WithClock(StationRun(data.Path, 600, "-"), "2026-01-01T08:00:00Z"), AppProcess.NoDisplay, timeoutSeconds: 240);
        Assert.True(first.ExitCode == 0, first.ToString());
        var played = Parse(first.Output);
        Assert.Equal(0, played.GetProperty("offline_earnings").GetDouble());
        // The quit saved the time (ten minutes of play after the start) and the rate.
        Assert.Contains("\"2026-01-01T08:10:00", File.ReadAllText(data.File("preferences.json")));
        double rate = SavedRate(data.File("preferences.json"));
        // A fresh station earns with one till: 5 a payment, some seconds apart.
        Assert.InRange(rate, 0.05, 5);

        var back = AppProcess.Run(WithClock(StationRun(data.Path, 5, "-"), "2026-01-01T17:10:00Z"), AppProcess.NoDisplay, timeoutSeconds: 120);
        var again = AppProcess.Run(WithClock(StationRun(data.Path, 5, "-"), "2026-01-01T17:12:00Z"), AppProcess.NoDisplay, timeoutSeconds: 120);

        Assert.True(back.ExitCode == 0 && again.ExitCode == 0, back + "\n" + again);
        var returned = Parse(back.Output);
        Assert.Equal(9 * 3600, returned.GetProperty("offline_seconds").GetDouble());
        Assert.Equal(Math.Floor(8 * 3600 * rate * 0.5), returned.GetProperty("offline_earnings").GetDouble());
        Assert.Equal(played.GetProperty("money").GetDouble() + returned.GetProperty("offline_earnings").GetDouble() + returned.GetProperty("money_earned").GetDouble(),
            returned.GetProperty("money").GetDouble());
        // Two minutes later is a minute and more away, but five seconds of play give no new rate: the old one pays again, for those minutes only.
        Assert.Equal(Math.Floor((120 - 5) * rate * 0.5), Parse(again.Output).GetProperty("offline_earnings").GetDouble());
    }

    static readonly string[] WallTimes = ["\"wall_seconds\"", "\"first_frame_ms\"", "\"playable_ms\""];

    [Fact]
    public void The_start_is_timed_from_the_process_start_and_the_frame_report_counts_from_the_in_game_screen()
    {
        using var data = new TempFolder();

        var game = AppProcess.Run(["--headless", "--seconds", "3", "--data-dir", data.Path, "--report", "-", "--report-frame-times"], AppProcess.NoDisplay);
        var station = AppProcess.Run([.. StationRun(data.Path, 1, "-"), "--report-frame-times"], AppProcess.NoDisplay);

        Assert.True(game.ExitCode == 0 && station.ExitCode == 0, game + "\n" + station);
        var report = Parse(game.Output);
        double first = report.GetProperty("first_frame_ms").GetDouble(), playable = report.GetProperty("playable_ms").GetDouble();
        Assert.True(first > 0 && playable > first, $"first frame at {first} ms, playable at {playable} ms");
        Assert.Contains(game.ErrorLines, l => l == "forecourt: frames counted from the moment the in-game screen showed");
        Assert.Contains(game.ErrorLines, l => l.StartsWith("forecourt: processor time per frame: "));
        // The station alone has no screens: it is never playable in that sense, and its frames count after the warm-up.
        Assert.Equal(JsonValueKind.Null, Parse(station.Output).GetProperty("playable_ms").ValueKind);
        Assert.Contains(station.ErrorLines, l => l.Contains("the in-game screen never showed"));
    }

    [Fact]
    public void Before_the_boot_scene_has_loaded_the_station_the_report_has_no_money_and_no_areas()
    {
        using var data = new TempFolder();

        var result = AppProcess.Run(["--headless", "--frames", "1", "--data-dir", data.Path, "--report", "-"], AppProcess.NoDisplay);

        Assert.True(result.ExitCode == 0, result.ToString());
        var report = Parse(result.Output);
        foreach (var name in new[] { "money", "money_spent", "area_levels", "lifetime_earnings", "stars", "franchises" })
            Assert.Equal(JsonValueKind.Null, report.GetProperty(name).ValueKind);
        Assert.Equal(0, report.GetProperty("money_earned").GetDouble());
    }

    [Fact]
    public void Five_starts_with_the_clock_turned_back_and_then_right_again_pay_the_time_away_once()
    {
        using var data = new TempFolder();
        var first = AppProcess.Run(WithClock(StationRun(data.Path, 120, "-"), "2026-01-01T08:00:00Z"), AppProcess.NoDisplay, timeoutSeconds: 120);
        Assert.True(first.ExitCode == 0, first.ToString());
        double rate = SavedRate(data.File("preferences.json"));
        Assert.True(rate > 0, $"the first run saved a rate of {rate}");

        // Nine hours after that save, then the clock a day back, then right again; each run takes five seconds.
        var now = new DateTime(2026, 1, 1, 17, 2, 0, DateTimeKind.Utc);
        var paid = new List<double>();
        for (int cycle = 0; cycle < 5; cycle++)
        {
            foreach (var clock in new[] { now, now.AddSeconds(5).AddDays(-1) })
            {
                var run = AppProcess.Run(WithClock(StationRun(data.Path, 5, "-"), clock.ToString("yyyy-MM-ddTHH:mm:ssZ")), AppProcess.NoDisplay, timeoutSeconds: 60);
                Assert.True(run.ExitCode == 0, run.ToString());
                paid.Add(Parse(run.Output).GetProperty("offline_earnings").GetDouble());
            }
            now = now.AddSeconds(10);
        }

        Assert.Equal([Math.Floor(8 * 3600 * rate * 0.5), 0, 0, 0, 0, 0, 0, 0, 0, 0], paid);
    }

    static double SavedRate(string preferences) =>
        double.Parse(Parse(File.ReadAllText(preferences)).GetProperty("values").GetProperty("EARN_RATE").GetProperty("value").GetString()!,
            System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The first quarter hour of autoplay, from the boot scene as the game starts: the second pump comes at once
    /// and not every area is bought yet. Pauses along the way (each a save and a recount of the purchases, which
    /// moves prices to other tiers) change neither. The whole ten-hour timeline is in the README.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("300")]
    public void Autoplay_buys_the_second_pump_within_three_minutes_and_not_everything_in_the_first_quarter_hour(string? pauseEvery)
    {
        using var data = new TempFolder();
        string[] args = ["--headless", "--autoplay", "--seconds", "900", "--seed", "1", "--data-dir", data.Path, "--report", "-"];
        if (pauseEvery is not null) args = [.. args, "--autoplay-pause-every", pauseEvery];

        var result = AppProcess.Run(args, AppProcess.NoDisplay, timeoutSeconds: 240);

        Assert.True(result.ExitCode == 0, result.ToString());
        var report = Parse(result.Output);
        Assert.InRange(report.GetProperty("second_pump_at").GetDouble(), 0, 180);
        Assert.Equal(JsonValueKind.Null, report.GetProperty("all_bought_at").ValueKind);
        Assert.Equal(JsonValueKind.Null, report.GetProperty("all_top_level_at").ValueKind);
        int purchases = report.GetProperty("purchases").GetInt32();
        Assert.Equal(purchases, result.ErrorLines.Count(l => l.StartsWith("forecourt: autoplay bought ")));
        // Every purchase came out of what was earned on top of the start money, and nothing went below zero.
        double spent = report.GetProperty("money_spent").GetDouble();
        Assert.True(spent > 0);
        Assert.Equal(50 + report.GetProperty("money_earned").GetDouble() - spent, report.GetProperty("money").GetDouble(), 6);
        Assert.True(report.GetProperty("money").GetDouble() >= 0);
    }
}
