using System.Numerics;
using Forecourt.Engine;

/// <summary>
/// A customer on foot, from the character pool. Spawned at its pump once the car has parked, it fills the tank,
/// walks to the shop, queues and pays at a till, walks back and sends its car away. A tap on the customer makes
/// it hurry (and hop); a tap on its progress popup does a quarter of the service at once.
/// </summary>
public class Character : Moveable
{
    public const string DEBUG_LOG_PREFIX = "[Character] ";
    const float HOP_HEIGHT = 4f;
    const float HOP_SECONDS = 0.25f;
    static readonly Vector3 HopTo = new(0f, 1f, 0f);

    public Transform? _visualRoot;
    public SceneObject[] _visuals = [];

    [NonSerialized] JobBase? _currentJob;
    // One task of each kind, made with the customer (with the pool, at load) and started again at every visit.
    // Each is bound to its customer: a copy makes its own.
    [NonSerialized] readonly JobFillUp _fillUpJob;
    [NonSerialized] readonly JobWalkToShop _walkToShopJob;
    [NonSerialized] readonly JobPay _payJob;
    [NonSerialized] readonly JobExitShop _exitShopJob;
    [NonSerialized] readonly JobReturnToPump _returnToPumpJob;
    AreaBase? _currentArea;
    AreaBase? _areaPump;
    Car? _car;
    Popup? _popup;
    Comment? _comment;
    SpeedBoostTappable? _speedBoostTappable;
    Vector3 _visualOriginPosition;
    [NonSerialized] Action? _onTimedEventPressed;
    [NonSerialized] Action? _onSpeedBoostPressed;
    [NonSerialized] Action? _onHopDone;

    public AreaBase? _pCurrentArea
    {
        get => _currentArea;
        set => _currentArea = value;
    }

    public AreaBase? _pAreaPump
    {
        get => _areaPump;
        set => _areaPump = value;
    }

    public Popup? _pPopup
    {
        get => _popup;
        set => _popup = value;
    }

    public Car? _pCar => _car;
    public JobBase? _pCurrentJob => _currentJob;

    public Character()
    {
        Action onJobFinish = OnJobFinish;
        _fillUpJob = new JobFillUp(this, onJobFinish);
        _walkToShopJob = new JobWalkToShop(this, onJobFinish);
        _payJob = new JobPay(this, onJobFinish);
        _exitShopJob = new JobExitShop(this, onJobFinish);
        _returnToPumpJob = new JobReturnToPump(this, onJobFinish);
    }

    protected override void Awake()
    {
        _popup = GetComponentInChildren<Popup>(includeInactive: true);
        _comment = GetComponentInChildren<Comment>(includeInactive: true);
        _speedBoostTappable = GetComponentInChildren<SpeedBoostTappable>(includeInactive: true);
        if (_visualRoot is not null) _visualOriginPosition = _visualRoot.LocalPosition;
        if (_popup is not null) _popup._OnPressed += _onTimedEventPressed = TimedEvent_OnPressed;
        if (_speedBoostTappable is not null) _speedBoostTappable._OnPressed += _onSpeedBoostPressed = SpeedBoostTappable_OnPressed;
    }

    protected override void OnDestroy()
    {
        if (_popup is not null) _popup._OnPressed -= _onTimedEventPressed;
        if (_speedBoostTappable is not null) _speedBoostTappable._OnPressed -= _onSpeedBoostPressed;
    }

    protected override void Update() => _currentJob?.Update();

    /// <summary>Called by the game controller right after taking the customer from the pool; <paramref name="area"/> is the car's pump.</summary>
    public void Initialise(AreaBase? area, Car? car)
    {
        if (area is null) return;
        if (_visuals.Length > 0)
        {
            int pick = Rng.Range(0, _visuals.Length);
            for (int i = 0; i < _visuals.Length; i++)
                if (_visuals[i] is not null) _visuals[i].SetActive(i == pick);
        }
        _currentArea = area;
        _areaPump = area;
        _car = car;
        _currentSpeed = 0f;
        // Standing as the designers placed the spawn point, so the first steps go the way of the walk.
        if (area is AreaPump { _pCharacterSpawnPoint: { } spawn }) Transform.SetPositionAndRotation(spawn.Position, spawn.Rotation);
        StationEvents.OnCustomerSteppedOut(this);
        StartJob(_fillUpJob);
        ToggleSpeedBoost(false);
    }

    public void MakeComment() => _comment?.Initialise();

    /// <summary>A tap on the progress popup.</summary>
    public void TimedEvent_OnPressed() => _currentJob?.BoostJobTime();

    /// <summary>A tap on the customer: hurry, with a little hop.</summary>
    public void SpeedBoostTappable_OnPressed()
    {
        ToggleSpeedBoost(true);
        if (_visualRoot is null) return;
        Tween.Complete(_visualRoot);
        Tween.LocalJump(_visualRoot, HopTo, HOP_HEIGHT, 1, HOP_SECONDS).OnComplete(_onHopDone ??= () =>
        {
            if (_visualRoot is not null) _visualRoot.LocalPosition = _visualOriginPosition;
        });
    }

    public void OnJobFinish()
    {
        switch (_currentJob)
        {
            case JobFillUp:
                StartJob(_walkToShopJob);
                break;
            case JobWalkToShop:
                ToggleSpeedBoost(false);
                StartJob(_payJob);
                break;
            case JobPay:
                ToggleSpeedBoost(false);
                StartJob(_exitShopJob);
                break;
            case JobExitShop:
                StartJob(_returnToPumpJob);
                break;
            case JobReturnToPump:
                _car?.ExitGasStation();
                _currentJob = null;
                ObjectPoolProject.ReturnObjectToPool(ePooledObjects.CHARACTER, SceneObject);
                break;
        }
    }

    void StartJob(JobBase job)
    {
        _currentJob = job;
        job.Start();
    }
}
