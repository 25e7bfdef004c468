/*
 * Checks background jobs on the headless host, where Jobs.Run only queues the work. The work and
 * its completion callback both run at the start of the next step, so a test queues jobs, steps the
 * Host and then looks at the journal or a counter. Cancelling or resetting before that step drops
 * the answer.
 */
namespace Forecourt.Engine.Tests.Core;

public sealed class JobTests : EngineTest
{
    [Fact]
    public void Headless_a_job_runs_and_answers_at_the_start_of_the_next_frame_before_any_update()
    {
        var obj = Make("A");
        obj.Do = hook => { if (hook == "Update") Recorder.Journal.Add("update"); };
        Host.Step();
        Recorder.Take();
        Jobs.Run("probe", _ => { Recorder.Journal.Add("work"); return 42; }, v => Recorder.Journal.Add($"done {v}"));
        // Nothing has run inside the Run call itself.
        Assert.Empty(Recorder.Journal);

        Host.Step();
        Assert.Equal(["work", "done 42", "A:Update", "update", "A:LateUpdate", "A:OnEndOfFrame"], Recorder.Take());
        Assert.Equal(0, Jobs.PendingCount);
    }

    [Fact]
    public void A_cancelled_job_or_one_dropped_by_a_reset_never_answers()
    {
        int answers = 0;
        var handle = Jobs.Run("cancelled", _ => 1, _ => answers++);
        handle.Cancel();
        Jobs.Run("reset", _ => 1, _ => answers++);
        // The second job is still queued here, so the reset is what drops it; the two frames after
        // it would have given either job time to answer.
        FrameLoop.Reset();
        Host.RunFrames(2);
        Assert.Equal(0, answers);
        Assert.False(handle.IsPending);
    }

    [Theory]
    [InlineData("work")]
    [InlineData("completion")]
    public void A_throwing_job_reaches_the_failure_policy_and_the_next_job_still_answers(string where)
    {
        HookFailures.Rethrow = false;
        using var cap = new LogCapture();
        int answers = 0;
        // With "work" the first lambda throws, so there is no result to hand on. With "completion"
        // it returns 1 and the callback throws instead.
        Jobs.Run<int>("faulty", _ => where == "work" ? throw new InvalidOperationException("boom") : 1,
            _ => throw new InvalidOperationException("boom"));
        // Queued behind the faulty job, so it answers only if the failure does not end the
        // handling of the queue.
        Jobs.Run("fine", _ => 1, _ => answers++);
        Host.Step();
        Assert.Equal(1, answers);
        Assert.Contains(cap.Errors, m => m.Contains("job 'faulty'") && m.Contains("boom"));

        HookFailures.Rethrow = true;
        // The type argument is needed because a lambda that only throws gives the compiler no
        // result type to infer.
        Jobs.Run<int>("faulty", _ => throw new InvalidOperationException("boom"), _ => { });
        Assert.Throws<HookException>(() => Host.Step());
    }
}
