using System.Numerics;

namespace AmbitPathfinding;

/// <summary>A finished search, waiting to be handed to its request's callback on the main thread.</summary>
public readonly struct PathResult
{
    public readonly Vector3[] path;
    public readonly bool success;
    public readonly Action<Vector3[], bool>? callback;
    /// <summary>What the search threw on the worker, reported on the main thread when the result is handed back.</summary>
    public readonly Exception? failure;

    public PathResult(Vector3[] path, bool success, Action<Vector3[], bool>? callback, Exception? failure = null)
    {
        this.path = path;
        this.success = success;
        this.callback = callback;
        this.failure = failure;
    }
}
