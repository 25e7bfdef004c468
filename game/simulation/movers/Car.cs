using System.Numerics;
using Forecourt.Engine;

/// <summary>
/// A customer's car, from the car pool. It runs one task at a time (drive the road, pull in to a pump or queue
/// for the wash, be washed, drive out) and picks the next by the kind of the task that has just finished; a
/// sensor volume ahead of it makes it brake for the car or the pedestrian in front.
/// </summary>
public class Car : Moveable
{
    public const string DEBUG_LOG_PREFIX = "[Car] ";
    public const float BRAKE_TIME = 4.0f;
    public const float ALIGN_TO_DESTINATION_SPEED = 8.0f;

    public SceneObject? _dirtProjector;
    public SceneObject[] _variants = [];
    public SceneObject[] _heroCars = [];

    JobBase? _currentJob;
    AreaBase? _currentArea;
    bool _isCarInFront;
    bool _isHeroCar;
    bool _isCarDirty;
    Car? _collisionCar;
    // Whether this visit turned in anywhere; a car that leaves without it went unserved.
    bool _hasTurnedIn;
    [NonSerialized] Action? _onJobFinish;
    [NonSerialized] Action? _onRoadBoost;

    public AreaBase? _pCurrentArea
    {
        get => _currentArea;
        set => _currentArea = value;
    }

    public Car? _pCollisionCar => _collisionCar;
    public bool _pIsCarDirty => _isCarDirty;
    public bool _pIsHeroCar => _isHeroCar;
    public bool _pIsCarInFront => _isCarInFront;
    public JobBase? _pCurrentJob => _currentJob;

    Action OnJobFinishCallback => _onJobFinish ??= OnJobFinish;
    Action RoadBoostHandler => _onRoadBoost ??= AreaSpawn_OnSpeedBoostPressed;

    /// <summary>Called by the game controller right after taking the car from the pool: a new look, a new dirt draw, and onto the road.</summary>
    public void Initialise()
    {
        if (GameController._pInstance is { } controller)
        {
            // Unbound first: the car comes back from the pool many times, and must be told of a road boost once.
            if (controller.Road is { } road)
            {
                road._OnSpeedBoostPressed -= RoadBoostHandler;
                road._OnSpeedBoostPressed += RoadBoostHandler;
            }
            if (controller._pCanSpawnHeroCar)
            {
                SetAll(_variants, false);
                ShowOne(_heroCars, Rng.Range(0, _heroCars.Length));
                _isHeroCar = true;
                StationStats.HeroCarSpawned();
                StationEvents.OnHeroCarArrived(this);
            }
            else
            {
                SetAll(_heroCars, false);
                ShowOne(_variants, Rng.Range(0, _variants.Length));
                _isHeroCar = false;
            }
        }
        if (GlobalDataManager._pGameData is { } gameData) _isCarDirty = gameData._pCarWashProbability > Rng.Range(0.1f, 100f);
        _dirtProjector?.SetActive(_isCarDirty);
        _isSpeedBoosted = false;
        _currentSpeed = _speed;
        _hasTurnedIn = false;
        StartJob(new JobSpawn(this, OnJobFinishCallback));
    }

    protected override void Update()
    {
        _currentJob?.OnUpdate();

        float smoothDt = Time.SmoothDeltaTime;
        _currentSpeed = _isCarInFront
            ? Mathf.Lerp(_currentSpeed, 0f, smoothDt * BRAKE_TIME)
            : Mathf.Lerp(_currentSpeed, _speed, smoothDt * _acceleration);

        var t = Transform;
        var position = t.Position;
        if (position.Y != 0f) t.Position = position = new Vector3(position.X, 0f, position.Z);

        if (_hasReachedEndNode && _destination is not null)
        {
            float dt = Time.DeltaTime;
            var target = _destination.Position;
            if (position != target) t.Position = Mathf.MoveTowards(position, target, dt * ALIGN_TO_DESTINATION_SPEED);
            var rotation = t.Rotation;
            var wanted = _destination.Rotation;
            if (rotation != wanted) t.Rotation = Quat.Lerp(rotation, wanted, dt * ALIGN_TO_DESTINATION_SPEED);
        }
    }

    public override void Move()
    {
        base.Move();
        if (_currentJob?.GetType() == typeof(JobEnterGasStation) && _nodeIndex == 2)
            GameController._pInstance?.Road?.RemoveCarFromRoad(this);
    }

    protected override void OnTriggerStay(Collider other)
    {
        var car = other.GetComponentInParent<Car>();
        // The car's own body is no obstacle.
        if (car == this) return;
        _collisionCar = car;
        if (car is not null)
        {
            // Of two cars that sense each other, the one that sensed first brakes; the other drives on.
            if (car._collisionCar != this) _isCarInFront = true;
            else
            {
                _isCarInFront = false;
                _collisionCar = null;
            }
        }
        if (other.GetComponentInParent<Character>() is not null) _isCarInFront = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        _isCarInFront = false;
        _collisionCar = null;
    }

    /// <summary>The customer is back: drive off, and free the pump at once.</summary>
    public void ExitGasStation()
    {
        _currentSpeed = 0f;
        StartJob(new JobExitGasStation(this, OnJobFinishCallback));
        GameController._pInstance?.DeAllocateAreaPump(_currentArea);
    }

    public void ExitScene() => StartJob(new JobExitScene(this, OnJobFinishCallback));

    public void StartEnterGasStationJob(AreaBase area)
    {
        _currentArea = area;
        _hasTurnedIn = true;
        StartJob(new JobEnterGasStation(this, OnJobFinishCallback));
    }

    public void StartEnterCarWashQueueJob()
    {
        _currentArea = GameController._pInstance?._pAreaCarWashQueue;
        _hasTurnedIn = true;
        StartJob(new JobEnterCarWashQueue(this, OnJobFinishCallback));
    }

    public void SetCurrentArea(AreaBase? area) => _currentArea = area;

    /// <summary>Hides the dirt; the dirty flag stays until the next spawn draws it anew.</summary>
    public void RemoveDirt() => _dirtProjector?.SetActive(false);

    /// <summary>A tap on the road boosts every car still driving on it.</summary>
    public void AreaSpawn_OnSpeedBoostPressed()
    {
        if (GameController._pInstance?.Road is { } road && road._pCarsOnRoad.Contains(this)) ToggleSpeedBoost(true);
    }

    /// <summary>The next task, chosen by the kind of the one that has just finished.</summary>
    public void OnJobFinish()
    {
        var controller = GameController._pInstance;
        switch (_currentJob)
        {
            case JobEnterGasStation:
                // Parked: the car waits, with no task, until its customer comes back.
                controller?.SpawnCharacter(_currentArea, this);
                _currentJob = null;
                _currentSpeed = 0f;
                break;
            case JobExitGasStation:
                ExitScene();
                break;
            case JobEnterCarWashQueue:
                StartJob(new JobUseCarWash(this, OnJobFinishCallback));
                break;
            case JobUseCarWash:
                _currentSpeed = 0f;
                StartJob(new JobExitCarWash(this, OnJobFinishCallback));
                break;
            case JobExitCarWash:
                _currentArea = controller?._pAreaCarWashQueue;
                StartJob(new JobExitGasStation(this, OnJobFinishCallback));
                break;
            default:
                LeaveScene(controller);
                break;
        }
    }

    void LeaveScene(GameController? controller)
    {
        controller?.Road?.RemoveCarFromRoad(this);
        _currentJob = null;
        if (_isHeroCar) controller?.ResetHeroCar();
        if (!_hasTurnedIn) StationStats.CarLeftUnserved();
        ObjectPoolProject.ReturnObjectToPool(ePooledObjects.CAR, SceneObject);
    }

    void StartJob(JobBase job)
    {
        _currentJob = job;
        job.OnStart();
    }

    protected override void OnDestroy()
    {
        if (_onRoadBoost is not null && GameController._pInstance?.Road is { } road) road._OnSpeedBoostPressed -= _onRoadBoost;
    }

    static void SetAll(SceneObject[] looks, bool active)
    {
        foreach (var look in looks)
            if (look is not null) look.SetActive(active);
    }

    static void ShowOne(SceneObject[] looks, int index)
    {
        for (int i = 0; i < looks.Length; i++)
            if (looks[i] is not null) looks[i].SetActive(i == index);
    }
}
