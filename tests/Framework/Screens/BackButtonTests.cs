/*
 * Checks how a device back press travels: dropped while a block request is open, otherwise offered
 * to the subscribers of BackButtonHandler's static event, which share one by-ref flag. Each test
 * builds its own ScreenFixture, whose Tap runs two frames per key press, and reads the outcome
 * from counters, the log or a screen's BackPresses. The debug menu test also changes a static
 * permission, so it saves the old value first and restores it in a finally block.
 */
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Screens;

public sealed class BackButtonTests
{
    [Fact]
    public void The_button_stays_blocked_while_any_source_holds_a_block_and_presses_meanwhile_are_dropped()
    {
        using var f = new ScreenFixture();
        int presses = 0;
        BackButtonHandler.DOnDeviceBackButtonPressed count = (ref bool _) => presses++;
        BackButtonHandler._pOnDeviceBackButtonPressed += count;
        var a = new BooleanStateRequests.Context("A");
        var b = new BooleanStateRequests.Context();

        f.BackButton.BlockBackButton(true, a);
        // Asking twice with the same context counts as one request: the single release of A below
        // is enough, or the last tap would not arrive.
        f.BackButton.BlockBackButton(true, a);
        f.BackButton.BlockBackButton(true, b);
        f.Tap(Key.Escape);
        f.BackButton.BlockBackButton(false, a);
        f.Tap(Key.Escape);
        Assert.Equal(0, presses);

        f.BackButton.BlockBackButton(false, b);
        // Idle frames give a stored press the chance to arrive late; the count staying at 0 shows
        // the two taps were dropped, not queued.
        f.Host.RunFrames(3);
        Assert.Equal(0, presses);
        f.Tap(Key.Escape);
        Assert.Equal(1, presses);
        // A context made without a name is logged as Anon.
        Assert.Contains("[ScreenFacade] BlockBackButton: True, Anon", f.Log.All);
        Assert.Contains("[ScreenFacade] BlockBackButton: False, A", f.Log.All);
        BackButtonHandler._pOnDeviceBackButtonPressed -= count;
    }

    [Fact]
    public void Handlers_share_one_flag_in_subscription_order_and_one_that_throws_keeps_the_press_from_no_one()
    {
        using var f = new ScreenFixture();
        // With rethrowing off, the exception ends up in the error log and the call goes on to the
        // next handler.
        HookFailures.Rethrow = false;
        var seen = new List<bool>();
        BackButtonHandler.DOnDeviceBackButtonPressed first = (ref bool handled) => handled = true;
        BackButtonHandler.DOnDeviceBackButtonPressed broken = (ref bool _) => throw new InvalidOperationException("broken");
        BackButtonHandler.DOnDeviceBackButtonPressed last = (ref bool handled) => seen.Add(handled);
        BackButtonHandler._pOnDeviceBackButtonPressed += first;
        BackButtonHandler._pOnDeviceBackButtonPressed += broken;
        BackButtonHandler._pOnDeviceBackButtonPressed += last;

        f.BackButton.OnDeviceBackButtonPressed();

        // One entry, true: the last handler ran despite the throw before it and saw the flag the
        // first one had set.
        Assert.Equal([true], seen);
        Assert.Contains(f.Log.Errors, e => e.StartsWith("[BackButtonHandler] A back-button handler") && e.Contains(" threw InvalidOperationException: broken\n"));
    }

    [Fact]
    public void The_escape_that_closes_the_debug_menu_never_closes_a_game_panel_too()
    {
        using var f = new ScreenFixture();
        var allowed = KeltraDebugMenuManager._pIsMenuAllowed;
        try
        {
            KeltraDebugMenuManager._pIsMenuAllowed = true;
            // Menu and handler hold the same request set, which is how opening the menu disables
            // the game's back button.
            Assert.Same(f.BackButton._pBackButtonDisableRequests, KeltraDebugMenuManager._pBackButtonRequests);
            var game = f.Screen("Game");
            game.HandlesBack = true;
            f.Facade.ShowScreen(game, false, true, null);

            KeltraDebugMenuManager.OpenMenu();
            f.Host.Step();
            Assert.True(f.BackButton._pIsBackButtonDisabled);
            f.Tap(Key.Escape);

            Assert.False(KeltraDebugMenuManager._pInstanceIfAlive!._pIsOpen);
            // Tap has run both its frames and the block is already gone, yet the press that closed
            // the menu did not reach the game.
            Assert.Equal(0, game.BackPresses);
            Assert.False(f.BackButton._pIsBackButtonDisabled);
            f.Tap(Key.Escape);
            Assert.Equal(1, game.BackPresses);
        }
        finally
        {
            KeltraDebugMenuManager._pIsMenuAllowed = allowed;
        }
    }
}
