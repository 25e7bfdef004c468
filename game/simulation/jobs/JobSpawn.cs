using Forecourt.Engine;

/// <summary>
/// The road: the car drives from where cars appear toward the end of the road and, each frame, decides. On the
/// car-wash stretch a dirty car joins the wash queue if its back is free, or else leaves; on the pump stretch a
/// car turns in to the first free pump.
/// </summary>
public sealed class JobSpawn : JobBase
{
    AreaSpawn? _areaSpawn;

    public JobSpawn(Car car, Action onFinish) : base(car, onFinish) { }

    protected override void ClearRun() => _areaSpawn = null;

    protected override void OnStart()
    {
        _areaSpawn = GameController._pInstance?.Road;
        if (!Exists(_car) || !Exists(_areaSpawn)) return;
        var road = _areaSpawn!._pNodePathIn;
        _areaSpawn.AddCarToRoad(_car!);
        _car!.SetPath(road, 0);
        _car.Transform.Position = road[0].Position;
        _car.Transform.LookAt(road[1].Position);
    }

    protected override void OnUpdate()
    {
        if (!Exists(_areaSpawn) || !Exists(_car) || GlobalDataManager._pGameData is null) return;
        var car = _car!;
        var controller = GameController._pInstance;
        var queue = controller?._pAreaCarWashQueue as AreaCarWashQueue;
        if (queue is not null && car._pIsCarDirty && queue.CanEnter(car))
        {
            // A dirty car never stops for fuel: with the queue full it leaves.
            if (queue._pIsLastWaitNodeFree) car.StartEnterCarWashQueueJob();
            else car.ExitScene();
        }
        else if (controller is not null && _areaSpawn!.CanEnterGasStation(car) && controller.TryGetFreePumpArea(out var pump))
        {
            controller.AllocateAreaPump(pump);
            car.StartEnterGasStationJob(pump!);
        }

        // After a change of task this is already a step along the new path.
        car.Move();
        if (car._pCurrentJob == this && car._pHasReachedEndNode) OnFinish();
    }
}
