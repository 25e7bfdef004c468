using System.Collections;
using Forecourt.Engine;
using EngineLog = Forecourt.Engine.Log;

namespace KeltraEngine;

/// <summary>
/// Loads one named scene, replacing the loaded scenes or beside them, at once or over several frames, or
/// from a scene bundle file (which only changes the data the registered scene reads; see
/// <see cref="SceneBundle"/>). Keeps a static record of the scenes it has loaded. Placed on a boot scene it
/// is a boot job; <see cref="DefaultSceneLoader"/> drives one from code.
/// </summary>
/// <remarks>
/// Every attempt takes its settings (scene name, mode, delay) when it starts and holds a token. A newer
/// attempt tells the pending callback "false" and takes its place; the older load, if it still completes,
/// records the scene it really loaded but calls nobody. A load that cannot happen (an unknown scene, a
/// missing or refused bundle) calls back false and leaves the record as it was.
/// </remarks>
public sealed class SceneLoader : Component, InitialisationProxy.ITarget
{
    public const string LOG_TAG = "[SceneLoader] ";
    public const int DELAY_FRAMES = 2;
    public const string PLATFORM_FOLDER = "Android";
    public const string EMPTY_SCENE_NAME = "Empty";

    public string levelName = "";
    public bool assetbundle;
    public bool forceLoadIfAlreadyLoaded;
    public bool loadAdditively;
    public bool loadAsync = true;
    public bool _isClearResourcesOnLoadComplete;
    public SceneLoadOperation? levelLoader;
    public bool _dontDestroyOnLoad = true;

    int _delayFrames = DELAY_FRAMES;
    InitialisationState _initialisationState;
    Action<bool>? _onLoadCompleteAction;
    int _attempts;

    static List<string>? _sLoadedSceneNames;

    /// <summary>What one attempt loads, fixed when it starts.</summary>
    sealed class Attempt(int token, string sceneName, bool additive, int delayFrames)
    {
        public readonly int Token = token;
        public readonly string SceneName = sceneName;
        public readonly bool Additive = additive;
        public int DelayFrames = delayFrames;
    }

    public bool isLoading => levelLoader is { IsDone: false };

    public float _pLoadingProgress => levelLoader?.Progress ?? 0f;

    public static string? _pLastLoadedSceneName => _sLoadedSceneNames is { Count: > 0 } names ? names[^1] : null;

    /// <summary>The record of loaded scenes, oldest first.</summary>
    public static IReadOnlyList<string> _pLoadedSceneNames => (IReadOnlyList<string>?)_sLoadedSceneNames ?? [];

    public InitialisationState _pInitialisationState
    {
        get => _initialisationState;
        set => _initialisationState = value;
    }

    protected override void Awake()
    {
        if (_dontDestroyOnLoad) SceneManager.DontDestroyOnLoad(SceneObject);
    }

    /// <summary>As a boot job: loads <see cref="levelName"/> and finishes when the load has ended, whatever its outcome.</summary>
    public void OnStartInitialising()
    {
        _initialisationState = InitialisationState.INITIALISING;
        if (!AttemptLoadLevel(_ => _initialisationState = InitialisationState.FINISHED))
            _initialisationState = InitialisationState.FINISHED;
    }

    public InitialisationState OnUpdateInitialising() => _initialisationState;

    /// <summary>Starts loading <see cref="levelName"/> as the settings say; true when a load was started.</summary>
    public bool AttemptLoadLevel(Action<bool>? onLoadComplete)
    {
        Log("Attempting to load level [" + levelName + "]", this);
        _delayFrames = DELAY_FRAMES;
        var attempt = new Attempt(++_attempts, levelName ?? "", loadAdditively, _delayFrames);

        SafeCallOnLoadCompleteAction(false);
        _onLoadCompleteAction = onLoadComplete;

        if (IsSceneLoaded(attempt.SceneName) && !forceLoadIfAlreadyLoaded)
        {
            Log("Level loading not required.", this);
            SafeCallOnLoadCompleteAction(true);
            return false;
        }
        if (!assetbundle)
        {
            Log("Loading level.", this);
            return LoadLevel(attempt, null, loadAsync);
        }
        string streaming = streamingFilePath(attempt.SceneName), persistant = persistantFilePath(attempt.SceneName);
        if (!File.Exists(streaming) && !File.Exists(persistant))
        {
            Log("Unable to find scene bundle at path [" + streaming + "]", this);
            Log("Could not load level bundle", this);
            Complete(attempt, false);
            return false;
        }
        Log("Loading scene from file.", this);
        return Run(LoadSceneBundleAsync(attempt, File.Exists(streaming) ? streaming : persistant), attempt);
    }

    /// <summary>
    /// Loads <see cref="levelName"/> with the given bundle mounted: over frames when <see cref="loadAsync"/> is
    /// set, else at once. It belongs to the latest attempt: its end goes to that attempt's callback.
    /// </summary>
    public void LoadLevel(SceneBundle? bundle) => LoadLevel(new Attempt(_attempts, levelName ?? "", loadAdditively, _delayFrames), bundle, loadAsync);

    bool LoadLevel(Attempt attempt, SceneBundle? bundle, bool async)
    {
        if (async) return Run(LoadLevelAsync(attempt, bundle), attempt);
        LoadLevelBlocking(attempt, bundle);
        return true;
    }

    bool Run(IEnumerator routine, Attempt attempt)
    {
        if (StartCoroutine(routine) is not null) return true;
        Complete(attempt, false); // an inactive loader runs no routines
        return false;
    }

    IEnumerator LoadLevelAsync(Attempt attempt, SceneBundle? bundle)
    {
        while (attempt.DelayFrames >= 1)
        {
            attempt.DelayFrames--;
            yield return WaitForEndOfFrame.Instance;
        }
        Log((attempt.Additive ? "Loading scene additively: " : "Loading scene now: ") + attempt.SceneName, this);
        bundle?.Mount();
        var operation = SceneManager.LoadAsync(attempt.SceneName, attempt.Additive ? SceneLoadMode.Additive : SceneLoadMode.Single);
        if (operation is null)
        {
            bundle?.Unload(false);
            Complete(attempt, false);
            yield break;
        }
        levelLoader = operation;
        yield return operation;
        if (bundle is not null)
        {
            // The new scene has been built and has had its first frame: it holds what it read.
            yield return WaitForEndOfFrame.Instance;
            bundle.Unload(false);
        }
        if (_isClearResourcesOnLoadComplete)
        {
            Log("Unloading unused assets", this);
            Assets.ReleaseUnused();
            yield return new WaitForSecondsRealtime(0.1f);
        }
        OnPostSceneLoad(attempt);
        if (levelLoader == operation) levelLoader = null;
    }

    void LoadLevelBlocking(Attempt attempt, SceneBundle? bundle)
    {
        Log((attempt.Additive ? "Loading scene additively: " : "Loading scene now: ") + attempt.SceneName, this);
        bundle?.Mount();
        var scene = SceneManager.Load(attempt.SceneName, attempt.Additive ? SceneLoadMode.Additive : SceneLoadMode.Single);
        bundle?.Unload(false);
        if (scene is null)
        {
            Complete(attempt, false);
            return;
        }
        if (_isClearResourcesOnLoadComplete)
        {
            Log("Unloading unused assets", this);
            Assets.ReleaseUnused();
        }
        OnPostSceneLoad(attempt);
    }

    IEnumerator LoadSceneBundleAsync(Attempt attempt, string path)
    {
        string url = DownloadRequest.FileUrl(path);
        Log("Retrieving [" + url + "]", this);
        var request = BundleRequest(url, path);
        // A group of its own shows whether the queue still holds the request: one cancelled before it was sent never ends by itself.
        var group = new object();
        var queue = GlobalDownloadQueue._pInstance;
        bool queued = queue is not null && queue.Download(request, group) >= 0;
        while (queued && request._pCurrentStatus is not (DownloadStatus.SUCCEEDED or DownloadStatus.FAILED or DownloadStatus.ERROR))
        {
            if (request._pCurrentStatus == DownloadStatus.NOT_DOWNLOADING && (!EngineObject.Alive(queue) || queue!.IsAllDownloadsEnded(group)))
            {
                EngineLog.Error(LOG_TAG + "The read of scene bundle [" + path + "] was cancelled before it started.", this);
                queued = false;
                break;
            }
            yield return null;
        }
        if (!queued && queue is null) EngineLog.Error(LOG_TAG + "There is no download queue to read scene bundle [" + path + "] with.", this);

        var bundle = queued && request._pCurrentStatus == DownloadStatus.SUCCEEDED ? request._pAssetBundle : null;
        if (bundle is not null && !bundle.ProvidesScene(attempt.SceneName))
        {
            EngineLog.Error(LOG_TAG + "Scene bundle [" + path + "] does not provide the scene [" + attempt.SceneName + "]; nothing of it was used.", this);
            bundle.Unload(false);
            bundle = null;
        }
        else if (bundle is null && queued)
        {
            EngineLog.Error(LOG_TAG + "Scene bundle [" + path + "] was not loaded: " + (request._pErrorString ?? "unknown error"), this);
        }
        if (bundle is null)
        {
            Log("Unable to download: " + url, this);
            Complete(attempt, false);
            yield break;
        }
        Log("SceneLoader: Level loaded from file. Loading scene", this);
        yield return LoadLevelAsync(attempt, bundle);
    }

    /// <summary>A local-only read of the bundle file that was found, as it is: it has no header info and is never a cache copy.</summary>
    static DownloadRequest_LocalOnly BundleRequest(string url, string path)
    {
        var request = new DownloadRequest_LocalOnly { doLocalHeaderInfo = false, requestName = Path.GetFileName(path) };
        request.requestUrl = url;
        request.localFilePath = path;
        request.SetAssetType(EDownloadAssetType.ASSET_BUNDLE);
        return request;
    }

    /// <summary>Records the scene just loaded as the settings say and reports success to the pending callback.</summary>
    public void OnPostSceneLoad() => OnPostSceneLoad(new Attempt(_attempts, levelName ?? "", loadAdditively, 0));

    void OnPostSceneLoad(Attempt attempt)
    {
        if (attempt.Additive) AddLoadedScene(attempt.SceneName);
        else SetLoadedScene(attempt.SceneName);
        Log("Scene loading complete. Current level name [" + SceneManager.ActiveScene.Name + "]", this);
        Complete(attempt, true);
    }

    /// <summary>Only the newest attempt may call the pending callback; an older one was already told false.</summary>
    void Complete(Attempt attempt, bool success)
    {
        if (attempt.Token == _attempts) SafeCallOnLoadCompleteAction(success);
    }

    /// <summary>Clears the pending callback first, then calls it, so a callback that starts another attempt is not lost.</summary>
    public void SafeCallOnLoadCompleteAction(bool success)
    {
        var action = _onLoadCompleteAction;
        if (action is null) return;
        _onLoadCompleteAction = null;
        action(success);
    }

    public void UpdateLoadingFeedback() { }

    // ---- Bundle files ----

    public static string GetPlatformFolder() => PLATFORM_FOLDER;

    public string streamingFilePath() => streamingFilePath(levelName);

    public string persistantFilePath() => persistantFilePath(levelName);

    /// <summary>A bundle file for the scene is in the package folder or the data folder.</summary>
    public static bool HasSceneBundle(string sceneName) => File.Exists(streamingFilePath(sceneName)) || File.Exists(persistantFilePath(sceneName));

    static string streamingFilePath(string sceneName) => DataPaths.ReadOnlyDataPath + "/" + GetPlatformFolder() + "/" + sceneName + SceneBundle.FILE_EXTENSION;

    static string persistantFilePath(string sceneName) => DataPaths.PersistentDataPath + "/" + GetPlatformFolder() + "/" + sceneName + SceneBundle.FILE_EXTENSION;

    // ---- The record of loaded scenes ----

    public static void CheckInitLoadedScenes() => _sLoadedSceneNames ??= new List<string>(1);

    public static void SetLoadedScene(string name)
    {
        CheckInitLoadedScenes();
        _sLoadedSceneNames!.Clear();
        _sLoadedSceneNames.Add(name);
    }

    public static void AddLoadedScene(string name)
    {
        CheckInitLoadedScenes();
        if (IsSceneLoadedLast(name)) return;
        _sLoadedSceneNames!.Remove(name);
        _sLoadedSceneNames.Add(name);
    }

    public static bool IsSceneLoaded(string name) => _sLoadedSceneNames is not null && _sLoadedSceneNames.Contains(name);

    public static bool IsSceneLoadedLast(string name) => _pLastLoadedSceneName == name;

    internal static void ResetStatics() => _sLoadedSceneNames = new List<string>(1);

    /// <summary>The debug-log sink of scene loading; silent in release builds.</summary>
    public static void Log(string message, object? context) => EngineLog.Debug(LOG_TAG + message, context);
}
