namespace KeltraEngine;

/// <summary>The debug tools' static state (registered pages, the profiler switch, the device log's path, hooks on the engine log), back to its start.</summary>
internal static class DebugServices
{
    public static void Reset()
    {
        KeltraDebugMenuManager.ResetStatics();
        KeltraDebugMenu_SceneHierarchy.ResetStatics();
        KeltraProfilerOverlay.ResetStatics();
        DebugLogSerializer.ResetStatics();
        EngineLogHook.DisposeAll();
    }
}
