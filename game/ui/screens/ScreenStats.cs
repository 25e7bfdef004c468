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
public class ScreenStats : ScreenPanelProject<ScreenStats>
{
    public const string DEBUG_LOG_PREFIX = "[ScreenStats] ";
    public const string TITLE_TEXT = "STATISTICS";
    public const string BUTTON_TEXT = "STATS";

    /// <summary>The names of the rows, top to bottom; <see cref="_values"/> holds their values in the same order.</summary>
    public static readonly string[] ROW_NAMES =
        ["Time played", "Cars served", "Customers paid", "Washes", "Earned by this station", "Earned in all", "Best earning rate", "Franchises sold", "Stars"];

    public Text?[] _values = [];
    public Button? _closeButton;

    protected override Button? _pFirstButton => _closeButton;

    protected override void Refresh()
    {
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
        if (row < _values.Length) SetText(_values[row], value);
    }
}
