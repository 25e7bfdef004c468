/*
 * Checks that a JobCounter runs its begin action when the first job opens and, when the last one
 * ends, its queued callbacks in order and then its end action.
 */
using KeltraEngine;

namespace Forecourt.Framework.Tests.Screens;

public sealed class JobCounterTests
{
    [Fact]
    public void A_round_of_jobs_runs_its_one_shot_callbacks_once_before_the_end_action_and_extra_ends_do_nothing()
    {
        var calls = new List<string>();
        var jobs = new JobCounter(() => calls.Add("begin"), () => calls.Add("end"));

        jobs.EndJob();
        jobs.BeginJob(() => calls.Add("first"));
        jobs.BeginJob(() => calls.Add("second"));
        jobs.EndJob();
        jobs.EndJob();
        // The third end finds no open job left and adds nothing.
        jobs.EndJob();
        jobs.BeginJob();
        jobs.EndJob();

        Assert.Equal(["begin", "first", "second", "end", "begin", "end"], calls);
        Assert.False(jobs._pHasJobs);
    }
}
