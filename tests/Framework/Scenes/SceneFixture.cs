using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Scenes;

#pragma warning disable CS0649 // set from JSON

/// <summary>A station value a scene reads while it is built: the built-in file says 100 and 4 pumps.</summary>
public sealed class StationTuning : DataAsset
{
    double _startMoney;
    int _pumpCount;
    public double StartMoney => _startMoney;
    public int PumpCount => _pumpCount;
}

/// <summary>Reads the station's tuning when it is created, as the station's data manager does.</summary>
public sealed class TuningReader : Component
{
    public StationTuning? Tuning;

    protected override void Awake() => Tuning = Assets.Load<StationTuning>("StationTuning");
}

/// <summary>
/// Small scenes for the scene loader: "Station" (a tuning reader), "Shop", "Overlay" and "Empty"; a data
/// folder, a package folder and an asset folder of their own; the log.
/// </summary>
public class SceneFixture : IDisposable
{
    public const string BuiltInTuning = """{ "_startMoney": 100, "_pumpCount": 4 }""";

    protected readonly HeadlessHost Host;
    protected readonly LogCapture Logs = new();
    protected readonly string DataFolder = NewFolder();
    protected readonly string PackageFolder = NewFolder();
    protected readonly string AssetFolder = NewFolder();
    protected readonly List<string> Built = new();

    public SceneFixture()
    {
        FrameworkServices.Install();
        Host = new HeadlessHost();
        DataPaths.SetDataDirectory(DataFolder);
        DataPaths.SetReadOnlyDirectory(PackageFolder);
        Assets.Root = AssetFolder;
        File.WriteAllText(Path.Combine(AssetFolder, "StationTuning.json"), BuiltInTuning);
        foreach (var name in new[] { "Station", "Shop", "Overlay" })
            SceneManager.Register(name, _ =>
            {
                Built.Add(name);
                new SceneObject(name + " root").AddComponent<TuningReader>();
            });
        DefaultSceneLoader.RegisterEmptyScene();
    }

    public virtual void Dispose()
    {
        Logs.Dispose();
        Host.Dispose();
        Assets.Root = null;
        DataPaths.ResetOverrides();
        foreach (var folder in new[] { DataFolder, PackageFolder, AssetFolder })
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    static string NewFolder()
    {
        var path = Path.Combine(Path.GetTempPath(), "forecourt-tests", "scenes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    protected static StationTuning? TuningIn(string sceneName) =>
        SceneManager.GetSceneByName(sceneName)?.RootObjects.Select(r => r.GetComponent<TuningReader>()).FirstOrDefault(r => r is not null)?.Tuning;

    /// <summary>A callback that notes each result.</summary>
    protected static Action<bool> Into(List<bool> results) => results.Add;

    /// <summary>Steps frames, pacing them to real time (bundle reads run on a worker), until the condition holds.</summary>
    protected bool RunUntil(Func<bool> condition, double maxSeconds = 10)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < maxSeconds)
        {
            if (condition()) return true;
            Host.Step();
            Thread.Sleep(2);
        }
        return condition();
    }
}
