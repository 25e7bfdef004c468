using System.Globalization;
using Forecourt.Engine;
using GameDefines;
using KeltraEngine;

/// <summary>
/// The statistics page, an overlay over the in-game screen: time played, cars served, customers paid, washes, the
/// money this station and all stations have earned, the best earning rate, the stations sold and the stars. It
/// reads the counters the station keeps and follows them while it shows. The close button, a tap beside the card
/// and the back button (Escape) close it.
/// </summary>
public class ScreenStats : ScreenBaseProject<ScreenStats>
{
    public const string DEBUG_LOG_PREFIX = "[ScreenStats] ";
    public const string TITLE_TEXT = "STATISTICS";
    public const string BUTTON_TEXT = "STATS";

    /// <summary>The names of the rows, top to bottom; <see cref="_values"/> holds their values in the same order.</summary>
    public static readonly string[] ROW_NAMES =
        ["Time played", "Cars served", "Customers paid", "Washes", "Earned by this station", "Earned in all", "Best earning rate", "Franchises sold", "Stars"];

    public Text?[] _values = [];
    public RectTransform? _card;
    public Button? _closeButton;

    [NonSerialized] bool _heldCamera, _panWasAllowed;
    [NonSerialized] float _nextRefresh;
    const float REFRESH_INTERVAL = 0.5f;

    public static void Open()
    {
        if (_pInstance is not { } page || page._pIsShowing) return;
        GameSounds.Play(GameSounds.PANEL_OPEN);
        Facades<ScreenFacade>.Instance?.ShowPopupOverlay(page, null, null);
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
        Refresh();
        if (KeyboardPlay._pInstance is { } keys && _card is not null) keys.ShowPanel(_card.Transform, _closeButton);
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
        var records = StationRecords._pInstance;
        var franchise = Franchise._pInstance;
        var culture = CultureInfo.CurrentCulture;
        Set(0, ScreenWelcomeBack.FormatDuration(records?._pSecondsPlayed ?? 0));
        Set(1, (records?._pCarsServed ?? 0).ToString("N0", culture));
        Set(2, (records?._pCustomersPaid ?? 0).ToString("N0", culture));
        Set(3, (records?._pWashes ?? 0).ToString("N0", culture));
        Set(4, Money(records?._pStationEarnings ?? 0));
        Set(5, Money(franchise?._pLifetimeEarnings ?? 0));
        Set(6, Money((records?._pBestEarnRate ?? 0) * 60) + " a minute");
        Set(7, (franchise?._pFranchises ?? 0).ToString("N0", culture));
        Set(8, (franchise?._pStars ?? 0).ToString("N0", culture));
    }

    static string Money(double amount) => "$" + GlobalDefines.DoubleToFormattedString(amount, GameScreens.Ink);

    void Set(int row, string value)
    {
        if (row < _values.Length && _values[row] is { } text && !string.Equals(text.Value, value, StringComparison.Ordinal)) text.Value = value;
    }

    /// <summary>Bound to the close button and a tap beside the card.</summary>
    public void BtnOnClose()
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
