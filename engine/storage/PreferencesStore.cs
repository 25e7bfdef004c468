using System.Text;

namespace Forecourt.Engine;

/// <summary>
/// A flat key-value store of int, float and string values, kept in memory and written to one file on
/// <see cref="Save"/>. A key holds one kind at a time: setting another kind replaces it, and reading it as
/// another kind gives the default.
/// </summary>
/// <remarks>
/// Durability. A save writes the new contents to a temporary file and flushes it to the disk, then renames the
/// current file to <see cref="BackupPath"/> (only if it is a good state: the one this store wrote or read, or one
/// that reads back cleanly) and the temporary file over the file, so one save is one durable write.
/// At start the newest good state wins: a complete temporary file left by a save interrupted before its
/// rename, else the file, else the backup, else nothing. A damaged or unreadable file is moved aside
/// (never deleted) and a warning names it and where it went. Anything but a regular file under the file's,
/// the backup's or the temporary name (a directory, a named pipe, a device) is never opened: it is moved aside
/// the same way, at the start or at the save it would block. An entry over <see cref="MaxEntryBytes"/> is
/// dropped at the start with a warning. A save that fails keeps the values for the next try and says why in
/// <see cref="SaveProblem"/>, logged once per reason until a save succeeds.
/// </remarks>
public sealed class PreferencesStore : PreferenceValues
{
    public const string BackupSuffix = ".bak";
    public const string DamagedSuffix = SafeFile.AsideSuffix;

    /// <summary>The most a key and its value may hold together, in UTF-8 bytes.</summary>
    public const int MaxEntryBytes = 1024 * 1024;

    // Failures of other kinds after these are not logged until a save succeeds: the log can't fill with them.
    const int MaxLoggedProblems = 8;

    bool _dirty;
    // Set when a damaged file could not be moved aside: saving would overwrite the only copy of it.
    string? _saveBlocked;
    // The file the values were read from, and whether a reader found damage in them: then that file is no
    // backup, and a copy of it is kept.
    string? _source;
    bool _sourceDamaged;
    string? _damagedCopy;
    string? _saveProblem;
    // The file as this store last wrote or read it whole: while it is unchanged it needs no reading to be a backup.
    (long Length, DateTime Written)? _knownGood;
    readonly HashSet<string> _loggedProblems = new(StringComparer.Ordinal);
    // Kept for every save: a save is routine in long play and allocates nothing of its own.
    readonly FileInfo _fileInfo;
    readonly string? _folder;
    readonly PreferencesFileWriter _writer = new();

    public PreferencesStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        BackupPath = FilePath + BackupSuffix;
        TempPath = SafeFile.TempPathFor(FilePath);
        _folder = Path.GetDirectoryName(FilePath);
        _fileInfo = new FileInfo(FilePath);
        int read = Open();
        // Room made now for the keys a first save adds (its times, its counts).
        _values.EnsureCapacity(_values.Count + 16);
        _writer.Reserve(read, _values.Count + 16);
    }

    public string FilePath { get; }
    public string BackupPath { get; }
    public string TempPath { get; }

    /// <summary>True when something changed since the last save (or the state came from a backup).</summary>
    public bool HasUnsavedChanges => _dirty;

    /// <summary>Why the last save failed; null when it succeeded or none was tried.</summary>
    public string? SaveProblem => _saveProblem;

    /// <summary>Test seam: the next saves stop there, as a crash would.</summary>
    internal SafeFile.WriteStop StopAt { get; set; }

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
    /// Writes pending changes to the file. False when the disk refused: the values stay in memory, the next save
    /// tries again, and <see cref="SaveProblem"/> says why (logged as an error the first time for each reason).
    /// </summary>
    public bool Save()
    {
        if (!_dirty) return true;
        string? problem = TrySave();
        if (problem is null)
        {
            if (_saveProblem is not null) Log.Info($"Preferences saved to '{FilePath}' again.");
            _saveProblem = null;
            _loggedProblems.Clear();
            return true;
        }
        _saveProblem = problem;
        if (_loggedProblems.Count < MaxLoggedProblems && _loggedProblems.Add(problem))
            Log.Error($"Could not save preferences to '{FilePath}': {problem}");
        return false;
    }

    /// <summary>
    /// For a reader that found a value it can't use: the file the values came from is copied aside (once) and is
    /// not made the backup at the next save, so the backup keeps the state before it. Returns the copy, or null
    /// when there is no file to copy or it could not be copied (said in the log).
    /// </summary>
    public string? KeepDamagedCopy()
    {
        _sourceDamaged = true;
        if (_damagedCopy is not null || _source is null || FileKinds.Of(_source) != FileKind.File) return _damagedCopy;
        try
        {
            var copy = SafeFile.AsideName(_source);
            File.Copy(_source, copy);
            return _damagedCopy = copy;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not keep a copy of the damaged preferences '{_source}': {e.Message}");
            return null;
        }
    }

    /// <summary>The values of the backup file as it is now; null when there is none or it is damaged.</summary>
    public PreferenceValues? ReadBackup() => Read(BackupPath).Values is { } values ? new PreferenceValues(values) : null;

    string? TrySave()
    {
        if (_saveBlocked is not null) return _saveBlocked;
        try
        {
            ClearWay(FilePath);
            ClearWay(BackupPath);
            string? backup = BackupTarget();
            if (_saveBlocked is not null) return _saveBlocked;
            SafeFile.Write(FilePath, TempPath, _folder, _writer.Write(_values), StopAt, backup);
            _knownGood = StopAt == SafeFile.WriteStop.None ? Stamp() : null;
            _dirty = false;
            _sourceDamaged = false;
            _source = FilePath;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    void Set(string key, PreferenceValue value)
    {
        Check(key);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _dirty = true;
    }

    /// <summary>A directory, pipe or device that took the place of the file or its backup while the game ran is moved aside.</summary>
    static void ClearWay(string path)
    {
        var kind = FileKinds.Of(path);
        if (kind is not (FileKind.Directory or FileKind.Other)) return;
        string what = Describe(kind);
        string aside;
        try
        {
            aside = SafeFile.MoveAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"'{path}' is {what} and could not be moved aside ({e.Message})", e);
        }
        Log.Warning($"'{path}' is {what}, not a file; moved it to '{aside}'.");
    }

    /// <summary>Where the file there now goes at this save: the backup when it is a good state, else nowhere (it is replaced).</summary>
    string? BackupTarget()
    {
        bool keep = !(_sourceDamaged && _source == FilePath);
        if (_knownGood is { } known && Stamp() == known) return keep ? BackupPath : null;
        var current = Read(FilePath);
        if (current.Values is not null) return keep ? BackupPath : null;
        if (current.Problem is not null && MoveAside(FilePath) is { } aside)
            Log.Warning($"Preferences file '{FilePath}' was damaged since it was read ({current.Problem}); moved it to '{aside}'.");
        return null;
    }

    /// <summary>The file's length and last write time now; null when there is no file.</summary>
    (long, DateTime)? Stamp()
    {
        _fileInfo.Refresh();
        return _fileInfo.Exists ? (_fileInfo.Length, _fileInfo.LastWriteTimeUtc) : null;
    }

    /// <summary>Takes the newest good state; returns the length of the file it came from (0 for none).</summary>
    int Open()
    {
        var main = Read(FilePath);
        var temp = Read(TempPath);
        string? mainAside = main.Problem is null ? null : MoveAside(FilePath);

        string? restored = null;
        int read = 0;
        if (temp.Values is not null)
        {
            Adopt(temp.Values, TempPath);
            restored = $"the unfinished save '{TempPath}'";
            read = temp.Bytes.Length;
        }
        else if (main.Values is not null)
        {
            Adopt(main.Values, FilePath);
            _knownGood = Stamp();
            return main.Bytes.Length;
        }
        else
        {
            var backup = Read(BackupPath);
            if (backup.Values is not null)
            {
                Adopt(backup.Values, BackupPath);
                restored = $"the backup '{BackupPath}'";
                read = backup.Bytes.Length;
            }
            else if (backup.Problem is not null)
            {
                string where = MoveAside(BackupPath) is { } aside ? $"moved it to '{aside}'" : "it could not be moved aside";
                Log.Warning($"Preferences backup '{BackupPath}' is damaged ({backup.Problem}); {where}.");
            }
        }

        // A state that did not come from the file itself is written back at the next save.
        _dirty = true;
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
        return read;
    }

    /// <summary>Takes the values read from <paramref name="source"/>; an entry too large for a preference is left out.</summary>
    void Adopt(Dictionary<string, PreferenceValue> values, string source)
    {
        _values.Clear();
        _source = source;
        foreach (var pair in values)
        {
            int bytes = Encoding.UTF8.GetByteCount(pair.Key) + (pair.Value.String is { } text ? Encoding.UTF8.GetByteCount(text) : 4);
            if (bytes <= MaxEntryBytes)
            {
                _values[pair.Key] = pair.Value;
                continue;
            }
            string key = pair.Key.Length <= 40 ? pair.Key : pair.Key[..40] + "...";
            Log.Warning(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Preferences key '{key}' in '{source}' holds {bytes:N0} bytes, more than the {MaxEntryBytes:N0} a preference may; dropped it."));
            _dirty = true;
        }
    }

    /// <summary>Moves a damaged file to a new name beside it; null (and further saves blocked) when that fails.</summary>
    string? MoveAside(string path)
    {
        try
        {
            return SafeFile.MoveAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (path == FilePath) _saveBlocked = $"'{FilePath}' is damaged and could not be moved aside ({e.Message}).";
            return null;
        }
    }

    static string Describe(FileKind kind) => kind == FileKind.Directory ? "a directory" : "a named pipe, a device or a socket";

    readonly record struct ReadResult(byte[] Bytes, Dictionary<string, PreferenceValue>? Values, string? Problem)
    {
        public bool Missing => Values is null && Problem is null;
    }

    static ReadResult Read(string path)
    {
        // Never opened: a directory fails every save, a pipe blocks the read until someone writes to it.
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Missing) return new ReadResult([], null, null);
        if (kind != FileKind.File) return new ReadResult([], null, $"{Describe(kind)}, not a file");
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (FileNotFoundException)
        {
            return new ReadResult([], null, null);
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
