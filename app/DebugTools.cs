using KeltraEngine;

namespace Forecourt.App;

/// <summary>
/// The developer tools of a run where the debug menu is allowed (debug builds, or --debug-menu): the menu itself,
/// kept across scene loads, the device log and the log page. A release build without the option gets none of them.
/// </summary>
public static class DebugTools
{
    public static void Install(bool requested)
    {
        if (requested) KeltraDebugMenuManager._pIsMenuAllowed = true;
        if (!KeltraDebugMenuManager._pIsMenuAllowed) return;
        // Made now, before the first scene, so it survives every scene change after.
        var manager = KeltraDebugMenuManager._pInstance;
        if (manager is null) return;
        manager.SceneObject.AddComponent<DebugLogSerializer>();
        manager.SceneObject.AddComponent<DebugLogConsole>();
    }
}
