using Forecourt.Engine;
using GameDefines;
using KeltraEngine;

/// <summary>
/// The long game: the lifetime earnings (money earned in play and while away, over every station; spending never
/// lowers them), the stars owned and the stations sold. Each star adds the game data's share to every reward the
/// station pays. Selling the station gives the stars the lifetime earnings are worth beyond those owned and sets
/// the station back to its start. Placed in the station after the currency and game controllers and before the
/// offline earnings, whose grant it counts and whose best rate it raises.
/// </summary>
public class Franchise : Component
{
    public const string DEBUG_LOG_PREFIX = "[Franchise] ";

    static Franchise? _instance;

    double _lifetimeEarnings;
    int _stars;
    int _franchises;
    [NonSerialized] Action? _save;
    [NonSerialized] Action<double, EMoneyAddedAction>? _onMoneyAdded;

    /// <summary>The live component, or null.</summary>
    public static Franchise? _pInstance => Alive(_instance) ? _instance : null;

    public double _pLifetimeEarnings => _lifetimeEarnings;
    public int _pStars => _stars;
    public int _pFranchises => _franchises;

    /// <summary>The stars a sale now would add; 0 while the lifetime earnings are worth no more than those owned.</summary>
    public int _pStarsForSale => GlobalDataManager._pGameData is { } data ? Math.Max(0, StarsFor(_lifetimeEarnings, data._pStarEarningsDivisor) - _stars) : 0;

    /// <summary>What every reward is multiplied by: 1 without stars (or without a station).</summary>
    public static double _pRewardMultiplier => _pInstance is { } franchise ? MultiplierFor(franchise._stars) : 1;

    /// <summary>1 plus the game data's share for each star.</summary>
    public static double MultiplierFor(int stars) => 1 + stars * (GlobalDataManager._pGameData?._pStarRewardShare ?? 0);

    /// <summary>
    /// floor(sqrt(<paramref name="lifetime"/> / <paramref name="divisor"/>)), exact at the squares: n stars from
    /// n * n * divisor on, whatever the rounding of the square root.
    /// </summary>
    public static int StarsFor(double lifetime, double divisor)
    {
        if (!(lifetime > 0) || !(divisor > 0)) return 0;
        double stars = Math.Floor(Math.Sqrt(lifetime / divisor));
        if (!(stars < int.MaxValue)) return int.MaxValue;
        while (stars > 0 && stars * stars * divisor > lifetime) stars--;
        while ((stars + 1) * (stars + 1) * divisor <= lifetime) stars++;
        return (int)stars;
    }

    protected override void Awake()
    {
        if (Alive(_instance))
        {
            Log.Warning(DEBUG_LOG_PREFIX + "A second franchise component is ignored; the station holds one.", this);
            return;
        }
        _instance = this;
        Load();
        CurrencyController._OnMoneyAdded += _onMoneyAdded ??= OnMoneyAdded;
        OnApplicationPauseManager.RegisterOnPauseCallBack(_save ??= Save);
    }

    protected override void OnDestroy()
    {
        if (_instance != this) return;
        _instance = null;
        CurrencyController._OnMoneyAdded -= _onMoneyAdded;
        OnApplicationPauseManager.UnRegisterOnPauseCallBack(_save!);
    }

    void OnMoneyAdded(double amount, EMoneyAddedAction action)
    {
        if (action is EMoneyAddedAction.IN_GAME_EARNINGS or EMoneyAddedAction.OFFLINE_EARNINGS && amount > 0)
            _lifetimeEarnings = CurrencyController.Saturate(_lifetimeEarnings + amount);
    }

    /// <summary>Damaged values are handled as the money's are: the backup's if good, else nothing (an old save has none).</summary>
    void Load()
    {
        _lifetimeEarnings = SaveManager.TryLoadChecked<string>(GlobalDefines.SK_LIFETIME_EARNINGS, _moneyProblem, out var text) && PrefsText.TryParseDouble(text, out double lifetime) ? lifetime : 0;
        _stars = SaveManager.TryLoadChecked(GlobalDefines.SK_STARS, _countProblem, out int stars) ? stars : 0;
        _franchises = SaveManager.TryLoadChecked(GlobalDefines.SK_FRANCHISES, _countProblem, out int sold) ? sold : 0;
    }

    internal static readonly Func<string, string?> _moneyProblem = static text =>
        !PrefsText.TryParseDouble(text, out double money) ? "is not a number"
        : !double.IsFinite(money) ? "is not finite"
        : money < 0 ? "is negative"
        : null;

    internal static readonly Func<int, string?> _countProblem = static n => n < 0 ? "is negative" : null;

    /// <summary>The lifetime earnings, the stars and the sales; the last write flushes.</summary>
    public void Save()
    {
        SaveManager.SaveField(GlobalDefines.SK_LIFETIME_EARNINGS, PrefsText.FormatDouble(_lifetimeEarnings), isSave: false);
        SaveManager.SaveField(GlobalDefines.SK_STARS, _stars, isSave: false);
        SaveManager.SaveField(GlobalDefines.SK_FRANCHISES, _franchises, isSave: true);
    }

    /// <summary>
    /// Sells the station: adds the stars it is worth, sets every area back to its start level and the balance to
    /// the start money, starts this station's statistics afresh and forgets the earning rate (so time away after
    /// the sale is not paid at the old station's rate). The live station takes the new values too, so a save
    /// before it is loaded again writes no old value back. All of it reaches the disk in one write: a kill at
    /// any moment leaves the old station or the new one. False (and nothing changes) when the sale would add no
    /// star. The caller loads the station again.
    /// </summary>
    public bool Sell()
    {
        int gained = _pStarsForSale;
        if (gained <= 0 || GameController._pInstance is not { } controller || CurrencyController._pInstance is not { } currency) return false;
        using (PlayerPrefs.BatchSaves())
        {
            _stars += gained;
            _franchises++;
            ResetLevels(controller._areaPumps);
            ResetLevels(controller._areaPays);
            ResetLevels(controller._areaCarWashes);
            controller.Save();
            double startMoney = GlobalDataManager._pGameData?._pStartMoney ?? 0;
            StationStats.StationSold(currency._pMoney - startMoney);
            currency._pMoney = startMoney;
            currency.Save();
            StationRecords._pInstance?.StartNewStation();
            OfflineEarnings._pInstance?.ForgetRate();
            SaveManager.DeleteKey(GlobalDefines.SK_EARN_RATE, isSave: false);
            // The guide is for a new player: it does not come back for a sold station.
            SaveManager.SaveField(GlobalDefines.SK_GUIDE_DONE, 1, isSave: false);
            Save();
        }
        Log.Info(DEBUG_LOG_PREFIX + $"Sold the station for {gained} star{(gained == 1 ? "" : "s")}; {_stars} owned, {_franchises} sold, {PrefsText.FormatDouble(_lifetimeEarnings)} earned in all.", this);
        return true;
    }

    static void ResetLevels(AreaBase?[]? areas)
    {
        if (areas is null) return;
        foreach (var area in areas)
            if (area is not null) area._pLevel = area._pIsInitUnlocked ? 0 : -1;
    }

    internal static void ResetStatics() => _instance = null;
}
