using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// Fades a screen's canvas group in when it shows and out when it exits, each over a set time of unscaled
/// time, which it reports to the screen so the screen times its own show and exit.
/// </summary>
public sealed class ScreenFadeTweener : Component, IScreenTweener
{
    public const string LOG_TAG = "[ScreenFadeTweener] ";

    /// <summary>The group to fade; the one on this object when left empty.</summary>
    public CanvasGroup? _canvasGroup;
    public bool _isAutoTweenIn;
    public bool _isAutoTweenOut;
    public bool _isAutoTweenOutBlocking;
    public float _fadeInDuration = 0.3f;
    public float _fadeOutDuration = 0.3f;

    [NonSerialized] TweenHandle _tween;
    [NonSerialized] bool _fadingIn;

    public bool _pIsAutoTweenIn => _isAutoTweenIn;
    public bool _pIsAutoTweenOut => _isAutoTweenOut;
    public bool _pIsAutoTweenOutBlocking => _isAutoTweenOutBlocking;
    public float _pAutoTweenInDuration => MathF.Max(0f, _fadeInDuration);
    public float _pAutoTweenOutDuration => MathF.Max(0f, _fadeOutDuration);
    public bool _pIsTweeningIn => _fadingIn && _tween.IsPlaying;
    public bool _pIsTweeningOut => !_fadingIn && _tween.IsPlaying;

    protected override void Awake() => _canvasGroup ??= GetComponent<CanvasGroup>();

    /// <summary>A screen shown again starts from its shown look unless it fades in: the last fade-out left it unseen.</summary>
    protected override void OnEnable()
    {
        _tween.Kill();
        if (_canvasGroup is not null) _canvasGroup.Alpha = _isAutoTweenIn ? 0f : 1f;
    }

    public void BeginAutoTweenIn() => Fade(true, 0f, 1f, _fadeInDuration);

    public void BeginAutoTweenOut() => Fade(false, _canvasGroup?.Alpha ?? 1f, 0f, _fadeOutDuration);

    public void ForceEndTween() => _tween.Complete();

    void Fade(bool fadingIn, float from, float to, float duration)
    {
        _tween.Kill();
        _fadingIn = fadingIn;
        if (_canvasGroup is null) return;
        _canvasGroup.Alpha = from;
        _tween = Tween.Fade(_canvasGroup, to, MathF.Max(0f, duration)).SetEase(Ease.Linear).SetUnscaledTime();
    }
}
