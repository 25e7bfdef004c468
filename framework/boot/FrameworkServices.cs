using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// The framework's static state (single instances, look-up caches) and its way back to the start state.
/// <see cref="Install"/> once at start-up, before the first scene: the app does, and so does every test
/// fixture before it creates its host. From then on each engine reset (<see cref="FrameLoop.Reset"/>, which a
/// new <see cref="HeadlessHost"/> runs) resets the framework too.
/// </summary>
public static class FrameworkServices
{
    public const string ServiceName = "KeltraEngine";

    /// <summary>
    /// Counts resets. Generic statics (one set per singleton type) can't all be listed here, so each keeps the
    /// run it belongs to and drops its state when it first sees a newer run.
    /// </summary>
    internal static int Run { get; private set; }

    public static void Install() => EngineServices.Register(ServiceName, static () => { }, Reset);

    public static void Reset()
    {
        Run++;
        SceneObjectReference.ResetRegistry();
        KeltraScriptableObjectReference.ResetCache();
        NetServices.Reset();
        SceneServices.Reset();
        ActionQueue.ResetIds();
        SoundFacade.ResetStatics();
        AudioListenerPriority.ResetStatics();
        TesselBuildInfo.ResetStatics();
        RunFromMain.ResetStatics();
        SaveRoutines.ResetStatics();
        DebugServices.Reset();
        ScreenServices.Reset();
    }
}
