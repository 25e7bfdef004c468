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
public class ScreenFranchise : ScreenPanelProject<ScreenFranchise>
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
    /// <summary>Canvas units "YES, SELL" stands left of SELL's place (CANCEL as far right).</summary>
    public float _confirmOffset = 130;

    [NonSerialized] bool _isConfirming;
    [NonSerialized] float _confirmAt;

    public bool _pIsConfirming => _isConfirming;

    /// <summary>Whether "YES, SELL" takes a press now.</summary>
    public bool _pCanConfirm => _isConfirming && Time.RealtimeSinceStartup >= _confirmAt;

    protected override Button? _pFirstButton => _sellButton;

    protected override void OnShowScreen()
    {
        SetConfirming(false);
        base.OnShowScreen();
    }

    protected override void Refresh()
    {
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

    /// <summary>Bound to CANCEL and the close button; the back button closes it too. Nothing is sold.</summary>
    public override void BtnOnClose()
    {
        if (_pIsShowing) SetConfirming(false);
        base.BtnOnClose();
    }
}
