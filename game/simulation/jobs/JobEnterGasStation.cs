/// <summary>The car pulls in to its pump and parks; it leaves the road list as it passes the in-path's third node.</summary>
public sealed class JobEnterGasStation : JobBase
{
    public JobEnterGasStation(Car car, Action onFinish) : base(car, onFinish) { }

    protected override void OnStart()
    {
        _currentArea = _car?._pCurrentArea as AreaPump;
        if (Exists(_currentArea)) _car!.SetPath(_currentArea!._pNodePathIn, 0);
    }

    protected override void OnUpdate()
    {
        if (!Exists(_currentArea) || !Exists(_car)) return;
        _car!.Move();
        if (_car._pHasReachedEndNode) OnFinish();
    }
}
