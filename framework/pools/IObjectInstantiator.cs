using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>Something that makes scene objects and takes them back: a pool, or a plain template copier.</summary>
public interface IObjectInstantiator
{
    SceneObject? CreateInstance();

    void DestroyInstance(SceneObject? inst);

    /// <summary>The instantiator may hand out an object that is still in use (it takes over the oldest).</summary>
    bool _pCanReuseInstances { get; }
}
