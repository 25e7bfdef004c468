/*
 * Moves screens through the Main flow of a ScreenFixture and checks which screen is current, what
 * the history holds, what is logged and in which order callbacks run. Every test builds its own
 * fixture, so flow, clock and error log start afresh. Screens without tweens finish a move inside
 * the ShowScreen call and can be asserted on at once. Screens with TestTweener times stay in the
 * out or in stage until Host.RunSeconds passes those times, which is how a test gets to act in the
 * middle of a move.
 */
using KeltraEngine;

namespace Forecourt.Framework.Tests.Screens;

public sealed class ScreenFlowTests
{
    [Fact]
    public void Without_tweens_a_move_happens_within_the_call_and_the_change_is_told_before_the_callback()
    {
        using var f = new ScreenFixture();
        var a = f.Screen("A");
        var b = f.Screen("B");
        // Nothing is current yet, so the request to keep the current screen adds no entry; the
        // history checked at the end is [a], with no null before it.
        f.Main.ShowScreen(a, false, true, null);
        var told = new List<string>();
        // Subscribed after A is in, so the list starts with the move to B. The handler reads the
        // current screen when it runs, which proves that B is already current when the change is
        // told.
        f.Main._pOnScreenChanged += () => told.Add("changed to " + f.Main._pCurrentScreen?._pScreenName);

        f.Main.ShowScreen(b, false, true, () => told.Add("complete"));

        Assert.Equal(["changed to B", "complete"], told);
        Assert.False(a._pIsShowing);
        Assert.True(b._pIsShowing);
        Assert.Equal([a], f.Main._pScreenHistory);
    }

    [Fact]
    public void Going_back_brings_the_last_screen_of_the_history_and_leaves_the_present_one_out_of_it()
    {
        using var f = new ScreenFixture();
        var a = f.Screen("A");
        var b = f.Screen("B");
        int calls = 0;
        // The history is empty here and no screen moves, yet the callback still runs once, so a
        // caller waiting for it is not left hanging.
        f.Main.ShowPreviousScreen(() => calls++);
        Assert.Equal(1, calls);

        f.Main.ShowScreen(a, false, true, null);
        f.Main.ShowScreen(b, false, true, null);
        f.Main.ShowPreviousScreen(() => calls++);

        Assert.Same(a, f.Main._pCurrentScreen);
        // Going back takes A off the history and does not put B on it. Otherwise a second step
        // back would return to B and the two would alternate.
        Assert.Empty(f.Main._pScreenHistory);
        Assert.Equal(2, calls);
    }

    /// <summary>
    /// Showing A and then B leaves [A]. Going on to C with B kept gives [A, B], and without it [A].
    /// Clearing wins over keeping: with both flags true, B is not in the history either.
    /// </summary>
    [Theory]
    [InlineData(false, true, new[] { "A", "B" })]
    [InlineData(false, false, new[] { "A" })]
    [InlineData(true, true, new string[0])]
    [InlineData(true, false, new string[0])]
    public void The_history_keeps_the_screen_left_only_when_asked_and_not_cleared(bool doClearHistory, bool doAddCurrent, string[] history)
    {
        using var f = new ScreenFixture();
        var a = f.Screen("A");
        var b = f.Screen("B");
        var c = f.Screen("C");
        f.Main.ShowScreen(a, false, true, null);
        f.Main.ShowScreen(b, false, true, null);

        f.Main.ShowScreen(c, doClearHistory, doAddCurrent, null);

        Assert.Equal(history, f.Main._pScreenHistory.Select(s => s!._pScreenName));
    }

    [Fact]
    public void Ending_a_flow_puts_its_screen_into_the_history_and_tells_the_end_before_the_callback()
    {
        using var f = new ScreenFixture();
        var a = f.Screen("A");
        // Nothing is current, so this adds no entry. The [a] found later comes from End alone,
        // which takes no flag for keeping the screen.
        f.Main.ShowScreen(a, false, false, null);
        var told = new List<string>();
        f.Main._pOnEnd += () => told.Add("end");

        f.Main.End(() => told.Add("complete"));

        Assert.Null(f.Main._pCurrentScreen);
        Assert.Equal([a], f.Main._pScreenHistory);
        Assert.Equal(["end", "complete"], told);
    }

    [Fact]
    public void An_exiting_screen_holds_the_next_one_back_until_its_blocking_tween_out_is_done()
    {
        using var f = new ScreenFixture();
        // The blocking tween-out of 1 s sets how long the next screen waits; the other, of 2 s,
        // sets only how long A stays active.
        var a = f.Screen("A", 0, new TestTweener(Out: 1f, Blocking: true), new TestTweener(Out: 2f));
        var b = f.Screen("B");
        f.Main.ShowScreen(a, false, true, null);

        // B is requested but A remains the current screen through the whole out stage, so code
        // that reads _pCurrentScreen now still gets A.
        f.Main.ShowScreen(b, false, true, null);
        Assert.True(f.Main._pIsTransitioningOut);
        Assert.Same(a, f.Main._pCurrentScreen);
        f.Host.RunSeconds(0.9f);
        Assert.False(b._pIsShowing);

        // 0.9 + 0.2 = 1.1 s, just past the blocking second, so B may come in.
        f.Host.RunSeconds(0.2f);
        Assert.True(b._pIsShowing);
        Assert.Same(b, f.Main._pCurrentScreen);
        // Its non-blocking tween-out runs on while the next screen is in.
        Assert.True(a._pIsTweening);
        // 2.1 s in total, past the 2 s tween, after which A's object is switched off.
        f.Host.RunSeconds(1f);
        Assert.False(a.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_request_during_the_out_stage_redirects_the_move_and_only_its_callback_runs()
    {
        using var f = new ScreenFixture();
        var a = f.Screen("A", 0, new TestTweener(Out: 1f, Blocking: true));
        var b = f.Screen("B");
        var c = f.Screen("C");
        f.Main.ShowScreen(a, false, true, null);
        var told = new List<string>();

        f.Main.ShowScreen(b, false, true, () => told.Add("B"));
        // A is still on its way out, so the running move gets a new target and no second one
        // starts. A therefore enters the history once, and B's callback is dropped for good.
        f.Main.ShowScreen(c, false, true, () => told.Add("C"));
        f.Host.RunSeconds(1.2f);

        Assert.Equal(["C"], told);
        Assert.False(b._pIsShowing);
        // An empty journal is stricter than B not showing at the end: B was not shown briefly and
        // then taken away again.
        Assert.Empty(b.Journal);
        Assert.Same(c, f.Main._pCurrentScreen);
        Assert.Equal([a], f.Main._pScreenHistory);
    }

    /// <summary>
    /// Each row gives the case, whether Pause gets the shared layer, and the names of the layers
    /// expected to show. The test compares the case text to choose its call, so rewording "to no
    /// screen" changes what is run.
    /// </summary>
    public static TheoryData<string, bool, string[]> Redirects => new()
    {
        // Main and Shop share the layer; Shop is coming in when the next request comes.
        { "to a screen without the shared layer", false, [] },
        { "to a screen that has it too", true, ["Shared"] },
        { "to no screen", false, [] },
    };

    [Theory]
    [MemberData(nameof(Redirects))]
    public void After_a_redirect_in_the_in_stage_exactly_the_layers_of_the_screen_shown_are_showing(string what, bool nextShares, string[] showing)
    {
        using var f = new ScreenFixture();
        var shared = f.Screen("Shared");
        shared._isLayer = true;
        var main = f.Screen("Main");
        var shop = f.Screen("Shop", 0, new TestTweener(In: 1f));
        var pause = f.Screen("Pause");
        main.AddLayer(shared);
        shop.AddLayer(shared);
        if (nextShares) pause.AddLayer(shared);
        f.Main.ShowScreen(main, false, true, null);
        // Main has no tween-out, so the move passes straight to the in stage, where Shop's 1 s
        // tween keeps it open for the redirect.
        f.Main.ShowScreen(shop, false, true, null);
        Assert.True(f.Main._pIsTransitioningIn);

        if (what == "to no screen") f.Main.ShowNoScreen(false, true, null);
        else f.Main.ShowScreen(pause, false, true, null);
        // Longer than Shop's 1 s tween, so anything its abandoned entrance might still do late
        // would show in the checks below.
        f.Host.RunSeconds(1.5f);

        Assert.True(showing.SequenceEqual(new[] { shared }.Where(l => l._pIsShowing).Select(l => l._pScreenName)), what);
        Assert.False(shop._pIsShowing);
        Assert.Equal(what != "to no screen", pause._pIsShowing);
    }

    [Fact]
    public void A_request_during_the_in_stage_exits_the_incoming_screen_at_once_and_brings_the_new_one_in()
    {
        using var f = new ScreenFixture();
        // The 5 s blocking tween-out is the trap: if the redirect played it, B would still be
        // active after the 2 s run below.
        var b = f.Screen("B", 0, new TestTweener(In: 1f, Out: 5f, Blocking: true));
        var c = f.Screen("C");
        var told = new List<string>();
        f.Main.ShowScreen(b, false, true, () => told.Add("B"));
        Assert.True(f.Main._pIsTransitioningIn);

        f.Main.ShowScreen(c, false, true, () => told.Add("C"));
        f.Host.RunSeconds(2f);

        Assert.False(b.SceneObject.ActiveSelf);
        Assert.Equal(["show", "exit", "exited", "soft exit"], b.Journal);
        Assert.Equal(["C"], told);
        Assert.Same(c, f.Main._pCurrentScreen);
    }

    [Fact]
    public void A_layer_both_screens_share_stays_shown_through_the_move_and_is_not_shown_again()
    {
        using var f = new ScreenFixture();
        var a = f.Screen("A");
        var b = f.Screen("B");
        var only = f.Screen("Only A's");
        var shared = f.Screen("Shared");
        a.SetLayers([shared, only]);
        b.SetLayers([shared]);
        f.Main.ShowScreen(a, false, true, null);
        // Drops the notes of the first show, so that a note found after the move can only come
        // from the move itself.
        shared.Journal.Clear();

        f.Main.ShowScreen(b, false, true, null);

        Assert.Empty(shared.Journal);
        Assert.True(shared._pIsShowing);
        Assert.False(only._pIsShowing);
    }

    [Fact]
    public void A_show_that_ends_at_once_and_starts_another_move_from_its_callback_keeps_that_move_going()
    {
        using var f = new ScreenFixture();
        var a = f.Screen("A", 0, new TestTweener(Out: 0.5f, Blocking: true));
        var b = f.Screen("B");

        // A has no tween-in, so its callback runs while the outer ShowScreen is still on the
        // stack, and the inner call opens a new move there. A's 0.5 s tween-out keeps that move
        // unfinished as the outer call returns; if the outer call then cleared the transition
        // state, B would not appear.
        f.Main.ShowScreen(a, false, true, () => f.Main.ShowScreen(b, false, true, null));
        f.Host.RunSeconds(1f);

        Assert.Same(b, f.Main._pCurrentScreen);
        Assert.True(b._pIsShowing);
        Assert.False(f.Main._pIsTransitioning);
    }

    [Fact]
    public void A_layer_that_is_shown_in_another_flow_is_refused_and_the_move_still_completes()
    {
        using var f = new ScreenFixture();
        var popup = f.Screen("Popup");
        var a = f.Screen("A");
        a.SetLayers([popup]);
        // Puts the popup into the overlay's flow first, so Main later finds it already owned by
        // another flow.
        f.Facade.ShowPopupOverlay(popup, null, null);
        int complete = 0;

        f.Main.ShowScreen(a, false, true, () => complete++);

        // The refused layer is logged and passed over. If the move waited for it, the callback
        // would not come and the flow would stay in transition.
        Assert.Equal(1, complete);
        Assert.False(f.Main._pIsTransitioning);
        Assert.Contains("ShowScreen: 'Popup' already has a different screen flow set, ie already shown in a different flow!", f.Log.Errors);
    }

    /// <summary>
    /// No move has been started, so the transition has no stage. Begin and end are both refused
    /// with the same message, which names the missing stage as NULL.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Holding_a_move_back_outside_its_out_stage_is_an_error(bool begin)
    {
        using var f = new ScreenFixture();
        var manager = f.Main._pTransitionManager;

        if (begin) manager.BeginBlockNextScreenJob();
        else manager.EndBlockNextScreenJob();

        Assert.Equal(["[ScreenTransition] Unexpected stage: NULL"], f.Log.Errors);
    }

    [Fact]
    public void Bad_requests_are_refused_with_their_messages()
    {
        using var f = new ScreenFixture();
        var a = f.Screen("A");

        f.Main.ShowScreen(null, false, true, null);
        f.Main._pTransition.Cancel();
        f.Main._pTransition.Modify(a);
        // The cast gives the null a static type for overload resolution.
        f.Main._pTransition.Init((ScreenBase?)null, a, null);

        // The whole log is compared, so each of the four calls must log exactly one message, in
        // call order.
        Assert.Equal(
            ["[ScreenFlow] Null nextScreen", "[ScreenTransition] Can only cancel transition in IN stage!", "[ScreenTransition] Can only modify transition in OUT stage!", "[ScreenTransition] Null screenOut"],
            f.Log.Errors);
    }

    [Fact]
    public void A_destroyed_screen_in_the_history_is_dropped_on_the_way_back_with_an_error()
    {
        using var f = new ScreenFixture();
        var a = f.Screen("A");
        var b = f.Screen("B");
        f.Main.ShowScreen(a, false, true, null);
        f.Main.ShowScreen(b, false, true, null);
        // A is destroyed while the history still lists it, so the entry is dead by the time it is
        // needed.
        Forecourt.Engine.EngineObject.DestroyImmediate(a.SceneObject);
        int calls = 0;

        f.Main.ShowPreviousScreen(() => calls++);

        Assert.Contains("[ScreenFlow] Null prevScreen", f.Log.Errors);
        Assert.Same(b, f.Main._pCurrentScreen);
        Assert.Empty(f.Main._pScreenHistory);
        // Unlike going back with an empty history, which runs the callback, a dead entry leaves it
        // uncalled. The entry is used up all the same, and B stays current.
        Assert.Equal(0, calls);
    }
}
