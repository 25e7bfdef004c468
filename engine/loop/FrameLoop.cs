namespace Forecourt.Engine;

/// <summary>
/// The frame loop. <see cref="Step"/> runs one frame in fixed phases (see <see cref="FramePoint"/>): input once,
/// the world's updates in one or more steps, then the GUI and audio once; services add their work at named points
/// with an order number (lower first). Everything here runs on the main thread.
/// </summary>
public static class FrameLoop
{
    sealed class Hook(Action step, int order, string name)
    {
        public readonly Action Step = step;
        public readonly int Order = order;
        public readonly string Name = name;
        public bool Removed;
    }

    // Each point's hooks are replaced as a whole on every change, so a hook that adds or removes hooks while
    // its point runs neither repeats nor skips another: added ones run from the next frame, removed ones stop now.
    static readonly Hook[][] _hooks = Enumerable.Range(0, Enum.GetValues<FramePoint>().Length).Select(_ => Array.Empty<Hook>()).ToArray();
    static bool _stepping;

    /// <summary>Raised by <see cref="SendApplicationPause"/> and <see cref="SendApplicationQuit"/> after the components have heard.</summary>
    public static event Action<bool>? ApplicationPaused;
    public static event Action? ApplicationQuitting;

    public static bool IsQuitting { get; private set; }
    public static bool IsPaused { get; private set; }

    /// <summary>
    /// Adds a step at a point; equal orders run in the order they were added. The services of
    /// <see cref="EngineServices"/> are added at order 0, first, in list order.
    /// </summary>
    public static void AddHook(FramePoint point, Action step, int order = 0, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(step);
        var list = new List<Hook>(_hooks[(int)point]);
        int i = list.FindIndex(h => h.Order > order);
        list.Insert(i < 0 ? list.Count : i, new Hook(step, order, name ?? step.Method.Name));
        _hooks[(int)point] = list.ToArray();
    }

    /// <summary>The names of the hooks at a point, in the order they run (a service's hooks carry its name).</summary>
    public static string[] HookNames(FramePoint point)
    {
        EngineServices.EnsureInstalled();
        return _hooks[(int)point].Select(h => h.Name).ToArray();
    }

    public static void RemoveHook(FramePoint point, Action step)
    {
        var hooks = _hooks[(int)point];
        foreach (var h in hooks)
            if (h.Step == step) h.Removed = true;
        _hooks[(int)point] = hooks.Where(h => !h.Removed).ToArray();
    }

    /// <summary>
    /// Runs one frame with the given unscaled frame time in seconds, point by point (see <see cref="FramePoint"/>;
    /// the services of <see cref="EngineServices"/> say what runs at each). Once a frame: the screen size and scene
    /// loads, then input; then the world's steps (<see cref="RunStep"/>), as many equal ones as
    /// <see cref="Time.SimulationStep"/> asks for; then, once again, the end-of-frame callbacks, the immediate-mode
    /// GUI, deferred destruction and the audio. The host draws after it, once. The clocks are the loop's own: they
    /// take the frame's time, so the loop moves them itself.
    /// </summary>
    public static void Step(float unscaledDeltaTime)
    {
        if (_stepping) throw new InvalidOperationException("FrameLoop.Step was called from inside a frame.");
        _stepping = true;
        try
        {
            EngineServices.EnsureInstalled();
            Time.BeginFrame(unscaledDeltaTime);
            Run(FramePoint.BeginFrame);
            Run(FramePoint.FrameStart);
            for (int i = 0; i < Time.StepsThisFrame; i++) RunStep(i);
            Time.EndSteps();
            Run(FramePoint.EndOfFrame);
            Run(FramePoint.AfterEndOfFrame);
            Run(FramePoint.Destruction);
            Run(FramePoint.FrameEnd);
        }
        finally
        {
            _stepping = false;
        }
    }

    /// <summary>
    /// One step of the world, on the step's clocks: jobs hand back, Starts, the UI's pointer and the triggers,
    /// Updates, tweens, coroutines, LateUpdates and the UI's layout. What is destroyed in a step gets no more hooks,
    /// and goes at the frame's end.
    /// </summary>
    static void RunStep(int index)
    {
        Time.BeginStep(index);
        Run(FramePoint.StepStart);
        Run(FramePoint.Starts);
        Run(FramePoint.BeforeUpdate);
        Run(FramePoint.Updates);
        Run(FramePoint.AfterUpdate);
        Run(FramePoint.Coroutines);
        Run(FramePoint.AfterCoroutines);
        Run(FramePoint.LateUpdates);
        Run(FramePoint.AfterLateUpdate);
    }

    static void Run(FramePoint point)
    {
        var hooks = _hooks[(int)point];
        foreach (var h in hooks)
        {
            if (h.Removed) continue;
            try
            {
                h.Step();
            }
            catch (Exception e) when (e is not HookException)
            {
                HookFailures.Report($"the {point} frame hook", h.Name, e);
            }
        }
    }

    static void Notify(Action listener, string name)
    {
        try
        {
            listener();
        }
        catch (Exception e) when (e is not HookException)
        {
            HookFailures.Report(listener.Target ?? listener.Method.DeclaringType!, name, e);
        }
    }

    /// <summary>Delivers the pause (true) or resume (false) notification to every live component.</summary>
    public static void SendApplicationPause(bool paused)
    {
        IsPaused = paused;
        World.ForEachLiveComponent(SceneManager.LoadedScenes, c => HookFailures.Call(c, x => x.OnApplicationPause(paused), "OnApplicationPause"));
        if (ApplicationPaused is { } paused_)
            foreach (Action<bool> listener in paused_.GetInvocationList())
                Notify(() => listener(paused), "ApplicationPaused");
    }

    /// <summary>Delivers the quit notification to every live component, once.</summary>
    public static void SendApplicationQuit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        World.ForEachLiveComponent(SceneManager.LoadedScenes, c => HookFailures.Call(c, static x => x.OnApplicationQuit(), "OnApplicationQuit"));
        // Each listener on its own: one that throws must not cost another its save on quit.
        if (ApplicationQuitting is { } quitting)
            foreach (Action listener in quitting.GetInvocationList())
                Notify(listener, "ApplicationQuitting");
    }

    /// <summary>
    /// Back to the start state: the frame hooks and the loop's events are dropped, then every service of
    /// <see cref="EngineServices"/> (the world, the scenes and the clocks among them) is reset, last to first, and
    /// installed again, first to last.
    /// </summary>
    public static void Reset()
    {
        if (_stepping) throw new InvalidOperationException("FrameLoop.Reset was called from inside a frame.");
        Array.Fill(_hooks, Array.Empty<Hook>());
        ApplicationPaused = null;
        ApplicationQuitting = null;
        IsQuitting = false;
        IsPaused = false;
        HookFailures.Rethrow = false;
        EngineServices.ResetAll();
    }
}
