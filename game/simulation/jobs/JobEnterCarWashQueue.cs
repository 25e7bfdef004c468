using System.Numerics;

/// <summary>
/// A dirty car drives into the car-wash lane, with its place at the back reserved at the moment it decided,
/// and moves up one node at a time. At the head it waits for a free wash.
/// </summary>
public sealed class JobEnterCarWashQueue : JobBase
{
    AreaCarWashQueue? _areaCarWashQueue;
    bool _isReachedBackOfQueue;
    Vector3 _destination;
    bool _isEnteringCarWash;

    public JobEnterCarWashQueue(Car car, Action onFinish) : base(car, onFinish) { }

    public bool _pIsReachedBackOfQueue => _isReachedBackOfQueue;

    /// <summary>Still driving the lane's in-path, not yet in the queue's row.</summary>
    public bool _pIsEntering => _isEnteringCarWash;

    protected override void ClearRun()
    {
        _areaCarWashQueue = null;
        _isReachedBackOfQueue = false;
        _destination = default;
        _isEnteringCarWash = false;
    }

    protected override void OnStart()
    {
        _areaCarWashQueue = GameController._pInstance?._pAreaCarWashQueue as AreaCarWashQueue;
        if (Exists(_areaCarWashQueue) && Exists(_car))
        {
            _car!._pCurrentArea = _areaCarWashQueue;
            _nodeIndex = _areaCarWashQueue!.JoinAtBack();
            _destination = _areaCarWashQueue.NodePosition(_nodeIndex, _car.Transform.Position.Y);
        }
        _isEnteringCarWash = true;
        if (Exists(_areaCarWashQueue)) _car?.SetPath(_areaCarWashQueue!._pNodePathIn, 0);
    }

    protected override void OnUpdate()
    {
        if (!Exists(_car)) return;
        var car = _car!;
        if (_isEnteringCarWash)
        {
            car.Move();
            if (!car._pHasReachedEndNode) return;
            _isEnteringCarWash = false;
            // The lane goes on from here: the car must not snap back to the end of the in-path.
            car._pHasReachedEndNode = false;
            if (GameController._pInstance?.Road is { } road) road.RemoveCarFromRoad(car);
        }
        var queue = _areaCarWashQueue;
        if (!Exists(queue)) return;

        if (IsAt(car, _destination))
        {
            if (_nodeIndex == queue!._pQueueNodes.Length - 1) _isReachedBackOfQueue = true;
            if (queue.TryStepForward(ref _nodeIndex)) _destination = queue.NodePosition(_nodeIndex, car.Transform.Position.Y);
        }
        MoveStraightToward(car, _destination);

        if (_nodeIndex == 0 && IsAt(car, _destination) && GameController._pInstance is { } controller && controller.TryGetFreeCarWashArea(out _))
        {
            queue!.FreeUsedWaitNode(0);
            OnFinish();
        }
    }
}
