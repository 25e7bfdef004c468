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
