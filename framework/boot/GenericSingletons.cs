using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// The statics of generic singletons (<see cref="Facades{T}"/>, <see cref="KeltraMonoSingleton{T}"/> and the
/// like): each closed type has its own, so they can't be listed by name. Each closed type hands its reset over
/// here from its static constructor, which runs once per process, and the framework's list resets them all as
/// one service at every engine reset. The list holds one entry per type used, so it stays as short as the code.
/// </summary>
public static class GenericSingletons
{
    static readonly Lock _lock = new();
    static readonly List<(Type Type, Action Reset)> _types = new();

    /// <summary>Called once by a closed generic type's static constructor with the reset of its statics.</summary>
    public static void Track(Type type, Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (_lock) _types.Add((type, reset));
    }

    /// <summary>The closed generic types whose statics have been used so far.</summary>
    public static Type[] InUse()
    {
        lock (_lock) return _types.Select(t => t.Type).ToArray();
    }

    internal static void ResetAll()
    {
        (Type Type, Action Reset)[] types;
        lock (_lock) types = _types.ToArray();
        foreach (var (_, reset) in types) reset();
    }
}
