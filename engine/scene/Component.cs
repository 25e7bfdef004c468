using System.Collections;

namespace Forecourt.Engine;

/// <summary>
/// Behaviour attached to a scene object. The frame loop calls the hooks below; the rules are:
/// <list type="bullet">
/// <item><see cref="Awake"/> runs once: when the component is added (or its object copied) if the object is
/// active in the hierarchy, otherwise when the object first becomes active in the hierarchy.</item>
/// <item><see cref="OnEnable"/>/<see cref="OnDisable"/> run on every change of "enabled and active in the
/// hierarchy"; the first OnEnable follows Awake directly.</item>
/// <item><see cref="Start"/> runs once, at the start of the first step after the first OnEnable and before
/// the component's first <see cref="Update"/>. A component enabled during a step gets its Start at the start of
/// the next step, so it is never updated in the step it was added.</item>
/// <item><see cref="Update"/>, then (after every Update and the coroutines) <see cref="LateUpdate"/>, each once
/// per step (a frame runs one or more, see <see cref="Time.SimulationStep"/>), and <see cref="OnEndOfFrame"/>
/// once per frame, after its steps, while enabled and active.</item>
/// <item><see cref="OnTriggerStay"/>/<see cref="OnTriggerExit"/> come from the physics service.</item>
/// <item><see cref="OnApplicationPause"/> (true on pause, false on resume) and <see cref="OnApplicationQuit"/>
/// go to every live component that has been awoken, active or not.</item>
/// <item><see cref="OnDestroy"/> runs once when the component or its object is removed, after OnDisable, and
/// only for components that were awoken.</item>
/// </list>
/// Components that are destroyed or inactive receive no further hooks in the same frame.
/// </summary>
public abstract class Component : EngineObject
{
    bool _enabled = true;
    internal bool _awoken;
    internal bool _started;
    internal bool _startQueued;
    internal bool _enableDelivered;
    internal int _registryIndex = -1;
    // The per-frame hooks its type overrides (see FrameHooks).
    internal byte _frameHooks;
    internal int _tickIndex = -1;
    internal List<Coroutine>? _coroutines;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    /// <summary>Enabled flag of the component itself.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.RefreshComponent(this);
        }
    }

    internal void SetEnabledSilently(bool enabled) => _enabled = enabled;

    /// <summary>Enabled and its object is active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnEndOfFrame() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>
    /// Runs the routine's first stretch now, then once per step in the coroutine phase (or as its yield asks).
    /// Returns null when the object is inactive or destroyed: such objects run no coroutines.
    /// </summary>
    public Coroutine? StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Coroutine couldn't be started because the object '{SceneObject.Name}' is inactive or destroyed.", this);
            return null;
        }
        var co = new Coroutine(this, routine);
        (_coroutines ??= new List<Coroutine>()).Add(co);
        Coroutines.Start(co);
        return co;
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is null || coroutine.Owner != this) return;
        coroutine.Stop();
    }

    public void StopAllCoroutines()
    {
        if (_coroutines is null) return;
        foreach (var co in _coroutines) co.Stop();
        _coroutines.Clear();
    }

    internal void ForgetCoroutine(Coroutine co) => _coroutines?.Remove(co);

    public override string ToString() => SceneObject is null ? GetType().Name : $"{SceneObject.Name} ({GetType().Name})";
}
