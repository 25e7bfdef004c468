using Forecourt.Engine;
using Forecourt.Game.Tests.UI;
using GameDefines;

namespace Forecourt.Game.Tests.Simulation;

/// <summary>
/// Long play allocates next to nothing: once a busy station has warmed up (its pools, queues and tweens at their
/// largest), its frames allocate only what a save keeps as new text (the money, the times) and a rare pool grown
/// by one. A car's visit, a payment and the save's writing allocate nothing.
/// </summary>
public sealed class SteadyAllocationTests : IDisposable
{
    readonly GameBoot _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Two_minutes_of_a_busy_fully_bought_station_allocate_less_than_eight_kilobytes_saves_included()
    {
        GlobalDataManager.LoadDataAssets();
        var data = GlobalDataManager._pUpgradeData!;
        _game.Run.WithSavedLevels(Top(4, data._pPumpSpeedLevels!), Top(3, data._pPaySpeedLevels!), Top(2, data._pCarWashSpeedLevels!));
        PlayerPrefs.SetInt(GlobalDefines.SK_GUIDE_DONE, 1);
        _game.StartInView();
        _game.Host.RunFrames(3 * 60 * 60);

        long before = GC.GetAllocatedBytesForCurrentThread();
        _game.Host.RunFrames(2 * 60 * 60);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Four periodic saves fall in the two minutes; a visit that allocated would cost some 200 bytes a car.
        Assert.True(bytes < 8 * 1024, $"Two minutes of steady play allocated {bytes} bytes.");
        Assert.True(_game.Run.Cars.Count() >= 10, "The station was not busy.");
    }

    static int[] Top(int count, Array levels) => Enumerable.Repeat(levels.Length - 1, count).ToArray();
}
