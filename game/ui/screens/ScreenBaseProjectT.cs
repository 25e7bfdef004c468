/*
 * Keeps a separate static slot for each screen type, filled when that screen registers.
 */
using KeltraEngine;

/// <summary>A game screen class with one registered screen, reached through <see cref="_pInstance"/>.</summary>
public abstract class ScreenBaseProject<ScreenSingletonT> : ScreenBaseProject where ScreenSingletonT : ScreenBaseProject<ScreenSingletonT>
{
    static ScreenInstanceSlot<ScreenSingletonT> _instance;

    /// <summary>
    /// Runs once per type argument, since each has its own slot to reset.
    /// </summary>
    static ScreenBaseProject() => GenericSingletons.Track(typeof(ScreenBaseProject<ScreenSingletonT>), static () => _instance = default);

    public static ScreenSingletonT? _pInstance => _instance.Value;

    protected override void OnRegisterScreen()
    {
        base.OnRegisterScreen();
        // The cast throws if a subclass names another class as its type argument.
        _instance.Value = (ScreenSingletonT)this;
    }
}
