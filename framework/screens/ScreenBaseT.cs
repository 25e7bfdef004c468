namespace KeltraEngine;

/// <summary>
/// A screen class with one registered screen, reached through <see cref="_pInstance"/>: registering a screen of
/// the class makes it the instance (a later one of the same class takes over).
/// </summary>
public abstract class ScreenBase<ScreenSingletonT> : ScreenBase where ScreenSingletonT : ScreenBase<ScreenSingletonT>
{
    static ScreenInstanceSlot<ScreenSingletonT> _instance;

    static ScreenBase() => GenericSingletons.Track(typeof(ScreenBase<ScreenSingletonT>), static () => _instance = default);

    public static ScreenSingletonT? _pInstance => _instance.Value;

    protected override void OnRegisterScreen()
    {
        base.OnRegisterScreen();
        _instance.Value = (ScreenSingletonT)this;
    }
}
