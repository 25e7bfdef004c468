/*
 * Checks that a damaged or missing JSON data file is refused with the file, member and problem
 * named, and that the shipped values keep the game's balance. Damages holds edited copies of the
 * shipped files, made in memory by Damaged, and TestAssets.Use puts one into a folder for the
 * loader. The damage is met on two paths: GlobalDataManager.LoadDataAssets throws an
 * AssetLoadException, while loading a station logs the error and goes on. Loaded data is read back
 * from static members of GlobalDataManager, so a test loads first and looks afterwards.
 */
using System.Text.Json.Nodes;
using Forecourt.Engine;
using Forecourt.Game.Tests.Fixtures;
using GameDefines;

namespace Forecourt.Game.Tests.Economy;

public sealed class DataAssetTests : IDisposable
{
    readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>The shipped file of that name, changed by <paramref name="damage"/>.</summary>
    static string Damaged(string name, Action<JsonObject> damage)
    {
        var text = File.ReadAllText(Path.Combine(TestAssets.ShippedFolder, name + Assets.FileExtension));
        // The parser rejects comments unless told otherwise, so they are skipped here and are gone
        // from the returned text.
        var json = JsonNode.Parse(text, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
        // The edit changes the parsed tree in place. Setting an index past the end of an array
        // throws, but removing a name that isn't there only returns false and would leave the file
        // undamaged.
        damage(json);
        return json.ToJsonString();
    }

    /// <summary>
    /// A row holds the file's name without extension, its whole JSON text, the exact member path
    /// and a piece of the expected problem. Indexes count from 0: "_payUpgradeCosts[2]._costs[4]"
    /// is the fifth price of the third tier. The edits lean on the shipped tables having ten
    /// levels, so RemoveAt(9) drops the last reward and leaves 9. The row with "_startMoney" twice
    /// is written out as text because a JsonObject can't hold a name twice.
    /// </summary>
    public static TheoryData<string, string, string, string> Damages => new()
    {
        { "UpgradeData", Damaged("UpgradeData", j => j.Remove("_paySpeedLevels")), "_paySpeedLevels", "is missing" },
        { "UpgradeData", Damaged("UpgradeData", j => j["_pumpSpeedLevels"]![3] = 0), "_pumpSpeedLevels[3]", "a service time is from 0.05 to 3600 seconds (it is 0)" },
        { "UpgradeData", Damaged("UpgradeData", j => j["_pumpSpeedLevels"]![1] = 0.01), "_pumpSpeedLevels[1]", "a service time is from 0.05 to 3600 seconds (it is 0.01)" },
        { "UpgradeData", Damaged("UpgradeData", j => j["_paySpeedLevels"]![9] = 4000), "_paySpeedLevels[9]", "a service time is from 0.05 to 3600 seconds (it is 4000)" },
        { "UpgradeData", Damaged("UpgradeData", j => j["_carWashSpeedLevels"]![0] = -2.5), "_carWashSpeedLevels[0]", "a service time is from 0.05 to 3600 seconds (it is -2.5)" },
        { "UpgradeData", Damaged("UpgradeData", j => j["_payRewardLevels"]!.AsArray().RemoveAt(9)), "_payRewardLevels", "has 9 rewards for 10 levels" },
        { "UpgradeData", Damaged("UpgradeData", j => j["_carWashUpgradeCosts"]![1]!["_costs"]!.AsArray().RemoveAt(0)), "_carWashUpgradeCosts[1]._costs", "has 9 prices for 10 levels" },
        { "UpgradeData", Damaged("UpgradeData", j => j["_pumpUpgradeCosts"] = new JsonArray()), "_pumpUpgradeCosts", "needs at least one price tier" },
        { "UpgradeData", Damaged("UpgradeData", j => j["_payUpgradeCosts"]![2]!["_costs"]![4] = -1), "_payUpgradeCosts[2]._costs[4]", "a price is above 0 and at most 1e15 (it is -1)" },
        { "UpgradeData", Damaged("UpgradeData", j => j["_pumpUpgradeCosts"]![1]!["_costs"]![0] = 0), "_pumpUpgradeCosts[1]._costs[0]", "a price is above 0 and at most 1e15 (it is 0)" },
        { "UpgradeData", Damaged("UpgradeData", j => j["_carWashUpgradeCosts"]![0]!["_costs"]![9] = 2e15), "_carWashUpgradeCosts[0]._costs[9]", "a price is above 0 and at most 1e15 (it is 2" },
        // Today's rewards of 1.7e308 made the balance infinite.
        { "UpgradeData", Damaged("UpgradeData", j => j["_payRewardLevels"]![0] = 1.7e308), "_payRewardLevels[0]", "a reward is above 0 and at most 1e15 (it is 1.7E+308)" },
        { "UpgradeData", Damaged("UpgradeData", j => j["_carWashRewardLevels"]![3] = 0), "_carWashRewardLevels[3]", "a reward is above 0 and at most 1e15 (it is 0)" },
        { "UpgradeData", Damaged("UpgradeData", j => j["_pumpSpeedLevels"] = new JsonArray()), "_pumpSpeedLevels", "needs at least one level" },
        { "GameData", Damaged("GameData", j => j["_startMoney"] = -10), "_startMoney", "can't be negative (it is -10)" },
        { "GameData", Damaged("GameData", j => j["_startMoney"] = 1e300), "_startMoney", "can be at most 1e15 (it is 1E+300)" },
        // Each member is required: a missing one would start the game on a value no designer chose.
        { "GameData", Damaged("GameData", j => j.Remove("_startMoney")), "_startMoney", "is missing" },
        { "GameData", Damaged("GameData", j => j.Remove("_offlineEarningsMaxHours")), "_offlineEarningsMaxHours", "is missing" },
        { "GameData", """{ "_startMoney": 50, "_carWashProbability": 30, "_offlineEarningsFactor": 0.5, "_offlineEarningsMaxHours": 8, "_startMoney": 5000000 }""", "_startMoney", "Duplicate" },
        { "GameData", Damaged("GameData", j => j["_carWashProbability"] = 130), "_carWashProbability", "is a percentage from 0 to 100 (it is 130)" },
        { "GameData", Damaged("GameData", j => j["_offlineEarningsFactor"] = 1.5), "_offlineEarningsFactor", "is a share of the earning rate from 0 to 1 (it is 1.5)" },
        { "GameData", Damaged("GameData", j => j["_offlineEarningsMaxHours"] = -8), "_offlineEarningsMaxHours", "is a number of hours from 0 to 336 (it is -8)" },
        { "GameData", Damaged("GameData", j => j.Remove("_starRewardShare")), "_starRewardShare", "is missing" },
        // A divisor of 0 would make every station worth infinite stars.
        { "GameData", Damaged("GameData", j => j["_starEarningsDivisor"] = 0), "_starEarningsDivisor", "is an amount of money from 1 to 1e15 (it is 0)" },
        { "GameData", Damaged("GameData", j => j["_starRewardShare"] = -0.1), "_starRewardShare", "is a share of a reward from 0 to 1 (it is -0.1)" },
        { "CommentData", Damaged("CommentData", j => j.Remove("_comments")), "_comments", "is missing" },
        { "UpgradeData", Damaged("UpgradeData", j => j["_paySpeedLevels"] = "fast"), "_paySpeedLevels", "" },
    };

    /// <summary>
    /// Path and member are compared exactly but the problem only by a piece of it, so a row may
    /// stop before a long number ends, as the price of 2e15 does at "(it is 2".
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_data_file_is_refused_with_one_message_naming_the_file_and_the_field(string name, string json, string member, string problem)
    {
        var folder = TestAssets.Use(_game, (name, json));
        string file = Path.Combine(folder, name + Assets.FileExtension);

        var refused = Assert.Throws<AssetLoadException>(() => GlobalDataManager.LoadDataAssets());
        Assert.Equal(file, refused.FilePath);
        Assert.Equal(member, refused.Member);
        Assert.Contains(problem, refused.Problem);
        Assert.Contains($"'{file}'", refused.Message);
        Assert.Contains($"member '{member}'", refused.Message);

        // In a scene the data manager reports the same, once, and leaves that asset out.
        _game.Restart();
        Station.Load(_game);
        // Comparing with a one-element list makes a second report of the same file fail. The
        // expected text carries the file's path, so the damaged folder has to stay in use across
        // the restart.
        Assert.Equal(["[GlobalDataManager] " + refused.Message], _game.Log.Errors.Where(e => e.Contains(name)));
    }

    /// <summary>
    /// The four shipped pump tiers lose the one at index 1, which leaves 3 for 4 pumps. That
    /// mismatch shows only against the station's layout, which is why the layout is passed to the
    /// load.
    /// </summary>
    [Fact]
    public void Upgrade_tables_with_fewer_price_tiers_than_the_station_has_areas_of_a_kind_stop_the_start_check()
    {
        // With one tier, the third and fourth pumps could never be bought.
        var folder = TestAssets.Use(_game, ("UpgradeData", Damaged("UpgradeData", j => j["_pumpUpgradeCosts"]!.AsArray().RemoveAt(1))));

        var refused = Assert.Throws<AssetLoadException>(() => GlobalDataManager.LoadDataAssets(StationLayout.Standard));

        Assert.Equal(Path.Combine(folder, "UpgradeData.json"), refused.FilePath);
        Assert.Equal("_pumpUpgradeCosts", refused.Member);
        Assert.StartsWith("has 3 price tiers for 4 pumps", refused.Problem);
        // The shipped tables have a tier for every area of the standard station.
        _game.Restart();
        TestAssets.Use(_game);
        // No assertion follows: a refused table would throw, so returning is the proof.
        GlobalDataManager.LoadDataAssets(StationLayout.Standard);
    }

    [Fact]
    public void A_missing_data_file_stops_the_start_check()
    {
        var folder = TestAssets.Use(_game);
        File.Delete(Path.Combine(folder, "GameData.json"));

        var refused = Assert.Throws<AssetLoadException>(() => GlobalDataManager.LoadDataAssets());

        // The whole message is pinned here; it names no member, since the file itself is what is
        // missing.
        Assert.Equal($"Asset '{Path.Combine(folder, "GameData.json")}': is missing; the game needs it to start", refused.Message);
    }

    [Fact]
    public void Without_game_data_a_first_start_has_no_start_money()
    {
        var folder = TestAssets.Use(_game);
        File.Delete(Path.Combine(folder, "GameData.json"));

        var station = Station.Load(_game);

        // The opening balance comes from GameData; when that asset is null it is 0, and the scene
        // still loads, unlike the direct call in the test above, which throws.
        Assert.Equal(0, station.Currency._pMoney);
        Assert.Null(GlobalDataManager._pGameData);
        Assert.NotNull(GlobalDataManager._pUpgradeData);
    }

    [Fact]
    public void The_shipped_tables_give_every_pump_till_and_car_wash_ten_levels_that_get_faster_and_pay_more()
    {
        GlobalDataManager.LoadDataAssets();
        var tables = GlobalDataManager._pUpgradeData!;

        // The number beside a type is how many price tiers its table must have, one for each area
        // of that kind in the standard station.
        foreach (var (type, areas) in new[] { (EAreaType.PUMP, 4), (EAreaType.PAY, 3), (EAreaType.CAR_WASH, 2) })
        {
            var speeds = tables.SpeedLevelsFor(type)!;
            Assert.Equal(10, speeds.Length);
            // Zip with Skip(1) pairs a level with the next one, nine pairs for ten levels. The
            // comparison is strict, so two equal neighbours fail too.
            Assert.True(speeds.Zip(speeds.Skip(1)).All(p => p.Second < p.First), $"{type} service times shorten level by level");
            Assert.Equal(areas, tables.UpgradeCostsFor(type)!.Length);
            // A type whose reward table is null skips the growth check instead of failing it.
            if (tables.RewardLevelsFor(type) is { } rewards)
                Assert.True(rewards.Zip(rewards.Skip(1)).All(p => p.Second > p.First), $"{type} rewards grow");
        }
    }

    [Fact]
    public void The_shipped_start_money_buys_a_first_upgrade_a_third_of_the_cars_are_dirty_and_time_away_pays_half_for_eight_hours()
    {
        GlobalDataManager.LoadDataAssets();
        var tables = GlobalDataManager._pUpgradeData!;
        var game = GlobalDataManager._pGameData!;

        // The first two prices of the first tier, for three kinds of area, give six candidates;
        // the start money must cover the lowest.
        double cheapest = new[] { EAreaType.PUMP, EAreaType.PAY, EAreaType.CAR_WASH }
            .SelectMany(t => tables.UpgradeCostsFor(t)![0]._pCosts!.Take(2))
            .Min();
        Assert.True(game._pStartMoney >= cheapest, $"start money {game._pStartMoney} buys the cheapest first purchase, {cheapest}");
        // InRange includes both ends, so this chance can be tuned around a third without touching
        // the test. The two offline values below are pinned exactly; the offline earnings tests
        // calculate with the same half and eight hours.
        Assert.InRange(game._pCarWashProbability, 25f, 35f);
        Assert.Equal(0.5f, game._pOfflineEarningsFactor);
        Assert.Equal(8f, game._pOfflineEarningsMaxHours);
    }

    [Fact]
    public void The_shipped_remarks_are_many_short_and_different()
    {
        GlobalDataManager.LoadDataAssets();
        var comments = GlobalDataManager._pCommentData!._pComments!;

        Assert.True(comments.Count >= 20);
        Assert.Equal(comments.Count, comments.Distinct().Count());
        // The lower bound of 1 refuses an empty remark.
        Assert.All(comments, c => Assert.InRange(c.Length, 1, 32));
    }
}
