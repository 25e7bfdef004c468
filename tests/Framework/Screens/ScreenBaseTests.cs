/*
 * Follows a screen through show, tween in, tween out and exit, and checks its layers, back button,
 * navigation and two static helpers. The test screens write the steps they go through to Journal,
 * so the order of events can be compared as a list. Tweens advance as the host steps frames, while
 * a screen without tweeners, or one forced to exit, completes inside the call. An exit has two
 * ends: the soft one, once the blocking tweens are over, and the hard one, when all are.
 */
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Screens;

public sealed class ScreenBaseTests
{
    [Fact]
    public void A_screen_without_tweeners_completes_its_show_and_its_exit_in_the_same_call()
    {
        using var f = new ScreenFixture();
        var screen = f.Screen("A");
        int shown = 0;

        screen.ShowScreen(f.Main, false, () => shown++);
        Assert.Equal(["show", "shown"], screen.Journal);
        Assert.True(screen.SceneObject.ActiveSelf);
        Assert.Equal(1, shown);

        // Here -1 means that no tween-out was started and there is nothing to wait for.
        Assert.Equal(-1f, screen.ExitScreen(false, false));
        Assert.Equal(["show", "shown", "exit", "exited", "soft exit"], screen.Journal);
        Assert.False(screen.SceneObject.ActiveSelf);
        Assert.False(screen._pIsShowing);
        Assert.Null(screen._pScreenFlow);
        f.Host.RunFrames(3);
        Assert.Equal(1, shown);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(0f)]
    public void A_timed_tween_in_ends_on_the_first_frame_at_least_its_duration_later(float duration)
    {
        using var f = new ScreenFixture();
        var screen = f.Screen("A", 0, new TestTweener(In: duration));

        screen.ShowScreen(f.Main, false, null);
        float start = Time.UnscaledElapsed;
        Assert.Equal(ScreenBase.ScreenTweenType.TweenIn, screen._pCurrentTweenType);
        Assert.True(f.Host.RunUntil(() => !screen._pIsTweening, 100));

        float taken = Time.UnscaledElapsed - start;
        // A tween ends on a frame, so it may run up to one frame long. With 2 the time lies
        // between 2 and 2 plus a frame; with 0 it is one frame, so even an empty tween does not
        // end in the same call. The 1e-3 allows for float rounding.
        Assert.InRange(taken, MathF.Max(duration, ScreenFixture.FrameTime) - 1e-3f, duration + ScreenFixture.FrameTime + 1e-3f);
        Assert.Equal("shown", screen.Journal[^1]);
    }

    [Fact]
    public void A_tweener_that_reports_its_own_end_holds_the_tween_until_it_calls_and_a_wrong_call_is_only_logged()
    {
        using var f = new ScreenFixture();
        // A duration of -1 means that the tweener ends its own tween, so no time limit applies and
        // 100 frames change nothing.
        var screen = f.Screen("A", 0, new TestTweener(In: -1f, Out: -1f));

        screen.ShowScreen(f.Main, false, null);
        f.Host.RunFrames(100);
        Assert.Equal(ScreenBase.ScreenTweenType.TweenIn, screen._pCurrentTweenType);
        // The wrong end call for the current state: it logs the state it found and leaves the
        // tween in running.
        screen.EndTweenOut();
        Assert.Contains("[ScreenBase] EndTweenOut - Tween state = TweenIn", f.Log.Errors);
        screen.EndTweenIn();
        Assert.Equal("shown", screen.Journal[^1]);

        screen.ExitScreen(false, false);
        f.Host.RunFrames(100);
        Assert.True(screen.SceneObject.ActiveSelf);
        screen.EndTweenOut();
        Assert.False(screen.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_soft_exit_waits_for_the_blocking_tween_outs_and_the_hard_exit_for_all()
    {
        using var f = new ScreenFixture();
        var screen = f.Screen("A", 0, new TestTweener(Out: 0.5f, Blocking: true), new TestTweener(Out: 1f, Blocking: true), new TestTweener(Out: 3f));
        screen.ShowScreen(f.Main, false, null);
        screen.Journal.Clear();
        float start = Time.UnscaledElapsed;
        float soft = -1f, hard = -1f;
        screen._pOnExitComplete += () => hard = Time.UnscaledElapsed - start;

        // Returns the longest tween-out, blocking or not: 3 out of 0.5, 1 and 3.
        Assert.Equal(3f, screen.ExitScreen(false, false));
        while (hard < 0f)
        {
            f.Host.Step();
            // Takes the time of the first soft exit only, because the journal gets a second one at
            // the hard exit.
            if (soft < 0f && screen.Journal.Contains("soft exit")) soft = Time.UnscaledElapsed - start;
        }

        // The longest blocking tween decides the soft exit, so the time is 1 and not 0.5 or 3.
        Assert.Equal(1f, soft, 0.05f);
        Assert.Equal(3f, hard, 0.05f);
        Assert.Equal(["exit", "soft exit", "exited", "soft exit"], screen.Journal);
    }

    [Fact]
    public void A_forced_exit_starts_no_tween_and_completes_at_once()
    {
        using var f = new ScreenFixture();
        var screen = f.Screen("A", 0, new TestTweener(Out: 3f, Blocking: true));
        screen.ShowScreen(f.Main, false, null);

        Assert.Equal(-1f, screen.ExitScreen(false, true));

        Assert.False(screen.SceneObject.ActiveSelf);
        Assert.Equal(ScreenBase.ScreenTweenType.Idle, screen._pCurrentTweenType);
    }

    [Fact]
    public void Showing_a_screen_that_is_still_tweening_out_finishes_that_exit_once_and_then_shows_it()
    {
        using var f = new ScreenFixture();
        var screen = f.Screen("A", 0, new TestTweener(Out: 2f));
        screen.ShowScreen(f.Main, false, null);
        screen.ExitScreen(false, false);
        int exits = 0;
        screen._pOnExitComplete += () => exits++;

        Assert.True(screen.ShowScreen(f.Main, false, null));
        // Runs past the 2 seconds of the old tween-out, so a leftover end of it would hide the
        // screen or raise exits to 2.
        f.Host.RunSeconds(3f);

        Assert.Equal(1, exits);
        Assert.True(screen._pIsShowing);
        Assert.True(screen.SceneObject.ActiveSelf);
        Assert.Equal(ScreenBase.ScreenTweenType.Idle, screen._pCurrentTweenType);
    }

    [Fact]
    public void An_exit_drops_the_callbacks_of_a_show_that_had_not_completed()
    {
        using var f = new ScreenFixture();
        var screen = f.Screen("A", 0, new TestTweener(In: 1f));
        int firstShown = 0;
        screen.ShowScreen(f.Main, false, () => firstShown++);
        screen.ExitScreen(false, true);

        int secondShown = 0;
        screen.ShowScreen(f.Main, false, () => secondShown++);
        // Longer than the 1 second tween-in, so the first callback would have run by now along
        // with the second if the forced exit had kept it.
        f.Host.RunSeconds(1.5f);

        Assert.Equal(0, firstShown);
        Assert.Equal(1, secondShown);
    }

    [Fact]
    public void A_screen_shown_in_one_flow_is_refused_by_another_and_nothing_changes()
    {
        using var f = new ScreenFixture();
        var screen = f.Screen("A");
        screen.ShowScreen(f.Main, false, null);
        var other = new ScreenFlow();
        int shown = 0;

        // The refusal comes before any change: the screen keeps its flow and the callback is not
        // run.
        Assert.False(screen.ShowScreen(other, false, () => shown++));

        Assert.Contains("ShowScreen: 'A' already has a different screen flow set, ie already shown in a different flow!", f.Log.Errors);
        Assert.Same(f.Main, screen._pScreenFlow);
        Assert.Equal(0, shown);
    }

    [Fact]
    public void Layers_added_to_a_showing_screen_show_in_its_flow_and_removed_ones_exit()
    {
        using var f = new ScreenFixture();
        var screen = f.Screen("A");
        var layer = f.Screen("L");
        screen.ShowScreen(f.Main, false, null);

        screen.AddLayer(layer);
        Assert.True(layer._pIsShowing);
        Assert.Same(f.Main, layer._pScreenFlow);

        screen.RemoveLayer(layer);
        Assert.False(layer._pIsShowing);
        Assert.Empty(screen._pLayers);
    }

    [Fact]
    public void The_back_button_goes_to_the_screen_then_its_showing_layers_until_one_handles_it()
    {
        using var f = new ScreenFixture();
        var screen = f.Screen("A");
        var hidden = f.Screen("Hidden layer");
        var first = f.Screen("L1");
        var second = f.Screen("L2");
        screen.AddLayer(hidden);
        screen.ShowScreen(f.Main, false, null);
        screen.AddLayer(first);
        screen.AddLayer(second);
        // Exits the layer without removing it, so it is passed over because it is not showing and
        // not because it is gone.
        hidden.ExitScreen(false, true);
        first.HandlesBack = true;

        bool handled = false;
        screen.NotifyDeviceBackButtonPressed(ref handled);

        Assert.True(handled);
        // The screen gets the press first and leaves it unhandled, the hidden layer is skipped, L1
        // handles it, and L2 is then not asked.
        Assert.Equal([1, 0, 1, 0], new[] { screen.BackPresses, hidden.BackPresses, first.BackPresses, second.BackPresses });
    }

    [Fact]
    public void NavigateBack_still_works_after_the_screen_has_exited_on_the_flow_it_was_last_shown_in()
    {
        using var f = new ScreenFixture();
        var a = f.Screen("A");
        var b = f.Screen("B");
        f.Main.ShowScreen(a, false, true, null);
        f.Main.ShowScreen(b, false, true, null);

        // Showing B made A exit, and an exit clears _pScreenFlow. Going back still works because
        // the screen keeps a second reference to its last flow for navigation.
        a.NavigateBack(null);

        Assert.Same(a, f.Main._pCurrentScreen);
    }

    [Fact]
    public void Navigating_without_a_flow_names_the_screen_in_the_error()
    {
        using var f = new ScreenFixture();
        var a = f.Screen("A");

        a.Navigate(a, false, false, null);
        a.NavigateBack(null);
        a.EndFlow(null);

        Assert.Equal(
            ["A: Navigate: Null _screenFlowForNavigateEndFlow", "A: NavigateBack: Null _screenFlowForNavigateEndFlow", "A: EndFlow: Null _screenFlowForNavigateEndFlow"],
            f.Log.Errors);
    }

    [Fact]
    public void The_registered_screen_of_a_class_is_its_instance_and_a_destroyed_one_reads_as_absent()
    {
        using var f = new ScreenFixture();
        var first = f.Screen<SingleScreen>("One");
        Assert.Same(first, SingleScreen._pInstance);
        var second = f.Screen<SingleScreen>("Two");
        // The later registration replaces the earlier one; once it is destroyed the instance reads
        // null and does not fall back to One.
        Assert.Same(second, SingleScreen._pInstance);

        EngineObject.Destroy(second.SceneObject);
        Assert.Null(SingleScreen._pInstance);
    }

    /// <summary>
    /// Progress is spread over as many steps as there are colours, the last one leading back to the
    /// first. With three colours, 0.5 gives 1.5, half way from green to blue; 0.9 gives 2.7, so 0.7
    /// of the way from blue to red; 0.1 gives 0.3 of the way from red to green.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0.5f, 0.5f)]
    [InlineData(0.9f, 0.7f, 0f, 0.3f)]
    [InlineData(0.1f, 0.7f, 0.3f, 0f)]
    public void A_colour_ramp_blends_each_colour_into_the_next_and_the_last_back_into_the_first(float progress, float red, float green, float blue)
    {
        var colour = ScreenBase.getColourFromArray([Color.Red, Color.Green, Color.Blue], progress);

        Assert.Equal(red, colour.R, 3);
        Assert.Equal(green, colour.G, 3);
        Assert.Equal(blue, colour.B, 3);
    }

    [Fact]
    public void A_colour_ramp_needs_two_colours_and_ends_at_one()
    {
        using var log = new LogCapture();
        Assert.Equal(Color.White, ScreenBase.getColourFromArray([Color.Red], 0.5f));
        // Progress must stay below 1: at 1 the result is white and not the first colour again.
        Assert.Equal(Color.White, ScreenBase.getColourFromArray([Color.Red, Color.Green], 1f));
        Assert.Contains("ScreenBase: Must have at least 2 colours in order to use 'getColourFromArray'!", log.All);
    }

    /// <summary>
    /// A capital or a digit starts a new word, the first letter is raised, and an empty name stays
    /// empty.
    /// </summary>
    [Theory]
    [InlineData("screenInGame", "Screen In Game")]
    [InlineData("area2", "Area 2")]
    [InlineData("x", "X")]
    [InlineData("", "")]
    public void Camel_case_reads_as_words(string camelCase, string words) => Assert.Equal(words, ScreenBase.formatCamelCaseForDebug(camelCase));
}
