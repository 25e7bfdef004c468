using Forecourt.Engine;
using GameDefines;
using KeltraEngine;

/// <summary>
/// The statistics page's counters, kept in the save over every station: time played, cars served, customers
/// paid, washes, the money this station has earned since it was last sold and the best earning rate. Counted
/// from the station's events and the money added, never by a screen; saved on every pause.
/// </summary>
public class StationRecords : Component
{
    public const string DEBUG_LOG_PREFIX = "[StationRecords] ";

    static StationRecords? _instance;

    double _secondsPlayed;
    int _carsServed;
    int _customersPaid;
    int _washes;
    double _stationEarnings;
    double _bestEarnRate;
    double _nextRateCheck;
    [NonSerialized] Action? _save;
    [NonSerialized] Action<AreaBase>? _onCustomerPaid, _onCarWashPaid;
    [NonSerialized] Action<double, EMoneyAddedAction>? _onMoneyAdded;

    public static StationRecords? _pInstance => Alive(_instance) ? _instance : null;

    public double _pSecondsPlayed => _secondsPlayed;
    /// <summary>Cars that filled up and paid, and cars washed.</summary>
    public int _pCarsServed => _carsServed;
    public int _pCustomersPaid => _customersPaid;
    public int _pWashes => _washes;
    public double _pStationEarnings => _stationEarnings;
    /// <summary>The best money a second over five minutes of play, ever.</summary>
    public double _pBestEarnRate => _bestEarnRate;

    protected override void Awake()
    {
        if (Alive(_instance))
        {
            Log.Warning(DEBUG_LOG_PREFIX + "A second statistics component is ignored; the station holds one.", this);
            return;
        }
        _instance = this;
        Load();
        StationEvents.CustomerPaid += _onCustomerPaid ??= _ => { _customersPaid++; _carsServed++; };
        StationEvents.CarWashPaid += _onCarWashPaid ??= _ => { _washes++; _carsServed++; };
        CurrencyController._OnMoneyAdded += _onMoneyAdded ??= OnMoneyAdded;
        OnApplicationPauseManager.RegisterOnPauseCallBack(_save ??= Save);
    }

    protected override void OnDestroy()
    {
        if (_instance != this) return;
        _instance = null;
        StationEvents.CustomerPaid -= _onCustomerPaid;
        StationEvents.CarWashPaid -= _onCarWashPaid;
        CurrencyController._OnMoneyAdded -= _onMoneyAdded;
        OnApplicationPauseManager.UnRegisterOnPauseCallBack(_save!);
    }

    /// <summary>Play time is scaled time, as the earning rate's; the rate is looked at once a second.</summary>
    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (!(dt > 0)) return;
        _secondsPlayed += dt;
        if (_secondsPlayed < _nextRateCheck) return;
        _nextRateCheck = _secondsPlayed + 1;
        if (OfflineEarnings._pInstance?._pRecentRate is { } rate && rate > _bestEarnRate) _bestEarnRate = rate;
    }

    void OnMoneyAdded(double amount, EMoneyAddedAction action)
    {
        if (action is EMoneyAddedAction.IN_GAME_EARNINGS or EMoneyAddedAction.OFFLINE_EARNINGS && amount > 0)
            _stationEarnings = CurrencyController.Saturate(_stationEarnings + amount);
    }

    /// <summary>A sold station's successor has earned nothing yet; the rest counts on. Written without a flush.</summary>
    public void StartNewStation()
    {
        _stationEarnings = 0;
        SaveManager.SaveField(GlobalDefines.SK_STAT_STATION_EARNINGS, PrefsText.FormatDouble(0), isSave: false);
    }

    void Load()
    {
        _secondsPlayed = LoadAmount(GlobalDefines.SK_STAT_TIME_PLAYED);
        _stationEarnings = LoadAmount(GlobalDefines.SK_STAT_STATION_EARNINGS);
        _bestEarnRate = LoadAmount(GlobalDefines.SK_STAT_BEST_EARN_RATE);
        _carsServed = LoadCount(GlobalDefines.SK_STAT_CARS_SERVED);
        _customersPaid = LoadCount(GlobalDefines.SK_STAT_CUSTOMERS_PAID);
        _washes = LoadCount(GlobalDefines.SK_STAT_WASHES);
    }

    static double LoadAmount(string key) =>
        SaveManager.TryLoadChecked<string>(key, Franchise._moneyProblem, out var text) && PrefsText.TryParseDouble(text, out double value) ? value : 0;

    static int LoadCount(string key) => SaveManager.TryLoadChecked(key, Franchise._countProblem, out int value) ? value : 0;

    public void Save()
    {
        SaveManager.SaveField(GlobalDefines.SK_STAT_TIME_PLAYED, PrefsText.FormatDouble(_secondsPlayed), isSave: false);
        SaveManager.SaveField(GlobalDefines.SK_STAT_STATION_EARNINGS, PrefsText.FormatDouble(_stationEarnings), isSave: false);
        SaveManager.SaveField(GlobalDefines.SK_STAT_BEST_EARN_RATE, PrefsText.FormatDouble(_bestEarnRate), isSave: false);
        SaveManager.SaveField(GlobalDefines.SK_STAT_CARS_SERVED, _carsServed, isSave: false);
        SaveManager.SaveField(GlobalDefines.SK_STAT_CUSTOMERS_PAID, _customersPaid, isSave: false);
        SaveManager.SaveField(GlobalDefines.SK_STAT_WASHES, _washes, isSave: true);
    }

    internal static void ResetStatics() => _instance = null;
}
