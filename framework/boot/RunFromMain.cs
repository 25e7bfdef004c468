using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>Placed in the main boot scene: its creation records that the game started from there.</summary>
public class RunFromMain : Component
{
    public const string LOG_TAG = "[RunFromMain] ";

    static bool _didRunFromMain;

    /// <summary>Whether the main boot scene ran; false is logged, as a scene started on its own misses the boot.</summary>
    public static bool _pDidRunFromMain
    {
        get
        {
            if (!_didRunFromMain) Log.Warning(LOG_TAG + "Did not run from Main");
            return _didRunFromMain;
        }
    }

    protected override void Awake() => _didRunFromMain = true;

    internal static void ResetStatics() => _didRunFromMain = false;
}
