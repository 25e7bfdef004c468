/*
 * Checks the two tweeners that drive a screen's entry and exit: ScreenAnimator, steered by a state
 * machine, and ScreenFadeTweener, which fades a CanvasGroup over a set time. Controller builds the
 * state machine and AnimatedScreen puts it on a registered, hidden screen. The tests then show and
 * exit the screen, run the host for parts of the fade, and read alpha, tween type, journal and
 * active state.
 */
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Screens;

public sealed class ScreenTweenerTests
{
    /// <summary>
    /// Hidden -> In (fades in over 0.5 s, its end keyed as an event) -> Shown -> Out (fades out over 0.3 s; the
    /// state's behaviour ends the tween when it is left) -> Hidden, steered by the bool "SHOW".
    /// </summary>
    static AnimatorController Controller()
    {
        var controller = new AnimatorController().AddBool(ScreenAnimator.SHOW_PARAMETER);
        var hidden = controller.AddState("Hidden");
        // The event sits at 0.5 s, the last key of the fade, so the tween-in is reported done just
        // as alpha reaches 1.
        var fadeIn = controller.AddState("In", new AnimationClip("In").AddAlpha("", CurveInterpolation.Linear, (0f, 0f), (0.5f, 1f)).AddEvent(0.5f, nameof(ScreenAnimator.ANIM_EVENT_EndTweenIn)));
        var shown = controller.AddState("Shown");
        var fadeOut = controller.AddState("Out", new AnimationClip("Out").AddAlpha("", CurveInterpolation.Linear, (0f, 1f), (0.3f, 0f)));
        fadeOut.AddBehaviour(new ScreenAnimatorStateBehaviour(ScreenAnimatorStateBehaviour.EAnimationType.TWEEN_OUT));
        hidden.AddTransition(fadeIn).When(ScreenAnimator.SHOW_PARAMETER, true);
        fadeIn.AddTransition(shown).AfterExitTime();
        shown.AddTransition(fadeOut).When(ScreenAnimator.SHOW_PARAMETER, false);
        fadeOut.AddTransition(hidden).AfterExitTime();
        return controller;
    }

    /// <summary>
    /// Without the ScreenAnimator nothing sets the "SHOW" parameter, so the caller has to steer the
    /// Animator itself.
    /// </summary>
    static TestScreen AnimatedScreen(ScreenFixture f, bool withScreenAnimator = true)
    {
        var obj = new SceneObject("Animated", f.Canvas.Transform);
        obj.AddComponent<CanvasGroup>();
        var screen = obj.AddComponent<TestScreen>();
        var animator = obj.AddComponent<Animator>();
        animator.UseUnscaledTime = true;
        animator.Controller = Controller();
        if (withScreenAnimator)
        {
            var tweener = obj.AddComponent<ScreenAnimator>();
            tweener._isAutoTweenIn = tweener._isAutoTweenOut = tweener._isAutoTweenOutBlocking = true;
        }
        // Registers first and hides afterwards, the same order the fixture uses for its own
        // screens.
        f.Facade.RegisterScreen(screen);
        obj.SetActive(false);
        return screen;
    }

    [Fact]
    public void The_state_machine_ends_the_tween_in_by_its_event_and_the_tween_out_as_it_leaves_the_out_state()
    {
        using var f = new ScreenFixture();
        var screen = AnimatedScreen(f);

        screen.ShowScreen(f.Main, false, null);
        // At 0.3 s of 0.5 s alpha is near 0.6; the wide range leaves room for the frame step.
        f.Host.RunSeconds(0.3f);
        Assert.Equal(ScreenBase.ScreenTweenType.TweenIn, screen._pCurrentTweenType);
        Assert.InRange(screen._pAlpha, 0.1f, 0.9f);
        f.Host.RunSeconds(0.4f);
        Assert.Equal(ScreenBase.ScreenTweenType.Idle, screen._pCurrentTweenType);
        Assert.Equal("shown", screen.Journal[^1]);

        // The exit returns -1 because its length is not known beforehand: the state machine ends
        // the tween when it leaves the "Out" state.
        Assert.Equal(-1f, screen.ExitScreen(false, false));
        f.Host.RunSeconds(0.2f);
        Assert.True(screen.SceneObject.ActiveSelf);
        f.Host.RunSeconds(0.4f);
        Assert.False(screen.SceneObject.ActiveSelf);
        Assert.Equal("soft exit", screen.Journal[^1]);
    }

    [Fact]
    public void A_tween_state_behaviour_without_a_screen_animator_is_an_error()
    {
        using var f = new ScreenFixture();
        var screen = AnimatedScreen(f, withScreenAnimator: false);
        screen.ShowScreen(f.Main, false, null);
        var animator = screen.GetComponent<Animator>()!;
        animator.SetBool(ScreenAnimator.SHOW_PARAMETER, true);
        f.Host.RunSeconds(1f);
        // The state behaviour is about to fail inside a hook. Rethrowing would stop the test
        // before it could read the logged error.
        HookFailures.Rethrow = false;

        // One second was enough to pass through "In" to "Shown", so this starts the "Out" state,
        // whose behaviour looks for the absent component.
        animator.SetBool(ScreenAnimator.SHOW_PARAMETER, false);
        f.Host.RunSeconds(1f);

        Assert.Contains("[ScreenAnimatorStateBehaviour] Expected ScreenAnimator component", f.Log.Errors);
    }

    [Fact]
    public void A_fade_tweener_times_the_exit_by_its_fade_and_a_screen_shown_again_is_seen_at_once()
    {
        using var f = new ScreenFixture();
        var screen = f.Screen("Faded");
        var group = screen.SceneObject.AddComponent<CanvasGroup>();
        var fade = screen.SceneObject.AddComponent<ScreenFadeTweener>();
        fade._isAutoTweenOut = true;
        fade._fadeOutDuration = 0.5f;
        screen.ShowScreen(f.Main, false, null);
        Assert.Equal(1f, group.Alpha);

        // A timed fade knows its length, so the exit returns 0.5 here.
        Assert.Equal(0.5f, screen.ExitScreen(false, false));
        f.Host.RunSeconds(0.25f);
        Assert.InRange(group.Alpha, 0.3f, 0.7f);
        f.Host.RunSeconds(0.35f);
        Assert.False(screen.SceneObject.ActiveSelf);

        // The fade-out took alpha down, and with no automatic tween-in nothing would raise it
        // again, so showing the screen has to set it back to 1 at once.
        screen.ShowScreen(f.Main, false, null);
        Assert.Equal(1f, group.Alpha);
    }
}
