using BenchmarkDotNet.Attributes;
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Bench;

/// <summary>
/// A busy frame of the station's sound: ten payments and ten paid washes, ten taps, and four pumps starting and
/// stopping their fill, told to the station's sound component and played through the game's sound facade, then
/// the frames in which those sounds end. No station runs, so only the sound is measured. Once the pools have
/// played each sound, the sound allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class StationSoundsBenchmarks
{
    const int Events = 10;

    HeadlessHost _host = null!;
    string _dataFolder = null!;
    AreaBase _till = null!, _wash = null!;
    AreaBase[] _pumps = [];
    Component _tapped = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dataFolder = Directory.CreateTempSubdirectory("forecourt-bench-").FullName;
        DataPaths.SetDataDirectory(_dataFolder);
        GameServices.Install();
        _host = new HeadlessHost(1f / 60f, seed: 1, rethrowHookFailures: false);
        SceneManager.Register("Sound", _ =>
        {
            new SceneObject("Boot").AddComponent<InitialisationFacade>();
            GameSounds.CreateFacade();
            new SceneObject("StationSounds").AddComponent<StationSounds>();
            _till = new SceneObject("Till").AddComponent<AreaPay>();
            _wash = new SceneObject("Wash").AddComponent<AreaCarWash>();
            _pumps = [.. Enumerable.Range(0, 4).Select(i => (AreaBase)new SceneObject("Pump " + i).AddComponent<AreaPump>())];
            _tapped = new SceneObject("TAP", _till.Transform).AddComponent<SpeedBoostTappable>();
        });
        SceneManager.Load("Sound");
        _host.RunFrames(10);
        for (int i = 0; i < 3; i++) BusyFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_dataFolder, recursive: true);
    }

    [Benchmark]
    public void BusyFrame()
    {
        for (int i = 0; i < Events; i++)
        {
            StationEvents.OnCustomerPaid(_till);
            StationEvents.OnCarWashPaid(_wash);
            StationEvents.OnBoostTapped(_tapped);
        }
        foreach (var pump in _pumps) StationEvents.OnFilling(pump, true);
        foreach (var pump in _pumps) StationEvents.OnFilling(pump, false);
        // The sounds end and go back to their pools.
        for (int f = 0; f < 90; f++) _host.Step();
    }
}
