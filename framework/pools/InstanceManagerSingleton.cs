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
    static int _run = -1;

    public static SingletonT? _pInstance
    {
        get
        {
            EnterCurrentRun();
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
        EnterCurrentRun();
        if (ReferenceEquals(_instance, this)) _instance = null;
        base.OnDestroy();
    }

    // A generic static can't be listed with the framework's resets: it drops its instance on a newer run.
    static void EnterCurrentRun()
    {
        if (_run == FrameworkServices.Run) return;
        _run = FrameworkServices.Run;
        _instance = null;
    }
}
