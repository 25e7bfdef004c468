/*
 * Checks how the money balance is granted, changed, told to listeners, saved and restored by
 * running the station scene on a GameHost. A run starts with Station.Load; a pause, a quit or the
 * periodic timer saves the balance, and GameHost.Restart begins the next run, which reads it back
 * through PlayerPrefs. Station.Listen collects the balances told from the moment it is called, so
 * its place before or after Load decides whether the notice given while loading is in the list.
 */
using Forecourt.Engine;
using Forecourt.Game.Tests.Fixtures;
using GameDefines;
using KeltraEngine;

namespace Forecourt.Game.Tests.Economy;

public sealed class CurrencyTests : IDisposable
{
    /// <summary>
    /// The literal balances in the tests, such as 62.5, "150", "51" and "30", are worked out from
    /// this 50, so a new start amount in the asset means changing them too.
    /// </summary>
    const double StartMoney = 50; // assets/GameData.json
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// host, which Dispose then ends.
    /// </summary>
    readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>Plays one run: loads the station, lets <paramref name="play"/> act, then quits as a player closing the window.</summary>
    Station PlayAndQuit(Action<Station> play)
    {
        var station = Station.Load(_game);
        // Lets the boot job finish, which is still waiting to start right after Load, before the
        // test acts.
        _game.Host.Step();
        play(station);
        // The quit is what saves the run, so changes made to the returned station afterwards are
        // not covered by it.
        FrameLoop.SendApplicationQuit();
        return station;
    }

    [Fact]
    public void A_first_start_grants_exactly_the_start_money_and_tells_the_listeners()
    {
        // Listening starts before Load because the grant is told while the station loads.
        var told = Station.Listen();
        var station = Station.Load(_game);

        Assert.Equal(StartMoney, station.Currency._pMoney);
        Assert.Equal([StartMoney], told);
        Assert.Same(station.Currency, CurrencyController._pInstance);
    }

    [Fact]
    public void A_restart_uses_the_saved_balance_and_ignores_the_start_money()
    {
        PlayAndQuit(s => s.Currency.AddMoney(12.5, EMoneyAddedAction.IN_GAME_EARNINGS));
        _game.Restart();

        var told = Station.Listen();
        var station = Station.Load(_game);

        Assert.Equal(62.5, station.Currency._pMoney);
        // One notice only: the saved 50 + 12.5 is told directly, without the start money before
        // it.
        Assert.Equal([62.5], told);
    }

    [Fact]
    public void Adding_and_deducting_tell_the_listeners_the_new_balance_and_writing_the_balance_tells_nobody()
    {
        var station = Station.Load(_game);
        var told = Station.Listen();

        station.Currency.AddMoney(25, EMoneyAddedAction.IN_GAME_EARNINGS);
        station.Currency.DeductMoney(100, EMoneyDeductedAction.AREA_UPGRADE);
        station.Currency._pMoney = 7;

        // 50 + 25 = 75, then 75 - 100 = -25: a deduction is not refused for lack of money. The 7
        // written through the property is missing from the list.
        Assert.Equal([75, -25], told);
        Assert.Equal(7, station.Currency._pMoney);
    }

    [Fact]
    public void A_pause_saves_the_balance_and_the_resume_restores_it_and_tells_the_listeners()
    {
        var station = Station.Load(_game);
        _game.Host.Step();
        station.Currency.AddMoney(100, EMoneyAddedAction.IN_GAME_EARNINGS);

        FrameLoop.SendApplicationPause(true);
        Assert.Equal("150", PlayerPrefs.GetString(GlobalDefines.SK_MONEY));
        // A write through the property tells nobody, so the single 150 heard below must come from
        // the resume.
        station.Currency._pMoney = 1; // as if changed while paused
        var told = Station.Listen();
        FrameLoop.SendApplicationPause(false);

        Assert.Equal(150, station.Currency._pMoney);
        Assert.Equal([150], told);
    }

    [Fact]
    public void Quitting_saves_the_balance_to_the_file()
    {
        PlayAndQuit(s => s.Currency.DeductMoney(20, EMoneyDeductedAction.AREA_UPGRADE));

        // Looks into the file itself, since a value read through PlayerPrefs in the same run could
        // come from memory.
        Assert.Contains("\"MONEY\"", File.ReadAllText(_game.PreferencesFile));
        _game.Restart();
        Assert.Equal("30", PlayerPrefs.GetString(GlobalDefines.SK_MONEY));
    }

    /// <summary>Counts the runs of the save routines from now on.</summary>
    static Func<int> CountSaves()
    {
        int saves = 0;
        // Hooks into the pause routines, which the periodic save runs too, so both kinds of save
        // are counted. The caller gets a function because the count goes on rising after this
        // method returns.
        OnApplicationPauseManager.RegisterOnPauseCallBack(() => saves++);
        return () => saves;
    }

    [Fact]
    public void The_balance_is_saved_every_thirty_seconds_of_real_time_without_a_pause()
    {
        var station = Station.Load(_game);
        _game.Host.Step();
        station.Currency.AddMoney(1, EMoneyAddedAction.IN_GAME_EARNINGS);
        var saves = CountSaves();

        // The manager woke at 0 s of real time; frames are a quarter second.
        _game.Host.RunSeconds(29.5f);
        Assert.False(File.Exists(_game.PreferencesFile));
        Assert.Equal(0, saves());
        // The first step and the 29.5 s make 29.75 s. Two more frames reach 30.25 s, crossing the
        // 30 s mark once, so exactly one save is due.
        _game.Host.RunSeconds(0.5f);
        Assert.Equal(1, saves());
        _game.Restart();

        Assert.Equal("51", PlayerPrefs.GetString(GlobalDefines.SK_MONEY));
    }

    [Fact]
    public void A_periodic_save_interval_of_zero_turns_it_off_and_a_pause_restarts_the_wait()
    {
        // Set during the load, before a frame has run, so the default interval gets no chance to
        // save. The 120 s that follow would have held four saves at 30 s.
        var station = Station.Load(_game, s => s.Pause._autoSaveInterval = 0);
        _game.Host.RunSeconds(120);
        Assert.False(File.Exists(_game.PreferencesFile));

        station.Pause._autoSaveInterval = 30;
        // More than 30 s have passed already, so without a new wait a save would come at once.
        // After the pause, 29 s bring none and 30.25 s bring one.
        FrameLoop.SendApplicationPause(true);
        FrameLoop.SendApplicationPause(false);
        // Counting starts after the pause, whose own save would otherwise be included.
        var saves = CountSaves();
        _game.Host.RunSeconds(29);
        Assert.Equal(0, saves());
        _game.Host.RunSeconds(1.25f);
        Assert.Equal(1, saves());
    }

    /// <summary>
    /// German and Swedish write a decimal comma, US English a point. Text saved as "1234,5" and
    /// read by US rules could become 12345, and the reverse pair has the same trap.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "en-US")]
    [InlineData("en-US", "de-DE")]
    [InlineData("sv-SE", "en-US")]
    public void The_balance_survives_a_change_of_locale_between_two_runs(string firstCulture, string secondCulture)
    {
        GameHost.UseCulture(firstCulture);
        PlayAndQuit(s => s.Currency.AddMoney(1234.5 - StartMoney, EMoneyAddedAction.IN_GAME_EARNINGS));
        _game.Restart();

        GameHost.UseCulture(secondCulture);
        var station = Station.Load(_game);

        Assert.Equal(1234.5, station.Currency._pMoney);
    }

    [Fact]
    public void A_balance_an_older_build_saved_in_the_players_culture_still_reads()
    {
        GameHost.UseCulture("de-DE");
        // Stored before Load, which reads it. A parse that took the comma for a group separator
        // would give 125 instead of 12.5.
        PlayerPrefs.SetString(GlobalDefines.SK_MONEY, "12,5");

        var station = Station.Load(_game);

        Assert.Equal(12.5, station.Currency._pMoney);
    }

    /// <summary>
    /// Each row gives the balance before, the amount added and the balance expected. In the first,
    /// 9e62 + 5e62 would be 1.4e63, so it stops at 1e63 and 1e62 counts as added.
    /// </summary>
    public static TheoryData<double, double, double> Extremes => new()
    {
        // From near the top: the balance stops at it, and only what fitted counts as added.
        { 9e62, 5e62, 1e63 },
        { 1e63, double.PositiveInfinity, 1e63 },
        { 5, double.MaxValue, 1e63 },
        // Not a number is refused: the balance stays.
        { 5, double.NaN, 5 },
    };

    [Theory]
    [MemberData(nameof(Extremes))]
    public void The_balance_saturates_at_1e63_shown_as_MAXIMUM_and_is_never_infinite_or_not_a_number(double balance, double added, double expected)
    {
        var station = Station.Load(_game);
        station.Currency._pMoney = balance;
        var addedTold = new List<double>();
        CurrencyController._OnMoneyAdded += (amount, _) => addedTold.Add(amount);

        station.Currency.AddMoney(added, EMoneyAddedAction.IN_GAME_EARNINGS);
        station.Currency.DeductMoney(double.NaN, EMoneyDeductedAction.AREA_UPGRADE);

        Assert.Equal(expected, station.Currency._pMoney);
        // Listeners hear what was really added, even when that is 0, as for a balance already at
        // the top. Only the refused NaN brings no notice.
        Assert.Equal(double.IsNaN(added) ? [] : [expected - balance], addedTold);
        FrameLoop.SendApplicationPause(true);
        Assert.Equal(PrefsText.FormatDouble(expected), PlayerPrefs.GetString(GlobalDefines.SK_MONEY));
        if (expected >= 1e63) Assert.Equal("MAXIMUM", GlobalDefines.DoubleToFormattedString(station.Currency._pMoney, Color.White));
        station.Currency.DeductMoney(double.PositiveInfinity, EMoneyDeductedAction.AREA_UPGRADE);
        // The limit holds downwards as well: an infinite deduction ends at -1e63.
        Assert.Equal(-1e63, station.Currency._pMoney);
    }

    [Fact]
    public void A_second_controller_neither_replaces_the_first_nor_saves_over_its_balance()
    {
        CurrencyController second = null!;
        // The second controller is created during the load and keeps its own 50, while the first
        // goes to 100. Had both saved, a "50" could have replaced the "100".
        var station = Station.Load(_game, _ => second = new SceneObject("Second currency").AddComponent<CurrencyController>());
        _game.Host.Step();
        station.Currency.AddMoney(50, EMoneyAddedAction.IN_GAME_EARNINGS);

        FrameLoop.SendApplicationPause(true);

        Assert.Same(station.Currency, CurrencyController._pInstance);
        Assert.Equal(StartMoney, second._pMoney);
        Assert.Equal("100", PlayerPrefs.GetString(GlobalDefines.SK_MONEY));
    }

    [Fact]
    public void A_destroyed_controller_takes_its_save_and_load_routines_with_it()
    {
        // Repeated loads make leftovers visible, as routines of destroyed controllers would add
        // up.
        for (int load = 0; load < 3; load++)
        {
            Station.Load(_game);
            _game.Host.Step();
            FrameLoop.SendApplicationPause(true);
            FrameLoop.SendApplicationPause(false);
        }

        // Each load replaced the station: the saves of the money, the area levels, the franchise, the records and
        // the earning rate, the store's flush, and the loads of the money and the levels are left.
        Assert.Equal(6, OnApplicationPauseManager.PauseCallbackCount);
        // One load registers two resume routines, so leftovers from three loads would make this 6.
        Assert.Equal(2, OnApplicationPauseManager.ResumeCallbackCount);
        Assert.NotNull(CurrencyController._pInstance);
    }

    [Fact]
    public void The_controller_finishes_its_boot_job_in_the_frame_it_starts()
    {
        var station = Station.Load(_game);
        // The balance can be read right after Load, but the boot job has not run yet; the single
        // step below must both start and finish it.
        Assert.Equal(KeltraEngine.InitialisationState.WAITING_TO_START, station.Currency._pInitialisationState);

        _game.Host.Step();

        Assert.Equal(KeltraEngine.InitialisationState.FINISHED, station.Currency._pInitialisationState);
        Assert.True(station.Facade._pHasFinished);
    }
}
