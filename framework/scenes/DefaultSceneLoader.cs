using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// Scene loading from code: one hidden <see cref="SceneLoader"/> kept across scene changes, with load,
/// reload and clear, and a completion callback that can wait for the new scene's boot jobs.
/// </summary>
public static class DefaultSceneLoader
{
    public const string LOG_TAG = "[DefaultSceneLoader] ";

    static SceneLoader? _instance;

    public static SceneLoader? _pInstance => EngineObject.Alive(_instance) ? _instance : null;

    /// <summary>
    /// Loads a registered scene. False for an empty name (and the callback is never called) or when nothing
    /// had to be started (already loaded, or the load could not start: the callback then says which).
    /// </summary>
    public static bool LoadLevel(string? sceneName, bool isAsync = true, bool isAdditive = false, bool isReload = false,
        Action<bool>? onComplete = null, bool isWaitForSceneInit = false)
    {
        if (string.IsNullOrEmpty(sceneName)) return false;
        CheckCreateInstance();
        var loader = _instance!;
        loader.levelName = sceneName;
        loader.assetbundle = false;
        loader.forceLoadIfAlreadyLoaded = isReload;
        loader.loadAdditively = isAdditive;
        loader.loadAsync = isAsync;
        return loader.AttemptLoadLevel(success => OnLoaded(success, onComplete, isWaitForSceneInit));
    }

    /// <summary>
    /// Calls back at once unless asked to wait and the new scene's boot jobs are unfinished at this moment (the
    /// facade counts its jobs once a frame, so jobs not yet counted do not hold the callback back).
    /// </summary>
    static void OnLoaded(bool success, Action<bool>? onComplete, bool isWaitForSceneInit)
    {
        if (onComplete is null) return;
        if (!isWaitForSceneInit || !success || !InitialisationFacade._pExists || InitialisationFacade._pInstance is not { } facade || facade._pHasFinished)
        {
            onComplete(success);
            return;
        }
        facade._pOnFinished += () => onComplete(true);
    }

    /// <summary>Replaces every loaded scene by the empty scene "Empty".</summary>
    public static bool ClearScene(bool isAsync = true, Action<bool>? onComplete = null) =>
        LoadLevel(SceneLoader.EMPTY_SCENE_NAME, isAsync, false, false, onComplete, false);

    /// <summary>Loads the last loaded scene again; false when nothing has been loaded yet.</summary>
    public static bool ReloadLevel(Action<bool>? onComplete = null, bool isWaitForSceneInit = false) =>
        LoadLevel(SceneLoader._pLastLoadedSceneName, true, false, true, onComplete, isWaitForSceneInit);

    public static void CheckCreateInstance()
    {
        if (EngineObject.Alive(_instance)) return;
        var obj = new SceneObject("DefaultSceneLoader");
        SceneManager.DontDestroyOnLoad(obj);
        _instance = obj.AddComponent<SceneLoader>();
    }

    /// <summary>The empty scene that <see cref="ClearScene"/> loads; start-up registers it with the other scenes.</summary>
    public static void RegisterEmptyScene() => SceneManager.Register(SceneLoader.EMPTY_SCENE_NAME, static _ => { });

    internal static void ResetStatics() => _instance = null;
}
