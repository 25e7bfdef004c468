namespace Forecourt.Engine;

/// <summary>
/// The preferences store game code calls. It opens <see cref="FileName"/> in
/// <see cref="DataPaths.PersistentDataPath"/> on first use, and saves pending changes when the application
/// quits. <see cref="FrameLoop.Reset"/> drops the open store without saving, so the next use reads the file
/// again (as a restart would).
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "preferences.json";

    static PreferencesStore? _store;
    static int _batchDepth;

    internal static void Install() => FrameLoop.ApplicationQuitting += SaveIfOpen;

    internal static void Reset()
    {
        _store = null;
        _batchDepth = 0;
    }

    static void SaveIfOpen() => _store?.Save();

    public static PreferencesStore Store => _store ??= new PreferencesStore(Path.Combine(DataPaths.PersistentDataPath, FileName));

    /// <summary>Puts a store of the caller's in place (null: open the default file again on next use).</summary>
    public static void Use(PreferencesStore? store) => _store = store;

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Why the open store's last save failed; null when it succeeded, none was tried or no store is open.</summary>
    public static string? SaveProblem => _store?.SaveProblem;

    /// <summary>Writes pending changes; false (logged) when the disk refused. Inside a batch the write waits for its end.</summary>
    public static bool Save() => _batchDepth > 0 || Store.Save();

    /// <summary>
    /// Until the returned scope ends, <see cref="Save"/> only marks the changes for one write at the end: several
    /// routines that each save (one value after another) reach the disk together, or not at all.
    /// </summary>
    public static SaveBatch BatchSaves()
    {
        _batchDepth++;
        return new SaveBatch(_batchDepth);
    }

    /// <summary>The scope of <see cref="BatchSaves"/>; the outermost one writes when it ends.</summary>
    public readonly struct SaveBatch : IDisposable
    {
        readonly int _depth;

        internal SaveBatch(int depth) => _depth = depth;

        public void Dispose()
        {
            // A scope ended twice, or after a reset, changes nothing.
            if (_depth == 0 || _batchDepth != _depth) return;
            _batchDepth--;
            if (_batchDepth == 0) Store.Save();
        }
    }
}
