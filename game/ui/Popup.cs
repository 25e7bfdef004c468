using System.Numerics;
using Forecourt.Engine;

/// <summary>
/// The progress bubble over a customer being served: it bounces in, shows the job's progress, pulses when
/// tapped and shrinks away. A show is ignored unless the bubble is hidden, so one that comes while it is
/// still shrinking is dropped and the bubble ends hidden.
/// </summary>
public class Popup : Component
{
    public const string DEBUG_LOG_PREFIX = "[Popup] ";
    const float ShowSeconds = 0.75f;
    const float HideSeconds = 0.25f;

    /// <summary>The visible root; active only while shown.</summary>
    public SceneObject? _popupContainer;

    public Image? _progressBar;
    public AnimationPlayer? _pulseAnimation;

    /// <summary>The customer's handler for a tap on the popup.</summary>
    public Action? _OnPressed;

    [NonSerialized] Action? _deactivateContainer;

    protected override void Awake() => _popupContainer?.SetActive(false);

    public void ShowPopup()
    {
        if (_popupContainer is null || _popupContainer.ActiveSelf) return;
        _popupContainer.SetActive(true);
        var t = _popupContainer.Transform;
        t.LocalScale = Vector3.Zero;
        Tween.Complete(t, withCallbacks: false);
        Tween.LocalScale(t, 1f, ShowSeconds).SetEase(Ease.OutBounce);
    }

    public void HidePopup()
    {
        if (_popupContainer is null || !_popupContainer.ActiveSelf) return;
        var t = _popupContainer.Transform;
        Tween.Complete(t, withCallbacks: false);
        Tween.LocalScale(t, 0f, HideSeconds).OnComplete(_deactivateContainer ??= () => _popupContainer?.SetActive(false));
    }

    /// <summary>Shows the share done; more time than the total shows a full bar.</summary>
    public void UpdateProgressBar(float progressTime, float totalTime)
    {
        if (_progressBar is not null) _progressBar.FillAmount = progressTime / totalTime;
    }

    /// <summary>Bound to the button's click in the scene.</summary>
    public void BtnOnPressed()
    {
        if (InputController._pIsDragging) return;
        StationEvents.OnBoostTapped(this);
        if (_pulseAnimation is not null)
        {
            _pulseAnimation.Stop();
            _pulseAnimation.Rewind();
            _pulseAnimation.Play();
        }
        _OnPressed?.Invoke();
    }
}
