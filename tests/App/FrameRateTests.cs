using System.Globalization;
using System.Text.Json;

namespace Forecourt.App.Tests;

/// <summary>
/// The same player at any frame rate: a frame longer than the game's step plays as several steps, so forty-five
/// minutes of autoplay earn and buy alike from 144 frames a second down to 4. The runs are app processes of their
/// own (the engine is one per process), all at once.
/// </summary>
public class FrameRateTests
{
    static readonly float[] FrameTimes = [1f / 144, 1f / 60, 1f / 30, 1f / 12, 1f / 4];
    const int Reference = 1; // the 1/60 s run

    sealed record Run(float FrameTime, double Earned, int Purchases)
    {
        public override string ToString() => FormattableString.Invariant($"{1 / FrameTime:0} fps: earned {Earned}, {Purchases} purchases");
    }

    static Run Autoplay(float frameTime)
    {
        using var data = new TempFolder();
        var result = AppProcess.Run(
            ["--headless", "--autoplay", "--seconds", "2700", "--seed", "1", "--fixed-dt", frameTime.ToString(CultureInfo.InvariantCulture), "--data-dir", data.Path, "--report", "-"],
            AppProcess.NoDisplay, timeoutSeconds: 900);
        Assert.True(result.ExitCode == 0, result.ToString());
        var report = JsonDocument.Parse(result.Output).RootElement;
        return new Run(frameTime, report.GetProperty("money_earned").GetDouble(), report.GetProperty("purchases").GetInt32());
    }

    [Fact]
    public async Task Forty_five_minutes_of_autoplay_earn_within_two_percent_and_buy_within_one_purchase_at_4_to_144_frames_a_second()
    {
        var table = await Task.WhenAll(FrameTimes.Select(dt => Task.Run(() => Autoplay(dt))));
        string all = string.Join("\n", table);

        var reference = table[Reference];
        Assert.True(reference.Purchases > 10, all);
        foreach (var run in table)
        {
            Assert.True(Math.Abs(run.Earned - reference.Earned) <= 0.02 * reference.Earned, $"earnings apart:\n{all}");
            Assert.True(Math.Abs(run.Purchases - reference.Purchases) <= 1, $"purchases apart:\n{all}");
        }
    }
}
