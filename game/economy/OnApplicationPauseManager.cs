using System.Diagnostics;
using System.Globalization;
using Forecourt.Engine;
using KeltraEngine;

/// <summary>
/// Hands the application's pause, resume and quit notifications to two callback lists: save routines run on
/// pause and on quit, load routines on resume. The scene holds exactly one (two would run every routine twice).
/// </summary>
/// <remarks>
/// A desktop session can run for hours without a pause, so the save routines also run every
/// <see cref="_autoSaveInterval"/> seconds of real time; otherwise a crash or a power cut would cost the whole
/// session.
/// </remarks>
public class OnApplicationPauseManager : Component
{
    public const string DEBUG_LOG_PREFIX = "[OnApplicationPauseManager] ";

    static readonly List<Action?> _onApplicationPauseCallbacks = new();
    static readonly List<Action?> _onApplicationResumeCallbacks = new();
    // While a list is walked, removal leaves an empty slot (compacted after the walk), so no entry shifts under it.
    static int _walkDepth;

    /// <summary>Seconds of real time between periodic saves; 0 turns them off.</summary>
    public float _autoSaveInterval = 30f;

    float _lastSaveTime;

    public static void RegisterOnPauseCallBack(Action callback) => Register(_onApplicationPauseCallbacks, callback);

    public static void RegisterOnResumeCallBack(Action callback) => Register(_onApplicationResumeCallbacks, callback);

    public static void UnRegisterOnPauseCallBack(Action callback) => Unregister(_onApplicationPauseCallbacks, callback);

    public static void UnRegisterOnResumeCallBack(Action callback) => Unregister(_onApplicationResumeCallbacks, callback);

    internal static int PauseCallbackCount => _onApplicationPauseCallbacks.Count(c => c is not null);

    internal static int ResumeCallbackCount => _onApplicationResumeCallbacks.Count(c => c is not null);

    protected override void Awake()
    {
        _lastSaveTime = Time.RealtimeSinceStartup;
        // Framework tools that would lose progress (the debug menu's scene loader) save through this first.
        SaveRoutines.Register(Save);
    }

    protected override void OnDestroy() => SaveRoutines.Unregister(Save);

    protected override void Update()
    {
        if (_autoSaveInterval <= 0f || FrameLoop.IsPaused) return;
        float now = Time.RealtimeSinceStartup;
        if (now - _lastSaveTime < _autoSaveInterval) return;
        DebugLog("Periodic save (every " + _autoSaveInterval.ToString("0.##", CultureInfo.InvariantCulture) + " s of real time)");
        Save();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Save();
        else Walk(_onApplicationResumeCallbacks);
    }

    /// <summary>Quitting runs the save routines, as a pause does.</summary>
    protected override void OnApplicationQuit() => OnApplicationPause(true);

    /// <summary>Every save routine's changes go to the disk in one write, when the last of them has run.</summary>
    void Save()
    {
        _lastSaveTime = Time.RealtimeSinceStartup;
        using (PlayerPrefs.BatchSaves()) Walk(_onApplicationPauseCallbacks);
    }

    /// <summary>Calls the entries there were when the walk began, in order; one registered meanwhile waits for the next.</summary>
    static void Walk(List<Action?> callbacks)
    {
        _walkDepth++;
        try
        {
            int count = callbacks.Count;
            for (int i = 0; i < count; i++)
                if (callbacks[i] is { } callback) Callbacks.Invoke(callback, DEBUG_LOG_PREFIX);
        }
        finally
        {
            if (--_walkDepth == 0)
            {
                _onApplicationPauseCallbacks.RemoveAll(static c => c is null);
                _onApplicationResumeCallbacks.RemoveAll(static c => c is null);
            }
        }
    }

    static void Register(List<Action?> callbacks, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!callbacks.Contains(callback)) callbacks.Add(callback);
    }

    static void Unregister(List<Action?> callbacks, Action callback)
    {
        int i = callbacks.IndexOf(callback);
        if (i < 0) return;
        if (_walkDepth > 0) callbacks[i] = null;
        else callbacks.RemoveAt(i);
    }

    [Conditional("DEBUG")]
    static void DebugLog(string message) => Log.Debug(DEBUG_LOG_PREFIX + message);

    internal static void ResetStatics()
    {
        _onApplicationPauseCallbacks.Clear();
        _onApplicationResumeCallbacks.Clear();
        _walkDepth = 0;
    }
}
