using Forecourt.Engine;
using KeltraEngine;

/// <summary>
/// A panel shown as a popup overlay over the in-game screen (the settings, the franchise panel, the statistics):
/// it opens with the panel sound, and while it shows the camera holds still (a drag over it must not pan the
/// station) and the keyboard or a game pad moves between the buttons of <see cref="_card"/>, from
/// <see cref="_pFirstButton"/>. Closing (its close button, or the back button: Escape) plays the close sound and
/// gives both back, as does its destruction.
/// </summary>
public abstract class ScreenPanelProject<ScreenSingletonT> : ScreenBaseProject<ScreenSingletonT> where ScreenSingletonT : ScreenPanelProject<ScreenSingletonT>
{
    /// <summary>The card holding the panel's buttons, handed to the keyboard play while the panel shows.</summary>
    public RectTransform? _card;

    [NonSerialized] bool _heldCamera, _panWasAllowed, _handedToKeyboard;
    [NonSerialized] float _nextRefresh;

    /// <summary>Seconds of real time between refreshes of what the panel shows.</summary>
    const float REFRESH_INTERVAL = 0.5f;

    /// <summary>The button the keyboard's ring starts on.</summary>
    protected abstract Button? _pFirstButton { get; }

    /// <summary>Opens the panel over the game, unless it is already open.</summary>
    public static void Open()
    {
        if (_pInstance is not { } panel || panel._pIsShowing) return;
        GameSounds.Play(GameSounds.PANEL_OPEN);
        Facades<ScreenFacade>.Instance?.ShowPopupOverlay(panel, null, null);
    }

    protected override void OnShowScreen()
    {
        base.OnShowScreen();
        if (!_heldCamera)
        {
            _heldCamera = true;
            _panWasAllowed = InputController._pCanPanAndZoom;
            InputController._pCanPanAndZoom = false;
        }
        if (_card is not null && KeyboardPlay._pInstance is { } keyboard)
        {
            keyboard.ShowPanel(_card.Transform, _pFirstButton);
            _handedToKeyboard = true;
        }
        RefreshNow();
    }

    /// <summary>Figures that move while the panel shows (the station earns on) are shown again twice a second.</summary>
    protected override void Update()
    {
        base.Update();
        if (_pIsShowing && Time.RealtimeSinceStartup >= _nextRefresh) RefreshNow();
    }

    void RefreshNow()
    {
        _nextRefresh = Time.RealtimeSinceStartup + REFRESH_INTERVAL;
        Refresh();
    }

    /// <summary>Shows the panel's figures afresh: at each show and twice a second while it shows. Texts are made only then.</summary>
    protected virtual void Refresh() { }

    /// <summary>Sets a text only when it changes.</summary>
    protected static void SetText(Text? text, string value)
    {
        if (text is not null && !string.Equals(text.Value, value, StringComparison.Ordinal)) text.Value = value;
    }

    protected override void OnExitScreen()
    {
        base.OnExitScreen();
        GiveBackControls();
    }

    protected override void OnDestroy()
    {
        GiveBackControls();
        base.OnDestroy();
    }

    /// <summary>The camera and the keyboard go back to the game; a second call changes nothing.</summary>
    protected void GiveBackControls()
    {
        if (_handedToKeyboard)
        {
            _handedToKeyboard = false;
            KeyboardPlay._pInstance?.HidePanel();
        }
        if (!_heldCamera) return;
        _heldCamera = false;
        InputController._pCanPanAndZoom = _panWasAllowed;
    }

    /// <summary>Bound to the close button (and whatever else closes the panel).</summary>
    public virtual void BtnOnClose()
    {
        if (!_pIsShowing) return;
        GameSounds.Play(GameSounds.PANEL_CLOSE);
        EndFlow(null);
    }

    protected override void OnDeviceBackButtonPressed(ref bool isHandled)
    {
        if (!_pIsShowing) return;
        BtnOnClose();
        isHandled = true;
    }
}
