using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// An <see cref="InstanceManager{InstanceT}"/> that exists once: the first one created becomes
/// <see cref="_pInstance"/>, and any later one destroys its whole object at creation.
/// </summary>
public abstract class InstanceManager<InstanceT, SingletonT> : InstanceManager<InstanceT>
    where InstanceT : Component, InstanceManager<InstanceT>.IInstance
    where SingletonT : InstanceManager<InstanceT, SingletonT>
{
    static SingletonT? _instance;

    static InstanceManager() => GenericSingletons.Track(typeof(InstanceManager<InstanceT, SingletonT>), static () => _instance = null);

    public static SingletonT? _pInstance
    {
        get
        {
            return Alive(_instance) ? _instance : null;
        }
    }

    protected override void Awake()
    {
        if (_pInstance is { } existing && existing != this)
        {
            Destroy(SceneObject);
            return;
        }
        _instance = (SingletonT)this;
        base.Awake();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
        base.OnDestroy();
    }
}
