using System.Numerics;
using Forecourt.Engine;

namespace AmbitPathfinding;

/// <summary>
/// Runs path searches off the main thread and hands each result to its callback on the main thread, in
/// this component's Update. Requests are searched one after another, in the order they were made, by
/// one pool worker at a time: searches on a grid share its nodes and must never overlap.
/// </summary>
public sealed class PathRequestManager : Component
{
    const string DEBUG_LOG_PREFIX = "[PathRequestManager] ";

    static PathRequestManager? instance;

    readonly Queue<PathResult> results = new();
    Pathfinding? pathfinding;

    readonly Queue<PathRequest> _pending = new();
    bool _workerRunning;
    readonly Action<PathResult> _finishedProcessingPath;

    static PathRequestManager() => EngineServices.Register("AmbitPathfinding.PathRequestManager", static () => { }, static () => instance = null);

    public PathRequestManager() => _finishedProcessingPath = FinishedProcessingPath;

    protected override void Awake()
    {
        instance = this;
        pathfinding = GetComponent<Pathfinding>();
        if (pathfinding is null) Log.Warning(DEBUG_LOG_PREFIX + "There is no Pathfinding on this object; every request will fail.", this);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Queues a search; its callback later runs on the main thread with the waypoints and a success flag.
    /// Without a manager in the scene the callback runs at once with no path.
    /// </summary>
    public static void RequestPath(PathRequest request)
    {
        var manager = instance;
        if (!Alive(manager) || !Alive(manager!.pathfinding))
        {
            Log.Warning(DEBUG_LOG_PREFIX + "No path request manager with a Pathfinding is in the scene; the request fails.");
            request.callback?.Invoke([], false);
            return;
        }
        manager.Enqueue(request);
    }

    void Enqueue(PathRequest request)
    {
        lock (_pending)
        {
            _pending.Enqueue(request);
            if (_workerRunning) return;
            _workerRunning = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static manager => manager.ProcessRequests(), this, preferLocal: false);
    }

    // Worker: drains the pending requests in order, then ends; the next request starts a new worker.
    void ProcessRequests()
    {
        while (true)
        {
            PathRequest request;
            lock (_pending)
            {
                if (!_pending.TryDequeue(out request))
                {
                    _workerRunning = false;
                    return;
                }
            }
            try
            {
                pathfinding!.FindPath(request, _finishedProcessingPath);
            }
            catch (Exception e)
            {
                Log.Error(DEBUG_LOG_PREFIX + $"A path search failed: {e.Message}", this);
                FinishedProcessingPath(new PathResult([], false, request.callback));
            }
        }
    }

    void FinishedProcessingPath(PathResult result)
    {
        lock (results) results.Enqueue(result);
    }

    protected override void Update()
    {
        lock (results)
        {
            for (int n = results.Count; n > 0; n--)
            {
                var result = results.Dequeue();
                try
                {
                    result.callback?.Invoke(result.path, result.success);
                }
                catch (Exception e)
                {
                    Log.Error(DEBUG_LOG_PREFIX + $"A path callback failed: {e}", this);
                }
            }
        }
    }
}
