/*
 * Boots the whole game on saved data and a set clock, then checks how earnings made while the
 * player was away are credited, shown and collected. Each test that boots first writes the save
 * through Away, then starts the game, which works out the grant, and runs frames until the panel
 * has had time to react. The money is in the balance before the panel is answered; collecting
 * closes the panel and lets the displayed balance catch up. The duration wording is tested
 * directly, without a boot.
 */
using Forecourt.Engine;
using Forecourt.Game.Tests.Fixtures;
using Forecourt.Game.Tests.Sound;
using GameDefines;
using KeltraEngine;

namespace Forecourt.Game.Tests.UI;

public sealed class WelcomeBackTests : IDisposable
{
    /// <summary>
    /// Must be the same instant as the save time string written in Away, or the hours away would be
    /// off.
    /// </summary>
    static readonly DateTime SavedAt = new(2026, 5, 2, 20, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each gets its own boot,
    /// disposed afterwards.
    /// </summary>
    readonly GameBoot _boot = new();


    public void Dispose() => _boot.Dispose();

    /// <summary>
    /// A player who left <paramref name="hoursAway"/> ago with 1,000 and a station earning 3 a second (its first till
    /// at level 4 could earn 23 every 2.7 s at best).
    /// </summary>
    static void Away(double hoursAway)
    {
        // Has to run before the game starts. The expected sums come to half the saved rate: one
        // hour is 3600 s × 1.5 = 5,400, and nine hours stop at eight, 28,800 s × 1.5 = 43,200.
        PlayerPrefs.SetString(GlobalDefines.SK_MONEY, "1000");
        PlayerPrefs.SetInt(GlobalDefines.SK_PAY_AREA_LEVEL + 0, 4);
        PlayerPrefs.SetString(GlobalDefines.SK_LAST_SAVE_UTC, "2026-05-02T20:00:00.0000000Z");
        PlayerPrefs.SetString(GlobalDefines.SK_EARN_RATE, "3");
        PlayerPrefs.Save();
        WallClock.Set(SavedAt.AddHours(hoursAway));
    }

    static ScreenWelcomeBack Panel => ScreenWelcomeBack._pInstance!;

    [Theory]
    [InlineData(1.0, "You were away for 1 hour.", "$5,400", false)]
    [InlineData(2.51, "You were away for 2 hours 30 minutes.", "$13,554", false)]
    [InlineData(9.0, "You were away for 9 hours.", "$43,200", true)]
    public void A_returning_player_sees_the_time_away_and_the_sum_over_the_game_and_collects_it(double hoursAway, string awayLine, string sum, bool capped)
    {
        Away(hoursAway);
        using var heard = new HeardSounds();
        int collected = 0;
        _boot.StartInView();
        ScreenWelcomeBack._OnCollected += () => collected++;
        _boot.Host.RunFrames(2);

        Assert.True(Panel._pIsShowing);
        Assert.True(_boot.Facade.IsScreenOnTop(Panel));
        Assert.Equal(awayLine, Panel._awayText!.Value);
        // Markup follows the sum directly, so including its first characters stops a longer number
        // from matching.
        Assert.StartsWith(sum + "<#", Panel._earnedText!.Value);
        Assert.Equal(capped, Panel._capText!.SceneObject.ActiveSelf);
        if (capped) Assert.Equal("The station earns for up to 8 hours while you are away.", Panel._capText.Value);
        double balance = CurrencyController._pInstance!._pMoney;
        // Compares with the grant's own amount, since the panel text is formatted for reading.
        Assert.Equal(1000 + Panel._pGrant!._pAmount, balance);
        // Credited and saved, but shown only once it is collected.
        Assert.Equal(1000, _boot.InGame._balance!._pShown);

        Assert.Equal(0, heard.Count(GameSounds.COIN));
        _boot.Click(Panel.GetComponentInChildren<Button>()!.RectTransform);
        _boot.Host.RunSeconds(1);

        // It closes with the coin sound.
        Assert.Equal(1, heard.Count(GameSounds.COIN));
        Assert.False(Panel._pIsShowing);
        Assert.Equal(1, collected);
        Assert.Equal(balance, CurrencyController._pInstance._pMoney);
        Assert.Equal(balance, _boot.InGame._balance._pShown);
        // A single active flow, the main one, shows that the panel's overlay flow was given back.
        Assert.Same(_boot.Facade._pMainScreenFlow, Assert.Single(_boot.Facade._pActiveScreenFlows));
        // Once only: nothing is left to show.
        _boot.Host.RunSeconds(2);
        Assert.False(Panel._pIsShowing);
        Assert.Null(OfflineEarnings._pInstance!._pPendingWelcome);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    public void The_back_button_and_enter_on_the_focused_collect_button_collect_as_a_click_does(Key key)
    {
        Away(1);
        int collected = 0;
        _boot.StartInView();
        ScreenWelcomeBack._OnCollected += () => collected++;
        _boot.Host.RunFrames(20);
        Assert.Same(Panel._collectButton, UiFocus.Button);

        _boot.Keys.TapKey(key);
        _boot.Host.RunSeconds(1);

        Assert.False(Panel._pIsShowing);
        Assert.Equal(1, collected);
        // The keys are the station's again: the panel's buttons left the focus.
        Assert.False(KeyboardPlay._pInstance!._pIsShowingPanel);
    }

    [Fact]
    public void With_every_overlay_flow_taken_the_panel_waits_for_one_and_the_money_is_saved_meanwhile()
    {
        Away(1);
        // Holds the lent flows so that one can be returned later; the loop ends when the facade
        // hands out null.
        var taken = new List<ScreenFlow>();
        // The overlay flows are all lent out before the station is there.
        _boot.StartUntil(() => Facades<ScreenFacade>.Instance is { _pMainScreenFlow: not null }, "the screen facade");
        while (_boot.Facade.CreateScreenFlow(null) is { } flow) taken.Add(flow);
        Assert.True(_boot.Host.RunUntil(_boot.InGameInView, maxFrames: 1200));
        _boot.Host.RunSeconds(3);

        Assert.False(Panel._pIsShowing);
        Assert.NotNull(OfflineEarnings._pInstance!._pPendingWelcome);
        // A fresh store reads the file itself, so this proves the 1000 + 5,400 reached the disk
        // while the panel was still waiting.
        Assert.Equal("6400", new PreferencesStore(_boot.Run.Game.PreferencesFile).GetString(GlobalDefines.SK_MONEY));

        // One returned flow is enough for the pending panel to open within two frames.
        _boot.Facade.DestroyScreenFlow(taken[^1]);
        _boot.Host.RunFrames(2);

        Assert.True(Panel._pIsShowing);
        Assert.Equal("You were away for 1 hour.", Panel._awayText!.Value);
    }

    [Fact]
    public void A_start_that_paid_nothing_shows_no_panel()
    {
        // 0.01 hours is 36 seconds, too short an absence to be paid, so the balance stays at
        // 1,000.
        Away(0.01);
        _boot.StartInView();
        _boot.Host.RunSeconds(2);

        Assert.False(Panel._pIsShowing);
        Assert.Equal(1000, CurrencyController._pInstance!._pMoney);
    }

    [Theory]
    [InlineData(60, "1 minute")]
    [InlineData(119.9, "1 minute")]
    [InlineData(45 * 60, "45 minutes")]
    [InlineData(3600, "1 hour")]
    [InlineData(3660, "1 hour 1 minute")]
    [InlineData(2 * 3600 + 2 * 60 + 59, "2 hours 2 minutes")]
    [InlineData(30 * 3600, "30 hours")]
    public void Time_away_reads_in_whole_hours_and_minutes(double seconds, string text)
    {
        // Leftover seconds are dropped, not rounded: 119.9 s gives 1 minute and 7,379 s gives 2
        // hours 2 minutes. A zero part is left out, and hours run past 24 without turning into
        // days.
        Assert.Equal(text, ScreenWelcomeBack.FormatDuration(seconds));
    }
}
