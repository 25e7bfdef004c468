/*
 * Checks that progress survives a restart: values go through SaveManager or PlayerPrefs into the
 * preferences file, and routines registered with OnApplicationPauseManager save when the game is
 * paused or quit. The storage tests write, restart the host and read again, so that what they see
 * comes from the file and not from memory. The callback tests first load a scene that holds the
 * pause manager, then register routines, then send a pause or quit through FrameLoop.
 */
using Forecourt.Engine;
using Forecourt.Game.Tests.Fixtures;
using GameDefines;
using KeltraEngine;

namespace Forecourt.Game.Tests.Economy;

public sealed class SaveStoreTests : IDisposable
{
    readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Every_key_of_the_game_round_trips_through_the_file_with_its_kind()
    {
        // Money is saved as text because the store has no kind for a double. Calls with isSave
        // false leave the file alone; the last call, with isSave true, writes the values together.
        SaveManager.SaveField(GlobalDefines.SK_MONEY, PrefsText.FormatDouble(2.5e16), isSave: false);
        for (int i = 0; i < 2; i++)
        {
            SaveManager.SaveField(GlobalDefines.SK_PUMP_AREA_LEVEL + i, i == 0 ? 3 : -1, isSave: false);
            SaveManager.SaveField(GlobalDefines.SK_PAY_AREA_LEVEL + i, i, isSave: false);
            SaveManager.SaveField(GlobalDefines.SK_CARWASH_AREA_LEVEL + i, 9, isSave: false);
        }
        // These two keys bypass SaveManager, yet the write started by its last call has to include
        // them.
        PlayerPrefs.SetFloat("sfv_2", 0.75f);
        PlayerPrefs.SetInt("sfm_2", 1);
        SaveManager.SaveField("flag", true, isSave: true);

        _game.Restart();

        var store = PlayerPrefs.Store;
        // Ordinal order puts capitals before small letters, so "flag" follows "PUMP_AREA_LEVEL_1".
        // Comparing the full list also catches a key that should not be there.
        Assert.Equal(
            ["CARWASH_AREA_LEVEL_0", "CARWASH_AREA_LEVEL_1", "MONEY", "PAY_AREA_LEVEL_0", "PAY_AREA_LEVEL_1", "PUMP_AREA_LEVEL_0", "PUMP_AREA_LEVEL_1", "flag", "sfm_2", "sfv_2"],
            store.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(PreferenceKind.String, store.KindOf("MONEY"));
        Assert.Equal("2.5E+16", SaveManager.LoadField<string>("MONEY"));
        Assert.Equal(PreferenceKind.Int, store.KindOf("PUMP_AREA_LEVEL_1"));
        Assert.Equal((3, -1), (SaveManager.LoadField<int>("PUMP_AREA_LEVEL_0"), SaveManager.LoadField<int>("PUMP_AREA_LEVEL_1")));
        Assert.Equal(1, SaveManager.LoadField<int>("PAY_AREA_LEVEL_1"));
        Assert.Equal(9, SaveManager.LoadField<int>("CARWASH_AREA_LEVEL_1"));
        Assert.Equal(PreferenceKind.Float, store.KindOf("sfv_2"));
        Assert.Equal(0.75f, SaveManager.LoadField<float>("sfv_2"));
        Assert.Equal(PreferenceKind.Int, store.KindOf("sfm_2"));
        Assert.True(SaveManager.LoadField<bool>("flag"));
    }

    [Fact]
    public void Keys_are_recorded_when_read_or_written_but_not_when_tested()
    {
        Assert.False(SaveManager.HasKey("PUMP_AREA_LEVEL_7"));
        Assert.Empty(SaveManager.DataFields);

        Assert.Equal(0, SaveManager.LoadField<int>("PUMP_AREA_LEVEL_7"));
        SaveManager.SaveField("big", 2.5, isSave: false);
        SaveManager.SaveField("PUMP_AREA_LEVEL_7", 1, isSave: false);

        // The pump key was read and then written but is listed once, and "big" is listed although
        // its value was not stored.
        Assert.Equal(["PUMP_AREA_LEVEL_7", "big"], SaveManager.DataFields);
        Assert.False(SaveManager.HasKey("big")); // a double is not a kind the store keeps
        Assert.Equal(0.0, SaveManager.LoadField<double>("big"));
        Assert.Equal("", SaveManager.LoadField<string>("missing"));
    }

    [Fact]
    public void A_stored_two_is_false_to_the_save_manager_but_true_to_the_bool_helper()
    {
        PlayerPrefs.SetInt("flag", 2);

        // The same stored 2 gives two answers, so exchanging one reader for the other can change
        // what an existing save means.
        Assert.False(SaveManager.LoadField<bool>("flag"));
        Assert.True(PlayerPrefsUtils.GetBool("flag", false));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Deleting_all_data_empties_the_whole_store_and_says_so(bool touchKeysFirst)
    {
        int told = 0;
        SaveManager._OnDeleteSave = () => told++;
        if (touchKeysFirst)
        {
            SaveManager.SaveField(GlobalDefines.SK_MONEY, "99", isSave: true);
            SaveManager.LoadField<int>("PAY_AREA_LEVEL_0");
        }
        // SaveManager never sees this key, so a deletion that went through its recorded keys alone
        // would leave it behind.
        PlayerPrefs.SetFloat("sfv_0", 0.5f);
        PlayerPrefs.Save();

        SaveManager.DeleteAllData();

        Assert.Equal(1, told);
        Assert.Empty(PlayerPrefs.Store.Keys);
        // The saved MONEY leaves the record, but PAY_AREA_LEVEL_0, which was read and never
        // stored, stays in it.
        Assert.Equal(touchKeysFirst ? ["PAY_AREA_LEVEL_0"] : [], SaveManager.DataFields);
        _game.Restart();
        // The restart shows that the deletion reached the file; otherwise the saved "sfv_0" would
        // be back.
        Assert.Empty(PlayerPrefs.Store.Keys);
    }

    [Fact]
    public void A_callback_registered_twice_is_called_once_and_unregistering_an_unknown_one_does_nothing()
    {
        int saves = 0;
        // Kept in a variable so that the same delegate can be registered twice and count once. The
        // separate lambda below is a callback of its own, which makes 2 calls in all; a duplicate
        // would make 3.
        Action save = () => saves++;
        Station.Load(_game);
        OnApplicationPauseManager.RegisterOnPauseCallBack(save);
        OnApplicationPauseManager.RegisterOnPauseCallBack(() => saves++);
        OnApplicationPauseManager.RegisterOnPauseCallBack(save);
        // The callback is on the pause list and not on the resume list, so this must neither throw
        // nor take it off the pause list.
        OnApplicationPauseManager.UnRegisterOnResumeCallBack(save);

        FrameLoop.SendApplicationPause(true);

        Assert.Equal(2, saves);
    }

    [Fact]
    public void Framework_tools_save_through_the_pause_manager_while_it_exists()
    {
        var calls = new List<string>();
        _game.Load(_ => new SceneObject("Pause").AddComponent<OnApplicationPauseManager>());
        OnApplicationPauseManager.RegisterOnPauseCallBack(() => calls.Add("save"));

        SaveRoutines.SaveNow();
        EngineObject.Destroy(SceneManager.FindFirst<OnApplicationPauseManager>()!.SceneObject);
        // A frame passes after the destroy, so the second SaveNow runs without the manager and
        // "save" is recorded just once.
        _game.Host.Step();
        SaveRoutines.SaveNow();

        Assert.Equal(["save"], calls);
        Assert.Equal(0, SaveRoutines._pCount);
    }

    [Fact]
    public void Quitting_runs_the_save_routines_and_not_the_load_routines()
    {
        var calls = new List<string>();
        Station.Load(_game);
        OnApplicationPauseManager.RegisterOnPauseCallBack(() => calls.Add("save"));
        OnApplicationPauseManager.RegisterOnResumeCallBack(() => calls.Add("load"));

        FrameLoop.SendApplicationQuit();

        Assert.Equal(["save"], calls);
    }

    [Fact]
    public void The_flush_joins_the_pause_list_once_and_a_pause_writes_the_file_once_after_every_routine()
    {
        _game.Load(_ => new SceneObject("Pause").AddComponent<OnApplicationPauseManager>());
        var calls = new List<string>();
        OnApplicationPauseManager.RegisterOnPauseCallBack(() => calls.Add($"early, file saved: {File.Exists(_game.PreferencesFile)}"));
        // Using SaveManager puts its flush on the pause list, here between the early and the late
        // routine. The file is still written only after the late one has run.
        SaveManager.SaveField("PAY_AREA_LEVEL_0", 2, isSave: false);
        SaveManager.LoadField<int>("PAY_AREA_LEVEL_1");
        OnApplicationPauseManager.RegisterOnPauseCallBack(() =>
        {
            calls.Add($"late, file saved: {File.Exists(_game.PreferencesFile)}");
            SaveManager.SaveField("MONEY", "12", isSave: true);
        });

        FrameLoop.SendApplicationPause(true);

        Assert.Equal(["early, file saved: False", "late, file saved: False"], calls);
        // The three are the early routine, the flush and the late routine; the further SaveManager
        // calls added no second flush.
        Assert.Equal(3, OnApplicationPauseManager.PauseCallbackCount);
        // One write with both routines' values: no half of the save became the backup.
        Assert.False(File.Exists(_game.PreferencesFile + PreferencesStore.BackupSuffix));
        _game.Restart();
        Assert.Equal((2, "12"), (PlayerPrefs.GetInt("PAY_AREA_LEVEL_0"), PlayerPrefs.GetString("MONEY")));
    }

    [Fact]
    public void A_routine_that_unregisters_or_registers_others_during_a_walk_leaves_the_rest_in_order()
    {
        Station.Load(_game);
        var calls = new List<string>();
        Action second = () => calls.Add("second");
        Action third = () => calls.Add("third");
        // By the time the walk reaches the second routine it is unregistered and passed over,
        // while the callback added here waits for the next walk.
        OnApplicationPauseManager.RegisterOnPauseCallBack(() =>
        {
            calls.Add("first");
            OnApplicationPauseManager.UnRegisterOnPauseCallBack(second);
            OnApplicationPauseManager.RegisterOnPauseCallBack(() => calls.Add("added"));
        });
        OnApplicationPauseManager.RegisterOnPauseCallBack(second);
        OnApplicationPauseManager.RegisterOnPauseCallBack(third);

        FrameLoop.SendApplicationPause(true);
        Assert.Equal(["first", "third"], calls);

        calls.Clear();
        FrameLoop.SendApplicationPause(true);
        // The first routine registers its callback again during this walk, but "added" appears
        // once: the one from the walk before.
        Assert.Equal(["first", "third", "added"], calls);
    }
}

public sealed class SaveRoutineFailureTests : IDisposable
{
    /// <summary>
    /// With rethrowing off, a failing routine ends in the log, where the test can read it, and does
    /// not end the test.
    /// </summary>
    readonly GameHost _game = new(rethrowHookFailures: false);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_save_routine_that_throws_is_logged_and_the_others_still_save()
    {
        var station = Station.Load(_game);
        // Registered ahead of the routine that saves the level, so a level of 4 in the file shows
        // that the walk went on past the exception.
        OnApplicationPauseManager.RegisterOnPauseCallBack(() => throw new InvalidOperationException("disk on fire"));
        OnApplicationPauseManager.RegisterOnPauseCallBack(() => SaveManager.SaveField("PAY_AREA_LEVEL_0", 4, isSave: true));
        station.Currency.AddMoney(1, EMoneyAddedAction.IN_GAME_EARNINGS);

        FrameLoop.SendApplicationQuit();
        _game.Restart();

        Assert.Equal(4, PlayerPrefs.GetInt("PAY_AREA_LEVEL_0"));
        // The station's own save ran as well: the start money of 50 plus the 1 added above.
        Assert.Equal("51", PlayerPrefs.GetString(GlobalDefines.SK_MONEY));
        Assert.Contains(_game.Log.Errors, e => e.StartsWith("[OnApplicationPauseManager] Callback") && e.Contains("disk on fire"));
    }
}
