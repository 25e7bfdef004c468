using System.Globalization;
using Forecourt.Engine;
using GameDefines;
using KeltraEngine;

/// <summary>
/// The franchise panel, an overlay over the in-game screen: the lifetime earnings, the stars owned, the stars a
/// sale now would add and the reward multiplier before and after. SELL only asks: it turns into "YES, SELL" with
/// CANCEL beside it, and the sale needs a second press of "YES, SELL" a moment later, so neither a stray click
/// nor a double click sells. CANCEL, the close button and the back button (Escape) close it without selling. A
/// sale is written at once and the station is loaded again behind the loading cover.
/// </summary>
public class ScreenFranchise : ScreenBaseProject<ScreenFranchise>
{
    public const string DEBUG_LOG_PREFIX = "[ScreenFranchise] ";
    public const string TITLE_TEXT = "FRANCHISE";
    public const string SELL_TEXT = "SELL";
    public const string CONFIRM_TEXT = "YES, SELL";
    public const string CANCEL_TEXT = "CANCEL";

    /// <summary>Seconds of real time after SELL before "YES, SELL" takes a press: a double click is not a yes.</summary>
    public const float CONFIRM_DELAY = 0.4f;

    public Text? _lifetimeText;
    public Text? _starsText;
    public Text? _gainText;
    public Text? _multiplierText;
    public Button? _sellButton;
    public Text? _sellText;
    public Button? _cancelButton;
    /// <summary>The card holding the buttons, handed to the keyboard play while the panel shows.</summary>
    public RectTransform? _card;
    /// <summary>Canvas units "YES, SELL" stands left of SELL's place (CANCEL as far right).</summary>
    public float _confirmOffset = 130;

    [NonSerialized] bool _isConfirming;
    [NonSerialized] float _confirmAt;
    [NonSerialized] bool _heldCamera, _panWasAllowed;
    [NonSerialized] float _nextRefresh;
    const float REFRESH_INTERVAL = 0.5f;

    public bool _pIsConfirming => _isConfirming;

    /// <summary>Whether "YES, SELL" takes a press now.</summary>
    public bool _pCanConfirm => _isConfirming && Time.RealtimeSinceStartup >= _confirmAt;

    /// <summary>Opens the panel over the game, unless it is already open or there is no station to sell.</summary>
    public static void Open()
    {
        if (_pInstance is not { } panel || panel._pIsShowing || Franchise._pInstance is null) return;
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
        SetConfirming(false);
        Refresh();
        if (KeyboardPlay._pInstance is { } keys && _card is not null) keys.ShowPanel(_card.Transform, _sellButton);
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

    void GiveBackControls()
    {
        if (!_heldCamera) return;
        _heldCamera = false;
        KeyboardPlay._pInstance?.HidePanel();
        InputController._pCanPanAndZoom = _panWasAllowed;
    }

    /// <summary>The station earns on while the panel shows: its figures follow.</summary>
    protected override void Update()
    {
        base.Update();
        if (!_pIsShowing || Time.RealtimeSinceStartup < _nextRefresh) return;
        Refresh();
    }

    /// <summary>Twice a second: texts are made anew only then.</summary>
    void Refresh()
    {
        _nextRefresh = Time.RealtimeSinceStartup + REFRESH_INTERVAL;
        if (Franchise._pInstance is not { } franchise) return;
        int stars = franchise._pStars, gain = franchise._pStarsForSale;
        var culture = CultureInfo.CurrentCulture;
        SetText(_lifetimeText, "Lifetime earnings: $" + GlobalDefines.DoubleToFormattedString(franchise._pLifetimeEarnings, GameScreens.Ink));
        SetText(_starsText, "Stars owned: " + stars.ToString(culture));
        SetText(_gainText, gain > 0 ? "A sale now adds " + Stars(gain) : "A sale now adds no star: earn more first");
        SetText(_multiplierText, "Rewards " + MultiplierBadge.Format(Franchise.MultiplierFor(stars)) + " \u2192 " + MultiplierBadge.Format(Franchise.MultiplierFor(stars + gain)));
        if (_sellButton is not null) _sellButton.Interactable = gain > 0;
    }

    static string Stars(int n) => n.ToString(CultureInfo.CurrentCulture) + (n == 1 ? " star" : " stars");

    static void SetText(Text? text, string value)
    {
        // Set only on a change: the panel is refreshed every frame.
        if (text is not null && !string.Equals(text.Value, value, StringComparison.Ordinal)) text.Value = value;
    }

    void SetConfirming(bool confirming)
    {
        _isConfirming = confirming;
        _confirmAt = Time.RealtimeSinceStartup + CONFIRM_DELAY;
        if (_sellText is not null) _sellText.Value = confirming ? CONFIRM_TEXT : SELL_TEXT;
        // The question stands off to the left of where SELL was, so a second click there hits neither button.
        if (_sellButton is not null) _sellButton.RectTransform.AnchoredPosition = new System.Numerics.Vector2(confirming ? -_confirmOffset : 0, _sellButton.RectTransform.AnchoredPosition.Y);
        _cancelButton?.SceneObject.SetActive(confirming);
    }

    /// <summary>Bound to SELL / "YES, SELL": the first press asks, a press of the question a moment later sells.</summary>
    public void BtnOnSell()
    {
        if (!_pIsShowing || _pIsTweening || Franchise._pInstance is not { _pStarsForSale: > 0 } franchise) return;
        if (!_isConfirming)
        {
            SetConfirming(true);
            GameSounds.Play(GameSounds.PANEL_OPEN);
            return;
        }
        if (!_pCanConfirm) return;
        if (!franchise.Sell()) return;
        GameSounds.Play(GameSounds.TOP_LEVEL);
        SetConfirming(false);
        GiveBackControls();
        EndFlow(null);
        StationStart.ReloadStation();
    }

    /// <summary>Bound to CANCEL and the close button.</summary>
    public void BtnOnClose()
    {
        if (!_pIsShowing) return;
        GameSounds.Play(GameSounds.PANEL_CLOSE);
        SetConfirming(false);
        EndFlow(null);
    }

    protected override void OnDeviceBackButtonPressed(ref bool isHandled)
    {
        if (!_pIsShowing) return;
        BtnOnClose();
        isHandled = true;
    }
}
