using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// The registered screen of one screen class (the <c>_pInstance</c> of the screen singletons); a destroyed
/// screen reads as absent. The screen class hands its slot's reset to <see cref="GenericSingletons"/>, so after
/// an engine reset it reads empty until a screen registers again.
/// </summary>
public struct ScreenInstanceSlot<T> where T : ScreenBase
{
    T? _instance;

    public T? Value
    {
        readonly get => EngineObject.Alive(_instance) ? _instance : null;
        set => _instance = value;
    }
}
