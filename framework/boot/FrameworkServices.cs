using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// The framework's services: every class of the framework with static state (single instances, look-up caches,
/// callback lists), one entry each, added after the engine's. <see cref="Install"/> once at start-up, before the
/// first scene: the app does, and so does every test fixture before it creates its host. From then on each engine
/// reset (<see cref="FrameLoop.Reset"/>, which a new <see cref="HeadlessHost"/> runs) resets them, last to first.
/// None has frame hooks: the framework's per-frame work runs in components.
/// </summary>
public static class FrameworkServices
{
    // A reset runs last to first: the references and caches go first, then the loaders, sound and debug tools,
    // the screens, and the generic singletons last, after everything that may still look one up.
    static readonly EngineServices.Service[] _framework =
    [
        new("Generic singletons",         GenericSingletons.ResetAll),
        new("Overridable input",          OverridableInput.ResetStatics),
        new("Screen facade",              ScreenFacade.ResetStatics),
        new("Screens",                    ScreenBase.ResetStatics),
        new("Back button",                BackButtonHandler.ResetStatics),
        new("Engine log hooks",           EngineLogHook.DisposeAll),
        new("Device log",                 DebugLogSerializer.ResetStatics),
        new("Profiler overlay",           KeltraProfilerOverlay.ResetStatics),
        new("Scene hierarchy page",       KeltraDebugMenu_SceneHierarchy.ResetStatics),
        new("Debug menu",                 KeltraDebugMenuManager.ResetStatics),
        new("Save routines",              SaveRoutines.ResetStatics),
        new("Run from main",              RunFromMain.ResetStatics),
        new("Build info",                 TesselBuildInfo.ResetStatics),
        new("Audio listener priority",    AudioListenerPriority.ResetStatics),
        new("Sound facade",               SoundFacade.ResetStatics),
        new("Action queue ids",           ActionQueue.ResetIds),
        new("Default scene loader",       DefaultSceneLoader.ResetStatics),
        new("Scene loader",               SceneLoader.ResetStatics),
        new("Internet check",             InternetCheckFacade.ResetStatics),
        new("Form scrambling",            BasicEncryption.ResetStatics),
        new("Scriptable object references", KeltraScriptableObjectReference.ResetCache),
        new("Scene object references",    SceneObjectReference.ResetRegistry),
    ];

    /// <summary>The framework's services, in list order.</summary>
    public static IReadOnlyList<EngineServices.Service> All => _framework;

    public static void Install()
    {
        foreach (var service in _framework) EngineServices.Register(service);
    }
}
