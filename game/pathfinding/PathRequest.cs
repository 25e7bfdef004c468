using System.Numerics;

namespace AmbitPathfinding;

/// <summary>A search to run: from, to, and who hears the waypoints and whether a path was found.</summary>
public readonly struct PathRequest
{
    public readonly Vector3 pathStart;
    public readonly Vector3 pathEnd;
    public readonly Action<Vector3[], bool>? callback;

    public PathRequest(Vector3 start, Vector3 end, Action<Vector3[], bool>? callback)
    {
        pathStart = start;
        pathEnd = end;
        this.callback = callback;
    }
}
