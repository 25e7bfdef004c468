/*
 * Checks the order in which JobManager starts, updates and finishes jobs, and what it does with
 * dependencies, removals, failures and cycles. The fake jobs and the manager's events write into
 * one shared list, so a test compares the exact interleaving of both. Add registers an enabled
 * job, and Pass runs one manager update and returns just the lines of that pass. xUnit makes a new
 * instance of the class for each test case, so log, owner and manager start fresh. Tests that make
 * jobs fail also hold a LogCapture to read the reported errors.
 */
using KeltraEngine;
using Forecourt.Engine;
using static KeltraEngine.JobManager;

namespace Forecourt.Framework.Tests.Boot;

public sealed class JobManagerTests
{
    /// <summary>A plain job: refuses to start <see cref="Refusals"/> times, then reports finished after <see cref="Updates"/> updates.</summary>
    sealed class Job(string name, List<string> log) : IJob
    {
        /// <summary>
        /// Counted down by Start: with 2, the first two calls return false and the third starts the
        /// job.
        /// </summary>
        public int Refusals;
        public int Updates = 1;
        /// <summary>
        /// Runs at the top of Start, before the refusal check and the log line, so a hook that
        /// throws leaves no "start" line.
        /// </summary>
        public Action? OnStart;
        public Action? OnUpdate;
        int _updated;

        public string _pName => name;
        public bool _pIsFinished => _updated >= Updates;

        public bool Start()
        {
            OnStart?.Invoke();
            if (Refusals-- > 0) return false;
            log.Add("start " + name);
            return true;
        }

        public void Update()
        {
            // The hook comes before the count and the log line, so an update that throws is
            // neither counted nor logged.
            OnUpdate?.Invoke();
            _updated++;
            log.Add("update " + name);
        }
    }

    sealed class Owner : IOwner
    {
        public bool CanStart = true;
        public string _pName => "owner";
        public bool _pCanStartJobs => CanStart;
    }

    readonly List<string> _log = new();
    readonly Owner _owner = new();
    readonly JobManager _manager;

    public JobManagerTests()
    {
        _manager = new JobManager(_owner);
        // "starting x" comes from the manager and "start x" from the job itself, so a refused
        // start shows as the first line without the second.
        _manager._pOnJobStarting += job => _log.Add("starting " + job._pName);
        _manager._pOnJobFinished += job => _log.Add("finished " + job._pName);
        _manager._pOnAllJobsFinished += () => _log.Add("all finished");
    }

    /// <summary>
    /// Registers the job before its dependencies are known. That is harmless because nothing runs
    /// until Pass, and the order of Add calls is the order in the manager's list.
    /// </summary>
    Job Add(string name, int updates = 1, params IJob[] dependsOn)
    {
        var job = new Job(name, _log) { Updates = updates };
        _manager.RegisterJob(job, enable: true);
        foreach (var dep in dependsOn) _manager.AddDependency(job, dep);
        return job;
    }

    string[] Pass()
    {
        // Clearing first limits the result to this pass, and the returned copy is not touched when
        // the next pass clears the list.
        _log.Clear();
        _manager.Update();
        return _log.ToArray();
    }

    [Fact]
    public void A_job_later_in_the_list_starts_in_the_pass_its_dependency_finished()
    {
        var a = Add("a");
        // The manager walks its list in order, so a has already finished when b's turn comes and
        // one pass is enough for both.
        Add("b", 1, a);

        Assert.Equal(["starting a", "start a", "update a", "finished a", "starting b", "start b", "update b", "finished b", "all finished"], Pass());
    }

    [Fact]
    public void A_job_earlier_in_the_list_waits_for_the_next_pass()
    {
        var b = new Job("b", _log);
        // b is registered ahead of a, so its turn has gone by when a finishes and it has to wait
        // for the second pass.
        _manager.RegisterJob(b, enable: true);
        var a = Add("a");
        _manager.AddDependency(b, a);

        Assert.Equal(["starting a", "start a", "update a", "finished a"], Pass());
        Assert.Equal(["starting b", "start b", "update b", "finished b", "all finished"], Pass());
    }

    [Fact]
    public void A_job_that_does_not_start_is_asked_every_pass_and_does_not_count_as_started()
    {
        var job = Add("slow");
        job.Refusals = 2;

        Assert.Equal(["starting slow"], Pass());
        Assert.Equal(["starting slow"], Pass());
        // A refused start leaves the state unchanged, which is why the manager raises its starting
        // event again in each pass.
        Assert.Equal(EJobState.WAITING_TO_START, _manager.FindJobData(job)!._pState);
        Assert.Equal(["starting slow", "start slow", "update slow", "finished slow", "all finished"], Pass());
    }

    [Fact]
    public void A_job_that_reports_finished_before_its_dependency_waits_without_further_updates()
    {
        var b = Add("b", updates: 2);
        var a = Add("a", updates: 3);
        Assert.Equal(["starting b", "start b", "update b", "starting a", "start a", "update a"], Pass());

        // b is already running when it learns that it has to wait for a.
        _manager.AddDependency(b, a);
        // This is b's second and last update, but a has had only two of its three, so b may not
        // finish yet.
        Assert.Equal(["update b", "update a"], Pass());
        Assert.Equal(EJobState.WAITING_TO_FINISH, _manager.FindJobData(b)!._pState);
        Assert.Equal(["update a", "finished a"], Pass());
        // b stands before a in the list, so it was passed over before a finished and is completed
        // one pass later, without another update.
        Assert.Equal(["finished b", "all finished"], Pass());
    }

    [Fact]
    public void A_dependency_that_is_never_enabled_holds_its_dependent_back_for_good()
    {
        var never = new Job("never", _log);
        var job = new Job("job", _log);
        _manager.RegisterJob(job, enable: true);
        // never was not registered by hand. AddDependency makes an entry for it without enabling
        // it, so it stays in state NULL and counts as unfinished along with job.
        _manager.AddDependency(job, never);

        for (int i = 0; i < 3; i++) Assert.Empty(Pass());
        Assert.Equal(EJobState.NULL, _manager.FindJobData(never)!._pState);
        Assert.Equal(2, _manager._pNumUnfinishedJobs);
    }

    [Fact]
    public void Nothing_starts_while_the_owner_holds_the_gate_shut()
    {
        Add("a");
        _owner.CanStart = false;

        Assert.Empty(Pass());
        Assert.False(_manager._pHasAllJobsFinished);

        _owner.CanStart = true;
        Assert.Equal(["starting a", "start a", "update a", "finished a", "all finished"], Pass());
    }

    [Fact]
    public void Unregistering_a_job_frees_the_jobs_that_waited_for_it()
    {
        // With 100 updates a is still running when it is removed, so b can only be freed by the
        // removal and not by a finishing.
        var a = Add("a", updates: 100);
        var b = Add("b", 1, a);
        Pass();

        _manager.UnregisterJob(a);

        Assert.Empty(_manager.FindJobData(b)!._pDependencies);
        Assert.Equal(["starting b", "start b", "update b", "finished b", "all finished"], Pass());
        Assert.Null(_manager.FindJobData(a));
    }

    [Fact]
    public void All_finished_is_told_once_per_fall_to_zero_and_again_after_new_jobs_finish()
    {
        Add("a");
        Assert.Contains("all finished", Pass());
        // The event marks the moment the unfinished count reaches zero, so a pass that finds it
        // already at zero stays silent.
        Assert.DoesNotContain("all finished", Pass());

        Add("b", updates: 2);
        Assert.False(_manager._pHasAllJobsFinished);
        Assert.DoesNotContain("all finished", Pass());
        Assert.Equal(["update b", "finished b", "all finished"], Pass());
    }

    [Fact]
    public void A_job_queued_during_a_pass_keeps_that_pass_from_reporting_all_finished()
    {
        var a = Add("a");
        // The new job is registered while the manager is in the middle of its pass. The count is
        // then 1 and not 0 when a finishes, and late gets its first turn in the next pass.
        a.OnStart = () => _manager.RegisterJob(new Job("late", _log), enable: true);

        Assert.DoesNotContain("all finished", Pass());
        Assert.Equal(1, _manager._pNumUnfinishedJobs);
        Assert.Equal(["starting late", "start late", "update late", "finished late", "all finished"], Pass());
    }

    [Fact]
    public void A_job_removed_by_another_during_a_pass_is_skipped()
    {
        var a = Add("a");
        var b = Add("b");
        // b is still ahead in the running pass when a removes it, so the manager must cope with
        // its list changing under it and must not start b.
        a.OnStart = () => _manager.UnregisterJob(b);

        Assert.Equal(["starting a", "start a", "update a", "finished a", "all finished"], Pass());
    }

    [Fact]
    public void Registration_ignores_nulls_and_repeats_and_names_the_owner()
    {
        var a = Add("a");
        _manager.RegisterJob(a, enable: true);
        _manager.RegisterJob(null, enable: true);
        _manager.AddDependency(a, null);

        // One entry is left: the repeat and the null job added nothing, and the null dependency
        // made no entry either.
        Assert.Single(_manager._pJobs);
        Assert.Equal("[JobManager:owner] ", _manager._pLogTag);
        Assert.Equal("[JobManager:[no owner]] ", new JobManager()._pLogTag);
    }

    /// <summary>
    /// Names the hook that throws, so the same expectations are checked for a failure in Start and
    /// for one in Update.
    /// </summary>
    public static TheoryData<string> FailingHooks => ["start", "update"];

    [Theory]
    [MemberData(nameof(FailingHooks))]
    public void A_job_that_throws_fails_with_its_dependents_and_the_rest_still_finish(string hook)
    {
        var broken = Add("broken", updates: 2);
        var dependent = Add("dependent", 1, broken);
        var later = Add("later", 1, dependent);
        var other = Add("other", updates: 3);
        if (hook == "start") broken.OnStart = () => throw new InvalidOperationException("no clips");
        else broken.OnUpdate = () => throw new InvalidOperationException("no clips");
        using var logs = new LogCapture();

        var lines = new List<string>();
        // other needs three passes for its three updates. The fourth would show a second "all
        // finished" if the event were raised again.
        for (int i = 0; i < 4; i++) lines.AddRange(Pass());

        // The failure spreads along the chain: dependent waits for broken and later waits for
        // dependent, so both fail without being started. Failed jobs still end in state FINISHED,
        // which lets the unfinished count reach zero.
        Assert.Equal([broken, dependent, later], _manager._pFailedJobs);
        Assert.All(new IJob[] { broken, dependent, later, other }, j => Assert.Equal(EJobState.FINISHED, _manager.FindJobData(j)!._pState));
        Assert.DoesNotContain("start dependent", lines);
        Assert.DoesNotContain("start later", lines);
        Assert.Contains("finished other", lines);
        Assert.Single(lines, "all finished");
        // Logged once, with its name and the exception; passes after that stay quiet.
        var error = Assert.Single(logs.Errors, l => l.Contains("Job 'broken'"));
        Assert.Contains("no clips", error);
        Pass();
        // Three errors for three failed jobs, and the extra pass has added none.
        Assert.Equal(3, logs.Errors.Count());
    }

    [Fact]
    public void A_failure_does_not_free_a_job_waiting_for_a_dependency_that_is_never_enabled()
    {
        var never = new Job("never", _log);
        var broken = Add("broken");
        broken.OnStart = () => throw new InvalidOperationException("boom");
        var job = Add("job");
        _manager.AddDependency(job, never);
        using var logs = new LogCapture();

        for (int i = 0; i < 3; i++) Assert.DoesNotContain("all finished", Pass());
        Assert.Equal([broken], _manager._pFailedJobs);
        // The two are job and never. broken has failed and no longer counts, but its failure must
        // not release a job that waits for something else.
        Assert.Equal(2, _manager._pNumUnfinishedJobs);
    }

    [Fact]
    public void A_dependency_that_closes_a_cycle_is_reported_once_naming_its_jobs_and_they_fail()
    {
        var a = Add("a");
        var b = Add("b", 1, a);
        var c = Add("c", 1, b);
        var outside = Add("outside");
        using var logs = new LogCapture();

        // b waits for a and c waits for b, so making a wait for c closes the ring. The error
        // appears at this call, before any pass has run.
        _manager.AddDependency(a, c);
        _manager.AddDependency(a, c);

        var error = Assert.Single(logs.Errors);
        Assert.Contains("a -> c -> b -> a", error);
        var lines = Pass();
        Assert.Equal(3, _manager._pFailedJobs.Count);
        Assert.DoesNotContain(outside, _manager._pFailedJobs);
        // The ring's jobs are finished without a "starting" or "start" line, and outside, which is
        // not part of it, runs normally in the same pass.
        Assert.Equal(["finished a", "finished b", "finished c", "starting outside", "start outside", "update outside", "finished outside", "all finished"], lines);
    }

    [Fact]
    public void A_job_that_depends_on_itself_is_a_cycle()
    {
        var a = Add("a");
        using var logs = new LogCapture();

        _manager.AddDependency(a, a);

        Assert.Contains("a -> a", Assert.Single(logs.Errors));
        Assert.Equal(["finished a", "all finished"], Pass());
        Assert.Equal([a], _manager._pFailedJobs);
    }

    [Fact]
    public void A_job_fails_itself_even_where_hook_failures_are_rethrown()
    {
        // Rethrow is static and outlives this test, so its value is kept here and put back in the
        // finally block even when an assertion fails.
        bool before = Forecourt.Engine.HookFailures.Rethrow;
        Forecourt.Engine.HookFailures.Rethrow = true;
        try
        {
            var broken = Add("broken");
            // Even a HookException thrown with Rethrow on must end at the manager as a failed job
            // and not escape from Pass.
            broken.OnStart = () => throw new Forecourt.Engine.HookException("inner", new Exception());
            using var logs = new LogCapture();

            Assert.Contains("all finished", Pass());
            Assert.Equal([broken], _manager._pFailedJobs);
        }
        finally
        {
            Forecourt.Engine.HookFailures.Rethrow = before;
        }
    }

    [Fact]
    public void An_unregistered_failed_job_leaves_the_failed_list()
    {
        var broken = Add("broken");
        broken.OnStart = () => throw new InvalidOperationException("boom");
        using var logs = new LogCapture();
        Pass();

        _manager.UnregisterJob(broken);

        Assert.Empty(_manager._pFailedJobs);
    }
}
