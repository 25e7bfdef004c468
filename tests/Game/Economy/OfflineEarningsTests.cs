using System.Globalization;
using Forecourt.Engine;
using Forecourt.Game.Tests.Fixtures;
using GameDefines;

namespace Forecourt.Game.Tests.Economy;

public sealed class OfflineEarningsTests : IDisposable
{
    /// <summary>
    /// These three constants repeat the literals in Saved: "100", the default rate "2" and the
    /// default time. Change them together, or the expected sums no longer match the save.
    /// </summary>
    const double SavedMoney = 100;
    const double SavedRate = 2; // money a second
    static readonly DateTime SavedAt = new(2026, 3, 14, 9, 0, 0, DateTimeKind.Utc);
    readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>A save as the last run left it: money, the time of the save and the earning rate.</summary>
    static void Saved(string rate = "2", string savedAt = "2026-03-14T09:00:00.0000000Z")
    {
        // Values are stored as text, so a test can pass a rate or time that does not parse.
        PlayerPrefs.SetString(GlobalDefines.SK_MONEY, "100");
        PlayerPrefs.SetString(GlobalDefines.SK_LAST_SAVE_UTC, savedAt);
        PlayerPrefs.SetString(GlobalDefines.SK_EARN_RATE, rate);
        PlayerPrefs.Save();
    }

    /// <summary>
    /// The minute is inclusive: 59 s pays nothing, 60 s pays 60 x 2 x 0.5 = 60. Nine hours pays for
    /// 28,800 s, which is 28,800 and not 32,400.
    /// </summary>
    public static TheoryData<double, double> TimesAway => new()
    {
        { 0, 0 },
        { 59, 0 },
        { 60, 60 * SavedRate * 0.5 },
        { 3600, 3600 * SavedRate * 0.5 },
        // Capped at eight hours.
        { 9 * 3600, 8 * 3600 * SavedRate * 0.5 },
        // The clock was turned back an hour.
        { -3600, 0 },
    };

    [Theory]
    [MemberData(nameof(TimesAway))]
    public void Time_away_earns_half_the_saved_rate_from_a_minute_up_to_eight_hours(double secondsAway, double expected)
    {
        Saved();
        var money = new List<(double Amount, EMoneyAddedAction Action)>();
        // Subscribed before Load because the payment happens inside it; a later listener would
        // miss the event.
        CurrencyController._OnMoneyAdded += (amount, action) => money.Add((amount, action));
        WallClock.Set(SavedAt.AddSeconds(secondsAway));
        var (station, offline) = Load();

        Assert.Equal(SavedMoney + expected, station.Currency._pMoney);
        // Nothing due means no event at all, not an event with amount zero. A clock turned back is
        // also not reported as damage.
        if (expected == 0)
        {
            Assert.Empty(money);
            Assert.Null(offline._pGrant);
            Assert.Null(offline._pPendingWelcome);
            Assert.Empty(_game.Log.Warnings);
            return;
        }
        Assert.Equal([(expected, EMoneyAddedAction.OFFLINE_EARNINGS)], money);
        var grant = Assert.IsType<OfflineGrant>(offline._pPendingWelcome);
        // The grant keeps the real time away even when the pay is capped: after nine hours it
        // holds 32,400 s, though the amount covers 28,800 s.
        Assert.Equal(secondsAway, grant._pSecondsAway, 1e-6);
        Assert.Equal(expected, grant._pAmount);
        Assert.Equal(secondsAway > 8 * 3600, grant._pIsCapped);
        // Saved at once, with the time of this start, in the file.
        _game.Restart();
        Assert.Equal(PrefsFormat(SavedMoney + expected), PlayerPrefs.GetString(GlobalDefines.SK_MONEY));
        Assert.Equal(SavedAt.AddSeconds(secondsAway).ToString("o", CultureInfo.InvariantCulture), PlayerPrefs.GetString(GlobalDefines.SK_LAST_SAVE_UTC));
    }

    public static TheoryData<string, string, string> DamagedSaves => new()
    {
        { "-0.5", "2026-03-14T09:00:00.0000000Z", "The saved \"EARN_RATE\" ('-0.5') is negative; nothing is paid for the time away." },
        { "NaN", "2026-03-14T09:00:00.0000000Z", "The saved \"EARN_RATE\" ('NaN') is not a number; nothing is paid for the time away." },
        { "Infinity", "2026-03-14T09:00:00.0000000Z", "The saved \"EARN_RATE\" ('Infinity') is not a number; nothing is paid for the time away." },
        { "fast", "2026-03-14T09:00:00.0000000Z", "The saved \"EARN_RATE\" ('fast') is not a number; nothing is paid for the time away." },
        { "2", "yesterday", "The saved \"LAST_SAVE_UTC\" is not a UTC time ('yesterday'); nothing is paid for the time away." },
        { "2", "14/03/2026 09:00:00", "The saved \"LAST_SAVE_UTC\" is not a UTC time ('14/03/2026 09:00:00'); nothing is paid for the time away." },
    };

    [Theory]
    [MemberData(nameof(DamagedSaves))]
    public void A_damaged_rate_or_time_pays_nothing_and_is_reported(string rate, string savedAt, string warning)
    {
        Saved(rate, savedAt);
        // Three hours lies between the minute and the cap, so a sound save would be paid here and
        // only the damage can explain an unchanged balance.
        WallClock.Set(SavedAt.AddHours(3));
        var (station, offline) = Load();

        Assert.Equal(SavedMoney, station.Currency._pMoney);
        Assert.Null(offline._pGrant);
        Assert.Equal(["[OfflineEarnings] " + warning], _game.Log.Warnings);
    }

    [Theory]
    // The economy fixture has no areas: one till and one wash at their best-paid levels, 85 every 1.6 s and 220 every 5.2 s.
    [InlineData("95", 95)]
    [InlineData("10000", 95.43269230769232)]
    [InlineData("1e300", 95.43269230769232)]
    public void A_rate_above_what_the_levels_could_earn_is_paid_at_that_best_with_a_warning(string rate, double paidRate)
    {
        Saved(rate: rate);
        WallClock.Set(SavedAt.AddMinutes(2));
        var (station, _) = Load();

        Assert.Equal(SavedMoney + Math.Floor(120 * paidRate * 0.5), station.Currency._pMoney);
        if (paidRate == 95) Assert.Empty(_game.Log.Warnings);
        else Assert.Equal([$"[OfflineEarnings] The saved \"EARN_RATE\" ('{rate}') is more than the 95.433 a second the station's levels could earn at best; the time away is paid at that rate."], _game.Log.Warnings);
    }

    [Fact]
    public void The_best_rate_is_that_of_the_bought_tills_and_washes_at_their_saved_levels()
    {
        // Till 1 at level 2 (12 every 3.3 s), till 2 at level 0 (5 every 4 s), till 3 and both washes locked.
        Saved(rate: "50");
        PlayerPrefs.SetInt(GlobalDefines.SK_PAY_AREA_LEVEL + 0, 2);
        PlayerPrefs.SetInt(GlobalDefines.SK_PAY_AREA_LEVEL + 1, 0);
        WallClock.Set(SavedAt.AddHours(1));
        StationParts station = null!;

        _game.Load(_ => station = StationScene.Build(StationLayout.Standard));

        double best = 12 / 3.3 + 5 / 4.0;
        Assert.Equal(Math.Floor(3600 * best * 0.5), station.Offline._pGrant!._pAmount);
        Assert.Contains(_game.Log.Warnings, w => w.Contains("the station's levels could earn at best"));
    }

    [Fact]
    public void The_grant_is_paid_once_and_survives_a_kill_right_after_the_start()
    {
        Saved();
        WallClock.Set(SavedAt.AddHours(1));
        Load();

        // Killed: no quit, no pause, nothing saved after the start.
        _game.Restart();
        // The first start stored its own time, so this one sees 20 s away, under the minute. Had
        // only the money been stored, the hour would be paid twice.
        WallClock.Set(SavedAt.AddHours(1).AddSeconds(20));
        var (station, offline) = Load();

        Assert.Equal(SavedMoney + 3600, station.Currency._pMoney);
        Assert.Null(offline._pGrant);
    }

    /// <summary>One run as a player starts it: loaded, a few seconds of play (the clock moves on with them), closed.</summary>
    double StartPlayAndClose(MovableClock clock)
    {
        _game.Restart();
        var (_, offline) = Load();
        _game.Host.RunSeconds(5);
        clock.Now = clock.Now.AddSeconds(5);
        FrameLoop.SendApplicationQuit();
        return offline._pGrant?._pAmount ?? 0;
    }

    [Fact]
    public void Turning_the_system_clock_back_and_forth_five_times_pays_the_time_away_once()
    {
        Saved();
        // Nine hours after the save; each run lasts five seconds of real time.
        var now = SavedAt.AddHours(9);
        using var clock = new MovableClock(now);
        var paid = new List<double>();

        for (int cycle = 0; cycle < 5; cycle++)
        {
            clock.Now = now;
            paid.Add(StartPlayAndClose(clock));
            now = now.AddSeconds(5);
            // The clock turned back a day (the save it makes is dated then) ...
            clock.Now = now.AddDays(-1);
            paid.Add(StartPlayAndClose(clock));
            // ... and put right again at the next start.
            now = now.AddSeconds(5);
        }

        Assert.Equal([8 * 3600 * SavedRate * 0.5], paid.Where(p => p > 0));
        Assert.Equal(SavedMoney + 8 * 3600 * SavedRate * 0.5, double.Parse(PlayerPrefs.GetString(GlobalDefines.SK_MONEY), CultureInfo.InvariantCulture));
        // The last save was made with the clock right; the latest save time never went back.
        Assert.Equal(now.AddSeconds(-5).AddDays(-1).AddSeconds(5).ToString("o", CultureInfo.InvariantCulture), PlayerPrefs.GetString(GlobalDefines.SK_LAST_SAVE_UTC));
        Assert.Equal(now.AddSeconds(-5).ToString("o", CultureInfo.InvariantCulture), PlayerPrefs.GetString(GlobalDefines.SK_LATEST_SAVE_UTC));
    }

    [Fact]
    public void A_latest_save_more_than_thirty_days_ahead_is_a_wrong_clock_paid_nothing_and_set_to_now()
    {
        // Saved by a clock a year ahead.
        Saved(savedAt: SavedAt.AddDays(365).ToString("o", CultureInfo.InvariantCulture));
        WallClock.Set(SavedAt);
        var (station, offline) = Load();

        Assert.Null(offline._pGrant);
        Assert.Equal(SavedMoney, station.Currency._pMoney);
        Assert.Single(_game.Log.Warnings, w => w.StartsWith("[OfflineEarnings] The latest save (2027-03-14T09:00:00.0000000Z) is more than 30 days ahead of the clock"));
        _game.Restart();
        Assert.Equal(SavedAt.ToString("o", CultureInfo.InvariantCulture), PlayerPrefs.GetString(GlobalDefines.SK_LATEST_SAVE_UTC));

        // From now on time away counts from then.
        WallClock.Set(SavedAt.AddHours(2));
        (_, offline) = Load();
        Assert.Equal(2 * 3600 * SavedRate * 0.5, offline._pGrant!._pAmount);
    }

    [Fact]
    public void A_clock_behind_the_latest_save_but_within_thirty_days_pays_nothing_and_keeps_it()
    {
        Saved();
        WallClock.Set(SavedAt.AddDays(-29));
        var (_, offline) = Load();
        FrameLoop.SendApplicationQuit();

        Assert.Null(offline._pGrant);
        Assert.Empty(_game.Log.Warnings);
        _game.Restart();
        Assert.Equal("2026-03-14T09:00:00.0000000Z", PlayerPrefs.GetString(GlobalDefines.SK_LATEST_SAVE_UTC));
    }

    [Fact]
    public void Without_a_saved_time_or_rate_nothing_is_paid()
    {
        // A save from before offline earnings: money alone.
        PlayerPrefs.SetString(GlobalDefines.SK_MONEY, "100");
        WallClock.Set(SavedAt);
        var (station, offline) = Load();
        Assert.Equal(SavedMoney, station.Currency._pMoney);
        Assert.Null(offline._pGrant);

        // A first session shorter than a minute stores its time but no rate.
        _game.Host.RunSeconds(30);
        FrameLoop.SendApplicationQuit();
        Assert.True(PlayerPrefs.HasKey(GlobalDefines.SK_LAST_SAVE_UTC));
        Assert.False(PlayerPrefs.HasKey(GlobalDefines.SK_EARN_RATE));
        _game.Restart();
        // Five hours would earn the most part of a full grant, but without a saved rate there is
        // nothing to multiply.
        WallClock.Set(SavedAt.AddHours(5));
        (station, offline) = Load();
        Assert.Equal(SavedMoney, station.Currency._pMoney);
        Assert.Null(offline._pGrant);
    }

    /// <summary>Plays <paramref name="seconds"/>, earning <paramref name="perSecond"/> in play each second.</summary>
    void Play(Station station, int seconds, double perSecond)
    {
        // Money is added before its second is run, so 120 rounds at 3 put 360 into 120 s of play.
        for (int s = 0; s < seconds; s++)
        {
            station.Currency.AddMoney(perSecond, EMoneyAddedAction.IN_GAME_EARNINGS);
            _game.Host.RunSeconds(1);
        }
    }

    [Fact]
    public void The_saved_rate_is_play_earnings_a_second_over_the_last_five_minutes()
    {
        WallClock.Set(SavedAt);
        var (station, offline) = Load();

        Play(station, 120, 3);
        // Money from elsewhere is not earned in play.
        station.Currency.AddMoney(5000, EMoneyAddedAction.OFFLINE_EARNINGS);
        station.Currency.AddMoney(5000, EMoneyAddedAction.INITIAL);
        FrameLoop.SendApplicationPause(true);
        // Play is counted in the game's 1/60 s steps, which single precision holds to a part in 10^7.
        Assert.Equal(3, SavedRateValue(), 1e-6);

        // Ten minutes more: only the last five count.
        Play(station, 300, 10);
        Play(station, 300, 1);
        FrameLoop.SendApplicationPause(true);
        Assert.Equal(1, SavedRateValue(), 0.02);
        Assert.Equal(720, offline._pSecondsPlayed, 1e-4);
        Assert.Equal(SavedAt.AddSeconds(720).ToString("o", CultureInfo.InvariantCulture), PlayerPrefs.GetString(GlobalDefines.SK_LAST_SAVE_UTC));
    }

    [Fact]
    public void A_session_under_a_minute_keeps_the_rate_the_last_session_saved()
    {
        Saved(rate: "7.25");
        WallClock.Set(SavedAt.AddSeconds(30));
        var (station, _) = Load();

        // Fifty seconds at 100 would store a rate of 100 if short sessions counted; the old text
        // must stay exactly as it was.
        Play(station, 50, 100);
        FrameLoop.SendApplicationPause(true);

        Assert.Equal("7.25", PlayerPrefs.GetString(GlobalDefines.SK_EARN_RATE));
    }

    [Fact]
    public void The_periodic_save_stores_the_time_and_rate_and_wiping_all_data_clears_them()
    {
        WallClock.Set(SavedAt);
        var (station, _) = Load();
        Play(station, 90, 4);

        // No pause or quit is sent before the restart, so whatever is read back was written during
        // play.
        _game.Restart();
        // The last save came at 90 s of real time, a frame after the last second's earnings.
        Assert.Equal(4, SavedRateValue(), 0.02);
        Assert.True(PlayerPrefs.HasKey(GlobalDefines.SK_LAST_SAVE_UTC));

        WallClock.Set(SavedAt.AddMinutes(2));
        Load();
        // The keys are tested straight after the reset, so a reset that stored the time or rate
        // again would fail.
        GlobalDataManager.Reset();
        Assert.False(PlayerPrefs.HasKey(GlobalDefines.SK_LAST_SAVE_UTC));
        Assert.False(PlayerPrefs.HasKey(GlobalDefines.SK_EARN_RATE));
    }

    [Fact]
    public void A_damaged_rate_is_dropped_so_the_next_start_does_not_warn_again()
    {
        Saved(rate: "-3");
        WallClock.Set(SavedAt.AddHours(1));
        Load();
        // This session is too short to store a rate of its own. Unlike a sound old rate, the
        // negative one must be removed and not kept.
        FrameLoop.SendApplicationQuit();
        _game.Restart();

        WallClock.Set(SavedAt.AddHours(2));
        Load();

        Assert.False(PlayerPrefs.HasKey(GlobalDefines.SK_EARN_RATE));
        // The log spans both starts: the first may warn once, and any further warning fails.
        Assert.Empty(_game.Log.Warnings.Skip(1));
    }

    /// <summary>
    /// Parses with the invariant culture, as the rate is stored; text that is no number throws and
    /// so fails the test.
    /// </summary>
    static double SavedRateValue() =>
        double.Parse(PlayerPrefs.GetString(GlobalDefines.SK_EARN_RATE), NumberStyles.Float, CultureInfo.InvariantCulture);

    static string PrefsFormat(double money) => money.ToString("G15", CultureInfo.InvariantCulture);

    (Station Station, OfflineEarnings Offline) Load()
    {
        var station = Station.Load(_game);
        return (station, station.Parts.Offline);
    }
}
