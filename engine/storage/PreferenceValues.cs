namespace Forecourt.Engine;

/// <summary>
/// Preferences to read: int, float and string values by key. A key holds one kind at a time, and reading it as
/// another kind gives the default. <see cref="PreferencesStore"/> adds writing and the file; a backup read on its
/// own (<see cref="PreferencesStore.ReadBackup"/>) is only this.
/// </summary>
public class PreferenceValues
{
    private protected readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);

    private protected PreferenceValues()
    {
    }

    internal PreferenceValues(Dictionary<string, PreferenceValue> values)
    {
        foreach (var pair in values) _values[pair.Key] = pair.Value;
    }

    public IReadOnlyCollection<string> Keys => _values.Keys;

    public bool HasKey(string key) => _values.ContainsKey(Check(key));

    public PreferenceKind? KindOf(string key) => _values.TryGetValue(Check(key), out var v) ? v.Kind : null;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(Check(key), out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(Check(key), out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(Check(key), out var v) && v.Kind == PreferenceKind.String ? v.String! : defaultValue;

    private protected static string Check(string key)
    {
        ArgumentNullException.ThrowIfNull(key, nameof(key));
        return key;
    }
}
