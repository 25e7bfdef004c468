using System.Diagnostics;
using Forecourt.Engine;
using KeltraEngine;

/// <summary>
/// In the boot scene: once the boot jobs have finished, loads the station through the scene loader, waiting for
/// the station's own boot jobs, then shows the in-game screen (with no history: there is nothing to go back to).
/// With a bundle for the station (<c>Android/Station.assetbundle</c> in the package or data folder) the station is
/// built with the bundle's data; a bundle that is refused leaves the station as shipped.
/// </summary>
public class StationStart : Component
{
    public const string DEBUG_LOG_PREFIX = "[StationStart] ";

    public string _sceneName = StationScene.SceneName;

    protected override void Start()
    {
        // From the first frame on, as on a reload: the loading cover hides the screens and the station being made.
        ShowCover();
        var boot = InitialisationFacade._pInstance;
        if (boot is null || boot._pHasFinished) LoadStation(_sceneName);
        else boot._pOnFinished += () => LoadStation(_sceneName);
    }

    /// <summary>The boot scene goes with the load; what follows runs on statics only.</summary>
    static void LoadStation(string sceneName)
    {
        DebugLog("Boot jobs finished; loading " + sceneName);
        Load(sceneName, isReload: false);
    }

    /// <summary>
    /// Loads the station afresh from the save (after a franchise sale), behind the loading cover, then shows the
    /// in-game screen again; through the station's bundle when it has one, as the first load.
    /// </summary>
    public static void ReloadStation()
    {
        DebugLog("Loading the station again");
        ShowCover();
        Load(StationScene.SceneName, isReload: true);
    }

    static void ShowCover()
    {
        if (Facades<ScreenFacade>.Instance is { } facade && ScreenLoading._pInstance is { } cover) facade.ShowScreen(cover, true, false, null);
    }

    static void Load(string sceneName, bool isReload)
    {
        // A boot job of the boot scene that failed (the sound clips) costs only its part; one of the station's
        // (its pools, its money) leaves no station to play.
        var failedBefore = new List<JobManager.IJob>(InitialisationFacade._pInstance?._pJobManager?._pFailedJobs ?? []);
        Action<bool> onLoaded = loaded => OnStationLoaded(loaded, failedBefore);
        if (SceneLoader.HasSceneBundle(sceneName)) LoadFromBundle(sceneName, onLoaded);
        else DefaultSceneLoader.LoadLevel(sceneName, isAsync: true, isReload: isReload, onComplete: onLoaded, isWaitForSceneInit: true);
    }

    /// <summary>
    /// A loader of its own, kept across the load and gone after it, reads the bundle through the download queue
    /// (which it makes if the game has none). A refused bundle is logged by the loader; the station then loads without it.
    /// </summary>
    static void LoadFromBundle(string sceneName, Action<bool> onLoaded)
    {
        DebugLog("Loading " + sceneName + " with its scene bundle");
        var loader = new SceneObject("Station bundle loader").AddComponent<SceneLoader>();
        loader.levelName = sceneName;
        loader.assetbundle = true;
        loader.loadAsync = true;
        loader.AttemptLoadLevel(loaded =>
        {
            EngineObject.Destroy(loader.SceneObject);
            if (!loaded)
            {
                Log.Warning(DEBUG_LOG_PREFIX + "The scene bundle for " + sceneName + " was not used; loading the station as shipped.");
                DefaultSceneLoader.LoadLevel(sceneName, isAsync: true, onComplete: onLoaded, isWaitForSceneInit: true);
                return;
            }
            WhenBooted(onLoaded);
        });
    }

    /// <summary>As the default loader waits: for the station's boot jobs, when some are unfinished.</summary>
    static void WhenBooted(Action<bool> onLoaded)
    {
        if (InitialisationFacade._pInstance is { _pHasFinished: false } facade) facade._pOnFinished += () => onLoaded(true);
        else onLoaded(true);
    }

    static void OnStationLoaded(bool loaded, List<JobManager.IJob> failedBefore)
    {
        var failed = FailedSince(failedBefore);
        if (!loaded || failed is not null)
        {
            Log.Error(DEBUG_LOG_PREFIX + "The station could not be loaded" + (failed is null ? "." : ": its boot job '" + failed + "' failed."));
            ScreenLoading._pInstance?.ShowFailure(FailureMessage);
            return;
        }
        DebugLog("Station ready; showing the in-game screen");
        if (Facades<ScreenFacade>.Instance is { } facade && ScreenInGame._pInstance is { } inGame) facade.ShowScreen(inGame, true, false, null);
        else Log.Error(DEBUG_LOG_PREFIX + "There is no screen facade or in-game screen to show the station with.");
    }

    /// <summary>What the loading cover says when the station can't open.</summary>
    public static string FailureMessage => "The station can't open. What went wrong is in the log: " + DataPaths.LogFilePath;

    static string? FailedSince(List<JobManager.IJob> before)
    {
        if (InitialisationFacade._pInstance?._pJobManager is not { } jobs) return null;
        foreach (var job in jobs._pFailedJobs)
            if (!before.Contains(job)) return job._pName;
        return null;
    }

    [Conditional("DEBUG")]
    static void DebugLog(string message) => Log.Debug(DEBUG_LOG_PREFIX + message);
}
