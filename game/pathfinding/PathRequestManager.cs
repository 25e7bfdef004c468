using Forecourt.Engine;

namespace AmbitPathfinding;

/// <summary>
/// Runs path searches as engine jobs (off the main thread in the app, on the job worker that runs one job at a
/// time, so searches on one grid never overlap) and hands each result to its callback on the main thread at the
/// engine's hand-back point, in the order the requests were made. A request's search is dropped, without its
/// callback, when the manager's scene unloads or the manager is destroyed.
/// </summary>
public sealed class PathRequestManager : Component
{
    const string DEBUG_LOG_PREFIX = "[PathRequestManager] ";

    static PathRequestManager? instance;

    Pathfinding? pathfinding;
    readonly List<JobHandle> _searches = new();

    internal static void ResetInstance() => instance = null;

    protected override void Awake()
    {
        instance = this;
        pathfinding = GetComponent<Pathfinding>();
        if (pathfinding is null) Log.Warning(DEBUG_LOG_PREFIX + "There is no Pathfinding on this object; every request will fail.", this);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        foreach (var search in _searches) search.Cancel();
        _searches.Clear();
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
            if (request.callback is { } fail) HookFailures.Call(typeof(PathRequestManager), DEBUG_LOG_PREFIX + "A path callback", () => fail([], false));
            return;
        }
        manager.Enqueue(request);
    }

    void Enqueue(PathRequest request)
    {
        var finder = pathfinding!;
        // Handles of searches already handed back are dropped as new ones come, so the list stays short.
        _searches.RemoveAll(static s => !s.IsPending);
        _searches.Add(Jobs.Run("path search", _ => Search(finder, request), Deliver, SceneObject.Scene));
    }

    // Runs on the worker: a failure can't be reported from there, so it travels with the result.
    static PathResult Search(Pathfinding finder, PathRequest request)
    {
        PathResult result = default;
        try
        {
            finder.FindPath(request, r => result = r);
        }
        catch (Exception e)
        {
            result = new PathResult([], false, request.callback, e);
        }
        return result;
    }

    /// <summary>Main thread: a failed search is reported, then its requester hears that no path was found.</summary>
    void Deliver(PathResult result)
    {
        if (result.failure is { } failure)
            HookFailures.Report(this, DEBUG_LOG_PREFIX + "A path search", failure);
        if (result.callback is not { } callback) return;
        HookFailures.Call(this, DEBUG_LOG_PREFIX + "A path callback", () => callback(result.path, result.success));
    }
}
