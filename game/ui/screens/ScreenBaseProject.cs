using System.Numerics;
using Forecourt.Engine;
using KeltraEngine;

/// <summary>
/// The game's screen base: each show fades the screen in over <see cref="_fadeInSpeed"/> seconds, and its content
/// rectangle is kept inside the device's safe area (the part of the display no notch or rounded corner covers).
/// </summary>
public class ScreenBaseProject : ScreenBase
{
    /// <summary>The content fitted to the safe area; none: no fitting.</summary>
    public RectTransform? _screenSafeRect;

    /// <summary>The group whose alpha fades the screen in; may be empty.</summary>
    public CanvasGroup? _screenFadeCanvasGroup;

    /// <summary>Seconds for a full fade-in; 0 shows at once.</summary>
    public float _fadeInSpeed = 2f;

    [NonSerialized] Rect _lastSafeArea;
    // The screen the safe area was applied for: anchors are fractions of it, so a new size applies them again.
    [NonSerialized] (int Width, int Height) _lastScreenSize;
    [NonSerialized] float _screenAlpha;

    public ScreenBaseProject() => _isReadyToExitTransition = true;

    public bool _pUseSafeArea => _screenSafeRect is not null;

    public float _pScreenAlpha => _screenAlpha;

    /// <summary>Whether this screen fades in and fits the safe area; a cover screen that must show at once says no.</summary>
    protected virtual bool _pAdaptsOnShow => true;

    protected override void OnShowScreen()
    {
        base.OnShowScreen();
        if (!_pAdaptsOnShow) return;
        if (_pUseSafeArea) RefeshScreenSafe();
        _screenAlpha = 0f;
        if (_screenFadeCanvasGroup is not null) _screenFadeCanvasGroup.Alpha = 0f;
    }

    protected override void Update()
    {
        base.Update();
        if (!_pAdaptsOnShow) return;
        if (_pUseSafeArea) RefeshScreenSafe();
        UpdateScreenFade();
    }

    public void RefeshScreenSafe()
    {
        var safeArea = GetSafeArea();
        if (safeArea != _lastSafeArea || _lastScreenSize != (Screen.Width, Screen.Height)) ApplySafeArea(safeArea);
    }

    /// <summary>The device's safe area in pixels (the whole window on the desktop).</summary>
    public Rect GetSafeArea() => Screen.SafeArea;

    /// <summary>Anchors the content rectangle to the safe area, as fractions of the screen. A screen of no size (minimised) is skipped and tried again.</summary>
    public void ApplySafeArea(Rect rect)
    {
        if (_screenSafeRect is null) return;
        int width = Screen.Width, height = Screen.Height;
        if (width <= 0 || height <= 0) return;
        _lastSafeArea = rect;
        _lastScreenSize = (width, height);
        _screenSafeRect.AnchorMin = new Vector2(rect.X / width, rect.Y / height);
        _screenSafeRect.AnchorMax = new Vector2((rect.X + rect.Width) / width, (rect.Y + rect.Height) / height);
    }

    /// <summary>Linear fade-in on unscaled time, so it runs while the game's time stands still.</summary>
    public void UpdateScreenFade()
    {
        _screenAlpha = _fadeInSpeed == 0f ? 1f : Mathf.Clamp01(_screenAlpha + Time.UnscaledDeltaTime / _fadeInSpeed);
        if (_screenFadeCanvasGroup is not null) _screenFadeCanvasGroup.Alpha = _screenAlpha;
    }
}
