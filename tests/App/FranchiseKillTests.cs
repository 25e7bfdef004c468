using Xunit.Abstractions;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Forecourt.App.Tests;

/// <summary>
/// Autoplay sells a station at its top level. The machine dies (a SIGKILL) at any moment around the sale: the
/// next start finds the old station (its top levels, its money, no stars) or the new one (start levels, the
/// stars, one sale), never a mix.
/// </summary>
public class FranchiseKillTests(ITestOutputHelper log)
{
    const int SigKill = 9;
    const int Top = 9;
    const double OldMoney = 250_000;

    /// <summary>Every area at its top level and a million earned in all: autoplay sells as soon as the station is in.</summary>
    static void SaveTopStation(TempFolder data)
    {
        var values = new JsonObject();
        void Int(string key, int value) => values[key] = new JsonObject { ["kind"] = "int", ["value"] = value };
        void Text(string key, string value) => values[key] = new JsonObject { ["kind"] = "string", ["value"] = value };
        foreach (var (prefix, count) in new[] { ("PUMP_AREA_LEVEL_", 4), ("PAY_AREA_LEVEL_", 3), ("CARWASH_AREA_LEVEL_", 2) })
            for (int i = 0; i < count; i++) Int(prefix + i, Top);
        Text("MONEY", "250000");
        Text("LIFETIME_EARNINGS", "1000000");
        Int("GUIDE_DONE", 1);
        File.WriteAllText(data.File("preferences.json"), new JsonObject { ["version"] = 1, ["values"] = values }.ToJsonString());
    }

    public static TheoryData<int> KillMoments()
    {
        // Every tenth of a second over the start, the sale and the first moments of the new station, so some land
        // on the write itself however fast the machine is.
        var moments = new TheoryData<int> { -1 };
        for (int ms = 100; ms <= 1200; ms += 100) moments.Add(ms);
        return moments;
    }

    /// <param name="afterStartMilliseconds">How long after the start the kill comes (the sale comes about half a second in); -1: as soon as the sale's line is out.</param>
    [Theory]
    [MemberData(nameof(KillMoments))]
    public void A_kill_at_any_moment_around_a_sale_leaves_the_old_station_or_the_new_one(int afterStartMilliseconds)
    {
        using var data = new TempFolder();
        SaveTopStation(data);
        using (var app = new LiveApp(["--headless", "--autoplay", "--seconds", "600", "--seed", "1", "--data-dir", data.Path], display: ""))
        {
            if (afterStartMilliseconds < 0)
            {
                Assert.True(app.WaitFor(l => l.Contains("autoplay franchised"), seconds: 120), app.ToString());
            }
            else
            {
                Thread.Sleep(afterStartMilliseconds);
            }
            app.Signal(SigKill);
            Assert.True(app.WaitForExit(), "the run did not die");
        }

        var next = AppProcess.Run(["--headless", "--frames", NewPlayerWindowTests.StationLoadedFrames, "--data-dir", data.Path, "--report", "-"], timeoutSeconds: 60);
        Assert.True(next.ExitCode == 0, next.ToString());
        // A kill in the middle of the write leaves the whole new save beside the file, which the start takes (and says so).
        Assert.DoesNotContain(next.ErrorLines, l => l.StartsWith("error:") || l.StartsWith("warning:") && !l.Contains("restored the unfinished save"));
        var report = JsonDocument.Parse(next.Output).RootElement;
        int stars = report.GetProperty("stars").GetInt32(), sold = report.GetProperty("franchises").GetInt32();
        double money = report.GetProperty("money").GetDouble();
        var levels = report.GetProperty("area_levels").EnumerateObject().SelectMany(kind => kind.Value.EnumerateArray().Select(l => l.GetInt32())).ToArray();

        bool old = stars == 0 && sold == 0 && levels.All(l => l == Top) && money >= OldMoney;
        // The new station has had seconds at most to buy again: nothing near the top, little money.
        bool fresh = stars == 13 && sold == 1 && levels.All(l => l < 3) && money < 1000;
        Assert.True(old || fresh, $"a mix of the two stations: {next.Output}");
        log.WriteLine(old ? "the old station" : "the new station");
        Assert.InRange(report.GetProperty("lifetime_earnings").GetDouble(), 1_000_000, 1_100_000);
    }

    [Fact]
    public void Autoplay_sells_a_station_at_its_top_level_and_the_report_starts_a_second_run()
    {
        using var data = new TempFolder();
        SaveTopStation(data);

        var result = AppProcess.Run(["--headless", "--autoplay", "--seconds", "60", "--seed", "1", "--data-dir", data.Path, "--report", "-"], AppProcess.NoDisplay, timeoutSeconds: 120);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Single(result.ErrorLines, l => l.StartsWith("forecourt: autoplay franchised the station at "));
        var report = JsonDocument.Parse(result.Output).RootElement;
        Assert.Equal((13, 1), (report.GetProperty("stars").GetInt32(), report.GetProperty("franchises").GetInt32()));
        var runs = report.GetProperty("runs").EnumerateArray().ToArray();
        Assert.Equal(2, runs.Length);
        // The first run was at its top from the start; the second has had a minute.
        Assert.Equal(0, runs[0].GetProperty("started_at").GetDouble());
        double soldAt = runs[1].GetProperty("started_at").GetDouble();
        Assert.InRange(soldAt, runs[0].GetProperty("all_top_level_at").GetDouble(), 5);
        Assert.Equal(JsonValueKind.Null, runs[1].GetProperty("all_bought_at").ValueKind);
        Assert.Equal(JsonValueKind.Null, runs[1].GetProperty("all_top_level_at").ValueKind);
        Assert.Equal(runs[0].GetProperty("all_top_level_at").GetDouble(), report.GetProperty("all_top_level_at").GetDouble());
        // The sold balance is not counted as spent: only the new station's purchases are.
        Assert.Equal(50 + report.GetProperty("money_earned").GetDouble() - report.GetProperty("money_spent").GetDouble(), report.GetProperty("money").GetDouble(), 6);
        Assert.InRange(report.GetProperty("money_spent").GetDouble(), 40, 5000);
    }
}
