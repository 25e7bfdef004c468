using System.Numerics;
using Forecourt.Engine;

/// <summary>
/// Base of everything that drives or walks along node paths. It always moves along its facing at a speed that
/// eases toward its top speed, and steers by turning toward the node it approaches; a node within
/// <see cref="STOPPING_DIST"/> counts as reached, and after the last one the path is done.
/// </summary>
/// <remarks>
/// A mover also reaches its node when it passes within <see cref="STOPPING_DIST"/> of it during a step, and when,
/// having closed in on it, it finds the node no longer ahead (its distance has stopped shrinking): its turn is too
/// wide to come any closer, and going on would only circle the node for ever.
/// </remarks>
public class Moveable : Component
{
    public const float SPEED_BOOSTED_MUL = 4.0f;
    public const float TURN_SPEED_BOOSTED_MUL = 4.0f;
    public const float TURN_SPEED_LAST_NODE_MUL = 2.0f;
    public const float TURN_SPEED_LAST_NODE_BOOSTED_MUL = 8.0f;
    public const float STOPPING_DIST = 1.0f;

    public float _speed = 5f;
    public float _turnSpeed = 5f;
    public float _acceleration = 2f;

    protected float _currentSpeed;
    protected Vector3 _targetNode;
    protected Transform? _destination;
    protected bool _isSpeedBoosted;
    protected int _nodeIndex;
    protected bool _hasReachedEndNode;
    List<Transform>? _nodes;
    // The node was ahead at the end of the last step: the mover was closing in on it.
    bool _isClosingIn;

    public float _pCurrentSpeed
    {
        get => _currentSpeed;
        set => _currentSpeed = value;
    }

    public float _pSpeed => _speed;
    public float _pTurnSpeed => _turnSpeed;
    public bool _pIsSpeedBoosted => _isSpeedBoosted;

    public bool _pHasReachedEndNode
    {
        get => _hasReachedEndNode;
        set => _hasReachedEndNode = value;
    }

    /// <summary>The last node of the current path.</summary>
    public Transform? _pDestination => _destination;

    public int _pNodeIndex => _nodeIndex;

    /// <summary>Follows <paramref name="nodes"/> from <paramref name="startNode"/>; null clears the path, and an empty one goes nowhere.</summary>
    public void SetPath(List<Transform>? nodes, int startNode)
    {
        _nodes = nodes;
        _nodeIndex = startNode;
        _hasReachedEndNode = false;
        _isClosingIn = false;
        if (nodes is { Count: > 0 }) _destination = nodes[^1];
    }

    /// <summary>One step along the path.</summary>
    public virtual void Move()
    {
        var nodes = _nodes;
        if (nodes is null || nodes.Count == 0) return;

        float topSpeed = _isSpeedBoosted ? _speed * SPEED_BOOSTED_MUL : _speed;
        float turnSpeed = _isSpeedBoosted ? _turnSpeed * TURN_SPEED_BOOSTED_MUL : _turnSpeed;
        var t = Transform;
        var position = t.Position;
        var node = nodes[_nodeIndex].Position;
        _targetNode = new Vector3(node.X, position.Y, node.Z);

        _currentSpeed = Mathf.Lerp(_currentSpeed, topSpeed, Time.DeltaTime * _acceleration);

        float smoothDt = Time.SmoothDeltaTime;
        var rotation = t.Rotation;
        var heading = Vector3.Transform(Vector3.UnitZ, rotation);
        var from = position;
        position += heading * Allowed(heading, _currentSpeed * smoothDt);
        t.Position = position;

        if (_currentSpeed > 1.0f)
        {
            var direction = _targetNode - position;
            direction.Y = position.Y;
            if (direction.LengthSquared() > 1.0f)
            {
                float rate = _nodeIndex == nodes.Count - 2
                    ? _turnSpeed * (_isSpeedBoosted ? TURN_SPEED_LAST_NODE_BOOSTED_MUL : TURN_SPEED_LAST_NODE_MUL)
                    : turnSpeed;
                var turned = Quat.Slerp(rotation, Quat.LookRotation(direction, Vector3.UnitY), rate * smoothDt);
                if (MayTurnTo(turned)) t.Rotation = turned;
            }
        }

        bool ahead = Vector3.Dot(_targetNode - position, heading) > 0f;
        bool reached = PassesWithinStoppingDistance(from, position, _targetNode) || (_isClosingIn && !ahead);
        _isClosingIn = ahead && !reached;
        if (reached)
        {
            _nodeIndex++;
            if (_nodeIndex >= nodes.Count)
            {
                _hasReachedEndNode = true;
                _nodes = null;
            }
        }
    }

    /// <summary>The stretch moved this step comes within <see cref="STOPPING_DIST"/> of the node.</summary>
    static bool PassesWithinStoppingDistance(Vector3 from, Vector3 to, Vector3 node)
    {
        var step = to - from;
        float length = step.LengthSquared();
        float along = length > 0f ? Mathf.Clamp01(Vector3.Dot(node - from, step) / length) : 1f;
        return Vector3.DistanceSquared(from + step * along, node) <= STOPPING_DIST * STOPPING_DIST;
    }

    public virtual void ToggleSpeedBoost(bool isBoosted) => _isSpeedBoosted = isBoosted;

    /// <summary>How much of <paramref name="distance"/> the mover may go along <paramref name="direction"/> now: all of it; a car stops short of the car in front.</summary>
    protected internal virtual float Allowed(Vector3 direction, float distance) => distance;

    /// <summary>Whether the mover may turn to <paramref name="rotation"/> where it stands: always; a car does not swing into another.</summary>
    protected internal virtual bool MayTurnTo(Quaternion rotation) => true;
}
