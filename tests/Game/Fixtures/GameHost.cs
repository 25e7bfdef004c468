using System.Globalization;
using Forecourt.Engine;

namespace Forecourt.Game.Tests.Fixtures;

/// <summary>
/// The game on a headless host with a data folder of its own (so saves don't leak between tests), the game's
/// services installed and a log capture. Frames are a quarter second unless asked otherwise, so real time since
/// start-up reads 0.25 s in the first frame. <see cref="Restart"/> ends the run and starts a new one on the same data folder, as a
/// player closing and opening the game would. Data assets come from the shipped <c>assets</c> folder unless a
/// test gives its own.
/// </summary>
sealed class GameHost : IDisposable
{
    public const float FrameTime = 0.25f;

    readonly bool _rethrowHookFailures;
    readonly float _frameTime;
    readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    public readonly string DataFolder = Path.Combine(Path.GetTempPath(), "forecourt-tests", "game-" + Guid.NewGuid().ToString("N"));
    public HeadlessHost Host { get; private set; }
    public readonly LogCapture Log = new();

    /// <param name="frameTime">The station's movers want real frames (1/60 s); economy tests step a quarter second.</param>
    public GameHost(bool rethrowHookFailures = true, float frameTime = FrameTime)
    {
        _rethrowHookFailures = rethrowHookFailures;
        _frameTime = frameTime;
        DataPaths.SetDataDirectory(DataFolder);
        GameServices.Install();
        Host = new HeadlessHost(frameTime, seed: 1, rethrowHookFailures);
    }

    public string PreferencesFile => Path.Combine(DataFolder, PlayerPrefs.FileName);

    /// <summary>Ends this run (nothing is saved that the game did not save) and starts a new one.</summary>
    public void Restart()
    {
        Host.Dispose();
        Host = new HeadlessHost(_frameTime, seed: 1, _rethrowHookFailures);
    }

    public Scene Load(Action<Scene> build, string name = "Station", SceneLoadMode mode = SceneLoadMode.Single)
    {
        SceneManager.Register(name, build);
        return SceneManager.Load(name, mode)!;
    }

    /// <summary>Uses a culture for the rest of the test (it is put back on dispose).</summary>
    public static void UseCulture(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        CultureInfo.CurrentCulture = _culture;
        Assets.Root = null;
        DataPaths.ResetOverrides();
        try
        {
            if (Directory.Exists(DataFolder)) Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
