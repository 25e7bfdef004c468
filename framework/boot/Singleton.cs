namespace KeltraEngine;

/// <summary>
/// Holds one value that is set only while empty and cleared only by the object it holds. Plain reference
/// tests, not the engine's liveness test.
/// </summary>
public struct Singleton<T> where T : class
{
    T? _instance;

    public T? _pInstance
    {
        readonly get => _instance;
        set
        {
            if (value is not null) Set(value);
            else Unset(_instance);
        }
    }

    public readonly bool _pExists => _instance is not null;

    public bool Set(T? inst) => Set(ref _instance, inst);

    public bool Unset(T? inst) => Unset(ref _instance, inst);

    public static bool Set(ref T? instanceRef, T? inst)
    {
        if (inst is null || instanceRef is not null) return false;
        instanceRef = inst;
        return true;
    }

    public static bool Unset(ref T? instanceRef, T? inst)
    {
        if (inst is null || !ReferenceEquals(instanceRef, inst)) return false;
        instanceRef = null;
        return true;
    }
}
