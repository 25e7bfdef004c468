/*
 * Drives the debug menu as a user would, through a MenuFixture that steps a headless host with
 * scripted keys and pointer. A test makes the fixture first, opens the menu by holding F3, moves
 * about with clicks and Escape, and then reads the navigation stack, the labels or the shown text.
 * Input takes effect only when the host steps a frame, so how many frames run between two actions
 * matters. The menu manager is reached through static members, and disposing the fixture sets the
 * menu permission back to its default.
 */
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Debug;

public sealed class MenuNavigationTests
{
    [Fact]
    public void Holding_f3_for_the_hold_time_opens_the_main_page_and_a_shorter_hold_does_not()
    {
        using var menu = new MenuFixture();

        menu.Input.SetKey(KeltraDebugMenuManager.LAUNCH_KEY, true);
        menu.Host.RunSeconds(KeltraDebugMenuManager.HOLD_TIME_TO_SHOW_MENU - 0.5f);
        // The release needs frames of its own, or the manager would see one unbroken hold.
        menu.Input.SetKey(KeltraDebugMenuManager.LAUNCH_KEY, false);
        menu.Host.RunFrames(2);
        Assert.False(menu.Manager._pIsOpen);

        // The timer starts again from nothing: a second short hold does not add up with the first.
        menu.Input.SetKey(KeltraDebugMenuManager.LAUNCH_KEY, true);
        menu.Host.RunSeconds(KeltraDebugMenuManager.HOLD_TIME_TO_SHOW_MENU - 0.5f);
        Assert.False(menu.Manager._pIsOpen);
        // The second hold is now 0.1 seconds over the hold time, counted from its own start.
        menu.Host.RunSeconds(0.6f);

        Assert.True(menu.Manager._pIsOpen);
        Assert.IsType<KeltraDebugMenu_MainMenu>(menu.Page);
    }

    [Fact]
    public void After_closing_the_launch_key_must_be_let_go_before_a_new_hold_opens_it_again()
    {
        using var menu = new MenuFixture();
        menu.Input.SetKey(KeltraDebugMenuManager.LAUNCH_KEY, true);
        menu.Host.RunSeconds(KeltraDebugMenuManager.HOLD_TIME_TO_SHOW_MENU + 0.1f);
        // F3 is still down while Escape closes the menu, so the long wait that follows continues
        // the old hold and must not count as a new one.
        menu.Tap(Key.Escape);

        menu.Host.RunSeconds(KeltraDebugMenuManager.HOLD_TIME_TO_SHOW_MENU + 1f);
        Assert.False(menu.Manager._pIsOpen);

        menu.Input.SetKey(KeltraDebugMenuManager.LAUNCH_KEY, false);
        // One frame with the key up is enough to make the next press a new hold.
        menu.Host.Step();
        menu.Input.SetKey(KeltraDebugMenuManager.LAUNCH_KEY, true);
        menu.Host.RunSeconds(KeltraDebugMenuManager.HOLD_TIME_TO_SHOW_MENU + 0.1f);
        Assert.True(menu.Manager._pIsOpen);
    }

    [Fact]
    public void Where_the_menu_is_not_allowed_no_hold_opens_it()
    {
        using var menu = new MenuFixture();
        // Switched off after the fixture has already made the manager, so permission has to be
        // checked on opening and not just on creation. Both ways in are tried, the held key and
        // the direct call.
        KeltraDebugMenuManager._pIsMenuAllowed = false;

        menu.Open();
        KeltraDebugMenuManager.OpenMenu();

        Assert.False(menu.Manager._pIsOpen);
    }

    [Fact]
    public void Pages_push_on_the_stack_and_escape_and_the_back_button_pop_them_until_the_menu_closes()
    {
        using var menu = new MenuFixture();
        menu.Open();

        menu.Click(KeltraDebugMenu_SystemInfo.MENU_NAME);
        menu.Click(KeltraDebugMenu_SystemInfo.QUALITY_MENU_NAME);
        // The stack runs from the main page at index 0 up to the shown page on top.
        Assert.Equal([KeltraDebugMenu_MainMenu.MENU_NAME, KeltraDebugMenu_SystemInfo.MENU_NAME, KeltraDebugMenu_SystemInfo.QUALITY_MENU_NAME],
            menu.Manager._pNavigationStack.Select(p => p._pName));
        // The page below stays shown, at its own depth.
        Assert.True(menu.Manager._pNavigationStack[1]._pIsShowing);
        // Depth is the place in the stack, counted from 0: main page 0, system info 1, quality 2.
        // A page that is not shown has -1, as checked at the end.
        Assert.Equal(2, menu.Page!._pMenuDepth);

        menu.Tap(Key.Escape);
        Assert.Equal(KeltraDebugMenu_SystemInfo.MENU_NAME, menu.Page!._pName);
        menu.Click(KeltraDebugMenu.BACK_BUTTON_LABEL);
        Assert.IsType<KeltraDebugMenu_MainMenu>(menu.Page);
        menu.Tap(Key.Escape);

        Assert.False(menu.Manager._pIsOpen);
        Assert.False(menu.Manager._pMainMenu!._pIsShowing);
        Assert.Equal(-1, menu.Manager._pMainMenu._pMenuDepth);
    }

    [Fact]
    public void Going_back_on_a_closed_menu_and_opening_an_open_one_change_nothing()
    {
        using var menu = new MenuFixture();
        menu.Manager.NavigateToPrevious();
        KeltraDebugMenuManager.NavigateBack();
        Assert.False(menu.Manager._pIsOpen);

        menu.Open();
        // Going one page deep makes the check count: a menu that opened anew would drop back to
        // the main page or push it again.
        menu.Click(KeltraDebugMenu_BuildInfo.MENU_NAME);
        menu.Manager.OnShow();
        KeltraDebugMenuManager.OpenMenu();

        Assert.Equal(2, menu.Manager._pNavigationStack.Count);
        Assert.Equal(KeltraDebugMenu_BuildInfo.MENU_NAME, menu.Page!._pName);
    }

    [Fact]
    public void The_main_page_lists_the_profiler_switch_and_every_registered_page_once_in_registration_order()
    {
        using var menu = new MenuFixture();
        var game = new KeltraDebugMenu("MONEY");
        KeltraDebugMenuManager.RegisterRootDebugMenu(game);
        // The second registration of the same page must be ignored, or MONEY would be listed
        // twice.
        KeltraDebugMenuManager.RegisterRootDebugMenu(game);

        menu.Open();

        // The first label is the back button. MONEY comes last because the built-in pages were
        // registered when the manager was made.
        Assert.Equal(["...", "PROFILER [ ]", "SYSTEM INFO", "BUILD INFO", "SCENE HIERARCHY", "SCENE LOADER", "ASSET REPORT", "MONEY"], menu.Labels);
        menu.Click("PROFILER [ ]");
        Assert.True(KeltraProfilerOverlay._pIsEnabled);
        // The label carries the state of the switch, so the button has to be looked up by its new
        // text after the click.
        Assert.Contains("PROFILER [X]", menu.Labels);
    }

    [Fact]
    public void The_profiler_counts_frames_not_the_steps_a_long_frame_runs()
    {
        using var menu = new MenuFixture();
        Time.SimulationStep = 1f / 60f;
        // A frame of 0.1 seconds holds about six simulation steps of 1/60. Counting frames gives
        // 10 a second at 100 ms each, while counting steps would give about 60.
        menu.Host.FixedDeltaTime = 0.1f;
        KeltraProfilerOverlay._pIsEnabled = true;

        menu.Host.RunSeconds(1f);

        Assert.StartsWith("10.0 fps  100.00 ms", KeltraProfilerOverlay._pText);
    }

    [Fact]
    public void A_page_is_found_and_unregistered_by_name_even_after_it_retitled_itself()
    {
        using var menu = new MenuFixture();
        var hierarchy = (KeltraDebugMenu_SceneHierarchy)KeltraDebugMenuManager.FindRootDebugMenu(KeltraDebugMenu_SceneHierarchy.MENU_NAME)!;
        var obj = new SceneObject("Pump");
        hierarchy.SetCurrentObject(obj.Transform);
        // The shown name now differs from the one the page was registered under, and the lookups
        // that follow must still work with the registered name.
        Assert.Equal("SCENE HIERARCHY: /Pump", hierarchy._pName);

        Assert.True(KeltraDebugMenuManager.HasRootDebugMenu("SCENE HIERARCHY"));
        KeltraDebugMenuManager.UnregisterRootDebugMenu("SCENE HIERARCHY");
        Assert.False(KeltraDebugMenuManager.HasRootDebugMenu("SCENE HIERARCHY"));

        var money = new KeltraDebugMenu("MONEY");
        KeltraDebugMenuManager.RegisterRootDebugMenu(money);
        KeltraDebugMenuManager.UnregisterRootDebugMenu(money);
        // An unknown name is passed over without an exception.
        KeltraDebugMenuManager.UnregisterRootDebugMenu("NOT THERE");
        Assert.DoesNotContain(money, KeltraDebugMenuManager._pRootMenus);
    }

    [Fact]
    public void Buttons_are_numbered_per_page_and_a_cleared_page_gets_a_new_back_button_with_the_next_number()
    {
        using var menu = new MenuFixture();
        var page = new KeltraDebugMenu("MONEY");
        Assert.Equal(["MONEY_Button_0"], page._pButtons.Select(b => b._buttonId));
        Assert.Equal("...", page._pButtons[0]._buttonText);

        var add = new KeltraDebugMenuButton(page, "Add 100", null);
        page.AddButton(add);
        // Adding a button that is already on the page changes nothing, so the count stays at 2
        // with the back button.
        page.AddButton(add);
        Assert.Equal("MONEY_Button_1 [KeltraDebugMenuButton]", add.ToString());
        Assert.Equal(2, page._pButtons.Count);

        page.RemoveAllButtons();
        // The counter goes on after clearing: 0 was the first back button and 1 was "Add 100", so
        // the new back button gets 2 and no id is used twice on the page.
        Assert.Equal(["MONEY_Button_2"], page._pButtons.Select(b => b._buttonId));
        Assert.Equal("...", page._pButtons[0]._buttonText);
    }

    [Fact]
    public void Written_info_text_shows_until_refresh_info_brings_back_the_pages_own_text()
    {
        using var menu = new MenuFixture();
        int calls = 0;
        var page = new KeltraDebugMenu("MONEY");
        // The counter in the text shows how often the function has been called, which tells a
        // fresh text from a kept one.
        page.AddInfoTextFunction(() => "balance " + ++calls, addTextRefreshButton: true);
        KeltraDebugMenuManager.RegisterRootDebugMenu(page);
        menu.Open();
        menu.Click("MONEY");
        Assert.Equal("balance 1", page._pDebugText);

        page._pInfoText = "written";
        Assert.Equal("written", page._pDebugText);
        // A few frames go by to show that drawing the page does not replace the written text.
        menu.Host.RunFrames(3);
        Assert.Equal("written", page._pDebugText);

        menu.Click(KeltraDebugMenu.REFRESH_BUTTON_LABEL);
        Assert.Equal("balance 2", page._pDebugText);
        // Reading _pInfoText calls the function again, so it is one ahead of the text the page
        // shows.
        Assert.Equal("balance 3", page._pInfoText);
    }

    [Fact]
    public void While_open_the_menu_blocks_the_back_button_and_the_escape_that_closes_it_does_not_reach_a_panel()
    {
        using var menu = new MenuFixture();
        bool blocked = false;
        var backButton = new BooleanStateRequests(s => blocked = s, () => blocked, false);
        // Gives the menu a request object tied to the local flag, so the test can see directly
        // when the block is set and lifted.
        KeltraDebugMenuManager._pBackButtonRequests = backButton;
        // A game panel that Escape closes unless the back button is blocked, checked after the menu's own step.
        int panelCloses = 0;
        var panel = new SceneObject("Panel").AddComponent<BackPanel>();
        panel.IsBlocked = () => blocked;
        panel.OnBack = () => panelCloses++;

        menu.Open();
        Assert.True(blocked);
        menu.Click(KeltraDebugMenu_BuildInfo.MENU_NAME);
        menu.Tap(Key.Escape);
        // Only one frame is stepped here, where Tap would run two, because the check is about the
        // very frame in which the menu closes. The Escape before it merely went back to the main
        // page.
        menu.Input.TapKey(Key.Escape);
        menu.Host.Step();
        // The frame the menu closed in: the panel saw Escape but the back button was still blocked.
        Assert.False(menu.Manager._pIsOpen);
        Assert.True(blocked);
        Assert.Equal(0, panelCloses);

        // The block is lifted a frame after closing, when that Escape is no longer a new press, so
        // the panel reacts only to the next one.
        menu.Host.Step();
        Assert.False(blocked);
        menu.Tap(Key.Escape);
        Assert.Equal(1, panelCloses);
    }

    /// <summary>What a game panel does with the back button: closes on Escape unless it is blocked.</summary>
    sealed class BackPanel : Component
    {
        /// <summary>
        /// Both delegates have defaults because AddComponent creates the panel before the test can
        /// assign them.
        /// </summary>
        public Func<bool> IsBlocked = () => false;
        public Action OnBack = () => { };

        protected override void LateUpdate()
        {
            if (Forecourt.Engine.Input.BackButtonPressed && !IsBlocked()) OnBack();
        }
    }
}
