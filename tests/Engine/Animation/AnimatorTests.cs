/*
 * Drives an Animator through a small show and hide state machine on a headless host with fixed
 * frames. NewScreen builds the controller, the object and its components, then a test sets the
 * SHOW parameter, runs frames and checks the current state, the alpha and the log. Recorder and
 * EventReceiver write to the same list, so the order between state notifications and clip events
 * can be checked as well.
 */
using Forecourt.Engine;
using Forecourt.Engine.Tests.Tweens;

namespace Forecourt.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Each tween lasts 0.5 s, which is four frames. The frame that takes a transition spends no
    /// time on the new clip, so going through a tween takes five frames.
    /// </summary>
    const float Dt = 0.125f;
    readonly HeadlessHost _host = new(Dt);
    readonly List<string> _log = new();

    public void Dispose() => _host.Dispose();

    sealed class Recorder(List<string> log) : StateMachineBehaviour
    {
        /// <summary>
        /// When set, the object is switched off from inside the exit callback, while the animator
        /// is still changing states. The log entry is written first, so the exit is recorded either
        /// way.
        /// </summary>
        public bool DeactivateOnExit;

        public override void OnStateEnter(Animator animator, AnimatorState state) => log.Add($"enter {state.Name}");

        public override void OnStateExit(Animator animator, AnimatorState state)
        {
            log.Add($"exit {state.Name} of {animator.Name}");
            if (DeactivateOnExit) animator.SceneObject.SetActive(false);
        }
    }

    sealed class EventReceiver : Component
    {
        /// <summary>
        /// Has no list of its own: NewScreen must assign it before the first event arrives.
        /// </summary>
        public List<string> Log = null!;
        void EndIn() => Log.Add("event EndIn");
    }

    /// <summary>Hidden -(SHOW)-> TweenIn -(end)-> Shown -(!SHOW)-> TweenOut -(end)-> Hidden, and TweenIn -(!SHOW)-> TweenOut.</summary>
    (Animator Animator, FakeGroup Group, Recorder Out) NewScreen()
    {
        // EndIn lies exactly at the end of the clip, the moment the exit-time transition also
        // falls due, so it tests that the event comes before the exit.
        var tweenIn = new AnimationClip("in").AddAlpha("", CurveInterpolation.Linear, (0f, 0f), (0.5f, 1f)).AddEvent(0.5f, "EndIn");
        var tweenOut = new AnimationClip("out").AddAlpha("", CurveInterpolation.Linear, (0f, 1f), (0.5f, 0f));
        // The parameter has to be declared before a transition names it, because When refuses
        // unknown names.
        var controller = new AnimatorController().AddBool("SHOW");
        // The animator begins in this state, and the tests rely on it.
        var hidden = controller.AddState("Hidden");
        var inState = controller.AddState("TweenIn", tweenIn).AddBehaviour(new Recorder(_log));
        var shown = controller.AddState("Shown");
        var outRecorder = new Recorder(_log);
        var outState = controller.AddState("TweenOut", tweenOut).AddBehaviour(outRecorder);
        hidden.AddTransition(inState).When("SHOW", true);
        // This transition waits for no exit time, so clearing SHOW cuts the tween short instead of
        // letting it finish.
        inState.AddTransition(outState).When("SHOW", false);
        inState.AddTransition(shown).AfterExitTime();
        shown.AddTransition(outState).When("SHOW", false);
        outState.AddTransition(hidden).AfterExitTime();

        var so = new SceneObject("screen");
        var group = so.AddComponent<FakeGroup>();
        so.AddComponent<EventReceiver>().Log = _log;
        var animator = so.AddComponent<Animator>();
        animator.Controller = controller;
        return (animator, group, outRecorder);
    }

    [Fact]
    public void Bool_conditions_and_exit_times_move_between_states_with_an_exit_notification_on_each_leave()
    {
        var (animator, group, _) = NewScreen();
        _host.Step();
        Assert.True(animator.IsInState("Hidden"));

        animator.SetBool("SHOW", true);
        _host.Step();
        Assert.True(animator.IsInState("TweenIn"));
        // Two frames of 0.125 s are half of the 0.5 s tween, hence alpha 0.5. The next two reach
        // its end, and the event, the exit and the move to Shown happen in that same frame.
        _host.RunFrames(2);
        Assert.Equal(0.5f, group.Alpha, 4);
        _host.RunFrames(2);
        Assert.True(animator.IsInState("Shown"));
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(["enter TweenIn", "event EndIn", "exit TweenIn of screen"], _log);

        _host.RunFrames(5);
        Assert.True(animator.IsInState("Shown")); // nothing holds until the parameter changes
        _log.Clear();
        animator.SetBool("SHOW", false);
        // One frame to enter TweenOut and four to play it.
        _host.RunFrames(5);
        Assert.True(animator.IsInState("Hidden"));
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(["enter TweenOut", "exit TweenOut of screen"], _log);
    }

    [Fact]
    public void Leaving_a_state_early_notifies_its_exit_and_skips_its_later_events()
    {
        var (animator, _, _) = NewScreen();
        animator.SetBool("SHOW", true);
        // One frame enters TweenIn and one plays 0.125 s of it, so EndIn at 0.5 s is still ahead
        // when the state is left and must not turn up later.
        _host.RunFrames(2);
        animator.SetBool("SHOW", false);
        _host.Step();
        Assert.True(animator.IsInState("TweenOut"));
        _host.RunFrames(10);
        Assert.Equal(["enter TweenIn", "exit TweenIn of screen", "enter TweenOut", "exit TweenOut of screen"], _log);
    }

    [Fact]
    public void An_exit_behaviour_may_deactivate_the_object_and_the_animator_starts_over_when_enabled_again()
    {
        var (animator, _, outRecorder) = NewScreen();
        outRecorder.DeactivateOnExit = true;
        animator.SetBool("SHOW", true);
        _host.RunFrames(6);
        animator.SetBool("SHOW", false);
        // One frame more than the way out takes, so a second exit notification after the object
        // was switched off would show up in the log.
        _host.RunFrames(6);
        Assert.False(animator.SceneObject.ActiveSelf);
        Assert.Single(_log, "exit TweenOut of screen");

        // Enabling puts the animator back in Hidden at once, before a frame runs, and the machine
        // then reacts to SHOW as it did the first time.
        animator.SceneObject.SetActive(true);
        Assert.True(animator.IsInState("Hidden"));
        Assert.False(animator.GetBool("SHOW"));
        animator.SetBool("SHOW", true);
        _host.Step();
        Assert.True(animator.IsInState("TweenIn"));
    }

    [Fact]
    public void Unknown_parameters_are_refused_when_building_and_reported_when_set()
    {
        using var capture = new LogCapture();
        var (animator, _, _) = NewScreen();
        var controller = animator.Controller!;
        // Building mistakes throw: an undeclared parameter, a parameter declared twice, and a
        // transition to a state of another controller.
        Assert.Throws<ArgumentException>(() => controller.States[0].AddTransition(controller.States[1]).When("HIDE", true));
        Assert.Throws<ArgumentException>(() => controller.AddBool("SHOW"));
        Assert.Throws<ArgumentException>(() => controller.States[0].AddTransition(new AnimatorController().AddState("x")));

        // At run time an unknown name only warns, and reading it gives false.
        animator.SetBool("HIDE", true);
        Assert.False(animator.GetBool("HIDE"));
        Assert.Contains(capture.Warnings, m => m.Contains("'HIDE'"));
    }

    [Fact]
    public void An_unscaled_animator_moves_on_while_time_is_stopped()
    {
        var (animator, group, _) = NewScreen();
        animator.UseUnscaledTime = true;
        Time.TimeScale = 0f;
        animator.SetBool("SHOW", true);
        _host.RunFrames(5);
        Assert.True(animator.IsInState("Shown"));
        Assert.Equal(1f, group.Alpha);
    }
}
