namespace Forecourt.Engine;

/// <summary>
/// The frame loop. <see cref="Step"/> runs one frame in fixed phases (see <see cref="FramePoint"/>);
/// services add their work at named points with an order number (lower first).
/// Everything here runs on the main thread.
/// </summary>
public static class FrameLoop
{
    sealed class Hook
    {
        public required Action Step;
        public required int Order;
        public required long Sequence;
    }

    static readonly List<Hook>[] _hooks = Enumerable.Range(0, Enum.GetValues<FramePoint>().Length).Select(_ => new List<Hook>()).ToArray();
    static long _sequence;
    static bool _stepping;

    /// <summary>Raised by <see cref="SendApplicationPause"/> and <see cref="SendApplicationQuit"/> after the components have heard.</summary>
    public static event Action<bool>? ApplicationPaused;
    public static event Action? ApplicationQuitting;

    public static bool IsQuitting { get; private set; }
    public static bool IsPaused { get; private set; }

    public static void AddHook(FramePoint point, Action step, int order = 0)
    {
        var list = _hooks[(int)point];
        var hook = new Hook { Step = step, Order = order, Sequence = _sequence++ };
        int i = list.FindIndex(h => h.Order > order);
        if (i < 0) list.Add(hook);
        else list.Insert(i, hook);
    }

    public static void RemoveHook(FramePoint point, Action step) => _hooks[(int)point].RemoveAll(h => h.Step == step);

    /// <summary>Runs one frame with the given unscaled frame time in seconds.</summary>
    public static void Step(float unscaledDeltaTime)
    {
        if (_stepping) throw new InvalidOperationException("FrameLoop.Step was called from inside a frame.");
        _stepping = true;
        try
        {
            Time.Advance(unscaledDeltaTime);
            SceneManager.UpdateOperations();
            Run(FramePoint.FrameStart);
            World.RunPendingStarts();
            Run(FramePoint.BeforeUpdate);
            World.RunUpdates();
            Run(FramePoint.AfterUpdate);
            Coroutines.RunFrame();
            Run(FramePoint.AfterCoroutines);
            World.RunLateUpdates();
            Run(FramePoint.AfterLateUpdate);
            World.RunEndOfFrame();
            Coroutines.RunEndOfFrame();
            Run(FramePoint.AfterEndOfFrame);
            World.RunDeferredDestruction();
            Run(FramePoint.FrameEnd);
        }
        finally
        {
            _stepping = false;
        }
    }

    static void Run(FramePoint point)
    {
        var list = _hooks[(int)point];
        for (int i = 0; i < list.Count; i++) list[i].Step();
    }

    /// <summary>Delivers the pause (true) or resume (false) notification to every live component.</summary>
    public static void SendApplicationPause(bool paused)
    {
        IsPaused = paused;
        World.ForEachLiveComponent(SceneManager.LoadedScenes, c => c.OnApplicationPause(paused));
        ApplicationPaused?.Invoke(paused);
    }

    /// <summary>Delivers the quit notification to every live component, once.</summary>
    public static void SendApplicationQuit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        World.ForEachLiveComponent(SceneManager.LoadedScenes, c => c.OnApplicationQuit());
        ApplicationQuitting?.Invoke();
    }

    /// <summary>
    /// Back to the start state: every scene and object is dropped without hooks, clocks and the random
    /// source restart, hooks are cleared and every registered service is reset and installed again.
    /// </summary>
    public static void Reset()
    {
        if (_stepping) throw new InvalidOperationException("FrameLoop.Reset was called from inside a frame.");
        foreach (var list in _hooks) list.Clear();
        ApplicationPaused = null;
        ApplicationQuitting = null;
        IsQuitting = false;
        IsPaused = false;
        Coroutines.Reset();
        World.Reset();
        SceneManager.Reset();
        Time.Reset();
        Rng.Reset();
        Screen.Reset();
        EngineServices.ResetAll();
    }
}
