using System.Numerics;
using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// Copies of one or more templates, made up front, kept inactive under a container and handed out on request.
/// When none is free, <see cref="_onInstantiateFailed"/> decides: fail, take over the longest-held instance,
/// or grow by cloning. Instances belong to the pool for their whole life: holders give them back, never
/// destroy them.
/// </summary>
public class PrefabPool : Component, IObjectInstantiator
{
    public enum EInstantiateFailedPolicy
    {
        FAIL = 0,
        USE_OLDEST = 1,
        GROW_BY_ONE = 2,
        GROW_BY_ORIG = 3,
        GROW_DOUBLE = 4,
    }

    [Serializable]
    public class PrefabInfo
    {
        public SceneObject? _prefab;
        public int _count;
    }

    public class UsageData
    {
        /// <summary>Lowest number of free instances seen right after a hand-out.</summary>
        public int _minFreeCount;

        public int _growCount;
    }

    public const string LOG_TAG = "[PrefabPool] ";

    public EInitializeType _initType = EInitializeType.MANUAL;
    public PrefabInfo?[]? _prefabs;
    public string? _instanceName;
    public bool _isShuffleInstances;

    /// <summary>The instances are made while the scene is built and stored with it; initialising only pools them.</summary>
    public bool _isCreateOffline;

    /// <summary>The pool activates and deactivates its instances itself.</summary>
    public bool _isEnableDefaultInstanceStateSetting = true;

    public event Action<SceneObject>? _OnSetInstanceStateAllocated;
    public event Action<SceneObject>? _OnSetInstanceStateFree;

    public Transform? _instanceContainerOverride;
    public EInstantiateFailedPolicy _onInstantiateFailed = EInstantiateFailedPolicy.FAIL;

    /// <summary>Growth is expected, so it draws no warning.</summary>
    public bool _isGrowOk;

    public bool _isTrackUsage;

    /// <summary>Every instance the pool owns, in creation order (after the shuffle), growth at the end. Stored with the scene.</summary>
    public List<SceneObject>? _instances;

    // Run-time state: a copy of the pool (a pool holder made from a template) starts uninitialised.
    [NonSerialized] int _origInstanceCount;
    [NonSerialized] int _growCloneInstanceIdx;
    [NonSerialized] bool _isInitialized;
    [NonSerialized] ObjectPool<SceneObject>? _instancePool;
    [NonSerialized] UsageData? _usageData;

    public string _pLogTag => "[PrefabPool:" + Name + "] ";
    public bool _pIsInitialised => _isInitialized;
    public int _pActiveCount => _instancePool?.ActiveCount ?? 0;

    public bool _pCanGrow => _onInstantiateFailed is EInstantiateFailedPolicy.GROW_BY_ONE or EInstantiateFailedPolicy.GROW_BY_ORIG
        or EInstantiateFailedPolicy.GROW_DOUBLE;

    public virtual bool _pCanReuseInstances => _onInstantiateFailed == EInstantiateFailedPolicy.USE_OLDEST;

    public Transform _pInstanceContainerTransform => Alive(_instanceContainerOverride?.SceneObject) ? _instanceContainerOverride! : Transform;

    protected override void Awake()
    {
        if (_initType == EInitializeType.AWAKE) Initialize();
    }

    protected override void Start()
    {
        if (_initType == EInitializeType.START) Initialize();
    }

    // ---- initialisation ----------------------------------------------------------------------------

    public void SafeInitialize()
    {
        if (_initType == EInitializeType.MANUAL) Initialize();
    }

    public void Initialize()
    {
        if (_isInitialized) return;
        if (!_isCreateOffline) CreateInstances();
        else
        {
            // The counts of the build are not part of the stored scene: an offline pool starts play without them,
            // whether it was built in this scene or copied from a template.
            _origInstanceCount = 0;
            _growCloneInstanceIdx = 0;
        }
        PoolInstances();
        if (_isTrackUsage) InitUsageData();
        _isInitialized = true;
    }

    public void CreateInstances()
    {
        _instances = new List<SceneObject>();
        if (_prefabs is not null)
        {
            for (int i = 0; i < _prefabs.Length; i++)
            {
                var info = _prefabs[i];
                if (info is null) continue;
                for (int n = 0; n < info._count; n++)
                {
                    if (info._prefab is null) continue;
                    var instance = CreateInstance(info._prefab);
                    if (instance is null)
                        Log.Warning(_pLogTag + "Failed to instantiate instance " + i + " from prefab '" + info._prefab.Name + "'", SceneObject);
                    else
                        _instances.Add(instance);
                }
            }
        }
        if (_isShuffleInstances) Shuffle(_instances);
        _origInstanceCount = _instances.Count;
        _growCloneInstanceIdx = 0;
    }

    // Every element changes place: k is swapped only with an index below it.
    static void Shuffle(List<SceneObject> instances)
    {
        for (int k = instances.Count - 1; k >= 1; k--)
        {
            int r = Rng.Range(0, k);
            (instances[k], instances[r]) = (instances[r], instances[k]);
        }
    }

    /// <summary>A copy of the template under the container, in the free state; null when it can't be copied.</summary>
    public SceneObject? CreateInstance(SceneObject template)
    {
        SceneObject copy;
        try
        {
            copy = EngineObject.Instantiate(template, _pInstanceContainerTransform);
        }
        catch (ArgumentException)
        {
            return null; // a destroyed template or container: the caller reports it
        }
        if (!string.IsNullOrEmpty(_instanceName)) copy.Name = _instanceName;
        SetInstanceStateFree(copy);
        return copy;
    }

    public void PoolInstances()
    {
        if (_instances is null) return;
        // The counter lives as long as the pool, so growth pools exactly the instances appended after it.
        int next = 0;
        var instances = _instances;
        _instancePool = new ObjectPool<SceneObject>(instances.Count, () => instances[next++]);
    }

    public void InitUsageData() => _usageData = new UsageData { _minFreeCount = _instancePool?.FreeCount ?? 0, _growCount = 0 };

    // ---- hand-out ----------------------------------------------------------------------------------

    public SceneObject? AllocateFromPool()
    {
        var instance = AllocateInstance();
        if (instance is not null) return instance;
        return _onInstantiateFailed switch
        {
            EInstantiateFailedPolicy.USE_OLDEST => ReallocateOldestInstance(),
            EInstantiateFailedPolicy.GROW_BY_ONE or EInstantiateFailedPolicy.GROW_BY_ORIG or EInstantiateFailedPolicy.GROW_DOUBLE => GrowAndReallocateInstance(),
            _ => null,
        };
    }

    public SceneObject? AllocateFromPool(Vector3 position, Quaternion rotation)
    {
        var instance = AllocateFromPool();
        instance?.Transform.SetPositionAndRotation(position, rotation);
        return instance;
    }

    SceneObject? AllocateInstance()
    {
        if (!_isInitialized)
        {
            Log.Error(_pLogTag + "Not initialized", SceneObject);
            return null;
        }
        return _instancePool is null ? null : AllocateInstanceCore();
    }

    SceneObject? AllocateInstanceCore()
    {
        var instance = _instancePool!.Allocate();
        if (instance is null) return null;
        if (_usageData is not null && _instancePool.FreeCount < _usageData._minFreeCount) _usageData._minFreeCount = _instancePool.FreeCount;
        SetInstanceStateAllocated(instance);
        return instance;
    }

    // The longest-held instance is handed out again; its holder is not told it lost it.
    SceneObject? ReallocateOldestInstance()
    {
        if (_instancePool is null) return null;
        _instancePool.FreeOldest(1);
        return AllocateInstanceCore();
    }

    SceneObject? GrowAndReallocateInstance()
    {
        int grow = _onInstantiateFailed switch
        {
            EInstantiateFailedPolicy.GROW_BY_ONE => 1,
            EInstantiateFailedPolicy.GROW_BY_ORIG => _origInstanceCount,
            EInstantiateFailedPolicy.GROW_DOUBLE => _instances?.Count ?? 0,
            _ => 0,
        };
        if (grow == 0 || _instances is null || _instances.Count == 0 || _instancePool is null) return null;
        int created = 0;
        for (int i = 0; i < grow; i++)
        {
            // Clones copy an original in its state of the moment, handed out or not; never a clone.
            var clone = CreateInstance(_instances[_growCloneInstanceIdx]);
            if (++_growCloneInstanceIdx >= _origInstanceCount) _growCloneInstanceIdx = 0;
            if (clone is null) continue;
            _instances.Add(clone);
            created++;
        }
        if (created == 0) return null;
        _instancePool.Size += created;
        OnGrow();
        return AllocateInstanceCore();
    }

    protected virtual void OnGrow()
    {
        if (_usageData is null) return;
        _usageData._growCount++;
        if (!_isGrowOk) Log.Warning(_pLogTag + GrownText(), SceneObject);
    }

    string GrownText() => "- Has grown " + _usageData!._growCount + " times; currSize=" + _instances!.Count + ", origSize=" + _origInstanceCount;

    // ---- return ------------------------------------------------------------------------------------

    public void ReturnToPool(SceneObject? instance) => FreeInstance(instance);
    public void ReturnAllToPool() => FreeAllInstances();

    /// <summary>Puts the instance in the free state (even when it was not handed out) and takes it back.</summary>
    public void FreeInstance(SceneObject? instance)
    {
        if (instance is null) return;
        if (Alive(instance)) SetInstanceStateFree(instance);
        _instancePool?.Free(instance);
    }

    public void FreeAllInstances()
    {
        if (_instancePool is null) return;
        foreach (var instance in _instancePool.ActiveObjects)
            if (Alive(instance)) SetInstanceStateFree(instance);
        _instancePool.FreeAll();
    }

    void SetInstanceStateAllocated(SceneObject instance)
    {
        if (_isEnableDefaultInstanceStateSetting) instance.SetActive(true);
        _OnSetInstanceStateAllocated?.Invoke(instance);
    }

    void SetInstanceStateFree(SceneObject instance)
    {
        if (_isEnableDefaultInstanceStateSetting)
        {
            instance.SetActive(false);
            var t = instance.Transform;
            t.SetParent(_pInstanceContainerTransform, true);
            t.LocalPosition = Vector3.Zero;
        }
        _OnSetInstanceStateFree?.Invoke(instance);
    }

    // ---- as a plain instantiator ---------------------------------------------------------------------

    public SceneObject? Instantiate() => AllocateFromPool();
    public SceneObject? Instantiate(Vector3 position, Quaternion rotation) => AllocateFromPool(position, rotation);
    public void Destroy(SceneObject? instance) => FreeInstance(instance);
    public void DestroyAllInstances() => FreeAllInstances();

    SceneObject? IObjectInstantiator.CreateInstance() => AllocateFromPool();
    void IObjectInstantiator.DestroyInstance(SceneObject? inst) => FreeInstance(inst);

    // ---- offline creation (while the scene is built) -----------------------------------------------

    public bool OfflineCreateInstances()
    {
        if (!OfflineAllowed("Offline create")) return false;
        CreateInstances();
        return true;
    }

    public bool OfflineDestroyInstances()
    {
        if (!OfflineAllowed("Offline destroy")) return false;
        DestroyInstances(true);
        return true;
    }

    bool OfflineAllowed(string what)
    {
        if (!SceneManager.IsBuilding)
        {
            Log.Error(_pLogTag + what + " not allowed when playing", SceneObject);
            return false;
        }
        if (!_isCreateOffline)
        {
            Log.Error(_pLogTag + what + " not allowed by settings", SceneObject);
            return false;
        }
        return true;
    }

    public void DestroyInstances(bool isDestroyImmediate)
    {
        if (_instances is null) return;
        foreach (var instance in _instances)
        {
            if (isDestroyImmediate) DestroyImmediate(instance);
            else EngineObject.Destroy(instance);
        }
        _instances = null;
    }

    // ---- usage ---------------------------------------------------------------------------------------

    public void ReportUsage()
    {
        if (_usageData is null || _instances is null) return;
        if (_origInstanceCount < _instances.Count) Log.Info(_pLogTag + GrownText(), SceneObject);
        else if (_usageData._minFreeCount <= 0) Log.Info(_pLogTag + "- Has Used ALL Allocations, Consider Raising", SceneObject);
        else Log.Info(_pLogTag + "- Has NOT Used Some Allocations: " + _usageData._minFreeCount, SceneObject);
    }
}
