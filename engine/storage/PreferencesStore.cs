namespace Forecourt.Engine;

/// <summary>
/// A flat key-value store of int, float and string values, kept in memory and written to one file on
/// <see cref="Save"/>. A key holds one kind at a time: setting another kind replaces it, and reading it as
/// another kind gives the default.
/// </summary>
/// <remarks>
/// Durability. A save first copies the current file to <see cref="BackupPath"/> (only if it reads back
/// cleanly, so the backup is always a good state), then writes the new contents through <see cref="SafeFile"/>.
/// At start the newest good state wins: a complete temporary file left by a save interrupted before its
/// rename, else the file, else the backup, else nothing. A damaged or unreadable file is moved aside
/// (never deleted) and a warning names it and where it went.
/// </remarks>
public sealed class PreferencesStore
{
    public const string BackupSuffix = ".bak";
    public const string DamagedSuffix = ".damaged-";

    readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    bool _dirty;
    // Set when a damaged file could not be moved aside: saving would overwrite the only copy of it.
    string? _saveBlocked;

    public PreferencesStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        Open();
    }

    public string FilePath { get; }
    public string BackupPath => FilePath + BackupSuffix;
    public string TempPath => SafeFile.TempPathFor(FilePath);

    /// <summary>True when something changed since the last save (or the state came from a backup).</summary>
    public bool HasUnsavedChanges => _dirty;

    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>Test seam: the next saves stop after the temporary file, as a crash before the rename would.</summary>
    internal bool StopBeforeRename { get; set; }

    public bool HasKey(string key) => _values.ContainsKey(Check(key));

    public PreferenceKind? KindOf(string key) => _values.TryGetValue(Check(key), out var v) ? v.Kind : null;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(Check(key), out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(Check(key), out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(Check(key), out var v) && v.Kind == PreferenceKind.String ? v.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value, nameof(value));
        Set(key, PreferenceValue.Of(value));
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(Check(key))) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    /// <summary>
    /// Writes pending changes to the file. False (with an error in the log) when the disk refused; the
    /// values stay in memory and the next save tries again.
    /// </summary>
    public bool Save()
    {
        if (_saveBlocked is not null)
        {
            Log.Error($"Preferences not saved: {_saveBlocked}");
            return false;
        }
        if (!_dirty) return true;
        try
        {
            KeepBackup();
            if (_saveBlocked is not null)
            {
                Log.Error($"Preferences not saved: {_saveBlocked}");
                return false;
            }
            SafeFile.Write(FilePath, PreferencesFile.Write(_values), StopBeforeRename);
            _dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save preferences to '{FilePath}': {e.Message}");
            return false;
        }
    }

    void Set(string key, PreferenceValue value)
    {
        Check(key);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _dirty = true;
    }

    static string Check(string key)
    {
        ArgumentNullException.ThrowIfNull(key, nameof(key));
        return key;
    }

    void KeepBackup()
    {
        var current = Read(FilePath);
        if (current.Values is not null)
            SafeFile.WriteAll(BackupPath, current.Bytes);
        else if (current.Problem is not null && MoveAside(FilePath) is { } aside)
            Log.Warning($"Preferences file '{FilePath}' was damaged since it was read ({current.Problem}); moved it to '{aside}'.");
    }

    void Open()
    {
        var main = Read(FilePath);
        var temp = Read(TempPath);
        string? mainAside = main.Problem is null ? null : MoveAside(FilePath);

        string? restored = null;
        if (temp.Values is not null)
        {
            Adopt(temp.Values);
            restored = $"the unfinished save '{TempPath}'";
        }
        else if (main.Values is not null)
        {
            Adopt(main.Values);
            _dirty = false;
            return;
        }
        else
        {
            var backup = Read(BackupPath);
            if (backup.Values is not null)
            {
                Adopt(backup.Values);
                restored = $"the backup '{BackupPath}'";
            }
            else if (backup.Problem is not null)
            {
                Log.Warning($"Preferences backup '{BackupPath}' is damaged ({backup.Problem}); moved it to '{MoveAside(BackupPath)}'.");
            }
        }

        string outcome = restored is null ? "started empty" : "restored " + restored;
        if (main.Problem is not null)
        {
            string where = mainAside is null
                ? "it could not be moved aside, so it is left in place and this run will not save over it"
                : $"moved it to '{mainAside}'";
            Log.Warning($"Preferences file '{FilePath}' is damaged ({main.Problem}); {where}; {outcome}.");
        }
        else if (restored is not null)
        {
            Log.Warning(main.Missing
                ? $"Preferences file '{FilePath}' is missing; {outcome}."
                : $"Preferences file '{FilePath}' was not replaced by the last save; {outcome}.");
        }
    }

    void Adopt(Dictionary<string, PreferenceValue> values)
    {
        _values.Clear();
        foreach (var pair in values) _values[pair.Key] = pair.Value;
        // A state that did not come from the file itself is written back at the next save.
        _dirty = true;
    }

    /// <summary>Moves a damaged file to a new name beside it; null (and further saves blocked) when that fails.</summary>
    string? MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = path + DamagedSuffix + stamp;
        for (int n = 2; Path.Exists(aside); n++) aside = $"{path}{DamagedSuffix}{stamp}-{n}";
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (path == FilePath) _saveBlocked = $"'{FilePath}' is damaged and could not be moved aside ({e.Message}).";
            return null;
        }
    }

    readonly record struct ReadResult(byte[] Bytes, Dictionary<string, PreferenceValue>? Values, string? Problem)
    {
        public bool Missing => Values is null && Problem is null;
    }

    static ReadResult Read(string path)
    {
        // A directory under the file's name is no missing file: every save would fail on it.
        if (Directory.Exists(path)) return new ReadResult([], null, "a directory, not a file");
        if (!File.Exists(path)) return new ReadResult([], null, null);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ReadResult([], null, $"unreadable: {e.Message}");
        }
        return PreferencesFile.TryRead(bytes, out var values, out var problem)
            ? new ReadResult(bytes, values, null)
            : new ReadResult(bytes, null, problem);
    }
}
