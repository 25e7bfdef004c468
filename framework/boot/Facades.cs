using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>A registration slot for a service that registers itself; reading it never creates anything.</summary>
public static class Facades<T> where T : class
{
    static T? _instance;

    static Facades() => GenericSingletons.Track(typeof(Facades<T>), static () => _instance = null);

    public static T? Instance
    {
        get => _instance;
    }

    /// <summary>Stores the instance (null clears the slot); replacing a registered one logs a warning.</summary>
    public static void Register(T? instance)
    {
        if (instance is not null && _instance is not null)
            Log.Warning("Overwritten pre-existing singleton reference for " + typeof(T).FullName);
        _instance = instance;
    }
}
