using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// A <see cref="PrefabPool"/> that makes itself on first use: reading <see cref="_pInstance"/> creates an object
/// named after <typeparamref name="PoolType"/> that survives scene changes, which fills itself with
/// <see cref="INIT_POOL_SIZE"/> copies of the template the derived class names and doubles when they run out.
/// </summary>
public abstract class OnDemandPrefabPool<PoolType, PrefabType> : PrefabPool
    where PoolType : OnDemandPrefabPool<PoolType, PrefabType>
    where PrefabType : Component
{
    public new const string LOG_TAG = "[OnDemandPrefabPool] ";
    public const int INIT_POOL_SIZE = 16;

    static PoolType? _sInstance;

    static OnDemandPrefabPool() => GenericSingletons.Track(typeof(OnDemandPrefabPool<PoolType, PrefabType>), static () => _sInstance = null);

    /// <summary>The template of the pooled objects; without one the pool stays empty.</summary>
    protected abstract SceneObject? _pPrefab { get; }

    public static PoolType _pInstance
    {
        get
        {
            if (!Alive(_sInstance))
            {
                var holder = new SceneObject(typeof(PoolType).Name);
                SceneManager.DontDestroyOnLoad(holder);
                _sInstance = (PoolType)holder.AddComponent(typeof(PoolType));
            }
            return _sInstance!;
        }
    }

    protected override void Awake()
    {
        var prefab = _pPrefab;
        if (prefab is null) return;
        _initType = EInitializeType.MANUAL;
        _prefabs = [new PrefabInfo { _prefab = prefab, _count = INIT_POOL_SIZE }];
        _instanceName = prefab.Name + " (Clone)";
        _isShuffleInstances = false;
        _isCreateOffline = false;
        _onInstantiateFailed = EInstantiateFailedPolicy.GROW_DOUBLE;
        _isGrowOk = true;
        Initialize();
    }

    /// <summary>A pooled object's <typeparamref name="PrefabType"/>, now handed out; null (with an error) when none could be had.</summary>
    public PrefabType? InstantiateTyped()
    {
        var obj = AllocateFromPool();
        if (obj is null)
        {
            Log.Error(LOG_TAG + "InstantiateTyped: Failed to allocate from pool", this);
            return null;
        }
        var typed = obj.GetComponent<PrefabType>();
        if (typed is null)
        {
            Log.Error(LOG_TAG + "InstantiateTyped: '" + obj.Name + "' has no " + typeof(PrefabType).Name + "; returned to the pool", this);
            ReturnToPool(obj);
        }
        return typed;
    }

    public void Destroy(PrefabType? instance)
    {
        if (instance is not null) ReturnToPool(instance.SceneObject);
    }
}
