/*
 * Walks an agent along a searched path in the ground plane. SetDestination discards the current
 * path and queues a search, whose answer reaches OnPathFound through a callback. That builds the
 * Path which Update then follows each frame until the finish line. While no path is held, Update
 * leaves the transform alone, so the agent stands still during a search.
 */
using System.Numerics;
using Forecourt.Engine;

namespace AmbitPathfinding;

/// <summary>
/// An agent that asks for a path to a destination and walks it, turning smoothly as it crosses each
/// turn boundary and stopping at the finish line.
/// </summary>
public sealed class Seeker : Component
{
    float _speed = 3f;
    float _turnSpeed = 5f;
    public float _turnDst = 0.5f;
    public float _stoppingDst = 0.1f;

    bool _reachedDestination;
    Vector3 _destination;
    Path? _path;
    int _pathIndex;

    // Only the latest request's answer counts; an older one arriving late is dropped.
    int _requestNumber;

    public float _pSpeed
    {
        get => _speed;
        set => _speed = value;
    }

    public float _pTurnSpeed
    {
        get => _turnSpeed;
        set => _turnSpeed = value;
    }

    /// <summary>
    /// Also true after a failed search, so it means the walk is over, not that the agent stands at
    /// its destination.
    /// </summary>
    public bool _pReachedDestination => _reachedDestination;

    public Vector3 _pDestination => _destination;

    internal Path? CurrentPath => _path;
    internal int PathIndex => _pathIndex;

    public void SetDestination(Vector3 destination)
    {
        // State is reset before the request because, without a manager, the callback runs inside
        // RequestPath and its answer must not be overwritten.
        _path = null;
        _pathIndex = 0;
        _reachedDestination = false;
        _destination = destination;
        int request = ++_requestNumber;
        PathRequestManager.RequestPath(new PathRequest(Transform.Position, destination, (waypoints, success) =>
        {
            if (request == _requestNumber && Alive(this)) OnPathFound(waypoints, success);
        }));
    }

    public void OnPathFound(Vector3[] waypoints, bool pathSuccessful)
    {
        if (pathSuccessful && waypoints.Length > 0)
        {
            _path = new Path(waypoints, Transform.Position, _turnDst, _stoppingDst);
            _pathIndex = 0;
        }
        else
        {
            _reachedDestination = true;
        }
    }

    protected override void Update()
    {
        if (_path is null || _reachedDestination) return;

        var position = Transform.Position;
        if (_pathIndex >= _path._turnBoundaries.Length)
        {
            Arrive();
            return;
        }
        // At most one boundary is passed per frame.
        if (_path._turnBoundaries[_pathIndex].HasCrossedLine(Path.Flat(position)))
        {
            if (_pathIndex == _path._finishLineIndex)
            {
                Arrive();
                return;
            }
            _pathIndex++;
        }

        var toLookPoint = _path._lookPoints[_pathIndex] - position;
        if (toLookPoint.LengthSquared() > 1e-12f)
            Transform.Rotation = Quat.Lerp(Transform.Rotation, Quat.LookRotation(toLookPoint), Time.DeltaTime * _turnSpeed);
        // Forward is read after the turn, so the agent curves toward the look point. At speed 3, a
        // 0.02 s frame moves it 0.06 units.
        Transform.Position = position + Transform.Forward * (Time.DeltaTime * _speed);
    }

    void Arrive()
    {
        _reachedDestination = true;
        _path = null;
    }
}
