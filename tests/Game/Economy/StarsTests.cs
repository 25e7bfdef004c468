using Forecourt.Engine;
using Forecourt.Game.Tests.Simulation;
using GameDefines;

namespace Forecourt.Game.Tests.Economy;

/// <summary>What stars are worth: how many a station's lifetime earnings buy, and the share each adds to every reward.</summary>
public sealed class StarsTests : IDisposable
{
    const double K = 5600;
    readonly StationRun _run = new();

    public void Dispose() => _run.Dispose();

    public static TheoryData<double, double, int> Lifetimes => new()
    {
        { 0, K, 0 },
        { K - 0.01, K, 0 },
        { K, K, 1 },
        { 4 * K - 0.01, K, 1 },
        { 4 * K, K, 2 },
        // The first sale of the shipped tables: about 565 thousand earned, ten stars.
        { 100 * K, K, 10 },
        { 100 * K - 0.01, K, 9 },
        // Squares whose root a double rounds: 94906267^2 is just above 2^53.
        { 94906267d * 94906267d, 1, 94906267 },
        { 94906267d * 94906267d - 2, 1, 94906266 },
        { -100, K, 0 },
        { double.NaN, K, 0 },
        { 1e63, 1, int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Lifetimes))]
    public void A_station_is_worth_the_whole_root_of_its_lifetime_earnings_over_the_divisor(double lifetime, double divisor, int stars) =>
        Assert.Equal(stars, Franchise.StarsFor(lifetime, divisor));

    /// <summary>A save an earlier build left: no star, no lifetime key, no statistics.</summary>
    void OldSave(int stars)
    {
        PlayerPrefs.SetString(GlobalDefines.SK_MONEY, "100");
        if (stars > 0) PlayerPrefs.SetInt(GlobalDefines.SK_STARS, stars);
        _run.WithSavedLevels(tills: [3], washes: [2]);
    }

    [Theory]
    [InlineData(0, 0f, 1.0)]
    [InlineData(0, 100f, 1.0)]
    [InlineData(10, 0f, 2.0)]
    [InlineData(10, 100f, 2.0)]
    [InlineData(3, 100f, 1.3)]
    public void Every_reward_the_station_pays_is_raised_by_the_stars_banked_taps_too(int stars, float dirtyChance, double multiplier)
    {
        OldSave(stars);
        _run.WithDirtyCarChance(dirtyChance).Load();
        var paid = new List<double>();
        CurrencyController._OnMoneyAdded += (amount, action) => { if (action == EMoneyAddedAction.IN_GAME_EARNINGS) paid.Add(amount); };
        var till = _run.Parts.Tills[0];

        // Taps banked at the till make its payments at once: still at the raised reward.
        for (int second = 0; second < 150; second++)
        {
            _run.Controller.IncreaseAreaTaps(till);
            _run.RunSeconds(1);
        }

        double expected = (dirtyChance > 0 ? StationRun.WashRewards[2] : StationRun.PayRewards[3]) * multiplier;
        Assert.NotEmpty(paid);
        Assert.All(paid, amount => Assert.Equal(expected, amount, 1e-9));
        Assert.Equal(paid.Sum(), Franchise._pInstance!._pLifetimeEarnings, 1e-6);
        Assert.Equal(paid.Sum(), StationRecords._pInstance!._pStationEarnings, 1e-6);
    }

    [Theory]
    // One till at level 0 could earn 5 every 4 s at best; a saved rate of 2 a second is above that without stars.
    [InlineData(0, 1.25, true)]
    [InlineData(10, 2, false)]
    public void The_offline_grant_follows_the_stars_and_its_best_rate_check_counts_them(int stars, double paidRate, bool capped)
    {
        var savedAt = new DateTime(2026, 3, 14, 9, 0, 0, DateTimeKind.Utc);
        PlayerPrefs.SetString(GlobalDefines.SK_MONEY, "100");
        PlayerPrefs.SetString(GlobalDefines.SK_LAST_SAVE_UTC, savedAt.ToString("o"));
        PlayerPrefs.SetString(GlobalDefines.SK_EARN_RATE, "2");
        PlayerPrefs.SetInt(GlobalDefines.SK_STARS, stars);
        PlayerPrefs.Save();
        WallClock.Set(savedAt.AddHours(1));

        _run.Load();

        var grant = _run.Parts.Offline._pGrant!;
        Assert.Equal(Math.Floor(3600 * paidRate * 0.5), grant._pAmount);
        Assert.Equal(capped, _run.Log.Warnings.Any(w => w.Contains("could earn at best")));
        // The grant is earnings: it counts toward the stars.
        Assert.Equal(grant._pAmount, Franchise._pInstance!._pLifetimeEarnings);
    }

    [Fact]
    public void An_old_save_loads_with_no_stars_and_plays_as_before()
    {
        OldSave(stars: 0);
        _run.WithDirtyCarChance(0).Load();
        _run.RunSeconds(5);

        var franchise = Franchise._pInstance!;
        Assert.Equal((0, 0, 1.0), (franchise._pStars, franchise._pFranchises, Franchise._pRewardMultiplier));
        Assert.Equal(100, _run.Money);
        Assert.Equal(3, _run.Parts.Tills[0]._pLevel);
        Assert.Empty(_run.Log.Warnings);
    }

    [Fact]
    public void The_statistics_count_what_the_station_did_and_carry_on_after_a_restart()
    {
        OldSave(stars: 0);
        _run.WithDirtyCarChance(30).Load();
        _run.RunSeconds(240);
        var records = StationRecords._pInstance!;
        Assert.True(StationStats._pCustomersPaid > 0 && StationStats._pCarsWashed > 0, "the run served nobody");
        Assert.Equal(StationStats._pCustomersPaid, records._pCustomersPaid);
        Assert.Equal(StationStats._pCarsWashed, records._pWashes);
        Assert.Equal(StationStats._pCustomersPaid + StationStats._pCarsWashed, records._pCarsServed);
        Assert.Equal(StationStats._pMoneyEarned, records._pStationEarnings, 1e-6);
        Assert.Equal(240, records._pSecondsPlayed, 0.1);
        Assert.True(records._pBestEarnRate > 0);
        var before = (records._pCustomersPaid, records._pWashes);
        double played = records._pSecondsPlayed;

        // Closed (a pause saves), and opened again: counted on from there.
        FrameLoop.SendApplicationPause(true);
        _run.Game.Restart();
        _run.Load();
        var again = StationRecords._pInstance!;
        Assert.Equal(before, (again._pCustomersPaid, again._pWashes));
        Assert.Equal(played, again._pSecondsPlayed, 1e-6);
    }
}
