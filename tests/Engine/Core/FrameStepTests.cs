/*
 * Checks how FrameLoop splits a long frame into equal simulation steps: updates, coroutines and
 * tweens run in each step, while input polling, end of frame and the GUI's point run once. The
 * constructor sets Time.SimulationStep before a test body runs, and Host.FixedDeltaTime or a
 * direct FrameLoop.Step call picks the frame length. Components made with Make carry a Do callback
 * that samples the clocks or input during Update. Expected numbers come from dividing the frame by
 * the step and rounding up.
 */
using System.Collections;
using System.Numerics;

namespace Forecourt.Engine.Tests.Core;

using Input = Forecourt.Engine.Input;

/// <summary>A frame longer than the simulation step: the world in several equal steps, input and the GUI once.</summary>
public sealed class FrameStepTests : EngineTest
{
    const float Step = 1f / 60f;

    /// <summary>
    /// xUnit creates a new instance for each test case, so this applies to all of them, after the
    /// base class has set up.
    /// </summary>
    public FrameStepTests() => Time.SimulationStep = Step;

    /// <summary>
    /// The count is frame time over step, rounded up: 0.1 s × 60 = 6. A frame shorter than the step
    /// is one step of its own length, and a hair over one step does not cost a second.
    /// </summary>
    public static TheoryData<float, int> FramesAndSteps => new()
    {
        { 1f / 144f, 1 },
        { 1f / 60f, 1 },
        { 0.0166667f, 1 }, // the command line's 1/60 s, a hair over it
        { 1f / 30f, 2 },
        { 1f / 12f, 5 },
        { 0.1f, 6 },
        { 0.25f, 15 },
    };

    [Theory]
    [MemberData(nameof(FramesAndSteps))]
    public void A_frame_runs_its_updates_in_equal_steps_of_at_most_the_step_and_the_rest_once(float frameTime, int steps)
    {
        var a = Make("A");
        // A warm-up frame gets A's start out of the way and puts one 1/60 s sample into the
        // smoothed time.
        Host.Step();
        Recorder.Take();
        var seen = new List<(float Dt, float FrameDt, double Elapsed, bool First)>();
        a.Do = hook => { if (hook == "Update") seen.Add((Time.DeltaTime, Time.FrameDeltaTime, Time.Elapsed, Time.IsFirstStepOfFrame)); };
        // Three counters at three points: FrameStart and AfterEndOfFrame run once a frame,
        // StepStart once a step.
        int polls = 0, jobHandBacks = 0, guiPasses = 0;
        FrameLoop.AddHook(FramePoint.FrameStart, () => polls++);
        FrameLoop.AddHook(FramePoint.StepStart, () => jobHandBacks++);
        FrameLoop.AddHook(FramePoint.AfterEndOfFrame, () => guiPasses++);
        float start = Time.Elapsed;

        FrameLoop.Step(frameTime);

        Assert.Equal((steps, 1, steps, 1), (seen.Count, polls, jobHandBacks, guiPasses));
        var journal = Recorder.Take();
        Assert.Equal(steps, journal.Count(l => l == "A:LateUpdate"));
        Assert.Equal(1, journal.Count(l => l == "A:OnEndOfFrame"));
        for (int i = 0; i < steps; i++)
        {
            Assert.Equal(frameTime / steps, seen[i].Dt, 1e-7f);
            Assert.Equal(frameTime, seen[i].FrameDt);
            // During step i the clock already includes that step: with 0.1 s in six steps, the
            // first update sees start + 0.0167.
            Assert.Equal(start + frameTime * (i + 1) / steps, seen[i].Elapsed, 1e-6);
            Assert.Equal(i == 0, seen[i].First);
        }
        // After the steps the clocks show the whole frame again.
        Assert.Equal((frameTime, frameTime, true), (Time.DeltaTime, Time.UnscaledDeltaTime, Time.IsFirstStepOfFrame));
        Assert.Equal(start + frameTime, Time.Elapsed, 1e-6);
        // Smoothed over the last ten steps: the warm-up frame's and this frame's.
        float smoothed = new[] { 1f / 60f }.Concat(Enumerable.Repeat(frameTime / steps, steps)).TakeLast(Time.SmoothingFrames).Average();
        // With 15 steps the warm-up sample has dropped out of the average; with 6 it is still one
        // of seven.
        Assert.Equal(smoothed, Time.SmoothDeltaTime, 1e-7f);
    }

    [Fact]
    public void A_hitch_is_cut_to_the_longest_real_frame_and_then_stepped()
    {
        FrameLoop.Step(5f);
        Assert.Equal(Time.MaximumDeltaTime, Time.FrameDeltaTime);
        // 20 steps of at most 1/60 s mean the longest real frame lies above 19/60 s and reaches no
        // further than 1/3 s.
        Assert.Equal(20, Time.StepsThisFrame);

        // A fixed frame asked for is run whole.
        Host.FixedDeltaTime = 2.5f;
        Host.Step();
        // 2.5 s × 60 = 150 steps, although the frame is far longer than the limit checked above.
        Assert.Equal((2.5f, 150), (Time.FrameDeltaTime, Time.StepsThisFrame));
    }

    [Fact]
    public void A_fast_time_scale_takes_more_steps_so_no_scaled_step_is_longer_than_the_step()
    {
        Time.TimeScale = 4f;
        Host.Step();
        // The split goes by scaled time: a 1/60 s frame at scale 4 is 4/60 s of game time, hence
        // four steps.
        Assert.Equal(4, Time.StepsThisFrame);

        float scaled = 0f, unscaled = 0f;
        var a = Make("A");
        Host.Step();
        a.Do = hook => { if (hook == "Update") (scaled, unscaled) = (Time.DeltaTime, Time.UnscaledDeltaTime); };
        Host.Step();
        // The callback keeps the values of the last step: 1/60 s scaled, 1/240 s real.
        Assert.Equal((Step, Step / 4f), (scaled, unscaled));
    }

    [Fact]
    public void The_step_must_be_positive_and_an_engine_reset_puts_one_step_a_frame_back()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.SimulationStep = 0f);
        // NaN is tested separately because it compares false with everything, so a plain "at or
        // below zero" check would let it in.
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.SimulationStep = float.NaN);
        // The reset also drops the step set by the constructor, so the quarter-second frame below
        // runs as one step and not 15.
        FrameLoop.Reset();
        FrameLoop.Step(0.25f);
        Assert.Equal(1, Time.StepsThisFrame);
    }

    /// <summary>
    /// Notes the step number each time it is resumed. It never ends, so the length of the list is
    /// the number of times it ran.
    /// </summary>
    static IEnumerator CountSteps(List<int> steps)
    {
        while (true)
        {
            steps.Add(Time.StepCount);
            yield return null;
        }
    }

    [Fact]
    public void Coroutines_and_tweens_move_on_in_every_step()
    {
        // 0.1 s makes six steps a frame.
        Host.FixedDeltaTime = 0.1f;
        var a = Make("A");
        var steps = new List<int>();
        a.StartCoroutine(CountSteps(steps));
        a.Do = hook =>
        {
            // True in a single step, so just one tween is started.
            if (hook == "Update" && Time.StepCount == 1) Tween.Move(a.Transform, new Vector3(1f, 0f, 0f), 0.2f).SetEase(Ease.Linear);
        };
        Host.Step();
        Assert.Equal(7, steps.Count); // once at its start, then once a step
        // Made in the frame's first step, the tween moves in the five after it.
        Assert.Equal(5f / 12f, a.Transform.Position.X, 1e-5f);

        Host.Step();
        // 7 + 6 resumptions; the tween has likewise moved in 5 + 6 = 11 of its 12 steps.
        Assert.Equal(13, steps.Count);
        Assert.Equal(11f / 12f, a.Transform.Position.X, 1e-5f);
    }

    [Fact]
    public void Presses_taps_movement_and_the_wheel_reach_the_first_step_held_things_every_step_and_the_gui_the_whole_frame()
    {
        var source = new ScriptedInputSource();
        Input.Source = source;
        var a = Make("A");
        source.PointerPosition = new Vector2(100, 100);
        // Settles the pointer at 100, so the press at 130 reads as a move of 30.
        Host.Step();
        // 0.05 s makes three steps, so a frame below gives three update lines and one GUI line.
        Host.FixedDeltaTime = 0.05f;

        var seen = new List<string>();
        // Puts the whole input state on one line, so steps and GUI can be compared as text. The
        // invariant culture keeps the numbers the same on any machine.
        string Now() =>
            FormattableString.Invariant($"pressed {Input.PointerPressed} released {Input.PointerReleased} held {Input.PointerHeld} at {Input.PointerPosition.X} moved {Input.PointerDelta.X} ")
            + FormattableString.Invariant($"ui {UiPointer.Current.Pressed}/{UiPointer.Current.Held}/{UiPointer.Current.Released} tap {Input.GetKeyDown(Key.Space)}/{Input.GetKey(Key.Space)} ")
            + FormattableString.Invariant($"key {Input.GetKey(Key.B)}/{Input.GetKeyUp(Key.B)} axis {Input.GetAxis(Input.HorizontalAxis)} ")
            + $"touch {(Input.TouchCount > 0 ? Input.GetTouch(0).Phase.ToString() : "none")}";
        a.Do = hook => { if (hook == "Update") seen.Add(Now()); };
        // Runs once, after the steps, when one-off events of the frame have to be visible again.
        FrameLoop.AddHook(FramePoint.AfterEndOfFrame, () => seen.Add("gui " + Now()));

        source.PointerDown(new Vector2(130, 100));
        // A tap is pressed and released within one frame: the key counts as held in the first step
        // only, unlike B, which stays held in all three.
        source.TapKey(Key.Space);
        source.SetKey(Key.B, true);
        source.SetKey(Key.RightArrow, true);
        Host.Step();
        source.PointerUp();
        source.SetKey(Key.B, false);
        Host.Step();

        // Released things follow the same rule: B's GetKeyUp is true in the second frame's first
        // step, false in the other two and true again for the GUI. The right arrow is never let
        // go, so the axis stays 1 throughout.
        Assert.Equal(string.Join("\n",
        [
            "pressed True released False held True at 130 moved 30 ui True/True/False tap True/True key True/False axis 1 touch Began",
            "pressed False released False held True at 130 moved 0 ui False/True/False tap False/True key True/False axis 1 touch Stationary",
            "pressed False released False held True at 130 moved 0 ui False/True/False tap False/True key True/False axis 1 touch Stationary",
            "gui pressed True released False held True at 130 moved 30 ui True/True/False tap True/True key True/False axis 1 touch Began",
            "pressed False released True held False at 130 moved 0 ui False/False/True tap False/False key False/True axis 1 touch Ended",
            "pressed False released False held False at 130 moved 0 ui False/False/False tap False/False key False/False axis 1 touch none",
            "pressed False released False held False at 130 moved 0 ui False/False/False tap False/False key False/False axis 1 touch none",
            "gui pressed False released True held False at 130 moved 0 ui False/False/True tap False/False key False/True axis 1 touch Ended",
        ]), string.Join("\n", seen));

        var wheel = new List<float>();
        a.Do = hook => { if (hook == "Update") wheel.Add(Input.ScrollDelta); };
        source.Wheel(1f);
        Host.Step();
        // A script that adds up the wheel over its updates gets 1 for the frame, not 3.
        Assert.Equal([1f, 0f, 0f], wheel);
    }
}
