using System.Reflection;

namespace Forecourt.Engine;

/// <summary>
/// A UI event (a button's click, press, release) with a list of listeners. Listeners added with
/// <see cref="AddListener"/> belong to this object only; listeners added with
/// <see cref="AddPersistentListener"/> call a method of a component and are carried into copies of the
/// object, retargeted to the copy's component when that component is copied too (set-up wiring of templates).
/// Persistent listeners run first, then the others, each in the order added. A listener that throws goes
/// through <see cref="HookFailures"/> and the rest still run; listeners added or removed while the event runs take effect next time.
/// </summary>
[Serializable]
public sealed class UiEvent
{
    [Serializable]
    sealed class PersistentListener
    {
        public Component? Target;
        public MethodInfo? Method;
        [NonSerialized] public Action? Bound;
    }

    [NonSerialized] readonly List<Action> _listeners = new();
    [NonSerialized] Action[] _snapshot = [];
    [NonSerialized] bool _snapshotStale;
    List<PersistentListener> _persistent = new();

    public int ListenerCount => _listeners.Count + _persistent.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _snapshotStale = true;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener)) _snapshotStale = true;
    }

    /// <summary>Removes the listeners added with <see cref="AddListener"/>; persistent ones stay.</summary>
    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshotStale = true;
    }

    /// <summary>Adds a call of one method without arguments on a component, for example <c>popup.BtnOnPressed</c>.</summary>
    public void AddPersistentListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (listener.Target is not Component target || listener.GetInvocationList().Length != 1)
            throw new ArgumentException("A persistent listener must be a single method of a component.", nameof(listener));
        _persistent.Add(new PersistentListener { Target = target, Method = listener.Method, Bound = listener });
    }

    public void RemovePersistentListener(Action listener)
    {
        int i = _persistent.FindIndex(p => ReferenceEquals(p.Target, listener.Target) && p.Method == listener.Method);
        if (i >= 0) _persistent.RemoveAt(i);
    }

    public void Invoke()
    {
        for (int i = 0; i < _persistent.Count; i++)
        {
            var p = _persistent[i];
            if (!EngineObject.Alive(p.Target) || p.Method is null) continue;
            p.Bound ??= p.Method.CreateDelegate<Action>(p.Target);
            Run(p.Bound);
        }
        if (_snapshotStale)
        {
            _snapshot = _listeners.ToArray();
            _snapshotStale = false;
        }
        foreach (var listener in _snapshot) Run(listener);
    }

    static void Run(Action listener) => HookFailures.Call(listener.Target ?? nameof(UiEvent), "A UI event listener", listener);
}
