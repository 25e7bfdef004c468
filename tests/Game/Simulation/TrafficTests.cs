using Forecourt.Engine;

namespace Forecourt.Game.Tests.Simulation;

/// <summary>Cars on a busy station: they never drive through each other or through the station's solid parts.</summary>
public sealed class TrafficTests
{
    static SpeedBoostTappable GoButton(StationRun run) => run.Parts.Road.GetComponentInChildren<SpeedBoostTappable>(includeInactive: true)!;

    /// <summary>Every pump, till and wash bought, at the first level or the top one.</summary>
    static StationRun FullyBought(float frameTime, bool top)
    {
        var run = new StationRun(frameTime);
        GlobalDataManager.LoadDataAssets();
        var data = GlobalDataManager._pUpgradeData!;
        int pump = top ? data._pPumpSpeedLevels!.Length - 1 : 0, till = top ? data._pPaySpeedLevels!.Length - 1 : 0, wash = top ? data._pCarWashSpeedLevels!.Length - 1 : 0;
        var layout = StationLayout.Standard;
        return run.WithSavedLevels(pumps: Enumerable.Repeat(pump, layout.Pumps).ToArray(), tills: Enumerable.Repeat(till, layout.Tills).ToArray(), washes: Enumerable.Repeat(wash, layout.CarWashes).ToArray()).Load();
    }

    [Theory]
    [InlineData(1f / 60f, false)]
    [InlineData(1f / 60f, true)]
    [InlineData(1f / 12f, false)]
    [InlineData(1f / 12f, true)]
    public void Over_ten_minutes_of_a_fully_bought_station_with_GO_tapped_no_car_drives_through_another_or_into_a_solid(float frameTime, bool topLevels)
    {
        using var run = FullyBought(frameTime, topLevels);
        var probe = new TrafficProbe(run);
        const float tapEvery = 3f;
        float nextTap = tapEvery;

        while (Time.Elapsed < 600f)
        {
            run.Host.Step();
            probe.Check();
            if (Time.Elapsed >= nextTap)
            {
                GoButton(run).BtnOnPressed();
                nextTap += tapEvery;
            }
        }

        Assert.True(probe.Solids > 30, $"only {probe.Solids} solid parts found");
        Assert.True(probe.CarCrossings == 0 && probe.SolidCrossings == 0, probe.ToString());
        Assert.True(StationStats._pCarsRefuelled > 50, $"{StationStats._pCarsRefuelled} refuelled");
    }
}
