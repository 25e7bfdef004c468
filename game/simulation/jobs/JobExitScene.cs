/// <summary>
/// The car rejoins the road and steers straight for its end. A car pulling out next to boosted traffic coming
/// from behind takes the boost too, so it does not hold that traffic up.
/// </summary>
public sealed class JobExitScene : JobBase
{
    AreaSpawn? _areaSpawn;

    public JobExitScene(Car car, Action onFinish) : base(car, onFinish) { }

    protected override void ClearRun() => _areaSpawn = null;

    protected override void OnStart()
    {
        _areaSpawn = GameController._pInstance?.Road;
        if (!Exists(_car) || !Exists(_areaSpawn)) return;
        var car = _car!;
        float z = car.Transform.Position.Z;
        var onRoad = _areaSpawn!._pCarsOnRoad;
        for (int i = 0; i < onRoad.Count; i++)
        {
            var other = onRoad[i];
            if (other is null || other.Transform.Position.Z > z || !other._pIsSpeedBoosted) continue;
            car.ToggleSpeedBoost(true);
            break;
        }
        _areaSpawn.AddCarToRoad(car);
        var road = _areaSpawn._pNodePathIn;
        car.SetPath(road, road.Count - 1);
    }

    protected override void OnUpdate()
    {
        if (!Exists(_areaSpawn) || !Exists(_car)) return;
        _car!.Move();
        if (_car._pHasReachedEndNode) OnFinish();
    }
}
