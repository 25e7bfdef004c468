using Forecourt.Engine;

namespace Forecourt.Game.Tests.Fixtures;

/// <summary>
/// Data assets of a test in a folder of their own: the shipped files copied, then replaced where a test says.
/// <see cref="GameHost"/> puts the asset folder back when it is disposed.
/// </summary>
static class TestAssets
{
    public static string ShippedFolder => DataPaths.ReadOnlyDataPath;

    /// <summary>Uses a copy of the shipped assets with the given files (name without ".json" to text) replaced.</summary>
    public static string Use(GameHost game, params (string Name, string Json)[] files)
    {
        var folder = Path.Combine(game.DataFolder, "assets");
        Directory.CreateDirectory(folder);
        foreach (var name in new[] { GlobalDataManager.UPGRADE_DATA_NAME, GlobalDataManager.GAME_DATA_NAME, GlobalDataManager.COMMENT_DATA_NAME })
            File.Copy(Path.Combine(ShippedFolder, name + Assets.FileExtension), Path.Combine(folder, name + Assets.FileExtension), overwrite: true);
        foreach (var (name, json) in files)
            File.WriteAllText(Path.Combine(folder, name + Assets.FileExtension), json);
        Assets.Root = folder;
        return folder;
    }

    /// <summary>Small tables for the upgrade tests: pump tiers A and B, a till rewarding 5, 8, 12, a car wash with four levels.</summary>
    public const string SmallUpgradeData = """
        {
          "_pumpUpgradeCosts": [ { "_costs": [100, 10, 20] }, { "_costs": [200, 11, 21] } ],
          "_pumpSpeedLevels": [6, 5, 4],
          "_payUpgradeCosts": [ { "_costs": [50, 5, 6] }, { "_costs": [60, 7, 8] }, { "_costs": [70, 9, 10] } ],
          "_paySpeedLevels": [4, 3, 2],
          "_payRewardLevels": [5, 8, 12],
          "_carWashUpgradeCosts": [ { "_costs": [300, 30, 40, 50] } ],
          "_carWashSpeedLevels": [12, 10, 8, 6],
          "_carWashRewardLevels": [15, 20, 25, 30.5]
        }
        """;
}
