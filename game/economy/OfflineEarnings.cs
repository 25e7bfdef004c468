using System.Diagnostics;
using System.Globalization;
using Forecourt.Engine;
using GameDefines;

/// <summary>
/// Pays the station's earnings for the time the game was closed. Every save also stores the time of the save, the
/// latest save time ever stored and the money earned in play per second over the last five minutes of play; at
/// start, before anything is saved, the time since the latest save (at most the game data's cap) times that rate
/// (at most what the saved levels could earn) times the game data's factor is credited and saved at once. A clock
/// behind the latest save pays nothing and leaves that time as it is, so turning the clock back and forth pays the
/// time away once. The grant waits in <see cref="_pPendingWelcome"/> until the welcome-back panel takes it.
/// Placed in the station after the currency and game controllers, whose values it builds on.
/// </summary>
public class OfflineEarnings : Component
{
    public const string DEBUG_LOG_PREFIX = "[OfflineEarnings] ";

    /// <summary>The earning rate is the mean over this much of the latest play, in one-second slots.</summary>
    const int RATE_WINDOW_SECONDS = 300;
    /// <summary>A shorter session says too little about the station to give a rate; the stored one stays.</summary>
    const double MIN_RATE_SESSION_SECONDS = 60;
    /// <summary>Less time away earns nothing (a restart is no time away).</summary>
    const double MIN_AWAY_SECONDS = 60;
    /// <summary>A latest save this far ahead of the clock was made by a clock that was wrong: it is not waited for.</summary>
    static readonly TimeSpan MAX_CLOCK_BEHIND = TimeSpan.FromDays(30);

    static OfflineEarnings? _instance;

    // Money earned in play in each of the latest seconds of play; _slot is the second under way.
    readonly double[] _earnedPerSecond = new double[RATE_WINDOW_SECONDS];
    int _slot;
    int _completedSlots;
    double _slotElapsed;
    double _secondsPlayed;
    // The latest save time stored so far, which every save keeps (null before the first).
    DateTime? _latestSave;
    OfflineGrant? _grant;
    OfflineGrant? _pendingWelcome;
    [NonSerialized] Action? _save;
    [NonSerialized] Action<double, EMoneyAddedAction>? _onMoneyAdded;

    /// <summary>The live component, or null.</summary>
    public static OfflineEarnings? _pInstance => Alive(_instance) ? _instance : null;

    /// <summary>What this run's start paid, or null when it paid nothing.</summary>
    public OfflineGrant? _pGrant => _grant;

    /// <summary>The grant the welcome-back panel has still to show, or null.</summary>
    public OfflineGrant? _pPendingWelcome => _pendingWelcome;

    /// <summary>Seconds of play this run.</summary>
    public double _pSecondsPlayed => _secondsPlayed;

    /// <summary>Money earned in play per second over the last five minutes of play (the whole run when shorter); null before a minute of play.</summary>
    public double? _pRecentRate
    {
        get
        {
            if (_secondsPlayed < MIN_RATE_SESSION_SECONDS) return null;
            double earned = 0;
            foreach (double e in _earnedPerSecond) earned += e;
            return earned / (_completedSlots + _slotElapsed);
        }
    }

    protected override void Awake()
    {
        if (Alive(_instance))
        {
            Log.Warning(DEBUG_LOG_PREFIX + "A second offline-earnings component is ignored; the station holds one.", this);
            return;
        }
        _instance = this;
        CurrencyController._OnMoneyAdded += _onMoneyAdded ??= OnMoneyAdded;
        OnApplicationPauseManager.RegisterOnPauseCallBack(_save ??= Save);
        Grant();
    }

    protected override void OnDestroy()
    {
        if (_instance != this) return;
        _instance = null;
        CurrencyController._OnMoneyAdded -= _onMoneyAdded;
        OnApplicationPauseManager.UnRegisterOnPauseCallBack(_save!);
    }

    /// <summary>Play time is scaled time: a game whose time stands still is not playing.</summary>
    protected override void Update() => CountPlay(Time.DeltaTime);

    /// <summary>Hands the pending grant to the panel that shows it; null when there is none.</summary>
    public OfflineGrant? TakePendingWelcome()
    {
        var grant = _pendingWelcome;
        _pendingWelcome = null;
        return grant;
    }

    /// <summary>Forgets the play counted so far: a sold station's rate says nothing of the next one's.</summary>
    public void ForgetRate()
    {
        Array.Clear(_earnedPerSecond);
        _slot = _completedSlots = 0;
        _slotElapsed = _secondsPlayed = 0;
    }

    /// <summary>Stores the time of this save, the latest save time and, after a minute of play, the recent earning rate; flushed with them.</summary>
    public void Save()
    {
        if (_pRecentRate is { } rate)
            SaveManager.SaveField(GlobalDefines.SK_EARN_RATE, rate.ToString("R", CultureInfo.InvariantCulture), isSave: false);
        StoreSaveTime(WallClock.UtcNow, flush: true);
    }

    /// <summary>This save's time, and the latest save time, which a clock turned back does not lower.</summary>
    void StoreSaveTime(DateTime now, bool flush)
    {
        if (_latestSave is not { } latest || now > latest) _latestSave = now;
        SaveManager.SaveField(GlobalDefines.SK_LATEST_SAVE_UTC, FormatTime(_latestSave.Value), isSave: false);
        SaveManager.SaveField(GlobalDefines.SK_LAST_SAVE_UTC, FormatTime(now), isSave: flush);
    }

    void OnMoneyAdded(double amount, EMoneyAddedAction action)
    {
        if (action == EMoneyAddedAction.IN_GAME_EARNINGS) _earnedPerSecond[_slot] += amount;
    }

    void CountPlay(double seconds)
    {
        if (!(seconds > 0)) return;
        _secondsPlayed += seconds;
        _slotElapsed += seconds;
        // A frame longer than the window empties it; the loop never runs more than the window's slots.
        for (int moved = 0; _slotElapsed >= 1 && moved < RATE_WINDOW_SECONDS; moved++)
        {
            _slotElapsed -= 1;
            _slot = (_slot + 1) % RATE_WINDOW_SECONDS;
            _earnedPerSecond[_slot] = 0;
            if (_completedSlots < RATE_WINDOW_SECONDS - 1) _completedSlots++;
        }
        if (_slotElapsed >= 1) _slotElapsed %= 1;
    }

    void Grant()
    {
        bool readable = TryReadSaveTime(GlobalDefines.SK_LAST_SAVE_UTC, out var lastSave);
        readable &= TryReadSaveTime(GlobalDefines.SK_LATEST_SAVE_UTC, out var latestSave);
        var latest = lastSave > latestSave ? lastSave : latestSave;
        if (latest != DateTime.MinValue) _latestSave = latest;
        if (!readable || _latestSave is null) return;
        var now = WallClock.UtcNow;
        double away = (now - latest).TotalSeconds;
        if (latest - now > MAX_CLOCK_BEHIND)
        {
            Log.Warning(DEBUG_LOG_PREFIX + $"The latest save ({FormatTime(latest)}) is more than {MAX_CLOCK_BEHIND.TotalDays:0} days ahead of the clock ({FormatTime(now)}); the clock that saved it was wrong, so nothing is paid and the save time is now.", this);
            _latestSave = now;
            StoreSaveTime(now, flush: true);
            return;
        }
        if (away < 0)
        {
            // Kept, so the clock set right again pays only from then.
            DebugLog($"The latest save ({FormatTime(latest)}) is {-away:0} s ahead of the clock, which was turned back; nothing is paid.");
            return;
        }
        if (away < MIN_AWAY_SECONDS || !SaveManager.HasKey(GlobalDefines.SK_EARN_RATE)) return;
        if (GlobalDataManager._pGameData is not { } gameData || CurrencyController._pInstance is not { } currency) return;
        if (!TryReadRate(out double rate)) return;

        double paid = Math.Min(away, gameData._pOfflineEarningsMaxHours * 3600.0);
        // Whole money, so the panel's sum is exactly what was credited.
        double amount = Math.Floor(paid * rate * gameData._pOfflineEarningsFactor);
        if (!(amount > 0)) return;

        currency.AddMoney(amount, EMoneyAddedAction.OFFLINE_EARNINGS);
        _grant = _pendingWelcome = new OfflineGrant(away, paid, amount);
        // The times first, unflushed, then the balance with its flush: all reach the disk in one write, so a kill
        // now can neither lose the money nor pay it again.
        StoreSaveTime(now, flush: false);
        currency.Save();
        DebugLog($"Paid {amount} for {away:0} s away ({paid:0} s counted at {rate} a second).");
    }

    /// <summary>A saved time, or <see cref="DateTime.MinValue"/> when there is none; false (with a warning) when the key holds no UTC time.</summary>
    bool TryReadSaveTime(string key, out DateTime utc)
    {
        utc = DateTime.MinValue;
        if (!SaveManager.HasKey(key)) return true;
        string text = SaveManager.LoadField<string>(key);
        if (TryParseTime(text, out utc)) return true;
        Log.Warning(DEBUG_LOG_PREFIX + $"The saved \"{key}\" is not a UTC time ('{text}'); nothing is paid for the time away.", this);
        return false;
    }

    /// <summary>
    /// A rate that can't be believed is reported and dropped (the next save after a minute of play writes a new
    /// one); one above what the saved levels could earn is paid at that best.
    /// </summary>
    bool TryReadRate(out double rate)
    {
        string text = SaveManager.LoadField<string>(GlobalDefines.SK_EARN_RATE);
        string? problem = null;
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out rate) || !double.IsFinite(rate))
            problem = "is not a number";
        else if (rate < 0)
            problem = "is negative";
        if (problem is not null)
        {
            Log.Warning(DEBUG_LOG_PREFIX + $"The saved \"{GlobalDefines.SK_EARN_RATE}\" ('{text}') {problem}; nothing is paid for the time away.", this);
            SaveManager.DeleteKey(GlobalDefines.SK_EARN_RATE, isSave: false);
            return false;
        }
        double best = BestPossibleRate();
        if (rate > best)
        {
            Log.Warning(DEBUG_LOG_PREFIX + string.Create(CultureInfo.InvariantCulture,
                $"The saved \"{GlobalDefines.SK_EARN_RATE}\" ('{text}') is more than the {best:0.###} a second the station's levels could earn at best; the time away is paid at that rate."), this);
            rate = best;
        }
        return true;
    }

    /// <summary>
    /// Every bought till and car wash at its level, each serving without a pause, with the stars' multiplier:
    /// more than any station earns, since cars and customers take time to come.
    /// </summary>
    static double BestPossibleRate()
    {
        if (GlobalDataManager._pUpgradeData is not { } tables) return 0;
        var controller = GameController._pInstance;
        return Franchise._pRewardMultiplier * (BestRate(tables, EAreaType.PAY, controller?._areaPays) + BestRate(tables, EAreaType.CAR_WASH, controller?._areaCarWashes));
    }

    static double BestRate(UpgradeData tables, EAreaType type, AreaBase?[]? areas)
    {
        if (tables.SpeedLevelsFor(type) is not { Length: > 0 } speeds || tables.RewardLevelsFor(type) is not { Length: > 0 } rewards) return 0;
        double RateAt(int level)
        {
            int l = Math.Clamp(level, 0, Math.Min(speeds.Length, rewards.Length) - 1);
            return speeds[l] > 0 ? rewards[l] / speeds[l] : 0;
        }
        // Without the controller's lists: one area at the best-paid level.
        if (areas is null)
        {
            double top = 0;
            for (int level = 0; level < speeds.Length; level++) top = Math.Max(top, RateAt(level));
            return top;
        }
        double sum = 0;
        foreach (var area in areas)
            if (area is { _pIsLocked: false }) sum += RateAt(area._pLevel);
        return sum;
    }

    static string FormatTime(DateTime utc) => utc.ToString("o", CultureInfo.InvariantCulture);

    static bool TryParseTime(string text, out DateTime utc) =>
        DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out utc)
        && utc.Kind == DateTimeKind.Utc;

    [Conditional("DEBUG")]
    void DebugLog(string message) => Log.Debug(DEBUG_LOG_PREFIX + message, this);

    internal static void ResetStatics() => _instance = null;
}
