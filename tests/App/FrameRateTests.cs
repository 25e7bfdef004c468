using System.Globalization;
using System.Text.Json;

namespace Forecourt.App.Tests;

/// <summary>
/// The same player at any frame rate: a frame longer than the game's step plays as several steps, so forty-five
/// minutes of autoplay earn and buy alike from 144 frames a second down to 4. The runs are app processes of their
/// own (the engine is one per process), all at once.
/// </summary>
[Trait("Category", "Slow")]
public class FrameRateTests
{
    static readonly float[] FrameTimes = [1f / 144, 1f / 60, 1f / 30, 1f / 12, 1f / 4];
    const float Reference = 1f / 60;

    // Frames of 1/30 s and longer run exactly the steps of 1/60 s ones; frames of 1/144 s run shorter steps, which
    // move the station's events by fractions of a second and so the order in which they draw from the one random
    // source (which cars come dirty). One run's earnings swing by a few washes with that; three seeds average it.
    static readonly int[] Seeds = [1, 2, 3];

    sealed record Run(float FrameTime, int Seed, double Earned, int Purchases)
    {
        public override string ToString() => FormattableString.Invariant($"{1 / FrameTime:0} fps, seed {Seed}: earned {Earned}, {Purchases} purchases");
    }

    static Run Autoplay(float frameTime, int seed)
    {
        using var data = new TempFolder();
        var result = AppProcess.Run(
            ["--headless", "--autoplay", "--seconds", "2700", "--seed", $"{seed}", "--fixed-dt", frameTime.ToString(CultureInfo.InvariantCulture), "--data-dir", data.Path, "--report", "-"],
            AppProcess.NoDisplay, timeoutSeconds: 900);
        Assert.True(result.ExitCode == 0, result.ToString());
        var report = JsonDocument.Parse(result.Output).RootElement;
        return new Run(frameTime, seed, report.GetProperty("money_earned").GetDouble(), report.GetProperty("purchases").GetInt32());
    }

    [Fact]
    public async Task Forty_five_minutes_of_autoplay_earn_within_two_percent_and_buy_within_one_purchase_at_4_to_144_frames_a_second()
    {
        var runs = await Task.WhenAll(FrameTimes.SelectMany(dt => Seeds.Select(seed => Task.Run(() => Autoplay(dt, seed)))));
        string all = string.Join("\n", runs);
        double MeanEarned(float frameTime) => runs.Where(r => r.FrameTime == frameTime).Average(r => r.Earned);

        double reference = MeanEarned(Reference);
        foreach (float frameTime in FrameTimes)
            Assert.True(Math.Abs(MeanEarned(frameTime) - reference) <= 0.02 * reference, $"earnings apart at {1 / frameTime:0} fps:\n{all}");
        foreach (var run in runs)
        {
            int purchases = runs.Single(r => r.FrameTime == Reference && r.Seed == run.Seed).Purchases;
            Assert.True(purchases > 10, all);
            Assert.True(Math.Abs(run.Purchases - purchases) <= 1, $"purchases apart:\n{all}");
        }
    }
}
