/*
 * Drives ScreenFacade through a headless ScreenFixture: registering and finding screens, sorting
 * them by depth, lending flows for popups, tracking the current screen and location, passing on
 * back presses, and drawing the developer overlay. One main flow holds the game's screen and each
 * popup borrows an overlay flow from a limited pool, so many tests show a game screen first, stack
 * popups over it and then read the facade's state and log. Frames advance only when a test steps
 * the host or taps a key; checks right after a call rely on its effect being immediate.
 */
using System.Numerics;
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Screens;

public sealed class ScreenFacadeTests
{
    [Fact]
    public void Screens_are_found_by_name_and_the_first_of_a_class_stays_its_instance()
    {
        using var f = new ScreenFixture();
        var first = f.Screen<SingleScreen>("One");
        var second = f.Screen<SingleScreen>("Two");

        // The clash over the class instance costs the second screen only that role; it is still
        // registered under its own name.
        Assert.Same(second, f.Facade.FindScreen("Two"));
        Assert.Same(first, f.Facade.GetScreenInstance<SingleScreen>());
        Assert.Contains($"[ScreenFacade] Different {typeof(SingleScreen).FullName} singleton already registered!", f.Log.Errors);
        // Names are matched by case, so "one" does not find "One".
        Assert.Null(f.Facade.FindScreen("one"));
    }

    [Fact]
    public void A_loaded_template_is_named_like_the_template_registered_and_hidden()
    {
        using var f = new ScreenFixture();
        var template = new SceneObject("PopupTemplate");
        var prefab = template.AddComponent<TestScreen>();
        Assets.RegisterTemplate("PopupTemplate", template);

        var screen = f.Facade.LoadScreenPrefab(prefab)!;

        Assert.Equal("PopupTemplate", screen._pScreenName);
        Assert.Same(screen, f.Facade.FindScreen("PopupTemplate"));
        // The loaded copy is placed under the facade's main canvas, where its siblings are sorted
        // for drawing.
        Assert.Same(f.Canvas.Transform, screen.Transform.Parent);
        Assert.False(screen.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Screens_below_the_facade_are_registered_at_its_start_and_told_once_when_the_round_ends()
    {
        using var f = new ScreenFixture();
        var root = new SceneObject("Facade 2");
        // The root stays inactive until Placed hangs below it, so the facade's start, run by the
        // step after activation, already finds the screen there.
        root.SetActive(false);
        var facade = root.AddComponent<ScreenFacade>();
        var placed = new SceneObject("Placed", root.Transform).AddComponent<CountingScreen>();
        placed.SceneObject.SetActive(false);
        root.SetActive(true);
        f.Host.Step();

        Assert.Same(placed, facade.FindScreen("Placed"));
        Assert.Equal(1, placed.NewScreensRegistered);
    }

    [Fact]
    public void Screens_are_drawn_by_depth_with_equal_depths_in_registration_order()
    {
        using var f = new ScreenFixture();
        var top = f.Screen("Top", 5);
        var first = f.Screen("First", 1);
        var second = f.Screen("Second", 1);
        var bottom = f.Screen("Bottom", 0);

        // Sorted by depth 0, 1, 1, 5; First precedes Second only because it was registered
        // earlier.
        Assert.Equal(["Bottom", "First", "Second", "Top"], Order(f));

        // Outside a registration round a new depth re-sorts at once, with no frame needed: 9 moves
        // Bottom past Top's 5.
        bottom._pDepth = 9;
        Assert.Equal(["First", "Second", "Top", "Bottom"], Order(f));
    }

    [Fact]
    public void A_depth_change_during_registration_waits_for_the_round_to_end()
    {
        using var f = new ScreenFixture();
        var a = f.Screen("A", 1);
        var b = f.Screen("B", 2);
        f.Facade.BeginScreenRegistrationJob();

        // Depth 3 puts A behind B's 2, but the open round holds the sort back, so the old order
        // stands until the round is ended.
        a._pDepth = 3;
        Assert.Equal(["A", "B"], Order(f));

        f.Facade.EndScreenRegistrationJob();
        Assert.Equal(["B", "A"], Order(f));
    }

    /// <summary>
    /// Reads the drawing order from the canvas's children, first to last; a later sibling is drawn
    /// over an earlier one.
    /// </summary>
    static string[] Order(ScreenFixture f) =>
        f.Canvas.Transform.Children.Select(c => c.SceneObject.Name).ToArray();

    [Fact]
    public void A_screen_name_that_is_empty_shows_nothing_silently_and_an_unknown_one_is_named_in_an_error()
    {
        using var f = new ScreenFixture();

        f.Facade.ShowScreen("", false, true, null);
        Assert.Empty(f.Log.Errors);
        f.Facade.ShowScreen("Nowhere", false, true, null);

        Assert.Equal(["ScreenFacade: Failed to find screen: Nowhere"], f.Log.Errors);
        Assert.Null(f.Facade._pCurrentScreen);
    }

    [Fact]
    public void Overlays_open_up_to_the_pool_and_one_ending_makes_room_for_another()
    {
        using var f = new ScreenFixture();
        var game = f.Screen("Game");
        // The fixture allows four flows by default: one goes to the main screen, three are left
        // for overlays, so the fourth popup finds none.
        var popups = Enumerable.Range(1, 4).Select(i => f.Screen("Popup" + i)).ToArray();
        f.Facade.ShowScreen(game, false, true, null);
        int calls = 0;

        for (int i = 0; i < 3; i++) f.Facade.ShowPopupOverlay(popups[i], null, null);
        f.Facade.ShowPopupOverlay(popups[3], () => calls++, () => calls++);

        Assert.Single(f.Log.Errors, e => e == "ScreenFacade: ShowScreenInNewFlow: Failed to create new flow");
        Assert.False(popups[3]._pIsShowing);
        // A refused popup runs neither of its callbacks, so a caller cannot count on them to learn
        // of the refusal.
        Assert.Equal(0, calls);
        Assert.Equal("Game.Popup1.Popup2.Popup3", f.Facade._pCurrentLocation);
        Assert.Same(popups[2], f.Facade._pCurrentScreen);

        int ended = 0;
        // Ending a popup in the middle takes just its own name out of the location; Popup3 above
        // it stays open.
        popups[1].EndFlow(() => ended++);
        Assert.Equal(1, ended);
        Assert.Equal("Game.Popup1.Popup3", f.Facade._pCurrentLocation);
        Assert.Equal("Game.Popup1.Popup2.Popup3", f.Facade._pPreviousLocation);
        f.Facade.ShowPopupOverlay(popups[3], () => calls++, () => calls++);
        Assert.True(popups[3]._pIsShowing);
        // The freed flow was lent again, and one of the two callbacks has run while the popup is
        // still open.
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_popup_asked_for_twice_is_refused_the_second_time_and_leaves_no_flow_behind()
    {
        using var f = new ScreenFixture();
        var game = f.Screen("Game");
        var popup = f.Screen("Popup");
        f.Facade.ShowScreen(game, false, true, null);
        f.Facade.ShowPopupOverlay(popup, null, null);
        int calls = 0;

        f.Facade.ShowPopupOverlay(popup, () => calls++, () => calls++);

        Assert.Equal(0, calls);
        Assert.Single(f.Log.Errors, e => e.Contains("'Popup' is already shown in another flow"));
        // The main flow and the popup's own; a flow borrowed for the refused request and not
        // returned would make this 3.
        Assert.Equal(2, f.Facade._pActiveScreenFlows.Count);

        // Once the popup ends the game is current again, and every overlay flow is free.
        popup.EndFlow(null);
        Assert.Same(game, f.Facade._pCurrentScreen);
        Assert.Equal("Game", f.Facade._pCurrentLocation);
        // Three more overlays fill the limit of four beside the main flow, so they all show only
        // if the refused request kept no flow.
        var others = Enumerable.Range(1, 3).Select(i => f.Screen("Other" + i)).ToArray();
        foreach (var other in others) f.Facade.ShowPopupOverlay(other, null, null);
        Assert.All(others, o => Assert.True(o._pIsShowing));
    }

    [Fact]
    public void A_popup_over_a_screen_of_the_same_depth_stays_on_top_for_the_current_screen_and_the_location()
    {
        using var f = new ScreenFixture();
        var game = f.Screen("Game");
        var popup = f.Screen("Popup");
        f.Facade.ShowScreen(game, false, true, null);
        f.Facade.ShowPopupOverlay(popup, null, null);

        // Any later change re-sorts the flows; equal depths must keep the order they were lent in.
        game.AddLayer(f.Screen("Hud"));
        // Both screens have depth 0, so a re-sort that did not keep ties in order could put Game
        // over Popup.
        f.Main.ShowScreen(game, false, false, null);

        Assert.Same(popup, f.Facade._pCurrentScreen);
        Assert.Equal("Game.Popup", f.Facade._pCurrentLocation);
        Assert.True(f.Facade.IsScreenOnTop(popup));
    }

    [Fact]
    public void The_location_and_its_event_change_only_when_the_joined_names_differ()
    {
        using var f = new ScreenFixture();
        var game = f.Screen("Game");
        int changes = 0;
        ScreenFacade._pOnCurrentLocationChanged += () => changes++;

        f.Facade.ShowScreen(game, false, true, null);
        // Showing Game again joins to the same "Game", so the event is not raised a second time.
        f.Facade.ShowScreen(game, false, false, null);

        Assert.Equal(1, changes);
        Assert.Equal("Game", f.Facade._pCurrentLocation);
    }

    [Fact]
    public void When_the_top_flow_shows_a_layer_the_current_screen_comes_from_the_flow_below()
    {
        using var f = new ScreenFixture();
        var game = f.Screen("Game");
        var banner = f.Screen("Banner");
        // A layer adds its name to the location but is passed over when the current screen is
        // looked up.
        banner._isLayer = true;
        f.Facade.ShowScreen(game, false, true, null);

        f.Facade.ShowPopupOverlay(banner, null, null);

        Assert.Same(game, f.Facade._pCurrentScreen);
        Assert.Equal("Game.Banner", f.Facade._pCurrentLocation);
    }

    [Fact]
    public void An_overlay_flow_that_went_back_to_the_pool_is_not_ended_again_and_never_closes_the_next_popup()
    {
        // Two flows leave a single overlay flow, which forces the second popup to reuse the one
        // First has given back.
        using var f = new ScreenFixture(flowCountMax: 2);
        var game = f.Screen("Game");
        var first = f.Screen("First");
        var second = f.Screen("Second");
        f.Facade.ShowScreen(game, false, true, null);
        f.Facade.ShowPopupOverlay(first, null, null);
        var firstFlow = first._pScreenFlow!;
        first.EndFlow(null);

        f.Facade.ShowPopupOverlay(second, null, null);
        Assert.Same(firstFlow, second._pScreenFlow);
        // First's flow now belongs to Second, so both late calls must be refused; each logs one
        // warning, hence the count of 2 below.
        first.EndFlow(null);
        first.NavigateBack(null);

        Assert.True(second._pIsShowing);
        Assert.Equal("Game.Second", f.Facade._pCurrentLocation);
        Assert.Equal(2, f.Log.Warnings.Count(w => w.Contains("'First' was shown in an overlay flow that has ended")));

        second.EndFlow(null);
        // Ending the pooled flow directly is refused as well, with a warning of its own, and only
        // the main flow stays active.
        firstFlow.End(null);
        Assert.Contains("[ScreenFlow] End: the flow has ended and is back in the pool; the request is ignored.", f.Log.Warnings);
        Assert.Single(f.Facade._pActiveScreenFlows);
    }

    [Fact]
    public void The_main_flow_keeps_its_screens_navigation_after_they_exit()
    {
        using var f = new ScreenFixture();
        var a = f.Screen("A");
        var b = f.Screen("B");
        f.Facade.ShowScreen(a, false, true, null);
        a.Navigate(b, false, true, null);

        // A is no longer the current screen here, but its link to the main flow outlives its exit,
        // unlike a popup's link to a lent flow, so the call still leads back from B to A.
        a.NavigateBack(null);

        Assert.Same(a, f.Facade._pCurrentScreen);
    }

    [Fact]
    public void The_back_button_reaches_the_current_screen_unless_an_earlier_handler_took_it()
    {
        using var f = new ScreenFixture();
        var game = f.Screen("Game");
        var popup = f.Screen("Popup");
        f.Facade.ShowScreen(game, false, true, null);
        f.Facade.ShowPopupOverlay(popup, null, null);

        f.Tap(Key.Escape);
        // The popup leaves the press unhandled, and still the game below does not get it: only the
        // current screen is asked.
        Assert.Equal((0, 1), (game.BackPresses, popup.BackPresses));

        // A flag that comes in as true means an earlier handler took the press, so the popup's
        // count stays at 1.
        bool handled = true;
        f.Facade.OnDeviceBackButtonPressed(ref handled);
        Assert.Equal(1, popup.BackPresses);
    }

    [Fact]
    public void A_destroyed_facade_leaves_the_static_events_and_destroyed_screens_leave_the_facade()
    {
        using var f = new ScreenFixture();
        var game = f.Screen<SingleScreen>("Game");
        f.Facade.ShowScreen(game, false, true, null);

        EngineObject.DestroyImmediate(game.SceneObject);
        // No frame is stepped after the destruction: the name, the class instance and the screen
        // list must be cleared at once.
        Assert.Null(f.Facade.FindScreen("Game"));
        Assert.Null(f.Facade.GetScreenInstance<SingleScreen>());
        Assert.DoesNotContain(game, f.Facade._pScreens);

        EngineObject.DestroyImmediate(f.Facade.SceneObject);
        // These counts belong to static events that outlive the facade; a subscription left behind
        // would keep calling a destroyed object.
        Assert.Equal(0, BackButtonHandler.HandlerCount);
        Assert.Equal(0, ScreenBase.DepthChangedHandlerCount);
        Assert.Null(Facades<ScreenFacade>.Instance);
    }

    [Fact]
    public void A_screen_point_on_an_overlay_canvas_is_the_same_point_and_a_world_canvas_needs_the_ui_camera()
    {
        using var f = new ScreenFixture();
        // On an overlay canvas one pixel is one world unit, so (300, 200) becomes (300, 200, 0).
        Assert.True(f.Facade.ScreenToCanvasWorldPoint(new Vector2(300, 200), out var point));
        Assert.Equal(new Vector3(300, 200, 0), point);

        var world = new SceneObject("World canvas").AddComponent<Canvas>();
        world.RenderMode = CanvasRenderMode.WorldSpace;
        // Without a UI camera the point cannot be projected onto a world-space canvas: the call
        // returns false and sets the out value to zero, replacing the earlier result.
        Assert.False(f.Facade.ScreenToCanvasWorldPoint(new Vector2(300, 200), world, out point));
        Assert.Equal(Vector3.Zero, point);
    }

    [Fact]
    public void The_developer_overlay_offers_the_debug_menu_only_where_it_is_allowed()
    {
        using var f = new ScreenFixture();
        var allowed = KeltraDebugMenuManager._pIsMenuAllowed;
        try
        {
            f.Tap(ScreenFacade.DEBUG_OVERLAY_KEY);
            Assert.True(f.Facade._pIsDebugOverlayShown);
            var button = Assert.Single(f.Facade._pDebugButtons);
            Assert.Equal(ScreenFacade.DEBUG_MENU_BUTTON_LABEL, button.Label);

            KeltraDebugMenuManager._pIsMenuAllowed = false;
            // The permission is read while the overlay is drawn, so each change needs a step
            // before the drawn commands show it.
            f.Host.Step();
            Assert.DoesNotContain(Gui.Commands, c => c.Text == ScreenFacade.DEBUG_MENU_BUTTON_LABEL);
            KeltraDebugMenuManager._pIsMenuAllowed = true;
            f.Host.Step();
            Assert.Contains(Gui.Commands, c => c.Text == ScreenFacade.DEBUG_MENU_BUTTON_LABEL);

            // Calls the button's action directly; no pointer click is simulated.
            button.OnPressed();
            Assert.True(KeltraDebugMenuManager._pInstanceIfAlive?._pIsOpen);
        }
        finally
        {
            KeltraDebugMenuManager._pIsMenuAllowed = allowed;
        }
    }

    [Fact]
    public void While_the_overlay_shows_a_new_location_floats_up_from_the_pool_and_goes_back_when_it_fades()
    {
        using var f = new ScreenFixture();
        var game = f.Screen("Game");
        f.Facade._pIsDebugOverlayShown = true;

        f.Facade.ShowScreen(game, false, true, null);
        var pool = FloatingTextPool._pInstance;
        Assert.Equal(1, pool._pActiveCount);
        // Two seconds are 20 frames of 0.1 s, enough for the text to fade out and return to the
        // pool.
        f.Host.RunSeconds(2f);

        Assert.Equal(0, pool._pActiveCount);
    }

    /// <summary>Counts how often it is told that new screens were registered.</summary>
    sealed class CountingScreen : ScreenBase
    {
        public int NewScreensRegistered;

        /// <summary>
        /// Counts the calls instead of setting a flag, so a second notice for the same round would
        /// be seen.
        /// </summary>
        public override void OnNewScreensRegistered() => NewScreensRegistered++;
    }
}
