/// <summary>
/// The car drives from its pump, or from the car-wash lane after a wash, back to the road. The out-path's last
/// stretch goes onto the road: the car gives way at its start, the path's second-to-last node, until the road
/// is clear where it joins.
/// </summary>
public sealed class JobExitGasStation : JobBase
{
    public JobExitGasStation(Car car, Action onFinish) : base(car, onFinish) { }

    public override void OnStart()
    {
        _currentArea = _car?._pCurrentArea;
        if (!Exists(_car)) return;
        _car!.ToggleSpeedBoost(false);
        if (Exists(_currentArea)) _car.SetPath(_currentArea!._pNodePathOut, 0);
    }

    public override void OnUpdate()
    {
        if (!Exists(_currentArea) || !Exists(_car)) return;
        var path = _currentArea!._pNodePathOut;
        if (path.Count >= 2 && GameController._pInstance?.Road is { } road && !road.IsClearToJoin(path[^1].Position, _car!))
            _car!.GiveWayAt(path[^2].Position, path[^1].Position);
        _car!.Move();
        if (_car._pHasReachedEndNode) OnFinish();
    }

    public override void OnFinish() => _OnFinish?.Invoke();
}
