/*
 * Boots the whole game on a headless host for each test and checks what the player would see: the
 * loading cover, the balance, the area panel, the save banner and the in-game screen itself. A
 * test starts the game through GameBoot, opens the panel on an area, sets the balance and presses
 * buttons by calling their handlers or by scripted input. Saved levels have to be in place before
 * the start, and the panel has to be open before its price is read, because the price belongs to
 * the area shown. A restart builds a new station, so areas are looked up again through the game's
 * parts afterwards.
 */
using System.Numerics;
using Forecourt.Engine;
using GameDefines;
using Forecourt.Game.Tests.Fixtures;
using KeltraEngine;

namespace Forecourt.Game.Tests.UI;

/// <summary>The game booted as the app boots it: the loading cover, the station, the balance and the area panel.</summary>
public sealed class InGameScreenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one gets its own boot.
    /// Constructing it only sets the screen and input; the test chooses when to load.
    /// </summary>
    readonly GameBoot _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_boot_scene_covers_the_load_then_shows_the_balance_over_the_station_once_its_boot_jobs_have_finished()
    {
        _game.Load();
        // Just one frame, because the cover has to be up before any later frame could hide a late
        // start.
        _game.Host.Step();
        // The cover shows whole in the very first frame drawn, never a black window: it is there to hide the load.
        Assert.True(ScreenLoading._pInstance is { _pIsShowing: true });
        Assert.True(ScreenLoading._pInstance!.SceneObject.ActiveInHierarchy);
        Assert.Equal(1f, ScreenLoading._pInstance!.SceneObject.GetComponent<CanvasGroup>()!.Alpha);
        Assert.False(ScreenInGame._pInstance is { _pIsShowing: true });

        _game.Run.RunUntil(() => ScreenInGame._pInstance is { _pIsShowing: true }, 10, "the in-game screen showing");

        Assert.Equal(StationScene.SceneName, SceneManager.ActiveScene?.Name);
        Assert.Equal(InitialisationState.FINISHED, _game.Currency._pInitialisationState);
        Assert.True(_game.Parts.Pools._pPoolsReadyForUse);
        Assert.Same(_game.Parts.Currency, _game.Currency);
        // The search takes in inactive objects and all loaded scenes, so a second controller left
        // behind by the boot scene would fail here even if it were switched off.
        Assert.Single(SceneManager.LoadedScenes.SelectMany(s => s.RootObjects).SelectMany(r => r.GetComponentsInChildren<CurrencyController>(true)));
        // The "<" right after the amount pins the whole number: "$500" would also start with
        // "$50", but not with "$50<".
        Assert.StartsWith("$50<", _game.InGame._moneyText!.Value);

        _game.Run.RunSeconds(2);
        Assert.False(ScreenLoading._pInstance!._pIsShowing);
        _game.SetMoney(1250);
        // The shown balance counts up to the new one over COUNT_SECONDS; the extra 0.05 s is three
        // frames of margin so that the count has ended.
        _game.Run.RunSeconds(BalanceCounter.COUNT_SECONDS + 0.05f);
        Assert.StartsWith("$1,250<", _game.InGame._moneyText!.Value);
    }

    /// <summary>
    /// With 0 beyond the price the level goes from -1 (not owned) to 0 and the balance to 0. With
    /// -1 the level stays -1 and the balance stays at price - 1.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void Buying_takes_a_balance_of_exactly_the_price_and_one_short_greys_the_button_and_a_press_changes_nothing(double beyondPrice, bool buys)
    {
        _game.Start();
        var pump = _game.Parts.Pumps[1];
        // Opens the panel on this pump, which has to come before the price is read.
        pump.UpgradeTappable_OnPressed();
        double price = _game.Panel._pCost;
        Assert.True(price > 0);
        _game.SetMoney(price + beyondPrice);
        _game.Host.Step();

        Assert.Equal(buys, _game.Panel._purchaseButton!.Interactable);
        // Calls the handler directly, which a greyed button would not do for a click, so the
        // refusal has to come from the purchase itself.
        _game.Panel.BtnOnPurchase();

        Assert.Equal(buys ? 0 : -1, pump._pLevel);
        Assert.Equal(buys ? 0 : price - 1, _game.Currency._pMoney);
        Assert.True(_game.Panel._pIsShowingAreaPanel);
    }

    [Fact]
    public void The_caption_goes_from_purchase_to_upgrade_to_max_level_where_the_buy_button_and_next_line_go()
    {
        // Levels count from 0 and -1 means not owned, so 8 is one step below the top level, 9.
        // They are written before the start because the station takes them up as it loads.
        _game.Run.WithSavedLevels(tills: [8, -1, -1]);
        _game.Start();
        var panel = _game.Panel;

        _game.InGame.ShowAreaPanel(_game.Parts.Tills[1]);
        Assert.Equal(AreaPanel.PURCHASE_TEXT, panel._purchaseUpgradeText!.Value);
        Assert.False(panel._currentText!.SceneObject.ActiveSelf);
        Assert.False(panel._arrow!.ActiveSelf);

        var till = _game.Parts.Tills[0];
        _game.InGame.ShowAreaPanel(till);
        Assert.Equal(AreaPanel.UPGRADE_TEXT, panel._purchaseUpgradeText.Value);
        Assert.True(panel._arrow.ActiveSelf);
        // The 7 left over shows that exactly one price was taken, and gives the second press below
        // a balance it must leave alone.
        _game.SetMoney(panel._pCost + 7);
        panel.BtnOnPurchase();

        Assert.Equal(9, till._pLevel);
        Assert.Equal(AreaPanel.MAX_LEVEL_TEXT, panel._purchaseUpgradeText.Value);
        Assert.False(panel._purchaseButton!.SceneObject.ActiveSelf);
        Assert.False(panel._upgradeText!.SceneObject.ActiveSelf);
        Assert.True(panel._currentText.SceneObject.ActiveSelf);

        // A press the hidden button could still get from code buys nothing past the tables.
        panel.BtnOnPurchase();
        Assert.Equal(9, till._pLevel);
        Assert.Equal(7, _game.Currency._pMoney);
    }

    /// <summary>The shipped tables, as the player reads them: each kind's name and what its next level changes.</summary>
    [Theory]
    [InlineData(EAreaType.PUMP, 1, "PUMP 2", null, "LVL 1: fill-up 6.0 s")]
    [InlineData(EAreaType.PUMP, 0, "PUMP 1", "LVL 1: fill-up 6.0 s", "LVL 2: fill-up 6.0 s > 5.4 s")]
    [InlineData(EAreaType.PAY, 0, "TILL 1", "LVL 1: $5 a customer, 4.0 s", "LVL 2: $5 > $8 a customer, 4.0 s > 3.6 s")]
    [InlineData(EAreaType.CAR_WASH, 0, "CAR WASH 1", null, "LVL 1: $15 a wash, 12.0 s")]
    [InlineData(EAreaType.CAR_WASH, 1, "CAR WASH 2", null, "LVL 1: $15 a wash, 12.0 s")]
    public void The_panel_names_the_area_and_its_lines_give_the_tables_numbers(EAreaType kind, int index, string title, string? present, string next)
    {
        // The expected lines have a decimal point and a dollar sign, so the culture is fixed
        // before anything is formatted.
        GameHost.UseCulture("en-US");
        _game.Start();
        _game.InGame.ShowAreaPanel(Areas(kind)[index]);
        var panel = _game.Panel;

        Assert.Equal(title, panel._titleText!.Value);
        // A null line means the area is not owned yet: it has no present level to describe, so the
        // line's object is off and its text is not looked at.
        Assert.Equal(present is not null, panel._currentText!.SceneObject.ActiveSelf);
        if (present is not null) Assert.Equal(present, panel._currentText.Value);
        Assert.Equal(next, panel._upgradeText!.Value);
    }

    [Fact]
    public void At_the_top_the_panel_says_what_the_area_does_there()
    {
        GameHost.UseCulture("en-US");
        // Saved level 9 is shown as "LVL 10", since the panel counts from 1.
        _game.Run.WithSavedLevels(pumps: [9, -1, -1, -1]);
        _game.Start();
        _game.InGame.ShowAreaPanel(_game.Parts.Pumps[0]);

        Assert.Equal(AreaPanel.MAX_LEVEL_TEXT, _game.Panel._purchaseUpgradeText!.Value);
        Assert.Equal("LVL 10: fill-up 2.3 s", _game.Panel._currentText!.Value);
        Assert.False(_game.Panel._upgradeText!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_price_that_moved_since_it_was_shown_refreshes_the_panel_instead_of_buying()
    {
        _game.Start();
        var panel = _game.Panel;
        _game.SetMoney(100_000);
        _game.InGame.ShowAreaPanel(_game.Parts.Pumps[1]);
        // Buys the second pump first, so that the price shown next for the third comes from a
        // fleet of two.
        panel.BtnOnPurchase();
        var pump = _game.Parts.Pumps[2];
        _game.InGame.ShowAreaPanel(pump);
        double shown = panel._pCost;
        // Puts the balance back to a round figure after that purchase, so the sums below depend on
        // the third pump's price alone.
        _game.SetMoney(100_000);

        // Another pump bought while the panel is open moves the pump prices to the next tier under it.
        _game.Parts.Pumps[3].UpgradeLevel();
        // The price shown no longer matches the current one, so this press only updates the panel.
        // The next press, at the price now shown, is the one that buys.
        panel.BtnOnPurchase();

        Assert.Equal(-1, pump._pLevel);
        Assert.Equal(100_000, _game.Currency._pMoney);
        double now = panel._pCost;
        Assert.NotEqual(shown, now);
        panel.BtnOnPurchase();
        Assert.Equal(0, pump._pLevel);
        Assert.Equal(100_000 - now, _game.Currency._pMoney);
    }

    /// <summary>The price tier of the next area once one more of its kind is owned: the first pump and till come with the station.</summary>
    [Theory]
    [InlineData(EAreaType.PUMP, 1, 2, 1)]
    [InlineData(EAreaType.PAY, 1, 2, 1)]
    [InlineData(EAreaType.CAR_WASH, 0, 1, 0)]
    public void The_next_areas_price_is_the_same_before_and_after_a_pause_and_resume_and_after_a_restart(EAreaType kind, int bought, int next, int tier)
    {
        _game.Start();
        Buy(Areas(kind)[bought]);
        var asked = Asked(Areas(kind)[next]);
        // The first cost in a tier is the step from not owned to level 0. With two pumps owned the
        // next one is priced from tier 1; with one car wash owned, from tier 0.
        Assert.Equal(GlobalDataManager._pUpgradeData!.UpgradeCostsFor(kind)![tier]._pCosts![0], asked.Cost);

        FrameLoop.SendApplicationPause(true);
        FrameLoop.SendApplicationPause(false);
        // Comparing the tuples checks the number and the button's text together, so neither can
        // drift from the other.
        Assert.Equal(asked, Asked(Areas(kind)[next]));

        _game.Restart();
        // The lookup is repeated because the restart replaced the station; an area kept from
        // before would still have its old level.
        Assert.Equal(0, Areas(kind)[bought]._pLevel);
        Assert.Equal(asked, Asked(Areas(kind)[next]));
    }

    /// <summary>
    /// Reads the current parts at each call, so it stays right after a restart. Kinds other than
    /// PUMP and PAY fall through to the car washes.
    /// </summary>
    IReadOnlyList<AreaBase> Areas(EAreaType kind) => kind switch
    {
        EAreaType.PUMP => _game.Parts.Pumps,
        EAreaType.PAY => _game.Parts.Tills,
        _ => _game.Parts.CarWashes,
    };

    /// <summary>
    /// Only for an area not owned yet, since it expects level 0 afterwards. The panel opens first
    /// so that the balance can be set to exactly its price, which leaves nothing over.
    /// </summary>
    void Buy(AreaBase area)
    {
        _game.InGame.ShowAreaPanel(area);
        _game.SetMoney(_game.Panel._pCost);
        _game.Panel.BtnOnPurchase();
        Assert.Equal(0, area._pLevel);
    }

    /// <summary>What the area's panel asks, as a number and as the buy button shows it.</summary>
    (double Cost, string Text) Asked(AreaBase area)
    {
        // Opening the panel again makes it work out the price afresh. It also leaves the panel
        // open on this area.
        _game.InGame.ShowAreaPanel(area);
        return (_game.Panel._pCost, _game.Panel._purchaseCostText!.Value);
    }

    [Fact]
    public void A_purchase_is_saved_at_once_so_a_game_closed_straight_after_finds_it()
    {
        _game.Start();
        _game.Parts.Pumps[1].UpgradeTappable_OnPressed();
        _game.SetMoney(_game.Panel._pCost + 5);
        _game.Panel.BtnOnPurchase();

        // No frame runs between the purchase and the restart, so a save put off to a later frame
        // would be lost here.
        _game.Restart();

        Assert.Equal(0, _game.Parts.Pumps[1]._pLevel);
        // Compared to three decimals, as the balance has been through the save and back.
        Assert.Equal(5, _game.Currency._pMoney, 3);
    }

    [Fact]
    public void A_save_that_fails_shows_a_banner_with_its_reason_until_one_succeeds_and_logs_the_reason_once()
    {
        _game.StartInView();
        var banner = _game.InGame._saveProblemBanner!;
        Assert.False(banner.ActiveSelf);
        // Pausing makes the game save, and the frame after resuming lets the screen show or hide
        // the banner by the outcome.
        void PauseAndResume()
        {
            _game.Run.RunSeconds(1);
            FrameLoop.SendApplicationPause(true);
            FrameLoop.SendApplicationPause(false);
            _game.Host.Step();
        }

        PauseAndResume();
        Assert.False(banner.ActiveSelf);

        // The data folder gives way to a file: every save fails, for the same reason.
        string folder = _game.Run.Game.DataFolder;
        Directory.Move(folder, folder + ".away");
        File.WriteAllText(folder, "");
        // Three failures in a row for one reason: logging each of them would leave three entries,
        // and the single-entry check below would fail.
        for (int i = 0; i < 3; i++) PauseAndResume();

        Assert.True(banner.ActiveSelf);
        Assert.NotNull(PlayerPrefs.SaveProblem);
        Assert.Equal("Progress can't be saved: " + PlayerPrefs.SaveProblem, _game.InGame._saveProblemText!.Value);
        Assert.Single(_game.Run.Log.Errors, e => e.StartsWith("Could not save preferences", StringComparison.Ordinal));

        // The file has to go first, as the folder can't be moved back onto a name that is taken.
        File.Delete(folder);
        Directory.Move(folder + ".away", folder);
        PauseAndResume();

        Assert.Null(PlayerPrefs.SaveProblem);
        Assert.False(banner.ActiveSelf);
    }

    [Fact]
    public void The_panel_follows_its_area_and_closes_by_its_button_by_escape_and_when_the_screen_shows_again()
    {
        _game.Start();
        var panel = _game.Panel;
        var card = panel._areaPanelContainer!;

        _game.Parts.Pumps[0].UpgradeTappable_OnPressed();
        Assert.True(panel._pIsShowingAreaPanel);
        // Gives the view time to come to rest, so that the card's position is a steady starting
        // point for the drag.
        _game.Run.RunSeconds(1f);
        var opened = card.Transform.Position;
        // A drag along the bottom of the view, clear of the card.
        _game.Keys.PointerDown(new Vector2(200, 40));
        for (int i = 1; i <= 20; i++)
        {
            _game.Keys.PointerPosition = new Vector2(200 + 10 * i, 40);
            _game.Host.Step();
        }
        _game.Keys.PointerUp();
        _game.Run.RunSeconds(1f);
        // The pointer went from x 200 to 400, so the card should move right by about that much. A
        // card fixed to the screen would give 0.
        Assert.InRange(card.Transform.Position.X - opened.X, 150f, 400f);
        _game.InGame.BtnOnCloseAreaPanel();
        Assert.False(panel._pIsShowingAreaPanel);

        _game.Parts.Tills[0].UpgradeTappable_OnPressed();
        _game.Tap(Key.Escape);
        Assert.False(panel._pIsShowingAreaPanel);

        // Opened again because Escape has just closed it; each way of closing starts from an open
        // panel.
        _game.Parts.Tills[0].UpgradeTappable_OnPressed();
        // Shows the screen that is already showing: the panel has to close while the screen itself
        // stays up.
        Facades<ScreenFacade>.Instance!.ShowScreen(_game.InGame, false, false, null);
        _game.Host.Step();
        Assert.False(panel._pIsShowingAreaPanel);
        Assert.True(_game.InGame._pIsShowing);
    }
}

/// <summary>The game's screen base on the in-game screen: the fade-in and the content kept inside the safe area.</summary>
public sealed class GameScreenBaseTests : IDisposable
{
    readonly GameBoot _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_content_follows_the_safe_area_and_fits_again_after_a_resize()
    {
        _game.Start();
        var safe = _game.InGame._screenSafeRect!;
        // With the whole screen safe, the content's anchors span it from corner to corner.
        Assert.Equal((Vector2.Zero, Vector2.One), (safe.AnchorMin, safe.AnchorMax));

        // A notch along the top of a portrait screen.
        Screen.SetSize(720, 1280, new Rect(0, 0, 720, 1200));
        _game.Host.Step();
        // Height is measured from the bottom, so a notch at the top lowers only the upper anchor:
        // 1200 / 1280 = 0.9375.
        Assert.Equal(new Vector2(1, 1200f / 1280f), safe.AnchorMax);

        // The same safe area on a new screen size is a new fraction of it.
        Screen.SetSize(720, 1600, new Rect(0, 0, 720, 1200));
        _game.Host.Step();
        Assert.Equal(new Vector2(1, 0.75f), safe.AnchorMax);
    }

    [Fact]
    public void Each_show_fades_the_screen_in_on_unscaled_time_so_it_runs_while_the_game_stands_still()
    {
        _game.Start();
        var screen = _game.InGame;
        Facades<ScreenFacade>.Instance!.ShowScreen(screen, false, false, null);
        // Checked before any frame runs: showing the screen has to reset the alpha at once, or it
        // would flash at full strength.
        Assert.Equal(0f, screen._pScreenAlpha);
        Assert.Equal(0f, screen._screenFadeCanvasGroup!.Alpha);

        Time.TimeScale = 0f;
        // Despite its name, _fadeInSpeed is used as a length in seconds, so half of it brings the
        // alpha to about 0.5.
        _game.Run.RunSeconds(screen._fadeInSpeed / 2);
        Assert.InRange(screen._pScreenAlpha, 0.4f, 0.6f);
        // One and a half fade lengths have passed by now, so this also checks that the alpha stops
        // at 1.
        _game.Run.RunSeconds(screen._fadeInSpeed);
        Assert.Equal(1f, screen._screenFadeCanvasGroup.Alpha);
        // The time scale is static and outlives this test's game, so it is put back to normal.
        Time.TimeScale = 1f;
    }
}
