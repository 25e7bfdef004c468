using Forecourt.Engine;
using GameDefines;
using KeltraEngine;

namespace Forecourt.Game.Tests.UI;

/// <summary>A player who has bought everything sells the station through the franchise panel, as they would with the mouse.</summary>
public sealed class FranchiseTests : IDisposable
{
    const int Top = 9;
    /// <summary>Worth 13 stars at the shipped divisor (13 * 13 * 5,600 = 946,400; 14 stars need 1,097,600).</summary>
    const string Lifetime = "1000000";
    readonly GameBoot _boot = new();

    public void Dispose() => _boot.Dispose();

    /// <summary>A station at its top level with a million earned in all and a few years of statistics and settings.</summary>
    static void SavedTopStation()
    {
        foreach (var (prefix, count) in new[] { (GlobalDefines.SK_PUMP_AREA_LEVEL, 4), (GlobalDefines.SK_PAY_AREA_LEVEL, 3), (GlobalDefines.SK_CARWASH_AREA_LEVEL, 2) })
            for (int i = 0; i < count; i++) PlayerPrefs.SetInt(prefix + i, Top);
        PlayerPrefs.SetString(GlobalDefines.SK_MONEY, "250000");
        PlayerPrefs.SetString(GlobalDefines.SK_LIFETIME_EARNINGS, Lifetime);
        PlayerPrefs.SetString(GlobalDefines.SK_EARN_RATE, "40");
        PlayerPrefs.SetString(GlobalDefines.SK_LAST_SAVE_UTC, "2026-05-02T20:00:00.0000000Z");
        PlayerPrefs.SetInt(GlobalDefines.SK_GUIDE_DONE, 1);
        PlayerPrefs.SetInt(GlobalDefines.SK_STAT_CUSTOMERS_PAID, 5000);
        PlayerPrefs.SetString(GlobalDefines.SK_STAT_TIME_PLAYED, "25000");
        PlayerPrefs.SetString(GlobalDefines.SK_STAT_STATION_EARNINGS, "900000");
        PlayerPrefs.SetFloat(SoundFacade.PREFS_KEY_PREFIX_VOLUME + "1", 0.3f);
        PlayerPrefs.Save();
        // Back a few seconds later: no time away to pay.
        WallClock.Set(new DateTime(2026, 5, 2, 20, 0, 5, DateTimeKind.Utc));
    }

    static ScreenFranchise Panel => ScreenFranchise._pInstance!;
    RectTransform InGameRect(string name) => RectTransform.On(_boot.InGame.Transform.FindDeep(name)!.SceneObject);
    RectTransform PanelRect(string name) => RectTransform.On(Panel.Transform.FindDeep(name)!.SceneObject);

    void OpenPanel()
    {
        _boot.StartInView();
        _boot.Host.RunFrames(2);
        _boot.Click(InGameRect("Franchise"));
        _boot.Host.RunSeconds(0.5f);
        Assert.True(Panel._pIsShowing, "the franchise panel did not open");
    }

    [Fact]
    public void The_panel_shows_what_a_sale_gives_and_selling_starts_a_fresh_station_with_the_stars_kept()
    {
        SavedTopStation();
        OpenPanel();
        Assert.StartsWith("Lifetime earnings: $1,000<#", Panel._lifetimeText!.Value);
        Assert.EndsWith(">K", Panel._lifetimeText.Value);
        Assert.Equal("Stars owned: 0", Panel._starsText!.Value);
        Assert.Equal("A sale now adds 13 stars", Panel._gainText!.Value);
        Assert.Equal("Rewards x1.0 \u2192 x2.3", Panel._multiplierText!.Value);

        _boot.Click(PanelRect("Sell"));
        Assert.Equal(ScreenFranchise.CONFIRM_TEXT, Panel._sellText!.Value);
        _boot.Host.RunSeconds(1);
        var sold = _boot.Parts;
        _boot.Click(PanelRect("Sell"));
        _boot.Run.RunUntil(() => _boot.Parts != sold && _boot.InGameInView(), 20, "the fresh station in view");
        _boot.Host.RunFrames(2);

        // Every area at its start level, the start money; stars, lifetime earnings, statistics and settings kept.
        Assert.Equal([0, -1, -1, -1, 0, -1, -1, -1, -1], _boot.Parts.LevelledAreas.Select(a => a._pLevel));
        Assert.Equal(GlobalDataManager._pGameData!._pStartMoney, _boot.Currency._pMoney, 1e-9);
        var franchise = Franchise._pInstance!;
        Assert.Equal((13, 1), (franchise._pStars, franchise._pFranchises));
        Assert.True(franchise._pLifetimeEarnings >= 1_000_000);
        Assert.Equal(5000, StationRecords._pInstance!._pCustomersPaid);
        Assert.True(StationRecords._pInstance._pSecondsPlayed >= 25000);
        Assert.True(StationRecords._pInstance._pStationEarnings < 1000, "this station's earnings start again");
        Assert.Equal(0.3f, PlayerPrefs.GetFloat(SoundFacade.PREFS_KEY_PREFIX_VOLUME + "1"));
        // The old rate is not paid for time away after the sale; the guide is for new players only.
        Assert.False(PlayerPrefs.HasKey(GlobalDefines.SK_EARN_RATE));
        Assert.False(_boot.Parts.Guide._pIsShowing);
        // "x2.3" beside the balance; the FRANCHISE button waits for every area again.
        var badge = InGameRect("Multiplier");
        Assert.True(badge.SceneObject.ActiveInHierarchy);
        Assert.Equal("x2.3", badge.SceneObject.GetComponentInChildren<Text>()!.Value);
        Assert.False(InGameRect("Franchise").SceneObject.ActiveInHierarchy);
        // The fresh station's own services took over from the sold one's.
        Assert.Empty(_boot.Run.Log.Warnings);

        // On the disk, as the next start reads it.
        _boot.Restart();
        _boot.Host.RunFrames(2);
        Assert.Equal((13, 1), (Franchise._pInstance!._pStars, Franchise._pInstance._pFranchises));
        Assert.Equal(-1, _boot.Parts.Pumps[1]._pLevel);
        Assert.Null(OfflineEarnings._pInstance!._pGrant);
        Assert.False(_boot.Parts.Guide._pIsShowing);
    }

    public static TheoryData<string, string[]> StrayInput => new()
    {
        { "one click on SELL", ["Sell"] },
        { "a double click on SELL", ["Sell", "Sell"] },
        { "SELL, then CANCEL", ["Sell", "wait", "Cancel"] },
        { "SELL, then Escape", ["Sell", "wait", "Escape"] },
        { "SELL, then the close button", ["Sell", "wait", "Close"] },
        { "Escape", ["Escape"] },
    };

    [Theory]
    [MemberData(nameof(StrayInput))]
    public void No_stray_click_or_key_sells_the_station(string what, string[] input)
    {
        SavedTopStation();
        OpenPanel();
        foreach (var step in input)
        {
            switch (step)
            {
                case "wait": _boot.Host.RunSeconds(1); break;
                case "Escape": _boot.Tap(Key.Escape); break;
                // A double click's second press comes within a frame or two of the first.
                default:
                    var target = PanelRect(step);
                    if (!target.SceneObject.ActiveInHierarchy) break;
                    _boot.Click(target);
                    break;
            }
        }
        _boot.Host.RunSeconds(1);

        Assert.True(Franchise._pInstance!._pStars == 0, what + " sold the station");
        Assert.All(_boot.Parts.LevelledAreas, a => Assert.Equal(Top, a._pLevel));
        Assert.Equal(0, PlayerPrefs.GetInt(GlobalDefines.SK_STARS));
        bool closes = input[^1] is "Cancel" or "Escape" or "Close";
        Assert.Equal(!closes, Panel._pIsShowing);
    }

    [Fact]
    public void The_franchise_button_shows_once_every_area_is_bought_and_a_sale_that_adds_no_star_is_refused()
    {
        // Everything bought at level 0: the button is there, but 50 earned in all is worth no star.
        foreach (var (prefix, count) in new[] { (GlobalDefines.SK_PUMP_AREA_LEVEL, 4), (GlobalDefines.SK_PAY_AREA_LEVEL, 3), (GlobalDefines.SK_CARWASH_AREA_LEVEL, 1) })
            for (int i = 0; i < count; i++) PlayerPrefs.SetInt(prefix + i, 0);
        PlayerPrefs.SetString(GlobalDefines.SK_MONEY, "5000000");
        PlayerPrefs.Save();
        _boot.StartInView();
        _boot.Host.RunFrames(2);
        Assert.False(InGameRect("Franchise").SceneObject.ActiveInHierarchy);

        _boot.Parts.CarWashes[1].UpgradeLevel();
        _boot.Host.RunFrames(2);
        Assert.True(InGameRect("Franchise").SceneObject.ActiveInHierarchy);

        _boot.Click(InGameRect("Franchise"));
        _boot.Host.RunSeconds(1);
        Assert.Equal("A sale now adds no star: earn more first", Panel._gainText!.Value);
        Assert.False(Panel._sellButton!.Interactable);
        Panel.BtnOnSell();
        Assert.False(Panel._pIsConfirming);
        Assert.False(Franchise._pInstance!.Sell());
        Assert.Equal(0, _boot.Parts.Pumps[0]._pLevel);
    }
}
