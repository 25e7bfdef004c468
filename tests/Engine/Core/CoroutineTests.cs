/*
 * Checks how coroutines are started, resumed, nested, awaited and stopped, and what becomes of one
 * that throws. Most tests build a component with Make, start the Steps iterator on it, advance the
 * headless Host frame by frame, and compare the shared journal with the lines expected.
 * Recorder.Take hands back the journal and empties it, so calling it after the set-up leaves only
 * later lines to compare. The frame count is 0 before the first step, so "co@2" means the routine
 * ran during the second step.
 */
using System.Collections;

namespace Forecourt.Engine.Tests.Core;

public sealed class CoroutineTests : EngineTest
{
    // A quarter second is exact in binary, so waits land on whole frames.
    public CoroutineTests() : base(fixedDeltaTime: 0.25f) { }

    /// <summary>Notes each resumption as "label@frame".</summary>
    static IEnumerator Steps(string label, params object?[] yields)
    {
        // Runs up to the first yield inside the StartCoroutine call itself, so n yields leave n +
        // 1 lines when the routine reaches its end.
        Recorder.Journal.Add($"{label}@{Time.FrameCount}");
        foreach (var y in yields)
        {
            yield return y;
            Recorder.Journal.Add($"{label}@{Time.FrameCount}");
        }
    }

    [Fact]
    public void Yield_null_resumes_in_the_next_frames_coroutine_phase()
    {
        var a = Make("A");
        Host.Step();
        Recorder.Take();
        // The first step was frame 1, so this starts the routine in the first of the three frames
        // below. Resumptions then come after Update and before LateUpdate.
        a.Do = hook => { if (hook == "Update" && Time.FrameCount == 2) a.StartCoroutine(Steps("co", null, null)); };

        Host.RunFrames(3);
        Assert.Equal(
        [
            "A:Update", "co@2", "A:LateUpdate", "A:OnEndOfFrame",
            "A:Update", "co@3", "A:LateUpdate", "A:OnEndOfFrame",
            "A:Update", "co@4", "A:LateUpdate", "A:OnEndOfFrame",
        ], Recorder.Take());
    }

    [Theory]
    [InlineData(1f, 4)]
    [InlineData(0.5f, 8)]
    [InlineData(2f, 2)]
    public void Scaled_waits_follow_the_time_scale(float timeScale, int frames)
    {
        Time.TimeScale = timeScale;
        // One second of scaled time at 0.25 s a frame: scale 1 needs 4 frames, scale 0.5 adds
        // 0.125 a frame and needs 8, scale 2 adds 0.5 and needs 2.
        var co = Make("A").StartCoroutine(Steps("co", new WaitForSeconds(1f)))!;
        // Stopping one frame short pins the exact frame, since a wait that ended early would
        // already be done here.
        Host.RunFrames(frames - 1);
        Assert.False(co.IsDone);
        Host.Step();
        Assert.True(co.IsDone);
        Assert.Equal(["co@0", $"co@{frames}"], Recorder.Take().Where(l => l.StartsWith("co")));
    }

    [Fact]
    public void Real_time_waits_ignore_the_time_scale()
    {
        // With scale 0 the scaled clock gains nothing, so even a single frame's wait never ends,
        // while the real-time wait still gains 0.25 s a frame and ends after 4.
        Time.TimeScale = 0f;
        var a = Make("A");
        var scaled = a.StartCoroutine(Steps("scaled", new WaitForSeconds(0.25f)))!;
        var real = a.StartCoroutine(Steps("real", new WaitForSecondsRealtime(1f)))!;
        Host.RunFrames(4);
        Assert.True(real.IsDone);
        Assert.False(scaled.IsDone);
        Assert.Contains("real@4", Recorder.Take());
    }

    [Fact]
    public void End_of_frame_waits_resume_after_every_end_of_frame_step_of_the_same_frame()
    {
        var a = Make("A");
        Make("B");
        Host.Step();
        Recorder.Take();
        // The second yield shows the routine going back to the normal phase: it resumes after B's
        // OnEndOfFrame in frame 2, then between Update and LateUpdate in frame 3.
        a.Do = hook => { if (hook == "Update" && Time.FrameCount == 2) a.StartCoroutine(Steps("co", WaitForEndOfFrame.Instance, null)); };
        Host.RunFrames(2);
        Assert.Equal(
        [
            "A:Update", "co@2", "B:Update", "A:LateUpdate", "B:LateUpdate", "A:OnEndOfFrame", "B:OnEndOfFrame", "co@2",
            "A:Update", "B:Update", "co@3", "A:LateUpdate", "B:LateUpdate", "A:OnEndOfFrame", "B:OnEndOfFrame",
        ], Recorder.Take());
    }

    [Fact]
    public void Nested_routines_run_to_their_end_before_the_outer_one_goes_on_and_coroutines_can_be_awaited()
    {
        var a = Make("A");
        IEnumerator Outer()
        {
            Recorder.Journal.Add($"outer@{Time.FrameCount}");
            // A yielded enumerator runs as part of this routine: inner ends in frame 2 and outer
            // goes on in that same frame.
            yield return Steps("inner", null, null);
            Recorder.Journal.Add($"outer@{Time.FrameCount}");
            // Here a separately started coroutine is awaited. It starts in frame 2 and its 0.5 s
            // end in frame 4, but outer goes on a frame later, in frame 5.
            yield return a.StartCoroutine(Steps("other", new WaitForSeconds(0.5f)));
            Recorder.Journal.Add($"outer@{Time.FrameCount}");
        }
        a.StartCoroutine(Outer());
        Host.RunFrames(6);
        Assert.Equal(["outer@0", "inner@0", "inner@1", "inner@2", "outer@2", "other@2", "other@4", "outer@5"],
            Recorder.Take().Where(l => l.Contains('@')));
    }

    [Fact]
    public void Stopping_ends_one_routine_or_all_of_a_components_routines()
    {
        var a = Make("A");
        // Three yields would carry each routine to frame 3, so the missing "one@2" and "two@3" are
        // due to the stops.
        var one = a.StartCoroutine(Steps("one", null, null, null))!;
        var two = a.StartCoroutine(Steps("two", null, null, null))!;
        Host.Step();
        a.StopCoroutine(one);
        Host.Step();
        a.StopAllCoroutines();
        Host.RunFrames(3);
        // A stopped routine counts as done, just like one that ran out, and leaves the running
        // count.
        Assert.True(one.IsDone && two.IsDone);
        Assert.Equal(["one@0", "two@0", "one@1", "two@1", "two@2"], Recorder.Take().Where(l => l.Contains('@')));
        Assert.Equal(0, Coroutines.RunningCount);
    }

    public static TheoryData<string> Endings => new() { "destroy object", "destroy component", "deactivate", "deactivate parent" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Routines_stop_at_once_when_their_object_is_destroyed_or_deactivated(string ending)
    {
        // A needs a parent so that one ending can deactivate it from above without touching A's
        // own active flag.
        var parent = new SceneObject("P");
        var a = Make("A", parent.Transform);
        var co = a.StartCoroutine(Steps("co", null, null, null))!;
        Host.Step();
        // Fires in the Update of frame 2, ahead of that frame's coroutine phase. A routine that
        // was stopped only at the end of the frame would still write "co@2".
        a.Do = hook =>
        {
            if (hook != "Update") return;
            switch (ending)
            {
                case "destroy object": EngineObject.Destroy(a.SceneObject); break;
                case "destroy component": EngineObject.Destroy(a); break;
                case "deactivate": a.SceneObject.SetActive(false); break;
                case "deactivate parent": parent.SetActive(false); break;
            }
        };
        Host.RunFrames(3);
        Assert.True(co.IsDone);
        Assert.Equal(["co@0", "co@1"], Recorder.Take().Where(l => l.StartsWith("co")));

        if (ending.StartsWith("deactivate"))
        {
            // Left in place, the handler would deactivate the object again in the next Update,
            // before the coroutine phase, and hide a routine that had come back to life.
            a.Do = null;
            // Activating both covers either ending, as setting the value an object already has
            // changes nothing.
            parent.SetActive(true);
            a.SceneObject.SetActive(true);
            Host.Step();
            Assert.DoesNotContain(Recorder.Take(), l => l.StartsWith("co"));
        }
    }

    [Fact]
    public void A_disabled_component_keeps_its_routines_running()
    {
        var a = Make("A");
        var co = a.StartCoroutine(Steps("co", null, null))!;
        // Disabling the component is unlike deactivating its object: the two waits still run out
        // in frames 1 and 2.
        a.Enabled = false;
        Host.RunFrames(2);
        Assert.True(co.IsDone);
    }

    [Fact]
    public void Starting_on_an_inactive_object_is_refused_with_a_warning()
    {
        var a = Make("A");
        a.SceneObject.SetActive(false);
        // Must be in place before the start is tried, or the warning would not be captured.
        using var log = new LogCapture();
        Assert.Null(a.StartCoroutine(Steps("co")));
        Assert.Equal(["Coroutine couldn't be started because the object 'A' is inactive or destroyed."], log.Warnings);
    }

    [Fact]
    public void A_routine_that_throws_is_ended_with_an_error_and_others_go_on()
    {
        HookFailures.Rethrow = false; // as in a game run
        var a = Make("A");
        IEnumerator Broken()
        {
            // Without this yield the throw would happen inside StartCoroutine, not in a frame's
            // coroutine phase.
            yield return null;
            throw new InvalidOperationException("pump jammed");
        }
        using var log = new LogCapture();
        var broken = a.StartCoroutine(Broken())!;
        // Started after the broken routine and needing two frames, so it finishes only if the
        // failure in frame 1 does not cut off later resumptions.
        var fine = a.StartCoroutine(Steps("fine", null, null))!;
        Host.RunFrames(2);
        Assert.True(broken.IsDone);
        Assert.True(fine.IsDone);
        Assert.StartsWith("Coroutine of A (Recorder) threw InvalidOperationException: pump jammed", Assert.Single(log.Errors));
    }

    [Fact]
    public void A_routine_that_throws_fails_a_test_on_the_headless_host()
    {
        var a = Make("A");
        IEnumerator Broken()
        {
            yield return null;
            throw new InvalidOperationException("pump jammed");
        }
        a.StartCoroutine(Broken());
        // Rethrow keeps the test base's setting here, so the failure leaves the frame loop wrapped
        // in a HookException.
        Assert.Throws<HookException>(() => Host.RunFrames(2));
    }

    [Fact]
    public void Wait_until_resumes_once_its_condition_holds()
    {
        bool open = false;
        // The lambda reads the captured variable afresh at each check, so changing it between
        // frames is enough for the next step to resume the routine.
        var co = Make("A").StartCoroutine(Steps("co", new WaitUntil(() => open)))!;
        Host.RunFrames(3);
        Assert.False(co.IsDone);
        open = true;
        Host.Step();
        Assert.True(co.IsDone);
    }
}
