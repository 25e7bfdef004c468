using System.Globalization;
using BenchmarkDotNet.Attributes;
using Forecourt.Engine;

namespace Forecourt.Bench;

/// <summary>
/// A save of a late station's progress (levels, money, earning rate, sound levels) against its floor: one durable
/// write of the same bytes. A save should cost at most half as much again as the floor.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    string _folder = null!;
    PreferencesStore _store = null!;
    byte[] _bytes = null!;
    int _n;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("forecourt-save-bench").FullName;
        _store = new PreferencesStore(Path.Combine(_folder, "preferences.json"));
        for (int i = 0; i < 4; i++)
        {
            _store.SetInt("PUMP_AREA_LEVEL_" + i, 10);
            _store.SetInt("PAY_AREA_LEVEL_" + i, 10);
            _store.SetInt("CARWASH_AREA_LEVEL_" + i, 10);
            _store.SetFloat("sfv_" + i, 0.8f);
            _store.SetInt("sfm_" + i, 0);
        }
        _store.SetString("MONEY", "1234567.89");
        _store.SetString("EARN_RATE", "5.62");
        _store.SetString("LAST_SAVE_UTC", "2026-01-01T09:00:00.0000000Z");
        _store.SetString("LATEST_SAVE_UTC", "2026-01-01T09:00:00.0000000Z");
        _store.SetInt("GUIDE_DONE", 1);
        _store.SetInt("QualityLevel", 1);
        _store.Save();
        _bytes = File.ReadAllBytes(_store.FilePath);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark(Baseline = true)]
    public void OneDurableWrite() => SafeFile.WriteAll(Path.Combine(_folder, "floor.json"), _bytes);

    [Benchmark]
    public bool Save()
    {
        _store.SetString("MONEY", (++_n).ToString(CultureInfo.InvariantCulture));
        return _store.Save();
    }
}
