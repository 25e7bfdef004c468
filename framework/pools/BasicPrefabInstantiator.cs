using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>The plain instantiator: every instance is a new copy of <see cref="_prefab"/>, destroyed when given back.</summary>
public sealed class BasicPrefabInstantiator : Component, IObjectInstantiator
{
    public const string LOG_TAG = "[BasicPrefabInstantiator] ";

    public SceneObject? _prefab;

    public SceneObject? CreateInstance() => Alive(_prefab) ? Instantiate(_prefab!) : null;

    public void DestroyInstance(SceneObject? inst) => Destroy(inst);

    public bool _pCanReuseInstances => false;
}
