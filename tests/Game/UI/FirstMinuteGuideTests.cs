using Forecourt.Engine;
using Forecourt.Game.Tests.Fixtures;
using GameDefines;
using static FirstMinuteGuide.EGuideStep;

namespace Forecourt.Game.Tests.UI;

public sealed class FirstMinuteGuideTests : IDisposable
{
    readonly GameBoot _boot = new();


    public void Dispose() => _boot.Dispose();

    /// <summary>
    /// Looked up on each use, not kept, because a restart builds the game anew and an old reference
    /// would point to the closed one.
    /// </summary>
    static FirstMinuteGuide Guide => SceneManager.FindFirst<FirstMinuteGuide>()!;
    static GameController Controller => GameController._pInstance!;
    static AreaPanel Panel => ScreenInGame._pInstance!._areaPanel!;
    static RectTransform UpgradeButtonOf(AreaBase area) => area.GetComponentInChildren<UpgradeTappable>(includeInactive: true)!.GetComponent<RectTransform>()!;

    /// <summary>The arrow's tip is just left of the target, at its middle height: it points at it without covering it.</summary>
    static void AssertPointsAt(RectTransform target)
    {
        Assert.True(Guide._pIsShowing);
        Assert.Same(target, Guide._pTarget);
        Assert.True(target.TryGetScreenRect(out var rect));
        // The tip may stand 1 to 40 pixels left of the edge, so touching the button fails as much
        // as standing too far off.
        Assert.InRange(Guide._pTipScreenPoint.X, rect.X - 40, rect.X - 1);
        Assert.Equal(rect.Y + rect.Height / 2, Guide._pTipScreenPoint.Y, 0.5f);
    }

    [Fact]
    public void On_a_fresh_save_the_guide_points_at_the_cheapest_purchase_then_the_buy_button_then_goes_for_good()
    {
        _boot.StartInView();

        // From the first frame the station shows: buying the second pump (40) is the cheapest purchase.
        var pump = Controller._areaPumps![1]!;
        Assert.Equal(POINT_AT_UPGRADE_BUTTON, Guide._pStep);
        Assert.Same(pump, Guide._pCheapestArea);
        AssertPointsAt(UpgradeButtonOf(pump));

        // The tap goes through to the button.
        _boot.Click(UpgradeButtonOf(pump));
        _boot.Host.RunSeconds(1.5f);
        Assert.True(Panel._pIsShowingAreaPanel);
        Assert.Equal(POINT_AT_BUY_BUTTON, Guide._pStep);
        AssertPointsAt(Panel._purchaseButton!.RectTransform);

        // Closed without buying: back at the upgrade button.
        ScreenInGame._pInstance!.HideAreaPanel();
        _boot.Host.RunSeconds(1.5f);
        Assert.Equal(POINT_AT_UPGRADE_BUTTON, Guide._pStep);
        AssertPointsAt(UpgradeButtonOf(pump));

        _boot.Click(UpgradeButtonOf(pump));
        _boot.Host.RunSeconds(1.5f);
        _boot.Click(Panel._purchaseButton.RectTransform);

        // An area not yet bought has level -1, so 0 means the purchase went through.
        Assert.Equal(0, pump._pLevel);
        Assert.Equal(DONE, Guide._pStep);
        Assert.False(Guide._pIsShowing);
        FrameLoop.SendApplicationPause(true);
        // A separate store reads the preferences file itself, so the flag must have reached the
        // disk by the time the pause is handled, not just the values in memory.
        Assert.Equal(1, new PreferencesStore(_boot.Run.Game.PreferencesFile).GetInt(GlobalDefines.SK_GUIDE_DONE));
        _boot.Host.RunSeconds(2);
        Assert.False(Guide._pIsShowing);
    }

    [Fact]
    public void The_guide_takes_no_focus_and_stops_short_of_the_focus_ring_on_its_target()
    {
        _boot.StartInView();
        var target = UpgradeButtonOf(Controller._areaPumps![1]!);
        Assert.Null(UiFocus.Button);

        // A wide ring, so an arrow that stopped at the button would reach into it.
        UiFocus.HighlightMargin = 50;
        UiFocus.Button = target.GetComponent<Button>();
        // A key the game does nothing with: the keyboard was used, so the ring shows.
        _boot.Tap(Key.Q);

        Assert.True(UiFocus.TryGetHighlightRect(out var ring));
        Assert.Same(target, Guide._pTarget);
        Assert.InRange(Guide._pTipScreenPoint.X, ring.X - 40, ring.X - 11);
        Assert.Same(target.GetComponent<Button>(), UiFocus.Button);
    }

    /// <summary>
    /// Each row is one preference written before the boot. Area keys end in the area's index, and
    /// as an unbought area is at -1, a saved 0 already counts as a purchase.
    /// </summary>
    public static TheoryData<string, int> OldSaves => new()
    {
        // The guide was done in an earlier run.
        { GlobalDefines.SK_GUIDE_DONE, 1 },
        // A second pump bought, by a build from before the guide.
        { GlobalDefines.SK_PUMP_AREA_LEVEL + "1", 0 },
        // The first till upgraded.
        { GlobalDefines.SK_PAY_AREA_LEVEL + "0", 2 },
    };

    [Theory]
    [MemberData(nameof(OldSaves))]
    public void A_player_who_has_bought_something_or_finished_the_guide_never_sees_it(string key, int value)
    {
        // Enough for the second pump at 40, so a lack of money cannot be what keeps the guide
        // away.
        PlayerPrefs.SetString(GlobalDefines.SK_MONEY, "500");
        PlayerPrefs.SetInt(key, value);
        PlayerPrefs.Save();

        _boot.StartInView();
        _boot.Host.RunSeconds(2);

        // The step is NONE and not DONE: the guide never began in this run, and its object was not
        // built either.
        Assert.Equal(NONE, Guide._pStep);
        Assert.False(Guide._pIsShowing);
        Assert.Null(SceneManager.FindObject("First-minute guide"));
    }

    [Fact]
    public void A_player_who_quit_before_buying_is_guided_again()
    {
        _boot.StartInView();
        _boot.Host.RunSeconds(5);
        FrameLoop.SendApplicationQuit();
        _boot.Restart();
        // Restart returns once the in-game screen shows, which can be while the loading cover is
        // still up, so this waits for the cover to go.
        _boot.Run.RunUntil(_boot.InGameInView, 10, "the station in view");

        Assert.Equal(POINT_AT_UPGRADE_BUTTON, Guide._pStep);
        Assert.True(Guide._pIsShowing);
    }

    [Fact]
    public void The_guide_waits_under_the_welcome_back_panel_and_shows_once_it_is_collected()
    {
        // Away an hour from a station that never bought anything.
        PlayerPrefs.SetString(GlobalDefines.SK_MONEY, "20");
        PlayerPrefs.SetString(GlobalDefines.SK_LAST_SAVE_UTC, "2026-05-02T20:00:00.0000000Z");
        PlayerPrefs.SetString(GlobalDefines.SK_EARN_RATE, "0.01");
        PlayerPrefs.Save();
        // One hour after the saved time, set before the boot so that the game finds the absence
        // when it loads. No area level is saved, so the player still counts as new.
        WallClock.Set(new DateTime(2026, 5, 2, 21, 0, 0, DateTimeKind.Utc));
        _boot.StartInView();
        _boot.Host.RunFrames(3);

        Assert.True(ScreenWelcomeBack._pInstance!._pIsShowing);
        // The guide has already chosen its target under the panel; only the arrow is held back
        // until the earnings are collected.
        Assert.Equal(POINT_AT_UPGRADE_BUTTON, Guide._pStep);
        Assert.False(Guide._pIsShowing);

        ScreenWelcomeBack._pInstance.BtnOnCollect();
        _boot.Host.RunSeconds(1);

        AssertPointsAt(UpgradeButtonOf(Controller._areaPumps![1]!));
    }
}
