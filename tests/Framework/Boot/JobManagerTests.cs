/*
 * Pins down the order in which the job manager starts, updates and finishes jobs that depend on
 * each other. The scripted Job and the handlers attached in the constructor write to one shared
 * log, so manager events and job calls appear interleaved as they happened. Add registers jobs in
 * list order, which matters because a pass walks that list once, and Pass runs a single update and
 * returns just the lines it produced.
 */
using KeltraEngine;
using static KeltraEngine.JobManager;

namespace Forecourt.Framework.Tests.Boot;

public sealed class JobManagerTests
{
    /// <summary>A plain job: refuses to start <see cref="Refusals"/> times, then reports finished after <see cref="Updates"/> updates.</summary>
    sealed class Job(string name, List<string> log) : IJob
    {
        /// <summary>
        /// Counted down at each start attempt; at zero or below the job starts.
        /// </summary>
        public int Refusals;
        public int Updates = 1;
        public Action? OnStart;
        int _updated;

        public string _pName => name;
        public bool _pIsFinished => _updated >= Updates;

        public bool Start()
        {
            // Runs before the refusal check, so the hook also fires on attempts that return false.
            OnStart?.Invoke();
            if (Refusals-- > 0) return false;
            log.Add("start " + name);
            return true;
        }

        public void Update()
        {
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
        _manager._pOnJobStarting += job => _log.Add("starting " + job._pName);
        _manager._pOnJobFinished += job => _log.Add("finished " + job._pName);
        _manager._pOnAllJobsFinished += () => _log.Add("all finished");
    }

    Job Add(string name, int updates = 1, params IJob[] dependsOn)
    {
        var job = new Job(name, _log) { Updates = updates };
        // Registered before its dependencies are added, so the position in the manager's list
        // follows the order of the Add calls.
        _manager.RegisterJob(job, enable: true);
        foreach (var dep in dependsOn) _manager.AddDependency(job, dep);
        return job;
    }

    string[] Pass()
    {
        // Cleared first so the result covers this pass alone; the array returned below is a copy
        // and survives the next clear.
        _log.Clear();
        _manager.Update();
        return _log.ToArray();
    }

    [Fact]
    public void A_job_later_in_the_list_starts_in_the_pass_its_dependency_finished()
    {
        var a = Add("a");
        Add("b", 1, a);

        Assert.Equal(["starting a", "start a", "update a", "finished a", "starting b", "start b", "update b", "finished b", "all finished"], Pass());
    }

    [Fact]
    public void A_job_earlier_in_the_list_waits_for_the_next_pass()
    {
        // Built by hand because its dependency has to come later in the list, and Add can only
        // link to a job that already exists.
        var b = new Job("b", _log);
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

        // The starting event is raised before the job is asked, so a refused attempt leaves this
        // one line. "start slow" appears in the third pass, when Refusals has gone from 2 through
        // 1 to 0.
        Assert.Equal(["starting slow"], Pass());
        Assert.Equal(["starting slow"], Pass());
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
        // b reaches its 2 updates here while a stands at 2 of 3. a finishes in the next pass, but
        // after b's turn in the list, so b's finish comes one pass later still.
        Assert.Equal(["update b", "update a"], Pass());
        Assert.Equal(EJobState.WAITING_TO_FINISH, _manager.FindJobData(b)!._pState);
        Assert.Equal(["update a", "finished a"], Pass());
        Assert.Equal(["finished b", "all finished"], Pass());
    }

    [Fact]
    public void A_dependency_that_is_never_enabled_holds_its_dependent_back_for_good()
    {
        var never = new Job("never", _log);
        var job = new Job("job", _log);
        _manager.RegisterJob(job, enable: true);
        // Naming an unregistered job as a dependency gives it an entry with state NULL, which is
        // not run but counts as one of the 2 unfinished jobs.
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
        // The hook adds to the list while the pass is under way. The late job has to wait for the
        // next pass, yet it already counts as unfinished.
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
        // b is still ahead in the list when a removes it, so no line of b may appear and the same
        // pass can report that all is finished.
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

        Assert.Single(_manager._pJobs);
        Assert.Equal("[JobManager:owner] ", _manager._pLogTag);
        Assert.Equal("[JobManager:[no owner]] ", new JobManager()._pLogTag);
    }
}
