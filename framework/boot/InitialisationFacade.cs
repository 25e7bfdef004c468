using System.Diagnostics;
using System.Globalization;
using Forecourt.Engine;
using EngineLog = Forecourt.Engine.Log;

namespace KeltraEngine;

/// <summary>
/// Runs every boot job of the scene. Boot jobs queue themselves at creation; at its start the facade notes the
/// time, queues its direct children's jobs again (which hands the manager dependencies added since, such as
/// the number-prefix chain) and opens the gate; from then on it runs one pass of its <see cref="JobManager"/>
/// per frame. When every job has finished it logs the time taken and calls its one-shot subscribers.
/// </summary>
public class InitialisationFacade : KeltraMonoSingleton<InitialisationFacade>, JobManager.IOwner
{
    public const string LOG_TAG = "[InitialisationFacade] ";

    /// <summary>Chains numbered jobs ("1 Audio", "1.1 Screens", "2 Game") so each waits for the one before.</summary>
    public bool _orderByNumberPrefix;

    float _queueStartTime;
    bool _queueStarted;
    JobManager? _jobManager;
    List<InitialisationObject>? _objects;
    Action? _onFinished;

    /// <summary>Called once, when every queued job has finished; subscribe again for a later completion.</summary>
    public event Action _pOnFinished { add => _onFinished += value; remove => _onFinished -= value; }

    /// <summary>No job is queued and unfinished (also true when there is no manager yet).</summary>
    public bool _pHasFinished => _jobManager is null || _jobManager._numUnfinishedJobs == 0;

    public string _pName => "InitialisationFacade";

    /// <summary>Jobs may start once the facade has started.</summary>
    public bool _pCanStartJobs => _queueStarted;

    /// <summary>Real time since start-up when the facade started; 0 before.</summary>
    public float _pQueueStartTime => _queueStartTime;

    public JobManager? _pJobManager => _jobManager;

    /// <summary>The queued jobs, in number-prefix order when that is on.</summary>
    public IReadOnlyList<InitialisationObject> _pObjects => (IReadOnlyList<InitialisationObject>?)_objects ?? [];

    protected override void OnInitialise()
    {
        base.OnInitialise();
        init();
    }

    void init()
    {
        _jobManager = new JobManager(this);
        _jobManager._pOnJobStarting += job => Log("Starting job '" + job._pName + "'", this);
        _jobManager._pOnJobStarted += job => Log("Job '" + job._pName + "' started", this);
        _jobManager._pOnJobFinished += job => Log("Job '" + job._pName + "' finished", this);
        _jobManager._pOnAllJobsFinished += OnAllJobsFinished;
        _objects = new List<InitialisationObject>();
    }

    protected override void Start()
    {
        _queueStartTime = Time.RealtimeSinceStartup;
        _queueStarted = true;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].SceneObject.GetComponent<InitialisationObject>() is { } job) addToQueue(job);
    }

    protected override void Update() => _jobManager?.Update();

    /// <summary>
    /// Queues a boot job. The manager steps run also for a job that is already queued: that second pass is
    /// what hands over dependencies added to its <see cref="InitialisationObject._initDepends"/> since.
    /// </summary>
    public void addToQueue(InitialisationObject? obj)
    {
        if (!Alive(obj)) return;
        if (_objects is not null && !_objects.Contains(obj!))
        {
            _objects.Add(obj!);
            if (_orderByNumberPrefix) OrderByNumberPrefix(_objects);
        }
        if (_jobManager is null) return;

        Log("Added new init job [" + obj!.Name + "]", this);
        _jobManager.RegisterJob(obj, enable: false);
        foreach (var dep in obj._initDepends)
            if (Alive(dep)) _jobManager.AddDependency(obj, dep);
        _jobManager.EnableJob(obj);
    }

    public void removeFromQueue(InitialisationObject? obj)
    {
        if (obj is null) return;
        _jobManager?.UnregisterJob(obj);
        _objects?.Remove(obj);
    }

    /// <summary>
    /// Sorts by number prefix and makes every numbered job wait for the one before it. The sort is stable: jobs
    /// with equal numbers keep the order they were queued in, so a later sort can't swap them and make two jobs
    /// wait for each other.
    /// </summary>
    static void OrderByNumberPrefix(List<InitialisationObject> objects)
    {
        for (int i = 1; i < objects.Count; i++)
        {
            var item = objects[i];
            int j = i - 1;
            for (; j >= 0 && NumberPrefixOrder.Compare(objects[j].Name, item.Name) > 0; j--) objects[j + 1] = objects[j];
            objects[j + 1] = item;
        }

        int first = objects.FindIndex(o => NumberPrefixOrder.IsNumbered(o.Name));
        if (first < 0) return;
        for (int i = first + 1; i < objects.Count; i++)
        {
            var before = objects[i - 1];
            if (!objects[i]._initDepends.Contains(before)) objects[i]._initDepends.Add(before);
        }
    }

    void OnAllJobsFinished()
    {
        float taken = Time.RealtimeSinceStartup - _queueStartTime;
        Log("All jobs finished. Time taken: [" + taken.ToString("0.###", CultureInfo.InvariantCulture) + "] secs.", this);
        // Cleared before the calls: a subscriber that subscribes again waits for the next completion.
        var subscribers = _onFinished;
        _onFinished = null;
        Callbacks.InvokeEach(subscribers, LOG_TAG);
    }

    /// <summary>The facade's debug lines; nothing in release builds.</summary>
    [Conditional("DEBUG")]
    public static void Log(string message, object? context) => EngineLog.Debug(LOG_TAG + message, context);
}
