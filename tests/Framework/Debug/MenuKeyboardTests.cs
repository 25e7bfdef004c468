/*
 * Works the debug menu by keyboard alone, and checks that its keys do not reach the game's own UI
 * while it is open. Each test opens the menu through MenuFixture, taps keys and reads the focused
 * button from the manager. A tap runs one frame with the key down and one with it up, so repeated
 * taps count singly. The tests rely on the six-column grid and on "..." being the first button of
 * each page.
 */
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Debug;

/// <summary>The menu without a mouse: the arrow keys move a focus over the top page's buttons, Enter presses the focused one.</summary>
public sealed class MenuKeyboardTests
{
    [Fact]
    public void A_page_opens_with_the_focus_past_the_back_button_and_the_arrows_follow_the_grid()
    {
        using var menu = new MenuFixture();
        menu.Open();
        // Number 0 is "...", so a fresh page starts on button 1. Enter pressed straight away then
        // opens something instead of going back.
        Assert.Equal("PROFILER [ ]", menu.Manager._pFocusedButton!._buttonText);

        menu.Tap(Key.RightArrow);
        Assert.Equal("SYSTEM INFO", menu.Manager._pFocusedButton!._buttonText);
        menu.Tap(Key.LeftArrow);
        // Down and to the side lies within reach: the second row holds only its first cell.
        menu.Tap(Key.DownArrow);
        Assert.Equal("ASSET REPORT", menu.Manager._pFocusedButton!._buttonText);
        // The focus is now in the first column, so going up lands on "..." and not on PROFILER,
        // where the way down began.
        menu.Tap(Key.UpArrow);
        Assert.Equal("...", menu.Manager._pFocusedButton!._buttonText);
        // Nothing lies further left: the focus stays.
        menu.Tap(Key.LeftArrow);
        Assert.Equal("...", menu.Manager._pFocusedButton!._buttonText);
    }

    [Fact]
    public void Enter_presses_the_focused_button_and_going_back_puts_the_focus_on_the_button_that_opened_the_page()
    {
        using var menu = new MenuFixture();
        menu.Open();
        menu.Tap(Key.RightArrow);
        menu.Tap(Key.Enter);
        Assert.Equal(KeltraDebugMenu_SystemInfo.MENU_NAME, menu.Page!._pName);
        // Only the top page is in reach.
        Assert.Same(menu.Page, menu.Manager._pFocusedButton!._parentMenu);

        menu.Tap(Key.Escape);

        Assert.IsType<KeltraDebugMenu_MainMenu>(menu.Page);
        // A page opened afresh would put the focus on PROFILER. SYSTEM INFO shows that the menu
        // remembered which button was pressed.
        Assert.Equal("SYSTEM INFO", menu.Manager._pFocusedButton!._buttonText);
    }

    [Fact]
    public void Moving_the_focus_past_the_visible_rows_scrolls_the_grid_to_show_it()
    {
        using var menu = new MenuFixture();
        var page = new KeltraDebugMenu("MANY");
        // Starts at 1 because the page brings its own "..." button. That makes 40 buttons, or
        // seven rows of six, more than the view can show.
        for (int i = 1; i < 40; i++) page.AddButton(new KeltraDebugMenuButton(page, "B" + i, null));
        KeltraDebugMenuManager.RegisterRootDebugMenu(page);
        menu.Open();
        menu.Click("MANY");

        // The focus begins on button 1 in row 0, so five steps down reach button 31, and 31 / 6
        // gives row 5.
        for (int i = 0; i < 5; i++) menu.Tap(Key.DownArrow);

        var focused = menu.Manager._pFocusedButton!;
        int row = page._pButtons.ToList().IndexOf(focused) / page._pColumnCount;
        Assert.Equal(5, row);
        // The cells of a row share their top and bottom, so the row's first cell will do. The view
        // runs from the scroll offset to that offset plus the area's height, and the cell must lie
        // wholly inside.
        var cell = menu.Manager.GetButtonPosition(row * page._pColumnCount, page);
        float top = page._pButtonScrollPosition.Y, bottom = top + menu.Manager._pMenuButtonArea.Height;
        Assert.True(cell.Y >= top && cell.YMax <= bottom, $"row 5 at {cell.Y}..{cell.YMax}, view {top}..{bottom}");
    }

    [Fact]
    public void Tab_and_shift_tab_walk_the_buttons_in_order_round_the_end()
    {
        using var menu = new MenuFixture();
        menu.Open();
        menu.Click(KeltraDebugMenu_SystemInfo.MENU_NAME);
        Assert.Equal(KeltraDebugMenu_SystemInfo.QUALITY_MENU_NAME, menu.Manager._pFocusedButton!._buttonText);

        // The page has three buttons: "...", QUALITY and DEVICE ANALYSER. From 1, Tab goes to 2
        // and then round to 0; with shift held it goes from 0 back round to 2.
        menu.Tap(Key.Tab);
        Assert.Equal(KeltraDebugMenu_SystemInfo.ANALYSER_MENU_NAME, menu.Manager._pFocusedButton!._buttonText);
        menu.Tap(Key.Tab);
        Assert.Equal("...", menu.Manager._pFocusedButton!._buttonText);
        menu.Input.SetKey(Key.LeftShift, true);
        menu.Tap(Key.Tab);
        Assert.Equal(KeltraDebugMenu_SystemInfo.ANALYSER_MENU_NAME, menu.Manager._pFocusedButton!._buttonText);
    }

    [Fact]
    public void While_the_menu_is_open_its_keys_neither_move_nor_press_the_games_focus_and_after_it_closes_they_do_again()
    {
        using var menu = new MenuFixture();
        var clicks = new List<string>();
        var canvas = new SceneObject("Game UI").AddComponent<Canvas>();
        var buy = GameButton(canvas, "Buy", 100, clicks);
        GameButton(canvas, "Info", 400, clicks);
        var navigator = new SceneObject("Navigator").AddComponent<DpadNavigator>();
        var screen = new DpadButtonScreen();
        screen.AddButtonsUnder(canvas.Transform);
        // The navigator is told of the screen in two calls, shown and then complete. After the
        // next step the focus is on Buy, which is the starting point the checks below depend on.
        navigator._pDpadUI.OnShowScreen(screen);
        navigator._pDpadUI.OnShowScreenComplete(screen);
        menu.Host.Step();

        menu.Open();
        menu.Tap(Key.RightArrow);
        // Moves the game's focus by a direct call, not by a key, so the open menu has to hold back
        // this way in as well.
        navigator.CycleFocus();
        menu.Tap(Key.Enter);

        // The right arrow and the cycle left Buy focused, and Enter clicked nothing. The game's
        // highlight is withheld too, so two focus marks never show at once.
        Assert.Same(buy, UiFocus.Button);
        Assert.Empty(clicks);
        Assert.False(UiFocus.TryGetHighlightRect(out _));

        // Enter opened a page of the menu: Escape goes back to the main page and then closes the menu.
        Assert.Equal(KeltraDebugMenu_SystemInfo.MENU_NAME, menu.Page!._pName);
        menu.Tap(Key.Escape);
        menu.Tap(Key.Escape);
        Assert.False(menu.Manager._pIsOpen);
        menu.Tap(Key.RightArrow);
        menu.Tap(Key.Enter);

        // Just one click in all: Right moved from Buy to Info and Enter pressed it. A key held
        // over from the time the menu was open would have added another entry or moved the focus
        // elsewhere.
        Assert.Equal(["Info"], clicks);
    }

    static Button GameButton(Canvas canvas, string name, float x, List<string> clicks)
    {
        var rt = new SceneObject(name, canvas.Transform).AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = System.Numerics.Vector2.Zero;
        // Buttons differ in x alone. Buy starts at 100 and Info at 400, each 200 wide, which
        // leaves a gap of 100 between them, so Right from Buy has one place to go.
        rt.AnchoredPosition = new System.Numerics.Vector2(x, 100);
        rt.SizeDelta = new System.Numerics.Vector2(200, 80);
        rt.SceneObject.AddComponent<Image>();
        var button = rt.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }
}
