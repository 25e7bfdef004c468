using Forecourt.Engine;
using KeltraEngine;

/// <summary>
/// The game's keyed pools. As a boot target it copies one pool holder per key under itself and then
/// initialises one pool per frame; afterwards cars and customers are handed out and taken back by key
/// (<see cref="ePooledObjects"/>). The holders are found by name among its direct children on every call.
/// </summary>
public class ObjectPoolProject : Component, InitialisationProxy.ITarget
{
    public const string DEBUG_LOG_PREFIX = "ObjectPoolProject - ";

    static readonly string[] PoolNames = Enum.GetNames<ePooledObjects>();

    static Transform? _instancePrivate;
    static ObjectPoolProject? _instanceGamePlay;
    static PrefabPool? _poolInUse;

    /// <summary>One pool-holder template per pool, each carrying a <see cref="PrefabPool"/> and named after its key.</summary>
    public List<SceneObject?> _poolObject = new();

    InitialisationState _initialisationState;
    ePooledObjects _currentPoolInit = ePooledObjects.CAR;
    bool _poolObjectsPopulated;
    bool _poolChildrenPopulated;

    public static ObjectPoolProject? _pInstance => Alive(_instanceGamePlay) ? _instanceGamePlay : null;

    public bool _pPoolsReadyForUse => _poolChildrenPopulated;

    public InitialisationState _pInitialisationState
    {
        get => _initialisationState;
        set => _initialisationState = value;
    }

    internal static void ResetStatics()
    {
        _instancePrivate = null;
        _instanceGamePlay = null;
        _poolInUse = null;
    }

    protected override void Awake()
    {
        _instancePrivate = Transform;
        _instanceGamePlay = this;
    }

    // ---- boot ------------------------------------------------------------------------------------------

    public void OnStartInitialising()
    {
        _initialisationState = InitialisationState.INITIALISING;
        if (_poolObjectsPopulated) return;
        for (int i = 0; i < _poolObject.Count; i++)
        {
            var template = _poolObject[i];
            if (template is null) continue;
            var holder = CopyHolder(template);
            if (holder is null)
                Log.Info(DEBUG_LOG_PREFIX + "Failed to instantiate pool gameobject " + i + " from prefab '" + template.Name + "'", this);
        }
        _poolObjectsPopulated = true;
    }

    SceneObject? CopyHolder(SceneObject template)
    {
        try
        {
            var holder = Instantiate(template, Transform);
            holder.Name = template.Name;
            return holder;
        }
        catch (ArgumentException)
        {
            return null; // a destroyed template: reported by the caller
        }
    }

    /// <summary>One pool a frame ("CAR", then "CHARACTER"); finished on the third update.</summary>
    public InitialisationState OnUpdateInitialising()
    {
        if (_currentPoolInit > ePooledObjects.CHARACTER)
        {
            _poolChildrenPopulated = true;
            _initialisationState = InitialisationState.FINISHED;
            return _initialisationState;
        }
        // A pool set to initialise itself at another moment is left to do so.
        if (Holder(Transform, _currentPoolInit)?.GetComponent<PrefabPool>() is { _initType: EInitializeType.MANUAL } pool) pool.Initialize();
        _currentPoolInit++;
        return _initialisationState;
    }

    // ---- pools by key ----------------------------------------------------------------------------------

    /// <summary>An instance from the pool, or null (logged) when there is no such pool.</summary>
    public static SceneObject? GetObjectFromPool(ePooledObjects pool)
    {
        if (LookUpPoolForUse(pool)) return _poolInUse!.AllocateFromPool();
        LogNotFound("GetObjectFromPool", pool);
        return null;
    }

    /// <summary>Takes an instance back; without such a pool it is destroyed instead (logged).</summary>
    public static void ReturnObjectToPool(ePooledObjects pool, SceneObject? obj)
    {
        if (!Alive(obj)) return;
        if (LookUpPoolForUse(pool))
        {
            _poolInUse!.FreeInstance(obj);
            return;
        }
        LogNotFound("ReturnObjectToPool", pool);
        Destroy(obj);
    }

    public static int GetActiveObjectCount(ePooledObjects pool)
    {
        if (LookUpPoolForUse(pool)) return _poolInUse!._pActiveCount;
        LogNotFound("GetActiveObjectCount", pool);
        return 0;
    }

    /// <summary>Finds the pool's holder among the manager's direct children and leaves its pool in the shared slot.</summary>
    public static bool LookUpPoolForUse(ePooledObjects pool)
    {
        _poolInUse = null;
        if (_instancePrivate is null || !Alive(_instancePrivate.SceneObject)) return false;
        _poolInUse = Holder(_instancePrivate, pool)?.GetComponent<PrefabPool>();
        return _poolInUse is not null;
    }

    /// <summary>The design-time rebuild of every pool's stored instances (while the scene is built).</summary>
    public void OfflineCreateInstances()
    {
        _instancePrivate = Transform;
        foreach (var pool in new[] { ePooledObjects.CAR, ePooledObjects.CHARACTER })
        {
            if (!LookUpPoolForUse(pool)) continue;
            _poolInUse!.OfflineDestroyInstances();
            _poolInUse.OfflineCreateInstances();
        }
    }

    static SceneObject? Holder(Transform manager, ePooledObjects pool)
    {
        string name = NameOf(pool);
        var children = manager.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Name == name && Alive(children[i].SceneObject)) return children[i].SceneObject;
        return null;
    }

    static string NameOf(ePooledObjects pool) => (uint)pool < (uint)PoolNames.Length ? PoolNames[(int)pool] : pool.ToString();

    static void LogNotFound(string operation, ePooledObjects pool) =>
        Log.Info(DEBUG_LOG_PREFIX + operation + ", pool requested not found: " + NameOf(pool));
}
