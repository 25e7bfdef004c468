using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// The registered screen of one screen class (the <c>_pInstance</c> of the screen singletons). It belongs to
/// one run: after an engine reset it reads empty until a screen registers again, and a destroyed screen reads
/// as absent.
/// </summary>
public struct ScreenInstanceSlot<T> where T : ScreenBase
{
    T? _instance;
    int _run;

    public T? Value
    {
        get
        {
            EnterCurrentRun();
            return EngineObject.Alive(_instance) ? _instance : null;
        }
        set
        {
            EnterCurrentRun();
            _instance = value;
        }
    }

    void EnterCurrentRun()
    {
        // Runs count from 1 once the framework is installed, so a fresh slot (0) never passes for the current run.
        if (_run == FrameworkServices.Run + 1) return;
        _run = FrameworkServices.Run + 1;
        _instance = null;
    }
}
