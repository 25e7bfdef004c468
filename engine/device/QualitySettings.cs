namespace Forecourt.Engine;

/// <summary>
/// Graphics quality levels by name, lowest first. The backend reads <see cref="Level"/> every frame and applies
/// what it can at once (shadows); what it can only choose when its window opens (multisampling) follows the
/// level of the start. A level fixed with <see cref="Override"/> (the command line's choice) holds for the
/// whole run: later changes are logged and ignored.
/// </summary>
public static class QualitySettings
{
    static readonly string[] _names = ["Low", "Medium", "High"];
    static int? _override;
    static int _level = _names.Length - 1;

    public static IReadOnlyList<string> Names => _names;

    /// <summary>The level a run starts at: the override, else the highest.</summary>
    public static int StartLevel => _override ?? _names.Length - 1;

    public static int Level => _level;

    public static string LevelName => _names[_level];

    public static bool IsOverridden => _override is not null;

    /// <summary>The index of a level name (exact match), or -1.</summary>
    public static int IndexOf(string? name) => name is null ? -1 : Array.IndexOf(_names, name);

    /// <summary>
    /// Changes the level. <paramref name="applyExpensiveChanges"/> asks for the changes that cost a restart of
    /// the drawing too; the backend makes them from the next start. Ignored (logged) under an override.
    /// </summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        if ((uint)index >= (uint)_names.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Quality levels are 0..{_names.Length - 1}.");
        if (_override is not null)
        {
            if (index != _level) Log.Info($"Quality stays '{LevelName}', as the command line asked; '{_names[index]}' is not applied.");
            return;
        }
        _level = index;
        ExpensiveChangesAsked |= applyExpensiveChanges;
    }

    /// <summary>Set once a change asked for the expensive part too.</summary>
    public static bool ExpensiveChangesAsked { get; private set; }

    /// <summary>Fixes the level for the run (and every reset); null lifts the override.</summary>
    public static void Override(int? index)
    {
        if (index is { } i && (uint)i >= (uint)_names.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Quality levels are 0..{_names.Length - 1}.");
        _override = index;
        _level = StartLevel;
    }

    /// <summary>No override, the highest level. For tests.</summary>
    public static void ResetToDefaults()
    {
        Override(null);
        ExpensiveChangesAsked = false;
    }

    internal static void Reset()
    {
        _level = StartLevel;
        ExpensiveChangesAsked = false;
    }
}
