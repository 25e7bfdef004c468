using System.Diagnostics;
using Forecourt.Engine;
using GameDefines;

/// <summary>
/// The one controller of the station scene, reached through <see cref="_pInstance"/>. It restores and stores
/// the level of every pump, till and car wash, initialises them, tries to spawn a car once a second and decides
/// which car is a hero, hands out free pumps, washes and tills, spawns the customer of a parked car and keeps
/// the bank of speed-boost taps per till.
/// </summary>
public class GameController : Component
{
    public const string DEBUG_LOG_PREFIX = "[GameController] ";
    const float SPAWN_INTERVAL = 1.0f;

    static GameController? _instance;

    /// <summary>Seconds between hero cars.</summary>
    public float _heroCarInterval;

    /// <summary>How far along the road the traffic already reaches when the station opens; 0 opens on an empty road.</summary>
    public float StartTrafficReach;

    /// <summary>Whether a station with no saved levels opens with a car parked at its first free pump.</summary>
    public bool ParkCarOnFreshStart;

    public AreaBase? _areaSpawn;
    public AreaBase? _areaCarWashQueue;

    /// <summary>All pumps, in save-index order; entries may be null.</summary>
    public AreaBase?[]? _areaPumps;

    /// <summary>All tills, in save-index order; entries may be null except the first, whose queue length limits the choice.</summary>
    public AreaBase?[]? _areaPays;

    /// <summary>All car washes, in save-index order; entries may be null.</summary>
    public AreaBase?[]? _areaCarWashes;

    readonly List<AreaBase> _usedAreaPumps = new();
    readonly List<AreaBase> _usedAreaCarWashes = new();
    readonly Dictionary<AreaBase, int> _areaTaps = new();
    float _spawnTimer;
    float _heroSpawnTimer;
    // The save keys of the areas' levels, made at the first load: the periodic save makes no text of its own for them.
    [NonSerialized] string[]? _pumpLevelKeys, _payLevelKeys, _carWashLevelKeys;
    bool _isHeroCarInScene;
    // The opening traffic is placed once, on the first step the car pool can hand out cars.
    bool _hasOpened;
    // Some level was in the save when the controller woke: the station has been played before.
    bool _hasSavedLevels;
    int _numOfPumpsPurchased;
    int _numOfPayPurchased;
    int _numOfCarWashesPurchased;
    Transform? _cameraTrans;
    // Areas whose saved level is beyond their tables, each warned about once.
    [NonSerialized] HashSet<AreaBase>? _warnedLevels;
    [NonSerialized] Action? _save;
    [NonSerialized] Action? _load;

    /// <summary>The live controller, or null.</summary>
    public static GameController? _pInstance => Alive(_instance) ? _instance : null;

    /// <summary>The road (spelt as the rest of the game reads it).</summary>
    public AreaBase? _pAeraSpawn => _areaSpawn;

    public AreaBase? _pAreaCarWashQueue => _areaCarWashQueue;

    /// <summary>The road as the cars use it; null when it is not an <see cref="AreaSpawn"/>.</summary>
    internal AreaSpawn? Road => _areaSpawn as AreaSpawn;

    /// <summary>The main camera's transform, kept at creation; null when the scene had none.</summary>
    public Transform? _pCameraTrans => _cameraTrans;

    /// <summary>
    /// True when the hero timer has run its interval and no hero is in the scene; reading it true claims the hero
    /// slot, so at most one hero car drives at a time.
    /// </summary>
    public bool _pCanSpawnHeroCar
    {
        get
        {
            if (_heroSpawnTimer < _heroCarInterval || _isHeroCarInScene) return false;
            _isHeroCarInScene = true;
            return true;
        }
    }

    public int _pNumOfPumpsPurchased
    {
        get => _numOfPumpsPurchased;
        set => _numOfPumpsPurchased = value;
    }

    public int _pNumOfPayPurchased
    {
        get => _numOfPayPurchased;
        set => _numOfPayPurchased = value;
    }

    public int _pNumOfCarWashesPurchased
    {
        get => _numOfCarWashesPurchased;
        set => _numOfCarWashesPurchased = value;
    }

    /// <summary>Pumps held by a car, from its turn-in to its departure.</summary>
    public IReadOnlyList<AreaBase> _pUsedAreaPumps => _usedAreaPumps;

    public IReadOnlyList<AreaBase> _pUsedAreaCarWashes => _usedAreaCarWashes;

    /// <summary>Banked taps of a till; 0 for one with none.</summary>
    public int TapsFor(AreaBase till) => _areaTaps.GetValueOrDefault(till);

    protected override void Awake()
    {
        if (!Alive(_instance)) _instance = this;
        if (Camera.Main is { } camera) _cameraTrans = camera.Transform;
        OnApplicationPauseManager.RegisterOnPauseCallBack(_save ??= Save);
        OnApplicationPauseManager.RegisterOnResumeCallBack(_load ??= Load);
        LoadLevels();
        // After loading, so that each area sees its saved level.
        InitialiseAll(_areaPumps);
        InitialiseAll(_areaPays);
        InitialiseAll(_areaCarWashes);
        // After initialising, so that an area bought from the start counts from the first frame, saved or not.
        CountPurchased();
    }

    protected override void OnDestroy()
    {
        if (_save is not null) OnApplicationPauseManager.UnRegisterOnPauseCallBack(_save);
        if (_load is not null) OnApplicationPauseManager.UnRegisterOnResumeCallBack(_load);
        if (_instance == this) _instance = null;
    }

    protected override void Update() => UpdateCarSpawning();

    static void InitialiseAll(AreaBase?[]? areas)
    {
        if (areas is null) return;
        foreach (var area in areas) area?.Initialise();
    }

    // ---- save and load -----------------------------------------------------------------------------------

    /// <summary>
    /// Restores the saved level of every pump, till and car wash and counts the bought ones again, for each kind's
    /// price tier. Areas without a key keep their level; the looks are not refreshed.
    /// </summary>
    public void Load()
    {
        LoadLevels();
        CountPurchased();
    }

    void LoadLevels()
    {
        LoadLevels(_areaPumps, _pumpLevelKeys ??= LevelKeys(_areaPumps, GlobalDefines.SK_PUMP_AREA_LEVEL));
        LoadLevels(_areaPays, _payLevelKeys ??= LevelKeys(_areaPays, GlobalDefines.SK_PAY_AREA_LEVEL));
        LoadLevels(_areaCarWashes, _carWashLevelKeys ??= LevelKeys(_areaCarWashes, GlobalDefines.SK_CARWASH_AREA_LEVEL));
    }

    void LoadLevels(AreaBase?[]? areas, string[] keys)
    {
        if (areas is null) return;
        for (int i = 0; i < areas.Length; i++)
        {
            var area = areas[i];
            string key = keys[i];
            if (area is null || !SaveManager.TryLoadChecked(key, _levelProblem, out int level)) continue;
            _hasSavedLevels = true;
            area._pLevel = level;
            WarnIfBeyondTables(area);
        }
    }

    /// <summary>
    /// Every unlocked area counts, saved or not: a price comes from the tier of how many of its kind the player
    /// owns, so it reads the same before and after a pause or a restart.
    /// </summary>
    void CountPurchased()
    {
        if (_areaPumps is { Length: > 0 }) _numOfPumpsPurchased = CountUnlocked(_areaPumps);
        if (_areaPays is { Length: > 0 }) _numOfPayPurchased = CountUnlocked(_areaPays);
        if (_areaCarWashes is { Length: > 0 }) _numOfCarWashesPurchased = CountUnlocked(_areaCarWashes);
    }

    static int CountUnlocked(AreaBase?[] areas)
    {
        int unlocked = 0;
        foreach (var area in areas)
            if (area is not null && !area._pIsLocked) unlocked++;
        return unlocked;
    }

    /// <summary>-1 is a locked area; a level below it is damage (one above the tables is not: see below).</summary>
    static readonly Func<int, string?> _levelProblem = static level => level < -1 ? "is below -1, the level of a locked area" : null;

    /// <summary>A save from a build with more levels plays at the top level; the area is named once.</summary>
    void WarnIfBeyondTables(AreaBase area)
    {
        if (GlobalDataManager._pUpgradeData?.SpeedLevelsFor(area._pType) is not { Length: > 0 } levels) return;
        if (area._pLevel < levels.Length) return;
        if (!(_warnedLevels ??= new HashSet<AreaBase>()).Add(area)) return;
        Log.Warning(DEBUG_LOG_PREFIX + $"The saved level {area._pLevel} of '{area.Name}' is beyond the top level {levels.Length - 1} of its tables; it plays at the top level.", area);
    }

    /// <summary>Writes the level of every pump, till and car wash (-1 for a locked one); each write flushes the store.</summary>
    public void Save()
    {
        SaveLevels(_areaPumps, _pumpLevelKeys ??= LevelKeys(_areaPumps, GlobalDefines.SK_PUMP_AREA_LEVEL));
        SaveLevels(_areaPays, _payLevelKeys ??= LevelKeys(_areaPays, GlobalDefines.SK_PAY_AREA_LEVEL));
        SaveLevels(_areaCarWashes, _carWashLevelKeys ??= LevelKeys(_areaCarWashes, GlobalDefines.SK_CARWASH_AREA_LEVEL));
    }

    static string[] LevelKeys(AreaBase?[]? areas, string prefix) => [.. Enumerable.Range(0, areas?.Length ?? 0).Select(i => prefix + i)];

    static void SaveLevels(AreaBase?[]? areas, string[] keys)
    {
        if (areas is not { Length: > 0 }) return;
        for (int i = 0; i < areas.Length; i++)
            if (areas[i] is { } area) SaveManager.SaveField(keys[i], area._pLevel, isSave: true);
    }

    // ---- spawning ------------------------------------------------------------------------------------------

    /// <summary>
    /// One spawn attempt per second of play, tested once per step. The time past the second is kept for the next
    /// one: sixty 1/60 s steps add up to just under a second in single precision, and a timer set back to 0 would
    /// wait a 61st step for every car.
    /// </summary>
    public void UpdateCarSpawning()
    {
        if (!_hasOpened && ObjectPoolProject._pInstance is { _pPoolsReadyForUse: true }) OpenStation();
        float dt = Time.DeltaTime;
        _spawnTimer += dt;
        _heroSpawnTimer += dt;
        if (_spawnTimer < SPAWN_INTERVAL) return;
        _spawnTimer -= SPAWN_INTERVAL;
        TakeCar()?.Initialise();
    }

    /// <summary>
    /// The station opens as if it had been open a while: on a fresh station a car stands at the first free pump
    /// (pump 1), its customer getting out, and cars drive along the road up to <see cref="StartTrafficReach"/>,
    /// one spawn interval's drive apart. They are taken in the order they would have spawned, the furthest first,
    /// each with its usual draws, and carry on from there.
    /// </summary>
    void OpenStation()
    {
        _hasOpened = true;
        // A dirty car never stops for fuel: the first clean one is the one parked.
        AreaBase? pump = null;
        bool parking = ParkCarOnFreshStart && !_hasSavedLevels && TryGetFreePumpArea(out pump);
        if (!parking && StartTrafficReach <= 0f) return;
        int k = -1;
        float spacing = 0f;
        while (TakeCar() is { } car)
        {
            car.Initialise();
            if (parking && !car._pIsCarDirty)
            {
                AllocateAreaPump(pump);
                car.ParkAt(pump!);
                parking = false;
                continue;
            }
            if (k < 0)
            {
                spacing = car._pSpeed * SPAWN_INTERVAL;
                k = spacing > 0f ? (int)(StartTrafficReach / spacing) : 0;
            }
            car.PlaceAlongRoad(k * spacing);
            // The road is full up to the reach: the rest come at the spawn interval, as ever.
            if (k-- == 0) return;
        }
    }

    static Car? TakeCar()
    {
        if (ObjectPoolProject.GetObjectFromPool(ePooledObjects.CAR)?.GetComponent<Car>() is not { } car) return null;
        StationStats.CarSpawned(ObjectPoolProject.GetActiveObjectCount(ePooledObjects.CAR));
        return car;
    }

    /// <summary>A hero car has left: the timer starts again.</summary>
    public void ResetHeroCar()
    {
        _heroSpawnTimer = 0f;
        _isHeroCarInScene = false;
    }

    /// <summary>The customer of a car that has parked at <paramref name="area"/>.</summary>
    public void SpawnCharacter(AreaBase? area, Car car)
    {
        if (area is null) return;
        if (ObjectPoolProject.GetObjectFromPool(ePooledObjects.CHARACTER)?.GetComponent<Character>() is not { } customer) return;
        StationStats.CustomerSpawned(ObjectPoolProject.GetActiveObjectCount(ePooledObjects.CHARACTER));
        customer.Initialise(area, car);
    }

    // ---- the station as a whole -----------------------------------------------------------------------------

    /// <summary>Whether every area of every kind holds <paramref name="test"/>; it does not allocate for a static test.</summary>
    public bool IsEveryArea(Func<AreaBase, bool> test) => Every(_areaPumps, test) && Every(_areaPays, test) && Every(_areaCarWashes, test);

    public bool _pIsEveryAreaBought => IsEveryArea(static a => !a._pIsLocked);

    static bool Every(AreaBase?[]? areas, Func<AreaBase, bool> test)
    {
        if (areas is null) return true;
        foreach (var area in areas)
            if (area is not null && !test(area)) return false;
        return true;
    }

    // ---- allocation ------------------------------------------------------------------------------------------

    /// <summary>The first bought pump, in array order, that no car holds. It does not allocate.</summary>
    public bool TryGetFreePumpArea(out AreaBase? area) => TryGetFree(_areaPumps, _usedAreaPumps, out area);

    public bool TryGetFreeCarWashArea(out AreaBase? area) => TryGetFree(_areaCarWashes, _usedAreaCarWashes, out area);

    static bool TryGetFree(AreaBase?[]? areas, List<AreaBase> used, out AreaBase? area)
    {
        area = null;
        if (areas is null) return false;
        foreach (var candidate in areas)
        {
            // The flag mirrors the used list, so a look-up over many pumps costs no search of it per pump.
            if (candidate is null || candidate._pIsLocked || candidate.IsAllocated) continue;
            area = candidate;
            return true;
        }
        return false;
    }

    public void AllocateAreaPump(AreaBase? area) => Allocate(_usedAreaPumps, area);

    public void AllocateAreaCarWash(AreaBase? area) => Allocate(_usedAreaCarWashes, area);

    public void DeAllocateAreaPump(AreaBase? area) => DeAllocate(_usedAreaPumps, area);

    public void DeAllocateAreaCarWash(AreaBase? area) => DeAllocate(_usedAreaCarWashes, area);

    static void Allocate(List<AreaBase> used, AreaBase? area)
    {
        if (area is null || area.IsAllocated) return;
        used.Add(area);
        area.IsAllocated = true;
    }

    static void DeAllocate(List<AreaBase> used, AreaBase? area)
    {
        if (area is null || !area.IsAllocated) return;
        used.Remove(area);
        area.IsAllocated = false;
    }

    /// <summary>
    /// The open till with the fewest taken queue nodes, ties to the earlier one; null when every open till has at
    /// least as many taken as the first till has nodes. The caller still checks that its back node is free.
    /// </summary>
    public AreaBase? GetPayArea()
    {
        if (_areaPays is not { Length: > 0 }) return null;
        int best = (_areaPays[0] as AreaQueueBase)?._pQueueNodes.Length ?? 0;
        AreaBase? chosen = null;
        foreach (var area in _areaPays)
        {
            if (area is not AreaQueueBase till || (till._pIsLocked && !till._pIsInitUnlocked)) continue;
            int taken = till._pUsedWaitNodes.Count;
            if (taken >= best) continue;
            best = taken;
            chosen = till;
        }
        return chosen;
    }

    // ---- tap bank ----------------------------------------------------------------------------------------------

    /// <summary>Banks a tap for a till, never more than the customers queued there and not yet paid.</summary>
    public void IncreaseAreaTaps(AreaBase? area)
    {
        if (!IsTill(area, nameof(IncreaseAreaTaps))) return;
        var till = (AreaPay)area!;
        if (_areaTaps.TryGetValue(till, out int taps))
        {
            if (taps < till._pCharactersInArea) _areaTaps[till] = taps + 1;
        }
        else if (till._pCharactersInArea > 0)
        {
            _areaTaps[till] = 1;
        }
    }

    /// <summary>True, using one up, when a tap is banked for the till.</summary>
    public bool HasTapsForArea(AreaBase? area)
    {
        if (_areaTaps.Count == 0 || area is null || !_areaTaps.TryGetValue(area, out int taps) || taps <= 0) return false;
        _areaTaps[area] = taps - 1;
        return true;
    }

    static bool IsTill(AreaBase? area, string operation)
    {
        if (area is AreaPay) return true;
        Log.Error(DEBUG_LOG_PREFIX + operation + " takes a till; got " + (area is null ? "nothing" : $"'{area.Name}' ({area._pType})") + ".");
        return false;
    }

    [Conditional("DEBUG")]
    static void DebugLog(string message) => Log.Debug(DEBUG_LOG_PREFIX + message);

    internal static void ResetStatics() => _instance = null;
}
