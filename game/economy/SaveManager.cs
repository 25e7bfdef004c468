using Forecourt.Engine;

/// <summary>
/// The game's progress keys in the preferences store. Remembers which keys it touched this run, flushes the
/// store on every pause (a flush callback joins the pause list at the first read or write) and wipes all data.
/// Values of kinds other than text, bool, int and float are not stored.
/// </summary>
public static class SaveManager
{
    public const string DEBUG_LOG_PREFIX = "[SaveManager] ";

    static readonly List<string> _dataFields = new();
    static bool _isRegisteredOnApplicationPause;
    static readonly Action _flush = static () => PlayerPrefs.Save();

    /// <summary>Called at the end of <see cref="DeleteAllData"/>.</summary>
    public static Action? _OnDeleteSave;

    /// <summary>The keys read or written this run, in first-touch order.</summary>
    internal static IReadOnlyList<string> DataFields => _dataFields;

    public static void SaveField<T>(string saveName, T field, bool isSave)
    {
        Touch(saveName);
        switch (field)
        {
            case string text: PlayerPrefs.SetString(saveName, text); break;
            case bool flag: PlayerPrefs.SetInt(saveName, flag ? 1 : 0); break;
            case int number: PlayerPrefs.SetInt(saveName, number); break;
            case float number: PlayerPrefs.SetFloat(saveName, number); break;
        }
        if (isSave) PlayerPrefs.Save();
    }

    /// <summary>The stored value, or the kind's default (empty text, false, 0) when the key is missing.</summary>
    public static T LoadField<T>(string saveName)
    {
        Touch(saveName);
        if (typeof(T) == typeof(string)) return (T)(object)PlayerPrefs.GetString(saveName);
        if (typeof(T) == typeof(bool)) return (T)(object)(PlayerPrefs.GetInt(saveName) == 1);
        if (typeof(T) == typeof(int)) return (T)(object)PlayerPrefs.GetInt(saveName);
        if (typeof(T) == typeof(float)) return (T)(object)PlayerPrefs.GetFloat(saveName);
        return default!;
    }

    /// <summary>
    /// The saved value of the key when it is of kind <typeparamref name="T"/> (text, int or float) and
    /// <paramref name="problem"/> finds nothing wrong with it (it returns null, or what is wrong: "can't be
    /// negative"). Any other value is damage: a warning names it, the file it came from is kept aside and does not
    /// become the backup, and the backup's value is used if it is good (and put in the store); otherwise the key is
    /// deleted. False when the key is missing or neither value is good: the caller keeps its start value.
    /// </summary>
    public static bool TryLoadChecked<T>(string saveName, Func<T, string?> problem, out T value)
    {
        Touch(saveName);
        value = default!;
        if (!PlayerPrefs.HasKey(saveName)) return false;
        var store = PlayerPrefs.Store;
        string? damage = Damage(store, saveName, problem, out value);
        if (damage is null) return true;

        string? copy = store.KeepDamagedCopy();
        string kept = copy is null ? "" : $"; the save is kept as '{copy}'";
        if (store.ReadBackup() is { } backup && backup.HasKey(saveName) && Damage(backup, saveName, problem, out T fromBackup) is null)
        {
            Put(saveName, fromBackup);
            Log.Warning(DEBUG_LOG_PREFIX + $"The saved \"{saveName}\" {damage}{kept}; the backup's value, {Shown(fromBackup)}, is used.");
            value = fromBackup;
            return true;
        }
        PlayerPrefs.DeleteKey(saveName);
        Log.Warning(DEBUG_LOG_PREFIX + $"The saved \"{saveName}\" {damage}{kept}; the backup holds no good value, so the start value is used.");
        value = default!;
        return false;
    }

    static string? Damage<T>(PreferenceValues values, string key, Func<T, string?> problem, out T value)
    {
        value = default!;
        var wanted = KindOf<T>();
        var stored = values.KindOf(key);
        if (stored != wanted) return $"is stored as {Name(stored)}, not as {Name(wanted)}";
        value = wanted switch
        {
            PreferenceKind.Int => (T)(object)values.GetInt(key),
            PreferenceKind.Float => (T)(object)values.GetFloat(key),
            _ => (T)(object)values.GetString(key),
        };
        return problem(value) is { } wrong ? $"({Shown(value)}) {wrong}" : null;
    }

    static PreferenceKind KindOf<T>() =>
        typeof(T) == typeof(int) ? PreferenceKind.Int
        : typeof(T) == typeof(float) ? PreferenceKind.Float
        : typeof(T) == typeof(string) ? PreferenceKind.String
        : throw new ArgumentException($"Saved values are text, int or float, not {typeof(T).Name}.");

    static string Name(PreferenceKind? kind) => kind switch
    {
        PreferenceKind.Int => "an int",
        PreferenceKind.Float => "a float",
        PreferenceKind.String => "text",
        _ => "nothing",
    };

    static void Put<T>(string key, T value)
    {
        switch (value)
        {
            case int number: PlayerPrefs.SetInt(key, number); break;
            case float number: PlayerPrefs.SetFloat(key, number); break;
            case string text: PlayerPrefs.SetString(key, text); break;
        }
    }

    /// <summary>The value as a warning quotes it: text in quotes and cut short.</summary>
    static string Shown<T>(T value) => value switch
    {
        string text => "'" + (text.Length <= 40 ? text : text[..40] + "...") + "'",
        IFormattable number => number.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => value?.ToString() ?? "",
    };

    /// <summary>Whether the store holds the key; records nothing.</summary>
    public static bool HasKey(string saveName) => PlayerPrefs.HasKey(saveName);

    public static void DeleteKey(string saveName, bool isSave)
    {
        PlayerPrefs.DeleteKey(saveName);
        _dataFields.Remove(saveName);
        if (isSave) PlayerPrefs.Save();
    }

    /// <summary>Empties the whole store (keys that never passed through here too), flushes, then tells <see cref="_OnDeleteSave"/>.</summary>
    public static void DeleteAllData()
    {
        for (int i = _dataFields.Count - 1; i >= 0; i--)
        {
            var key = _dataFields[i];
            if (PlayerPrefs.HasKey(key)) DeleteKey(key, isSave: true);
        }
        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
        _OnDeleteSave?.Invoke();
    }

    public static void RegisterOnApplicationPause()
    {
        if (_isRegisteredOnApplicationPause) return;
        OnApplicationPauseManager.RegisterOnPauseCallBack(_flush);
        _isRegisteredOnApplicationPause = true;
    }

    static void Touch(string saveName)
    {
        RegisterOnApplicationPause();
        if (!_dataFields.Contains(saveName)) _dataFields.Add(saveName);
    }

    internal static void ResetStatics()
    {
        _dataFields.Clear();
        _isRegisteredOnApplicationPause = false;
        _OnDeleteSave = null;
    }
}
