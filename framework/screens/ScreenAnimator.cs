using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// Tweens a screen with the animation state machine on the screen's own object: a show sets its bool "SHOW",
/// an exit clears it. It reports no durations; the animation ends the tween itself, by the events
/// <see cref="ANIM_EVENT_EndTweenIn"/> and <see cref="ANIM_EVENT_EndTweenOut"/> keyed into its clips, or by a
/// <see cref="ScreenAnimatorStateBehaviour"/> on its tween states.
/// </summary>
public sealed class ScreenAnimator : Component, IScreenTweener
{
    public const string LOG_TAG = "[ScreenAnimator] ";
    public const string SHOW_PARAMETER = "SHOW";

    public bool _isAutoTweenIn;
    public bool _isAutoTweenOut;
    public bool _isAutoTweenOutBlocking;

    [NonSerialized] ScreenBase? _screen;
    [NonSerialized] Animator? _animator;

    public ScreenBase? _pScreen => _screen;

    public bool _pIsAutoTweenIn => _isAutoTweenIn;
    public bool _pIsAutoTweenOut => _isAutoTweenOut;
    public bool _pIsAutoTweenOutBlocking => _isAutoTweenOutBlocking;
    public float _pAutoTweenInDuration => -1f;
    public float _pAutoTweenOutDuration => -1f;
    public bool _pIsTweeningIn => false;
    public bool _pIsTweeningOut => false;

    protected override void Awake()
    {
        _screen = GetComponent<ScreenBase>();
        _animator = GetComponent<Animator>();
    }

    public void BeginAutoTweenIn() => _animator?.SetBool(SHOW_PARAMETER, true);

    public void BeginAutoTweenOut() => _animator?.SetBool(SHOW_PARAMETER, false);

    public void ForceEndTween() { }

    public void ANIM_EVENT_EndTweenIn() => _screen?.EndTweenIn();

    public void ANIM_EVENT_EndTweenOut() => _screen?.EndTweenOut();
}
