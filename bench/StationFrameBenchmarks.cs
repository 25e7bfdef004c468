using BenchmarkDotNet.Attributes;
using Forecourt.Engine;
using GameDefines;

namespace Forecourt.Bench;

/// <summary>
/// One frame of the whole game (engine and simulation) on a station at full traffic: the standard station with
/// every area bought and at its top level, and a stress station of 40 pumps, 10 tills, 10 washes and 200 cars,
/// to show the cost grows with the number of movers. A frame allocates nothing, a change of task included (a
/// periodic save keeps its new values' text); the setup counts the frames that allocated, with and without a task
/// change, and prints it.
/// </summary>
[MemoryDiagnoser]
public class StationFrameBenchmarks
{
    [Params("Standard", "Stress")]
    public string Station { get; set; } = "Standard";

    HeadlessHost _host = null!;
    string _dataFolder = null!;
    Moveable[] _movers = [];
    object?[] _jobs = [];

    [GlobalSetup]
    public void Setup()
    {
        var layout = Station == "Stress" ? StationLayout.Stress : StationLayout.Standard;
        _dataFolder = Directory.CreateTempSubdirectory("forecourt-bench-").FullName;
        DataPaths.SetDataDirectory(_dataFolder);
        GameServices.Install();
        _host = new HeadlessHost(1f / 60f, seed: 1, rethrowHookFailures: false);
        GlobalDataManager.LoadDataAssets();
        var data = GlobalDataManager._pUpgradeData!;
        SaveTop(GlobalDefines.SK_PUMP_AREA_LEVEL, layout.Pumps, data._pPumpSpeedLevels!.Length - 1);
        SaveTop(GlobalDefines.SK_PAY_AREA_LEVEL, layout.Tills, data._pPaySpeedLevels!.Length - 1);
        SaveTop(GlobalDefines.SK_CARWASH_AREA_LEVEL, layout.CarWashes, data._pCarWashSpeedLevels!.Length - 1);
        StationParts parts = null!;
        SceneManager.Register(StationScene.SceneName, _ => parts = StationScene.Build(layout));
        SceneManager.Load(StationScene.SceneName);
        // Long enough for the road, the pumps and the wash lane to fill up.
        _host.RunFrames(60 * (Station == "Stress" ? 240 : 120));
        _movers = [.. parts.Pools.Transform.Children.SelectMany(h => h.Children).Select(c => (Moveable?)c.SceneObject.GetComponent<Moveable>()).OfType<Moveable>()];
        _jobs = new object?[_movers.Length];
        CountAllocatingFrames(3600);
    }

    static void SaveTop(string prefix, int count, int level)
    {
        for (int i = 0; i < count; i++) PlayerPrefs.SetInt(prefix + i, level);
    }

    void CountAllocatingFrames(int frames)
    {
        int changing = 0, changingAllocating = 0, quietAllocating = 0;
        long changingBytes = 0, quietBytes = 0;
        for (int f = 0; f < frames; f++)
        {
            for (int i = 0; i < _movers.Length; i++) _jobs[i] = JobOf(_movers[i]);
            long before = GC.GetAllocatedBytesForCurrentThread();
            _host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            bool changed = false;
            for (int i = 0; i < _movers.Length && !changed; i++) changed = !ReferenceEquals(_jobs[i], JobOf(_movers[i]));
            if (changed)
            {
                changing++;
                if (bytes <= 0) continue;
                changingAllocating++;
                changingBytes += bytes;
            }
            else if (bytes > 0)
            {
                quietAllocating++;
                quietBytes += bytes;
            }
        }
        Console.WriteLine($"// {Station}: of {frames} frames, {changing} changed a task, {changingAllocating} of them allocated ({changingBytes} bytes); {quietAllocating} without a task change allocated ({quietBytes} bytes); {_movers.Count(m => m.SceneObject.ActiveSelf)} movers out");
    }

    static object? JobOf(Moveable mover) => mover switch { Car car => car._pCurrentJob, Character customer => customer._pCurrentJob, _ => null };

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        DataPaths.ResetOverrides();
        Directory.Delete(_dataFolder, recursive: true);
    }

    [Benchmark]
    public void Frame() => _host.Step();
}
