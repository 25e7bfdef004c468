using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// A typed face on a <see cref="PrefabPool"/>: hands out pooled objects as their <typeparamref name="InstanceT"/>
/// component, keeps the live ones in creation order, tells each who will destroy it, and initialises itself
/// when <see cref="_initType"/> says (at creation, when first enabled, when asked, or as a boot job through an
/// <see cref="InitialisationProxy"/>).
/// </summary>
public abstract class InstanceManager<InstanceT> : Component, IObjectDestroyer<InstanceT>, InitialisationProxy.ITarget
    where InstanceT : Component, InstanceManager<InstanceT>.IInstance
{
    /// <summary>
    /// What every managed instance carries. Its list node must carry the instance itself and be made by its own
    /// constructor, in a field marked [NonSerialized]: a copy of a template then gets its own node.
    /// </summary>
    public interface IInstance
    {
        LinkedListNode<InstanceT> _pInstanceListNode { get; }

        IObjectDestroyer<InstanceT>? _pInstanceDestroyer { set; }

        void OnInstanceCreated();

        void OnDestroyInstance();
    }

    public const string LOG_TAG = "[InstanceManager] ";

    public EInitializeType _initType = EInitializeType.AWAKE;
    public PrefabPool? _prefabPool;

    [NonSerialized] protected bool _isInitialized;
    [NonSerialized] protected LinkedList<InstanceT> _activeList = new();
    [NonSerialized] protected InitialisationState _initState;

    // The pool whose instance-state events this manager listens to, so it can stop listening.
    [NonSerialized] PrefabPool? _subscribedPool;
    [NonSerialized] Action<SceneObject>? _onAllocated, _onFree;

    public IEnumerable<InstanceT> _pInstances => _activeList;
    public LinkedList<InstanceT> _pInstanceList => _activeList;
    public bool _pIsInitialized => _isInitialized;

    // ---- hand-out ------------------------------------------------------------------------------

    /// <summary>A pooled instance, now live; null when the pool gave nothing (or an object without the component).</summary>
    public InstanceT? CreateInstance()
    {
        if (!Alive(_prefabPool)) return null;
        var obj = _prefabPool!.AllocateFromPool();
        if (obj is null) return null;
        var inst = obj.GetComponent<InstanceT>();
        if (inst is null)
        {
            Log.Warning(LOG_TAG + "CreateInstance: '" + obj.Name + "' has no " + typeof(InstanceT).Name + "; returned to its pool", this);
            _prefabPool.ReturnToPool(obj);
            return null;
        }
        var node = inst._pInstanceListNode;
        // A pool that takes over its oldest object hands out one that is still live here: it ends its old life first.
        if (node.List == _activeList) RetireInstance(inst);
        _activeList.AddLast(node);
        inst._pInstanceDestroyer = this;
        OnInstanceCreated(inst);
        inst.OnInstanceCreated();
        return inst;
    }

    /// <summary>Ends a live instance's life and returns its object to the pool; an instance that isn't live here is left alone.</summary>
    public void DestroyInstance(InstanceT? inst)
    {
        if (inst is null || inst._pInstanceListNode.List != _activeList) return;
        RetireInstance(inst);
        if (Alive(_prefabPool)) _prefabPool!.ReturnToPool(inst.SceneObject);
    }

    void RetireInstance(InstanceT inst)
    {
        inst.OnDestroyInstance();
        OnDestroyInstance(inst);
        // A hook may have destroyed it already.
        var node = inst._pInstanceListNode;
        if (node.List == _activeList) _activeList.Remove(node);
        inst._pInstanceDestroyer = null;
    }

    public virtual void DestroyObject(InstanceT obj) => DestroyInstance(obj);

    /// <summary>
    /// Destroys every live instance, oldest first. A hook may destroy another instance meanwhile (a removed node
    /// no longer leads to the rest), so the walk goes over a copy and skips those no longer live.
    /// </summary>
    public void DestroyAllInstances()
    {
        if (_activeList.Count == 0) return;
        var instances = new InstanceT[_activeList.Count];
        _activeList.CopyTo(instances, 0);
        foreach (var inst in instances) DestroyInstance(inst);
    }

    // ---- the pool ------------------------------------------------------------------------------

    public void SetPrefabPool(PrefabPool? newPrefabPool)
    {
        if (newPrefabPool == _prefabPool) return;
        // The live instances belong to the old pool: they go back there before the switch.
        DestroyAllInstances();
        _prefabPool = newPrefabPool;
        if (!_isInitialized) return;
        Log.Warning(LOG_TAG + "SetPrefabPool: Reinitializing prefab pool", this);
        PreparePool();
    }

    void PreparePool()
    {
        Unsubscribe();
        if (!Alive(_prefabPool)) return;
        _onAllocated ??= obj => { if (obj.GetComponent<InstanceT>() is { } inst) OnSetInstanceStateAllocated(inst); };
        _onFree ??= obj => { if (obj.GetComponent<InstanceT>() is { } inst) OnSetInstanceStateFree(inst); };
        _subscribedPool = _prefabPool;
        _subscribedPool!._OnSetInstanceStateAllocated += _onAllocated;
        _subscribedPool._OnSetInstanceStateFree += _onFree;
        _prefabPool!.SafeInitialize();
    }

    void Unsubscribe()
    {
        if (_subscribedPool is null) return;
        _subscribedPool._OnSetInstanceStateAllocated -= _onAllocated;
        _subscribedPool._OnSetInstanceStateFree -= _onFree;
        _subscribedPool = null;
    }

    // ---- initialisation ------------------------------------------------------------------------

    public void Initialize()
    {
        if (_initType != EInitializeType.MANUAL)
        {
            Log.Error(LOG_TAG + "Initialize: Unexpected init type: " + _initType, this);
            return;
        }
        _Initialize();
    }

    protected void _Initialize()
    {
        if (_isInitialized) Log.Warning(LOG_TAG + "_Initialize: Reinitializing", this);
        OnInitializeManager();
        PreparePool();
        _isInitialized = true;
        OnManagerInitialized();
    }

    public virtual InitialisationState _pInitialisationState
    {
        get => _initState;
        set => _initState = value;
    }

    public virtual void OnStartInitialising()
    {
        if (_initType == EInitializeType.INIT_FACADE)
        {
            _initState = InitialisationState.INITIALISING;
            _Initialize();
        }
        _initState = InitialisationState.FINISHED;
    }

    public virtual InitialisationState OnUpdateInitialising() => _initState;

    protected override void Awake()
    {
        if (_initType == EInitializeType.AWAKE) _Initialize();
    }

    protected override void Start()
    {
        if (_initType == EInitializeType.START) _Initialize();
    }

    protected override void OnDestroy() => Unsubscribe();

    // ---- hooks for derived managers ------------------------------------------------------------

    protected virtual void OnInitializeManager() { }
    protected virtual void OnManagerInitialized() { }
    protected virtual void OnInstanceCreated(InstanceT inst) { }
    protected virtual void OnDestroyInstance(InstanceT inst) { }
    protected virtual void OnSetInstanceStateAllocated(InstanceT inst) => inst.SceneObject.SetActive(true);
    protected virtual void OnSetInstanceStateFree(InstanceT inst) => inst.SceneObject.SetActive(false);
}
