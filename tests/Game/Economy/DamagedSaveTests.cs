using Forecourt.Engine;
using Forecourt.Game.Tests.Fixtures;
using Forecourt.Game.Tests.Simulation;
using GameDefines;

namespace Forecourt.Game.Tests.Economy;

/// <summary>
/// A save whose file is sound but whose values are not (edited by hand, or written by something else): each such
/// value is damage. The file is kept aside, the backup's value is used when it is good, else the start value, and
/// the backup is not overwritten by the damaged file at the next save.
/// </summary>
public sealed class DamagedSaveTests : IDisposable
{
    const double StartMoney = 50;
    readonly StationRun _run = new();

    public void Dispose() => _run.Dispose();

    GameHost Game => _run.Game;

    /// <summary>A value as the file holds it: its kind and its text.</summary>
    static void Put(string key, string kind, string value)
    {
        if (kind == "int") PlayerPrefs.SetInt(key, int.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
        else PlayerPrefs.SetString(key, value);
    }

    /// <summary>Two saves: the good one becomes the backup when the damaged one is written (unless there is only the damaged one).</summary>
    void Saved(bool withBackup, string key, string goodKind, string good, string kind, string damaged)
    {
        if (withBackup)
        {
            Put(key, goodKind, good);
            Assert.True(PlayerPrefs.Save());
        }
        Put(key, kind, damaged);
        Assert.True(PlayerPrefs.Save());
        Game.Restart();
    }

    public static TheoryData<string, string, string, bool> DamagedMoney()
    {
        var cases = new TheoryData<string, string, string, bool>();
        foreach (bool withBackup in new[] { true, false })
        {
            cases.Add("int", "120", "is stored as an int, not as text", withBackup);
            cases.Add("string", "", "('') is empty", withBackup);
            cases.Add("string", "-5", "('-5') is negative", withBackup);
            cases.Add("string", "NaN", "('NaN') is not finite", withBackup);
            cases.Add("string", "1e999", "('1e999') is not finite", withBackup);
            cases.Add("string", "lots", "('lots') is not a number", withBackup);
            cases.Add("string", "1,234.5", "('1,234.5') is not a number", withBackup);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(DamagedMoney))]
    public void A_damaged_balance_is_kept_aside_and_the_backups_or_the_start_money_is_used(string kind, string damaged, string problem, bool withBackup)
    {
        Saved(withBackup, GlobalDefines.SK_MONEY, "string", "120", kind, damaged);

        _run.Load();

        Assert.Equal(withBackup ? 120 : StartMoney, _run.Money);
        var copy = Assert.Single(Directory.GetFiles(Game.DataFolder, "preferences.json" + PreferencesStore.DamagedSuffix + "*"));
        string outcome = withBackup ? "the backup's value, '120', is used." : "the backup holds no good value, so the start value is used.";
        Assert.Equal([$"[SaveManager] The saved \"MONEY\" {problem}; the save is kept as '{copy}'; {outcome}"], Game.Log.Warnings);
        Assert.Equal(kind == "int" ? PreferenceKind.Int : PreferenceKind.String, new PreferencesStore(copy).KindOf(GlobalDefines.SK_MONEY));

        // The next save writes the balance in use; the backup still holds the state before the damage.
        FrameLoop.SendApplicationPause(true);
        Game.Restart();
        Assert.Equal(withBackup ? "120" : "50", PlayerPrefs.GetString(GlobalDefines.SK_MONEY));
        if (withBackup) Assert.Equal("120", PlayerPrefs.Store.ReadBackup()!.GetString(GlobalDefines.SK_MONEY));
        Assert.Empty(Game.Log.Warnings.Skip(1));
    }

    [Theory]
    [InlineData("int", "-3", "(-3) is below -1, the level of a locked area", true)]
    [InlineData("int", "-3", "(-3) is below -1, the level of a locked area", false)]
    [InlineData("string", "2", "is stored as text, not as an int", true)]
    public void A_damaged_level_is_kept_aside_and_the_backups_or_the_scene_level_is_used(string kind, string damaged, string problem, bool withBackup)
    {
        string key = GlobalDefines.SK_PUMP_AREA_LEVEL + 1;
        Saved(withBackup, key, "int", "4", kind, damaged);

        _run.Load();

        Assert.Equal(withBackup ? 4 : -1, _run.Parts.Pumps[1]._pLevel);
        Assert.Contains(Game.Log.Warnings, w => w.StartsWith($"[SaveManager] The saved \"{key}\" {problem}; the save is kept as '", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_above_the_top_is_no_damage_and_keeps_its_own_rule()
    {
        string key = GlobalDefines.SK_PUMP_AREA_LEVEL + 0;
        Saved(withBackup: true, key, "int", "4", "int", "99");

        _run.Load();

        Assert.Equal(99, _run.Parts.Pumps[0]._pLevel);
        Assert.Empty(Directory.GetFiles(Game.DataFolder, "*" + PreferencesStore.DamagedSuffix + "*"));
        Assert.Single(Game.Log.Warnings, w => w.Contains("beyond the top level"));
    }
}
