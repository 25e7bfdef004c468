namespace KeltraEngine;

/// <summary>
/// Anything below a screen that animates it in or out. A duration of 0 or more is how long the automatic tween
/// takes; a negative one means the tweener tells the screen itself (<see cref="ScreenBase.EndTweenIn"/>,
/// <see cref="ScreenBase.EndTweenOut"/>).
/// </summary>
public interface IScreenTweener
{
    bool _pIsAutoTweenIn { get; }
    bool _pIsAutoTweenOut { get; }
    float _pAutoTweenInDuration { get; }
    float _pAutoTweenOutDuration { get; }

    /// <summary>The next screen of a transition waits for this tweener's tween-out.</summary>
    bool _pIsAutoTweenOutBlocking { get; }
    bool _pIsTweeningIn { get; }
    bool _pIsTweeningOut { get; }

    void BeginAutoTweenIn();
    void BeginAutoTweenOut();

    /// <summary>Jumps to the end of the running tween.</summary>
    void ForceEndTween();
}
