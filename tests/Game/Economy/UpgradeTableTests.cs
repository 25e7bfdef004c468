/*
 * Checks what the game reads from its upgrade tables for an area (price, top level, service time,
 * panel text), and also the wiping of a save and the drawing of remarks. The constructor loads a
 * station over small tables, so each expected number can be traced to the JSON in TestAssets.
 * Price tests set the controller's purchase counters and pass a level; the other lookups take an
 * area made by the Area helper. The asset folder, the preferences and the culture are shared by
 * the whole process, so the host has to be disposed after each test.
 */
using Forecourt.Engine;
using Forecourt.Game.Tests.Fixtures;
using GameDefines;

namespace Forecourt.Game.Tests.Economy;

/// <summary>
/// xUnit makes a new instance for each test case, so every data row starts on a freshly loaded
/// station and counters set by one row do not reach the next.
/// </summary>
public sealed class UpgradeTableTests : IDisposable
{
    readonly GameHost _game = new();
    readonly Station _station;
    readonly UpgradeData _tables;

    /// <summary>The small tables of <see cref="TestAssets.SmallUpgradeData"/> on a loaded station.</summary>
    public UpgradeTableTests()
    {
        // The asset folder must be in place before the station loads; otherwise the tables picked
        // up below would be the shipped ones and the expected numbers would not hold.
        TestAssets.Use(_game, (GlobalDataManager.UPGRADE_DATA_NAME, TestAssets.SmallUpgradeData));
        _station = Station.Load(_game);
        _tables = GlobalDataManager._pUpgradeData!;
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A bare area with only its kind and level set, which is all these lookups are given. Level -1
    /// stands for a locked area.
    /// </summary>
    static AreaBase Area(EAreaType type, int level)
    {
        var area = new SceneObject(type.ToString()).AddComponent<AreaBase>();
        area._type = type;
        area._pLevel = level;
        return area;
    }

    /// <summary>
    /// The tier is the number bought less one, but not below the first, and the level is the entry
    /// within it: two bought at level 2 reads B[2], 21. Outside the tables the answer is -1, not
    /// the nearest entry.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 100)] // none bought: the first tier, as with one
    [InlineData(0, 1, 10)]
    [InlineData(1, 0, 100)] // one bought: the second pump costs A[0]
    [InlineData(1, 1, 10)]  // and upgrading the first from level 0 costs A[1]
    [InlineData(2, 1, 11)]  // two bought: every pump upgrade from level 0 costs B[1]
    [InlineData(2, 2, 21)]
    [InlineData(3, 1, -1)]  // more bought than there are tiers
    [InlineData(1, 3, -1)]  // a level beyond the tier's prices
    [InlineData(1, -1, -1)]
    [InlineData(-1, 0, -1)]
    public void Pump_prices_come_from_the_tier_of_the_number_bought(int bought, int level, double price)
    {
        _station.Controller._pNumOfPumpsPurchased = bought;

        Assert.Equal(price, _tables.GetAreaUpgradeCost(EAreaType.PUMP, level));
    }

    [Fact]
    public void Each_kind_reads_its_own_counter_and_kinds_without_levels_have_no_price()
    {
        // The counters differ so that a mix-up shows: three tills pick the third tier, whose entry
        // 2 is 10, while the pumps' nine would give -1.
        _station.Controller._pNumOfPayPurchased = 3;
        _station.Controller._pNumOfCarWashesPurchased = 1;
        _station.Controller._pNumOfPumpsPurchased = 9;

        Assert.Equal(10, _tables.GetAreaUpgradeCost(EAreaType.PAY, 2));
        Assert.Equal(40, _tables.GetAreaUpgradeCost(EAreaType.CAR_WASH, 2));
        Assert.Equal(-1, _tables.GetAreaUpgradeCost(EAreaType.SPAWN, 0));
        Assert.Equal(-1, _tables.GetAreaUpgradeCost(EAreaType.CAR_WASH_QUEUE, 0));

        _station.Controller._pNumOfPayPurchased = 4; // three tiers
        Assert.Equal(-1, _tables.GetAreaUpgradeCost(EAreaType.PAY, 0));
    }

    [Fact]
    public void Without_a_game_controller_every_price_is_minus_one()
    {
        // Destroyed at once, not at the end of a frame, so the lookup below already finds no
        // controller; with one and no pump bought it would give 100.
        EngineObject.DestroyImmediate(_station.Controller.SceneObject);

        Assert.Equal(-1, _tables.GetAreaUpgradeCost(EAreaType.PUMP, 0));
    }

    /// <summary>
    /// A level past the last entry counts as top too: the till table ends at 2, and 5 is still
    /// true.
    /// </summary>
    [Theory]
    [InlineData(EAreaType.CAR_WASH, 3, true)] // four levels: the top is level 3
    [InlineData(EAreaType.CAR_WASH, 2, false)]
    [InlineData(EAreaType.CAR_WASH, -1, false)]
    [InlineData(EAreaType.PUMP, 2, true)]
    [InlineData(EAreaType.PAY, 5, true)]
    [InlineData(EAreaType.SPAWN, 10, false)]
    public void An_area_is_at_its_top_level_at_the_last_entry_of_its_speed_table(EAreaType type, int level, bool top)
    {
        Assert.Equal(top, GlobalDataManager.IsAreaMaxLevel(Area(type, level)));
    }

    /// <summary>
    /// Unlike prices, times clamp the level into the table. A kind with no speed table gives 0.
    /// </summary>
    [Theory]
    [InlineData(EAreaType.PUMP, 0, 6f)]
    [InlineData(EAreaType.PUMP, 2, 4f)]
    [InlineData(EAreaType.PAY, 1, 3f)]
    [InlineData(EAreaType.CAR_WASH, 3, 6f)]
    [InlineData(EAreaType.CAR_WASH, 7, 6f)]  // a saved level beyond a shortened table reads the last entry
    [InlineData(EAreaType.PAY, -1, 4f)]      // a locked area reads the first
    [InlineData(EAreaType.CAR_WASH_QUEUE, 0, 0f)]
    public void A_service_takes_the_speed_table_entry_of_the_areas_level(EAreaType type, int level, float seconds)
    {
        Assert.Equal(seconds, GlobalDataManager.GetJobTimeForArea(Area(type, level)));
    }

    [Fact]
    public void Upgrading_during_a_service_changes_its_time_at_once()
    {
        var pump = Area(EAreaType.PUMP, 0);
        Assert.Equal(6f, GlobalDataManager.GetJobTimeForArea(pump));
        // The time is looked up on each call, so the same area moves from entry 0 (6 s) to entry 1
        // (5 s).
        pump._pLevel++;
        Assert.Equal(5f, GlobalDataManager.GetJobTimeForArea(pump));
        Assert.Equal(0f, GlobalDataManager.GetJobTimeForArea(null));
    }

    /// <summary>
    /// The text shows the level plus one, and "old &gt; new" only where the two values differ. A
    /// locked pump reads entry 0 for both -1 and 0, so 6.0 s appears once.
    /// </summary>
    [Theory]
    [InlineData(EAreaType.PAY, 0, "LVL 1: $5 a customer, 4.0 s", "LVL 2: $5 > $8 a customer, 4.0 s > 3.0 s")]
    [InlineData(EAreaType.PAY, 1, "LVL 2: $8 a customer, 3.0 s", "LVL 3: $8 > $12 a customer, 3.0 s > 2.0 s")]
    [InlineData(EAreaType.PUMP, 0, "LVL 1: fill-up 6.0 s", "LVL 2: fill-up 6.0 s > 5.0 s")]
    [InlineData(EAreaType.PUMP, -1, "LVL 0: fill-up 6.0 s", "LVL 1: fill-up 6.0 s")]         // locked: what buying it gives
    [InlineData(EAreaType.CAR_WASH, 2, "LVL 3: $25 a wash, 8.0 s", "LVL 4: $25 > $30.5 a wash, 8.0 s > 6.0 s")]
    [InlineData(EAreaType.CAR_WASH, 3, "LVL 4: $30.5 a wash, 6.0 s", "LVL 5: $30.5 a wash, 6.0 s")] // past the tables nothing changes
    [InlineData(EAreaType.PUMP, 7, "LVL 8: fill-up 4.0 s", "LVL 9: fill-up 4.0 s")]          // a saved level beyond a shortened table
    [InlineData(EAreaType.SPAWN, 0, null, null)]
    public void The_area_panel_describes_the_present_and_the_next_level(EAreaType type, int level, string? present, string? next)
    {
        // The expected texts use a decimal point, which depends on the culture; disposing the host
        // puts the former one back.
        GameHost.UseCulture("en-US");
        var area = Area(type, level);

        Assert.Equal(present, GlobalDataManager.GetFormattedTextForCurrentAreaPanel(area));
        Assert.Equal(next, GlobalDataManager.GetFormattedTextForUpgradeAreaPanel(area));
    }

    [Fact]
    public void The_level_lines_need_an_area()
    {
        Assert.Null(GlobalDataManager.GetFormattedTextForCurrentAreaPanel(null));
        Assert.Null(GlobalDataManager.GetFormattedTextForUpgradeAreaPanel(null));
        Assert.False(GlobalDataManager.IsAreaMaxLevel(null));
    }

    [Fact]
    public void A_reset_wipes_the_saves_and_gives_back_exactly_the_start_money_told_once()
    {
        _game.Host.Step();
        _station.Currency.AddMoney(1000, EMoneyAddedAction.IN_GAME_EARNINGS);
        SaveManager.SaveField(GlobalDefines.SK_PUMP_AREA_LEVEL + 0, 4, isSave: true);
        // A pause saves, so the reset has stored data to wipe as well as money in memory.
        FrameLoop.SendApplicationPause(true);
        // Listening starts after the 1000 was added, so the list holds only what the reset
        // announces.
        var told = Station.Listen();

        GlobalDataManager.Reset();

        Assert.Equal(50, _station.Currency._pMoney);
        Assert.Equal([50], told);
        Assert.Empty(PlayerPrefs.Store.Keys);
        // The new run uses the same data folder, so a level left on disk would show up again here.
        _game.Restart();
        Assert.False(PlayerPrefs.HasKey(GlobalDefines.SK_PUMP_AREA_LEVEL + 0));
    }

    [Fact]
    public void Remarks_are_drawn_from_the_comment_data_by_the_seeded_random_source()
    {
        var comments = GlobalDataManager._pCommentData!._pComments!;
        var drawn = Enumerable.Range(0, 200).Select(_ => GlobalDataManager.GetRandomComment()).ToArray();

        Assert.All(drawn, c => Assert.Contains(c, comments));
        // The host seeds its random source with 1, so the draws repeat from run to run and this
        // spread check does not pass or fail by chance.
        Assert.True(drawn.Distinct().Count() > comments.Count / 2);

        _game.Restart();
        // No station is loaded after the restart, so there is no remark to draw.
        Assert.Null(GlobalDataManager.GetRandomComment());
    }
}
