using System.Numerics;
using Forecourt.Engine;

namespace AmbitPathfinding;

/// <summary>
/// Waypoints to follow, each with a turn boundary set <c>turnDst</c> before it, so an agent starts turning
/// toward the next point before it reaches the current one. The last boundary is the finish line.
/// </summary>
public sealed class Path
{
    public readonly Vector3[] _lookPoints;
    public readonly Line[] _turnBoundaries;
    public readonly int _finishLineIndex;
    public readonly int _slowDownIndex;

    public Path(Vector3[] waypoints, Vector3 startPos, float turnDst, float stoppingDst)
    {
        _lookPoints = waypoints;
        _turnBoundaries = new Line[waypoints.Length];
        _finishLineIndex = waypoints.Length - 1;

        var previous = Flat(startPos);
        for (int i = 0; i < waypoints.Length; i++)
        {
            var current = Flat(waypoints[i]);
            var dir = Mathf.NormalizeSafe(current - previous);
            var boundaryPoint = i == _finishLineIndex ? current : current - dir * turnDst;
            _turnBoundaries[i] = new Line(boundaryPoint, previous - dir * turnDst);
            previous = boundaryPoint;
        }

        float dstFromEndPoint = 0f;
        for (int i = waypoints.Length - 1; i > 0; i--)
        {
            dstFromEndPoint += Vector3.Distance(waypoints[i], waypoints[i - 1]);
            if (dstFromEndPoint > stoppingDst)
            {
                _slowDownIndex = i;
                break;
            }
        }
    }

    /// <summary>The ground-plane point (x, z) of a world position.</summary>
    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
