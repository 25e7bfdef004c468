using System.Diagnostics;
using Forecourt.Engine;
using KeltraEngine;

/// <summary>
/// In the boot scene: once the boot jobs have finished, loads the station through the scene loader, waiting for
/// the station's own boot jobs, then shows the in-game screen (with no history: there is nothing to go back to).
/// </summary>
public class StationStart : Component
{
    public const string DEBUG_LOG_PREFIX = "[StationStart] ";

    public string _sceneName = StationScene.SceneName;

    protected override void Start()
    {
        var boot = InitialisationFacade._pInstance;
        if (boot is null || boot._pHasFinished) LoadStation(_sceneName);
        else boot._pOnFinished += () => LoadStation(_sceneName);
    }

    /// <summary>The boot scene goes with the load; what follows runs on statics only.</summary>
    static void LoadStation(string sceneName)
    {
        DebugLog("Boot jobs finished; loading " + sceneName);
        DefaultSceneLoader.LoadLevel(sceneName, isAsync: true, onComplete: OnStationLoaded, isWaitForSceneInit: true);
    }

    /// <summary>
    /// Loads the station afresh from the save (after a franchise sale), behind the loading cover, then shows the
    /// in-game screen again.
    /// </summary>
    public static void ReloadStation()
    {
        DebugLog("Loading the station again");
        if (Facades<ScreenFacade>.Instance is { } facade && ScreenLoading._pInstance is { } cover) facade.ShowScreen(cover, true, false, null);
        DefaultSceneLoader.LoadLevel(StationScene.SceneName, isAsync: true, isReload: true, onComplete: OnStationLoaded, isWaitForSceneInit: true);
    }

    static void OnStationLoaded(bool loaded)
    {
        if (!loaded)
        {
            Log.Error(DEBUG_LOG_PREFIX + "The station could not be loaded.");
            return;
        }
        DebugLog("Station ready; showing the in-game screen");
        if (Facades<ScreenFacade>.Instance is { } facade && ScreenInGame._pInstance is { } inGame) facade.ShowScreen(inGame, true, false, null);
        else Log.Error(DEBUG_LOG_PREFIX + "There is no screen facade or in-game screen to show the station with.");
    }

    [Conditional("DEBUG")]
    static void DebugLog(string message) => Log.Debug(DEBUG_LOG_PREFIX + message);
}
