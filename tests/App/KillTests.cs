using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Forecourt.App.Tests;

/// <summary>
/// A player's machine dies mid-game (a SIGKILL: no quit notification, no last save). The next start loads the
/// save, with every purchase made before, and a balance no older than the last save.
/// </summary>
[Collection(RealTime.Name)]
public partial class KillTests
{
    const int SigKill = 9;

    [GeneratedRegex(@"^forecourt: autoplay bought (?<kind>Pump|Till|Car wash) (?<number>\d+) level (?<level>\d+) for \S+ at \S+ s, balance (?<balance>\S+)$")]
    private static partial Regex Bought();

    [Theory]
    [InlineData(1, 0)]
    [InlineData(6, 120)]
    [InlineData(14, 350)]
    public void A_run_killed_after_some_purchases_starts_again_with_all_of_them_and_a_recent_balance(int purchases, int thenMilliseconds)
    {
        using var data = new TempFolder();
        string[] bought;
        using (var app = new LiveApp(["--headless", "--autoplay", "--seconds", "36000", "--seed", "1", "--data-dir", data.Path], display: ""))
        {
            Assert.True(app.WaitFor(_ => app.Output.Count(l => Bought().IsMatch(l)) >= purchases, seconds: 120), app.ToString());
            Thread.Sleep(thenMilliseconds);
            app.Signal(SigKill);
            Assert.True(app.WaitForExit(), "the run did not die");
            bought = app.Output.Where(l => Bought().IsMatch(l)).ToArray();
        }

        var next = AppProcess.Run(["--headless", "--frames", NewPlayerWindowTests.StationLoadedFrames, "--data-dir", data.Path, "--report", "-"], timeoutSeconds: 60);
        Assert.True(next.ExitCode == 0, next.ToString());
        // A kill in the middle of a save leaves its complete new file beside the old one; the start takes it and
        // says so. Nothing else may be wrong.
        Assert.DoesNotContain(next.ErrorLines, l => (l.StartsWith("warning:") && !l.Contains("; restored the unfinished save ")) || l.StartsWith("error:"));
        var report = JsonDocument.Parse(next.Output).RootElement;
        var levels = report.GetProperty("area_levels");

        // A fresh station owns its first pump and till; every other area starts locked (-1).
        int startLevels = -7, savedLevels = 0;
        foreach (var kind in levels.EnumerateObject())
            foreach (var level in kind.Value.EnumerateArray()) savedLevels += level.GetInt32();
        foreach (var group in bought.Select(l => Bought().Match(l)).GroupBy(m => (m.Groups["kind"].Value, int.Parse(m.Groups["number"].Value))))
        {
            int top = group.Max(m => int.Parse(m.Groups["level"].Value));
            string kind = group.Key.Item1 switch { "Pump" => "pumps", "Till" => "tills", _ => "car_washes" };
            int saved = levels.GetProperty(kind)[group.Key.Item2 - 1].GetInt32();
            Assert.True(saved >= top, $"{group.Key} was bought up to level {top} but the save holds {saved}");
        }
        // Money only grows between purchases, so a save at the last purchase or after it holds at least what that
        // purchase left; a purchase the kill cut off after its save but before its line may leave less.
        double left = double.Parse(Bought().Match(bought[^1]).Groups["balance"].Value, CultureInfo.InvariantCulture);
        if (savedLevels == startLevels + bought.Length) Assert.True(report.GetProperty("money").GetDouble() >= left, $"the saved balance is older than the last purchase ({left}): {next.Output}");
    }
}
