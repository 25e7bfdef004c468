namespace Forecourt.Engine;

/// <summary>
/// The one list of services, in frame order. Each service names its frame hooks (point and step) and its
/// reset; the loop installs the hooks in list order, so at a point that several services use, the earlier
/// one runs first, whatever code touched which service first. Nothing registers itself on first use.
/// <para>The engine's services are listed here. The layers above add theirs explicitly at start-up (the
/// framework's and the game's service lists call <see cref="Register(Service)"/>, and the app and the test
/// assemblies call those lists before the first frame); they come after the engine's, in the order added.</para>
/// <para><see cref="FrameLoop.Reset"/> calls every reset, last service first (so a service may still use
/// the ones listed before it), then installs every service again, first to last.</para>
/// </summary>
public static class EngineServices
{
    /// <summary>A frame hook of a service.</summary>
    public readonly record struct Hook(FramePoint Point, Action Step);

    /// <summary>
    /// A service: its reset (back to the start state), its frame hooks, and what else it does when installed
    /// (subscriptions to loop events, which the loop's reset drops).
    /// </summary>
    public sealed record Service(string Name, Action Reset, params Hook[] Hooks)
    {
        public Action? Install { get; init; }
    }

    // The engine's own services. The clocks, the random source and the screen come first and the scenes and the
    // world after them, so they reset last (the scene list starts again with the world's fresh scene). The screen
    // takes a requested size and the scenes their loads before input is polled, once a frame, so every step sees
    // that frame's input; in each step jobs hand back results before anything starts or updates, the UI takes the
    // pointer before the triggers and the components, tweens follow the updates, coroutines follow the tweens and
    // the UI is laid out after the late updates; once a frame again, after the steps, the end-of-frame callbacks
    // run, the GUI is drawn, what was destroyed goes and the audio model moves on by the whole frame (the device
    // plays in real time). The rest keep only state and have no hooks.
    static readonly Service[] _engine =
    [
        new("Time",          Time.Reset),
        new("Wall clock",    WallClock.Reset),
        new("Random",        Rng.Reset),
        new("Screen",        Screen.Reset,            new Hook(FramePoint.BeginFrame, Screen.ApplyRequestedSize)),
        new("Scenes",        SceneManager.Reset,      new Hook(FramePoint.BeginFrame, SceneManager.UpdateOperations)),
        new("World",         World.Reset,             new Hook(FramePoint.Starts, World.RunPendingStarts), new Hook(FramePoint.Updates, World.RunUpdates),
                                                      new Hook(FramePoint.LateUpdates, World.RunLateUpdates), new Hook(FramePoint.EndOfFrame, World.RunEndOfFrame),
                                                      new Hook(FramePoint.Destruction, World.RunDeferredDestruction)),
        new("Coroutines",    Coroutines.Reset,        new Hook(FramePoint.Coroutines, Coroutines.RunStep), new Hook(FramePoint.EndOfFrame, Coroutines.RunEndOfFrame)),
        new("Input",         Input.ResetState,        new Hook(FramePoint.FrameStart, Input.Poll)),
        new("Jobs",          Jobs.Reset,              new Hook(FramePoint.StepStart, Jobs.DeliverResults)),
        new("UI",            Ui.Reset,                new Hook(FramePoint.BeforeUpdate, Ui.DeliverPointer), new Hook(FramePoint.AfterLateUpdate, Ui.EnsureLaidOut)),
        new("Physics",       PhysicsWorld.Reset,      new Hook(FramePoint.BeforeUpdate, TriggerStep.Run)),
        new("Tweens",        Tween.ResetState,        new Hook(FramePoint.AfterUpdate, Tween.Step)),
        new("GUI",           Gui.Reset,               new Hook(FramePoint.AfterEndOfFrame, GuiPass.Run)),
        new("Audio",         Audio.Reset,             new Hook(FramePoint.FrameEnd, Audio.Step)),
        new("Cameras",       Camera.ResetAll),
        new("Lights",        DirectionalLight.ResetAll),
        new("Mesh renderers", MeshRenderer.ResetAll),
        new("Audio clips",   AudioClips.Reset),
        new("Assets",        Assets.Reset),
        new("Preferences",   PlayerPrefs.Reset) { Install = PlayerPrefs.Install },
        new("Device",        Device.Reset),
        new("Quality",       QualitySettings.Reset),
    ];

    static readonly List<Service> _services = new(_engine);
    static bool _installed;

    /// <summary>Every service in frame order: the engine's, then those the layers above added.</summary>
    public static IReadOnlyList<Service> All => _services;

    /// <summary>
    /// Adds a service of a layer above at the end of the list; if the loop already runs, it is installed now.
    /// A second service under the same name is ignored, so a layer's list may be called more than once.
    /// </summary>
    public static void Register(Service service)
    {
        ArgumentNullException.ThrowIfNull(service);
        if (IsRegistered(service.Name)) return;
        _services.Add(service);
        if (_installed) Install(service);
    }

    /// <summary>A service with no frame hooks: what it does on install (may be empty) and its reset.</summary>
    public static void Register(string name, Action install, Action reset) =>
        Register(new Service(name, reset) { Install = install });

    /// <summary>Takes a service of a layer above off the list (its hooks go at the next reset). For tests.</summary>
    internal static void Remove(string name) => _services.RemoveAll(s => s.Name == name && !_engine.Contains(s));

    public static bool IsRegistered(string name)
    {
        foreach (var s in _services)
            if (s.Name == name) return true;
        return false;
    }

    /// <summary>Installs every service once, if the loop has not yet (the first frame or reset does it).</summary>
    internal static void EnsureInstalled()
    {
        if (_installed) return;
        _installed = true;
        foreach (var s in _services) Install(s);
    }

    /// <summary>Resets every service, last to first, then installs them again, first to last.</summary>
    internal static void ResetAll()
    {
        for (int i = _services.Count - 1; i >= 0; i--) _services[i].Reset();
        _installed = false;
        EnsureInstalled();
    }

    static void Install(Service s)
    {
        foreach (var h in s.Hooks) FrameLoop.AddHook(h.Point, h.Step, name: s.Name);
        s.Install?.Invoke();
    }
}
