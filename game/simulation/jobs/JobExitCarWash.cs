/// <summary>The washed car drives out of its bay; the bay is free for the next car at once and its brushes go back to rest.</summary>
public sealed class JobExitCarWash : JobBase
{
    public JobExitCarWash(Car car, Action onFinish) : base(car, onFinish) { }

    protected override void OnStart()
    {
        if (!Exists(_car)) return;
        var car = _car!;
        _currentArea = car._pCurrentArea;
        car.ToggleSpeedBoost(false);
        if (!Exists(_currentArea)) return;
        car.SetPath(_currentArea!._pNodePathOut, 0);
        GameController._pInstance?.DeAllocateAreaCarWash(_currentArea);
        (_currentArea as AreaCarWash)?.StopBrushAnimations();
    }

    protected override void OnUpdate()
    {
        if (!Exists(_currentArea) || !Exists(_car)) return;
        _car!.Move();
        if (_car._pHasReachedEndNode) OnFinish();
    }
}
