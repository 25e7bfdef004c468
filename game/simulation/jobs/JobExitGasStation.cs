using System.Numerics;

/// <summary>
/// The car drives from its pump, or from the car-wash lane after a wash, back to the road. The out-path's last
/// stretch goes onto the road: the car gives way at its start, the path's second-to-last node, until the road
/// is clear where it joins. It waits there square to the way it came, so it stands on its path at that node,
/// facing on along it.
/// </summary>
public sealed class JobExitGasStation : JobBase
{
    // Where the car set off: the way to the give-way point on a path of two nodes.
    Vector3 _setOffAt;

    public JobExitGasStation(Car car, Action onFinish) : base(car, onFinish) { }

    protected override void ClearRun() => _setOffAt = default;

    protected override void OnStart()
    {
        _currentArea = _car?._pCurrentArea;
        if (!Exists(_car)) return;
        _car!.ToggleSpeedBoost(false);
        _setOffAt = _car.Transform.Position;
        if (Exists(_currentArea)) _car.SetPath(_currentArea!._pNodePathOut, 0);
    }

    protected override void OnUpdate()
    {
        if (!Exists(_currentArea) || !Exists(_car)) return;
        var path = _currentArea!._pNodePathOut;
        if (path.Count >= 2 && GameController._pInstance?.Road is { } road && !road.IsClearToJoin(path[^1].Position, _car!))
            _car!.GiveWayAt(path[^2].Position, path.Count >= 3 ? path[^3].Position : _setOffAt);
        _car!.Move();
        if (_car._pHasReachedEndNode) OnFinish();
    }
}
