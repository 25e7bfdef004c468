using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// Where framework code asks the game to save now, before it does something that would lose unsaved progress
/// (a developer loading another scene from the debug menu). The framework can't see the game's save store, so
/// the game's pause manager registers its save routine here while it exists; nothing is registered in a scene
/// without one, and then there is nothing to save.
/// </summary>
public static class SaveRoutines
{
    public const string LOG_TAG = "[SaveRoutines] ";

    static readonly List<Action> _routines = new();

    public static int _pCount => _routines.Count;

    public static void Register(Action routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!_routines.Contains(routine)) _routines.Add(routine);
    }

    public static void Unregister(Action routine) => _routines.Remove(routine);

    /// <summary>Runs every registered routine once, in order; one that throws is logged and the rest still run.</summary>
    public static void SaveNow()
    {
        // A copy: a routine may unregister itself (its owner destroyed while saving).
        foreach (var routine in _routines.ToArray()) Callbacks.Invoke(routine, LOG_TAG);
    }

    internal static void ResetStatics() => _routines.Clear();
}
