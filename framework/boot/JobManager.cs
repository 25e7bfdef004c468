using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// Runs jobs in dependency order, one pass per call of <see cref="Update"/>: a job starts once every job it
/// depends on has finished, is updated every pass while it runs, and finishes when it reports so and its
/// dependencies have finished. Jobs are processed in registration order, so a job later in the list can start
/// in the pass in which its dependency finished.
/// </summary>
/// <remarks>
/// A job whose start or update throws ends as FINISHED and is listed in <see cref="_pFailedJobs"/>, logged once;
/// the jobs that depend on it fail with it without starting, and every other job goes on. A failed job counts as
/// finished, so one broken job can't hold the boot for ever; a dependency that is never enabled still does.
/// A dependency that closes a cycle is reported when it is added, and the jobs of the cycle fail at their turn.
/// </remarks>
public partial class JobManager
{
    public const string LOG_TAG = "[JobManager] ";

    readonly IOwner? _owner;
    readonly List<IJob> _jobs = new();
    readonly List<IJob> _failedJobs = new();
    readonly Dictionary<IJob, JobData> _jobDataDict = new(ReferenceEqualityComparer.Instance);

    Action<IJob>? _onJobStarting;
    Action<IJob>? _onJobStarted;
    Action<IJob>? _onJobFinished;
    Action? _onAllJobsFinished;

    internal int _numUnfinishedJobs;

    // A pass walks a copy of the job list, so jobs registered or removed by a job or a subscriber during the
    // pass neither shift nor repeat another; removed ones are skipped (they have no record any more).
    readonly List<IJob> _passJobs = new();
    readonly List<IJob> _registeredDuringPass = new();
    bool _inPass;

    public JobManager(IOwner? owner = null) => _owner = owner;

    public event Action<IJob> _pOnJobStarting { add => _onJobStarting += value; remove => _onJobStarting -= value; }
    public event Action<IJob> _pOnJobStarted { add => _onJobStarted += value; remove => _onJobStarted -= value; }
    public event Action<IJob> _pOnJobFinished { add => _onJobFinished += value; remove => _onJobFinished -= value; }

    /// <summary>Raised at the end of a pass that leaves no unfinished job, when the count before it was not zero.</summary>
    public event Action _pOnAllJobsFinished { add => _onAllJobsFinished += value; remove => _onAllJobsFinished -= value; }

    public string _pOwnerName => _owner?._pName ?? "[no owner]";
    public string _pLogTag => "[JobManager:" + _pOwnerName + "] ";
    public bool _pHasAllJobsFinished => _numUnfinishedJobs == 0;

    /// <summary>The number of unfinished jobs after the last pass, plus those enabled or started since.</summary>
    public int _pNumUnfinishedJobs => _numUnfinishedJobs;

    /// <summary>Registered jobs in processing order.</summary>
    public IReadOnlyList<IJob> _pJobs => _jobs;

    /// <summary>Jobs that failed, in the order they failed: they threw, sat in a dependency cycle or depended on one that failed.</summary>
    public IReadOnlyList<IJob> _pFailedJobs => _failedJobs;

    public void RegisterJob(IJob? job, bool enable)
    {
        if (job is null) return;
        if (!_jobDataDict.ContainsKey(job))
        {
            _jobs.Add(job);
            _jobDataDict.Add(job, new JobData());
            if (_inPass) _registeredDuringPass.Add(job);
        }
        if (enable) EnableJob(job);
    }

    /// <summary>
    /// A job that was only registered becomes ready to start. It counts as unfinished from now on, not only from
    /// the next pass, so a wait that begins before that pass (a scene's boot jobs queued at its load) is not
    /// told "all finished" too early, and the pass that finishes everything reports it.
    /// </summary>
    public void EnableJob(IJob? job)
    {
        var data = FindJobData(job);
        if (data is null || data._state != EJobState.NULL) return;
        data._state = EJobState.WAITING_TO_START;
        _numUnfinishedJobs++;
    }

    public void AddDependency(IJob? job, IJob? dep)
    {
        if (job is null || dep is null) return;
        var data = FindJobData(job);
        if (data is null) return;
        RegisterJob(dep, enable: false);
        var depData = _jobDataDict[dep];
        if (data._dependencies.Contains(depData)) return;
        data._dependencies.Add(depData);
        if (FindPath(depData, data, new HashSet<JobData>(ReferenceEqualityComparer.Instance)) is { } cycle) ReportCycle(cycle);
    }

    /// <summary>The jobs on a dependency path from <paramref name="from"/> to <paramref name="to"/>, both included; null when there is none.</summary>
    List<JobData>? FindPath(JobData from, JobData to, HashSet<JobData> seen)
    {
        if (from == to) return [from];
        if (!seen.Add(from)) return null;
        foreach (var dep in from._dependencies)
            if (FindPath(dep, to, seen) is { } path)
            {
                path.Insert(0, from);
                return path;
            }
        return null;
    }

    void ReportCycle(List<JobData> cycle)
    {
        var names = new List<string>();
        foreach (var data in cycle) names.Add(NameOf(data));
        names.Insert(0, names[^1]);
        string reason = "dependency cycle " + string.Join(" -> ", names);
        Log.Error(_pLogTag + "Boot jobs wait for each other: " + reason + "; they fail", _owner);
        foreach (var data in cycle)
            if (data._state != EJobState.FINISHED) data._pendingFailure ??= reason;
    }

    string NameOf(JobData data)
    {
        foreach (var (job, d) in _jobDataDict)
            if (d == data) return job._pName;
        return "?";
    }

    public void RemoveDependency(IJob? job, IJob? dep)
    {
        var data = FindJobData(job);
        var depData = FindJobData(dep);
        if (data is not null && depData is not null) data._dependencies.Remove(depData);
    }

    /// <summary>Forgets a job; jobs that waited for it no longer do.</summary>
    public void UnregisterJob(IJob? job)
    {
        var data = FindJobData(job);
        if (data is null) return;
        foreach (var other in _jobDataDict.Values) other._dependencies.Remove(data);
        _jobs.Remove(job!);
        _failedJobs.Remove(job!);
        _jobDataDict.Remove(job!);
    }

    public JobData? FindJobData(IJob? job) => job is not null && _jobDataDict.TryGetValue(job, out var data) ? data : null;

    /// <summary>One pass over every job. A call from inside a pass (by a job or a subscriber) is ignored.</summary>
    public void Update()
    {
        if (_inPass) return;
        _inPass = true;
        try
        {
            int previous = _numUnfinishedJobs;
            int unfinished = 0;
            _passJobs.Clear();
            _passJobs.AddRange(_jobs);
            foreach (var job in _passJobs)
            {
                var data = FindJobData(job);
                if (data is null || data._state == EJobState.FINISHED) continue;
                Step(job, data);
                // A job that removed itself while it ran no longer counts.
                if (data._state != EJobState.FINISHED && FindJobData(job) == data) unfinished++;
            }
            // Jobs queued during the pass have not had their turn yet: they hold the "all finished" back.
            foreach (var job in _registeredDuringPass)
                if (FindJobData(job) is { _state: not EJobState.FINISHED }) unfinished++;

            _numUnfinishedJobs = unfinished;
            if (previous != 0 && unfinished == 0) _onAllJobsFinished?.Invoke();
        }
        finally
        {
            _passJobs.Clear();
            _registeredDuringPass.Clear();
            _inPass = false;
        }
    }

    void Step(IJob job, JobData data)
    {
        if (data._pendingFailure is { } reason)
        {
            Fail(job, data, reason);
            return;
        }
        if (data._state != EJobState.NULL && data.FailedDependency() is { } failedDep)
        {
            Fail(job, data, "it depends on '" + NameOf(failedDep) + "', which failed");
            return;
        }

        bool canStart = _owner is null || _owner._pCanStartJobs;
        if (canStart && data._state == EJobState.WAITING_TO_START && !data._pHasUnfinishedDependencies)
        {
            _onJobStarting?.Invoke(job);
            bool started;
            try
            {
                started = job.Start();
            }
            catch (Exception e)
            {
                Fail(job, data, e);
                return;
            }
            if (started)
            {
                data._state = EJobState.RUNNING;
                _numUnfinishedJobs++;
                _onJobStarted?.Invoke(job);
            }
        }

        if (data._state == EJobState.WAITING_TO_FINISH)
        {
            CheckFinished(job, data);
        }
        else if (data._state == EJobState.RUNNING)
        {
            bool finished;
            try
            {
                job.Update();
                finished = job._pIsFinished;
            }
            catch (Exception e)
            {
                Fail(job, data, e);
                return;
            }
            if (finished) CheckFinished(job, data);
        }
    }

    // Caught here whatever the engine's failure policy does: a job's failure is the boot's to handle.
    void Fail(IJob job, JobData data, Exception e) =>
        Fail(job, data, "it threw " + e.GetType().Name + ": " + e.Message + "\n" + e.StackTrace);

    void Fail(IJob job, JobData data, string reason)
    {
        data._pendingFailure = null;
        data._failed = true;
        data._state = EJobState.FINISHED;
        _failedJobs.Add(job);
        Log.Error(_pLogTag + "Job '" + job._pName + "' failed: " + reason, _owner);
        _onJobFinished?.Invoke(job);
    }

    void CheckFinished(IJob job, JobData data)
    {
        if (data._pHasUnfinishedDependencies)
        {
            data._state = EJobState.WAITING_TO_FINISH;
            return;
        }
        data._state = EJobState.FINISHED;
        _onJobFinished?.Invoke(job);
    }
}
