using System.Numerics;
using Forecourt.Engine;

/// <summary>
/// A customer's car, from the car pool. It runs one task at a time (drive the road, pull in to a pump or queue
/// for the wash, be washed, drive out) and picks the next by the kind of the task that has just finished.
/// It never drives into another car's body: it brakes to a stop behind the car in front of it, and of two cars
/// in each other's way the one on the road goes first. A sensor volume ahead of it makes it slow down for a
/// pedestrian in front.
/// </summary>
public class Car : Moveable
{
    public const string DEBUG_LOG_PREFIX = "[Car] ";
    public const float BRAKE_TIME = 4.0f;
    public const float ALIGN_TO_DESTINATION_SPEED = 8.0f;

    // A car stops this much short of what it must not touch, so rounding never makes two bodies meet.
    const float CONTACT_SLACK = 1e-3f;
    // A car this far over its give-way line has pulled out; nearer, it still waits at the line.
    const float GIVE_WAY_SLACK = 0.05f;
    // A car ahead going this nearly the same way is followed; one going across is given the crossing gap.
    const float SAME_WAY = 0.7f;

    public SceneObject? _dirtProjector;
    public SceneObject[] _variants = [];
    public SceneObject[] _heroCars = [];
    /// <summary>The body other cars keep clear of: a box collider on the car, or on a child that neither moves nor turns on it.</summary>
    public BoxCollider? _body;
    /// <summary>How hard the car brakes for a car or a give-way line in front, units per second per second.</summary>
    public float _brakeDeceleration = 40f;
    /// <summary>The room the car leaves in front of it when it stops behind another.</summary>
    public float _followGap = 0.5f;
    /// <summary>The room it leaves to a car going across in front of it, so that car has room to turn.</summary>
    public float _crossingGap = 1.5f;

    // Every car out of its pool, in the order they came out: the cars each car keeps clear of.
    static readonly List<Car> _carsOut = new();
    // The same cars sorted along the road (z) where they stood at the sort, so a car looks only at those near it.
    // Each car stays within SORT_SLACK of its place there, or asks for a new sort.
    static Car[] _byZ = new Car[64];
    static float[] _byZKeys = new float[64];
    static int _sortedCount;
    static bool _isSortStale = true;
    static float _largestReach;
    const float SORT_SLACK = 2f;

    [NonSerialized] JobBase? _currentJob;
    // One task of each kind, made with the car (with the pool, at load) and started again at every visit. Each is
    // bound to its car: a copy of the car makes its own.
    [NonSerialized] readonly JobSpawn _spawnJob;
    [NonSerialized] readonly JobEnterGasStation _enterGasStationJob;
    [NonSerialized] readonly JobEnterCarWashQueue _enterCarWashQueueJob;
    [NonSerialized] readonly JobUseCarWash _useCarWashJob;
    [NonSerialized] readonly JobExitCarWash _exitCarWashJob;
    [NonSerialized] readonly JobExitGasStation _exitGasStationJob;
    [NonSerialized] readonly JobExitScene _exitSceneJob;
    AreaBase? _currentArea;
    bool _isCarInFront;
    bool _isHeroCar;
    bool _isCarDirty;
    Car? _collisionCar;
    bool _isPedestrianInFront;
    // This step's limit held the car back: it does not pick up speed again after it.
    bool _isHeldBack;
    // A line the car must not cross this step (set by the task, each step), and where the way across it comes from.
    Vector3? _giveWayLine;
    Vector3 _giveWayFrom;
    // The body's footprint, kept until the car moves or turns: every other car reads it every step.
    Footprint _footprint;
    long _footprintVersion = -1;
    float _sortedZ;
    // Whether this visit turned in anywhere; a car that leaves without it went unserved.
    bool _hasTurnedIn;
    [NonSerialized] readonly Action _onRoadBoost;
    // The road whose boost the car listens to: bound once, not at every spawn (each binding copies the road's list).
    [NonSerialized] AreaSpawn? _boostRoad;

    public AreaBase? _pCurrentArea
    {
        get => _currentArea;
        set => _currentArea = value;
    }

    /// <summary>The car this one is braking for, or null.</summary>
    public Car? _pCollisionCar => _collisionCar;
    public bool _pIsCarDirty => _isCarDirty;
    public bool _pIsHeroCar => _isHeroCar;
    public bool _pIsCarInFront => _isCarInFront;
    public JobBase? _pCurrentJob => _currentJob;

    public Car()
    {
        Action onJobFinish = OnJobFinish;
        _spawnJob = new JobSpawn(this, onJobFinish);
        _enterGasStationJob = new JobEnterGasStation(this, onJobFinish);
        _enterCarWashQueueJob = new JobEnterCarWashQueue(this, onJobFinish);
        _useCarWashJob = new JobUseCarWash(this, onJobFinish);
        _exitCarWashJob = new JobExitCarWash(this, onJobFinish);
        _exitGasStationJob = new JobExitGasStation(this, onJobFinish);
        _exitSceneJob = new JobExitScene(this, onJobFinish);
        _onRoadBoost = AreaSpawn_OnSpeedBoostPressed;
    }

    // Made with the pool at load, the car listens to the road from then on.
    protected override void Awake()
    {
        if (GameController._pInstance?.Road is { } road) ListenToRoad(road);
    }

    /// <summary>The car comes back from the pool many times, and must be told of a road boost once.</summary>
    void ListenToRoad(AreaSpawn road)
    {
        if (road == _boostRoad) return;
        if (_boostRoad is not null) _boostRoad._OnSpeedBoostPressed -= _onRoadBoost;
        road._OnSpeedBoostPressed += _onRoadBoost;
        _boostRoad = road;
    }

    /// <summary>Called by the game controller right after taking the car from the pool: a new look, a new dirt draw, and onto the road.</summary>
    public void Initialise()
    {
        if (GameController._pInstance is { } controller)
        {
            if (controller.Road is { } road) ListenToRoad(road);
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
        StartJob(_spawnJob);
        // Placed at the start of the road, outside its own update.
        _isSortStale = true;
    }

    /// <summary>
    /// For the traffic a station opens with: the car just initialised drives on from <paramref name="distance"/>
    /// along the road, as if it had spawned that long ago. A dirty one past the car-wash stretch has gone by it,
    /// and heads for the road's end.
    /// </summary>
    public void PlaceAlongRoad(float distance)
    {
        var controller = GameController._pInstance;
        if (distance <= 0f || controller?.Road?._pNodePathIn is not { Count: >= 2 } path) return;
        Transform.Position += Vector3.Normalize(path[1].Position - path[0].Position) * distance;
        // Past the first node already: heading back for it would turn the car round.
        SetPath(path, 1);
        _isSortStale = true;
        if (_isCarDirty && controller._pAreaCarWashQueue is AreaCarWashQueue queue && Transform.Position.Z >= queue._pDecisionPoints[1].Position.Z) ExitScene();
    }

    /// <summary>
    /// For the car a fresh station opens with: the car just initialised stands parked at <paramref name="pump"/>
    /// (allocated to it by the caller), at the end of the pump's in-path and off the road, and its customer gets out.
    /// </summary>
    public void ParkAt(AreaBase pump)
    {
        StartEnterGasStationJob(pump);
        GameController._pInstance?.Road?.RemoveCarFromRoad(this);
        if (pump._pNodePathIn is { Count: > 0 } path)
        {
            var t = Transform;
            t.Position = path[^1].Position;
            if (path.Count >= 2) t.LookAt(path[^1].Position + (path[^1].Position - path[^2].Position));
            _hasReachedEndNode = true;
        }
        _isSortStale = true;
        // As for a car that has just pulled in.
        _currentJob?.OnFinish();
    }

    protected override void Update()
    {
        _collisionCar = null;
        _isHeldBack = false;
        _currentJob?.Update();
        _giveWayLine = null;

        var t = Transform;
        var position = t.Position;
        if (position.Y != 0f) t.Position = position = new Vector3(position.X, 0f, position.Z);

        if (_hasReachedEndNode && _destination is not null)
        {
            float dt = Time.DeltaTime;
            var target = _destination.Position;
            if (position != target)
            {
                var step = Mathf.MoveTowards(position, target, dt * ALIGN_TO_DESTINATION_SPEED) - position;
                float length = step.Length();
                t.Position = position + step * (Allowed(step / length, length) / length);
            }
            var rotation = t.Rotation;
            var wanted = _destination.Rotation;
            if (rotation != wanted && Quat.Lerp(rotation, wanted, dt * ALIGN_TO_DESTINATION_SPEED) is var turned && MayTurnTo(turned)) t.Rotation = turned;
        }

        if (MathF.Abs(t.Position.Z - _sortedZ) > SORT_SLACK) _isSortStale = true;

        // A car in front has set the speed already; a pedestrian only slows the car, to a crawl.
        _isCarInFront = _isPedestrianInFront || _collisionCar is not null;
        float smoothDt = Time.SmoothDeltaTime;
        if (_isPedestrianInFront) _currentSpeed = Mathf.Lerp(_currentSpeed, 0f, smoothDt * BRAKE_TIME);
        else if (!_isHeldBack) _currentSpeed = Mathf.Lerp(_currentSpeed, _speed, smoothDt * _acceleration);
    }

    protected override void OnEnable()
    {
        _carsOut.Add(this);
        _isSortStale = true;
    }

    protected override void OnDisable()
    {
        _carsOut.Remove(this);
        _isSortStale = true;
        _collisionCar = null;
    }

    /// <summary>The cars out whose bodies may come within <paramref name="reach"/> of the body of a car centred at <paramref name="z"/> along the road (that car among them).</summary>
    static ReadOnlySpan<Car> Near(float z, float reach)
    {
        if (_isSortStale) Sort();
        float margin = reach + 2f * _largestReach + SORT_SLACK;
        float from = z - margin, to = z + margin;
        int first = _byZKeys.AsSpan(0, _sortedCount).BinarySearch(from);
        if (first < 0) first = ~first;
        int last = first;
        while (last < _sortedCount && _byZKeys[last] <= to) last++;
        return _byZ.AsSpan(first, last - first);
    }

    static void Sort()
    {
        int n = _carsOut.Count;
        if (_byZ.Length < n)
        {
            _byZ = new Car[Math.Max(n, _byZ.Length * 2)];
            _byZKeys = new float[_byZ.Length];
        }
        _largestReach = 0f;
        for (int i = 0; i < n; i++)
        {
            var car = _carsOut[i];
            _byZ[i] = car;
            _byZKeys[i] = car._sortedZ = car.Transform.Position.Z;
            // A body's centre may sit off the car's origin: its reach is counted from the origin.
            if (car._body is not null) _largestReach = MathF.Max(_largestReach, car.Body.Reach + MathF.Abs(car.Body.Centre.Y - car._sortedZ));
        }
        Array.Clear(_byZ, n, _sortedCount > n ? _sortedCount - n : 0);
        _sortedCount = n;
        _byZKeys.AsSpan(0, n).Sort(_byZ.AsSpan(0, n));
        _isSortStale = false;
    }

    /// <summary>This step the car stops at the line through <paramref name="line"/> square to the way there from <paramref name="from"/>, unless it is over it already.</summary>
    public void GiveWayAt(Vector3 line, Vector3 from)
    {
        _giveWayLine = line;
        _giveWayFrom = from;
    }

    /// <summary>The length of the car's body; 0 without one.</summary>
    public float _pLength => _body is null ? 0f : _body.Size.Z * MathF.Abs(_body.Transform.LossyScale.Z);

    /// <summary>The car's body seen from above, where the car is.</summary>
    Footprint Body
    {
        get
        {
            var t = Transform;
            long version = t.Version;
            if (version != _footprintVersion)
            {
                _footprint = FootprintAt(t.Position, t.Rotation);
                _footprintVersion = version;
            }
            return _footprint;
        }
    }

    /// <summary>The car's body seen from above, were the car at <paramref name="position"/> turned to <paramref name="rotation"/>.</summary>
    Footprint FootprintAt(Vector3 position, Quaternion rotation)
    {
        var body = _body!;
        var bt = body.Transform;
        var centre = bt == Transform ? body.Center : bt.LocalPosition + Vector3.Transform(body.Center, bt.LocalRotation);
        return Footprint.Of(position + Vector3.Transform(centre, rotation), rotation, body.Size * Vector3.Abs(bt.LossyScale));
    }

    /// <summary>
    /// How far the car may go along <paramref name="direction"/> now, of the <paramref name="distance"/> it would.
    /// It never goes into another car's body. It brakes for the nearest car ahead of it within its braking
    /// distance, to stop <see cref="_followGap"/> behind it (unless that car is braking for this one and this one
    /// has the right of way), and for its give-way line; braking lowers its speed no faster than
    /// <see cref="_brakeDeceleration"/> allows, more only where it must stop short of a car it was not braking for.
    /// </summary>
    protected internal override float Allowed(Vector3 direction, float distance)
    {
        if (_body is null) return distance;
        var way = new Vector2(direction.X, direction.Z);
        if (way.LengthSquared() < 1e-12f) return distance;
        way = Vector2.Normalize(way);
        var t = Transform;
        var me = Body;
        float brake = MathF.Max(_brakeDeceleration, 1e-3f);
        float speed = MathF.Max(_currentSpeed, 0f);
        float widestGap = MathF.Max(_followGap, _crossingGap);
        float reach = distance + speed * speed / (2f * brake) + widestGap;

        float free = reach, stop = reach, leaderSpeed = 0f;
        Car? leader = null;
        foreach (var other in Near(me.Centre.Y, reach))
        {
            if (other == this || other._body is null) continue;
            var them = other.Body;
            float around = reach + me.Reach + them.Reach;
            if (Vector2.DistanceSquared(me.Centre, them.Centre) > around * around) continue;
            bool inFront = Vector2.Dot(them.Centre - me.Centre, way) > 0f;
            float contact = me.DistanceAlong(way, them, reach);
            // Bodies that overlap already (a car placed on another) part the way they can: only the one behind waits.
            if (contact > 0f || inFront) free = MathF.Min(free, contact);
            // Only a car it would run into is one to brake for: one alongside, that it would pass, is not.
            if (!inFront || contact >= reach || (other._collisionCar == this && HasRightOfWay(other))) continue;
            float gap = Vector2.Dot(them.Forward, way) >= SAME_WAY ? _followGap : _crossingGap;
            float room = me.LongerAhead(gap).DistanceAlong(way, them, reach);
            if (room >= stop) continue;
            stop = room;
            leader = other;
            leaderSpeed = MathF.Max(0f, other._currentSpeed * Vector2.Dot(them.Forward, way));
        }
        _collisionCar = leader ?? _collisionCar;

        if (_giveWayLine is { } line)
        {
            var across = new Vector2(line.X - _giveWayFrom.X, line.Z - _giveWayFrom.Z);
            if (across.LengthSquared() > 1e-12f)
            {
                across = Vector2.Normalize(across);
                float toward = Vector2.Dot(way, across);
                float before = Vector2.Dot(new Vector2(line.X - t.Position.X, line.Z - t.Position.Z), across);
                // A car that stopped on the line may stand a rounding error beyond it: it is still waiting there.
                if (toward > 1e-3f && before > -GIVE_WAY_SLACK) stop = MathF.Min(stop, MathF.Max(0f, before) / toward);
            }
        }

        if (IsTurningOffTheRoad && _isSpeedBoosted)
        {
            // It takes the bend off the road at its own speed: it slows to it by the node where it leaves the road.
            float toTurn = MathF.Max(0f, Vector2.Dot(new Vector2(_targetNode.X - t.Position.X, _targetNode.Z - t.Position.Z), way));
            float limit = MathF.Sqrt(_speed * _speed + 2f * brake * toTurn);
            if (_currentSpeed > limit)
            {
                _currentSpeed = limit;
                distance = MathF.Min(distance, limit * Time.SmoothDeltaTime);
                _isHeldBack = true;
            }
        }

        float allowed = MathF.Min(distance, MathF.Max(0f, free - CONTACT_SLACK));
        if (stop < reach)
        {
            // Slow enough to stop in the room left, or to go on at the speed of the car in front.
            float limit = MathF.Sqrt(leaderSpeed * leaderSpeed + 2f * brake * stop);
            if (_currentSpeed > limit) _currentSpeed = limit;
            allowed = MathF.Min(allowed, MathF.Min(stop, _currentSpeed * Time.SmoothDeltaTime));
        }
        if (allowed < distance)
        {
            _isHeldBack = true;
            float dt = Time.SmoothDeltaTime;
            if (dt > 0f) _currentSpeed = MathF.Min(_currentSpeed, allowed / dt);
        }
        return allowed;
    }

    /// <summary>
    /// Whether the car may turn where it stands without swinging into another car's body (nor deeper into one it
    /// stands in already). A car that may not turn stops: driving on straight would take it off its path.
    /// </summary>
    protected internal override bool MayTurnTo(Quaternion rotation)
    {
        if (_body is null) return true;
        var turned = FootprintAt(Transform.Position, rotation);
        foreach (var other in Near(turned.Centre.Y, 0f))
        {
            if (other == this || other._body is null) continue;
            var them = other.Body;
            float around = turned.Reach + them.Reach;
            if (Vector2.DistanceSquared(turned.Centre, them.Centre) > around * around) continue;
            float depth = turned.Depth(them);
            if (depth <= Footprint.SKIN || depth <= Body.Depth(them)) continue;
            _currentSpeed = 0f;
            _isHeldBack = true;
            return false;
        }
        return true;
    }

    /// <summary>
    /// Of two cars in each other's way, which goes first: the one on the road; else the one further along the way
    /// they both go; else, for two side by side, the one nearer the shop. Both cars come to the same answer.
    /// </summary>
    bool HasRightOfWay(Car other)
    {
        var road = GameController._pInstance?.Road;
        bool mine = road is not null && road._pCarsOnRoad.Contains(this), theirs = road is not null && road._pCarsOnRoad.Contains(other);
        if (mine != theirs) return mine;
        var a = Transform.Position;
        var b = other.Transform.Position;
        var both = Vector3.Transform(Vector3.UnitZ, Transform.Rotation) + Vector3.Transform(Vector3.UnitZ, other.Transform.Rotation);
        float along = Vector3.Dot(a - b, new Vector3(both.X, 0f, both.Z));
        if (MathF.Abs(along) > 1e-3f) return along > 0f;
        return a.X < b.X;
    }

    public override void Move()
    {
        base.Move();
        // Off the road's lane the road's boost ends: at four times its speed the bends into a bay or the wash lane
        // swing wide into the islands.
        if (HasTurnedOffTheRoad) ToggleSpeedBoost(false);
        if (_currentJob?.GetType() == typeof(JobEnterGasStation) && _nodeIndex == 2) GameController._pInstance?.Road?.RemoveCarFromRoad(this);
    }

    /// <summary>Pulling in to a pump or the wash lane, still on the road and heading for the node where it leaves it.</summary>
    bool IsTurningOffTheRoad => _currentJob is JobEnterGasStation or JobEnterCarWashQueue { _pIsEntering: true } && _nodeIndex == 0;

    /// <summary>Pulling in to a pump or the wash lane, past the node where it left the road.</summary>
    bool HasTurnedOffTheRoad => _currentJob is JobEnterGasStation or JobEnterCarWashQueue && _nodeIndex >= 1;

    // Cars keep clear of each other's bodies by themselves (Allowed); the sensor is for people crossing in front.
    protected override void OnTriggerStay(Collider other)
    {
        if (other.GetComponentInParent<Character>() is not null) _isPedestrianInFront = true;
    }

    protected override void OnTriggerExit(Collider other) => _isPedestrianInFront = false;

    /// <summary>The customer is back: drive off, and free the pump at once.</summary>
    public void ExitGasStation()
    {
        _currentSpeed = 0f;
        StartJob(_exitGasStationJob);
        GameController._pInstance?.DeAllocateAreaPump(_currentArea);
    }

    public void ExitScene() => StartJob(_exitSceneJob);

    public void StartEnterGasStationJob(AreaBase area)
    {
        _currentArea = area;
        _hasTurnedIn = true;
        StartJob(_enterGasStationJob);
    }

    public void StartEnterCarWashQueueJob()
    {
        _currentArea = GameController._pInstance?._pAreaCarWashQueue;
        _hasTurnedIn = true;
        StartJob(_enterCarWashQueueJob);
    }

    public void SetCurrentArea(AreaBase? area) => _currentArea = area;

    /// <summary>Hides the dirt; the dirty flag stays until the next spawn draws it anew.</summary>
    public void RemoveDirt() => _dirtProjector?.SetActive(false);

    /// <summary>A tap on the road boosts every car still driving on it, not one that has turned off it for a pump or the wash lane.</summary>
    public void AreaSpawn_OnSpeedBoostPressed()
    {
        if (HasTurnedOffTheRoad) return;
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
                StartJob(_useCarWashJob);
                break;
            case JobUseCarWash:
                _currentSpeed = 0f;
                StartJob(_exitCarWashJob);
                break;
            case JobExitCarWash:
                _currentArea = controller?._pAreaCarWashQueue;
                StartJob(_exitGasStationJob);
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
        job.Start();
    }

    protected override void OnDestroy()
    {
        if (_boostRoad is not null) _boostRoad._OnSpeedBoostPressed -= _onRoadBoost;
    }

    internal static void ResetStatics()
    {
        _carsOut.Clear();
        Array.Clear(_byZ);
        Array.Clear(_byZKeys);
        _largestReach = 0f;
        _sortedCount = 0;
        _isSortStale = true;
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
