/// <summary>The car drives into a free wash bay and is washed while the brushes run; the wash is paid when it is done.</summary>
public sealed class JobUseCarWash : JobBase
{
    public JobUseCarWash(Car car, Action onFinish) : base(car, onFinish) { }

    protected override void OnStart()
    {
        var controller = GameController._pInstance;
        if (controller is null || !controller.TryGetFreeCarWashArea(out var wash)) return;
        controller.AllocateAreaCarWash(wash);
        _currentArea = wash;
        if (!Exists(_car)) return;
        _car!.ToggleSpeedBoost(false);
        _car._pCurrentArea = wash;
        _car.SetPath(wash!._pNodePathIn, 0);
    }

    protected override void OnUpdate()
    {
        if (!Exists(_currentArea) || !Exists(_car)) return;
        _car!.Move();
        if (!_car._pHasReachedEndNode) return;
        var wash = (AreaCarWash)_currentArea!;
        wash.PlayBrushAnimations();
        // Read every frame: an upgrade during the wash counts from the next frame.
        _totalJobTime = GlobalDataManager.GetJobTimeForArea(wash);
        _jobTimer += Forecourt.Engine.Time.DeltaTime;
        if (_jobTimer >= _totalJobTime) OnFinish();
    }

    protected override void OnFinished()
    {
        _car?.RemoveDirt();
        if (_currentArea is not null)
        {
            PayReward(_currentArea, GlobalDataManager._pUpgradeData?._pCarWashRewardLevels);
            StationStats.CarWashed();
            StationEvents.OnCarWashPaid(_currentArea);
        }
    }
}
