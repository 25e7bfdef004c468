using System.Text;
using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// Writes every engine log line to "device_log.txt" in the data folder's logs, a blank line between records,
/// so a developer can read (or tail) what happened on a machine. The previous run's file is kept as
/// "device_log.txt.prev"; a file that reaches <see cref="_maxFileBytes"/> rolls to "device_log.txt.1" and a
/// new one begins, so the log never grows without bound. The file is flushed every frame, and at once after an
/// error. A file that can't be opened or rolled stops the capture with one error; the game goes on.
/// </summary>
public sealed class DebugLogSerializer : Component
{
    public const string LOG_TAG = "[DebugLogSerializer] ";
    public const string NEW_LINE = "\r\n";
    public const string LOG_FILE_NAME = "device_log.txt";
    public const string LOG_FOLDER_NAME = "logs";
    public const string PREVIOUS_RUN_SUFFIX = ".prev";
    public const string ROLLED_SUFFIX = ".1";

    static string _sLogFilePath = "";
    // Open logs, closed by an engine reset too (which takes scene objects without their destruction hooks).
    static readonly List<DebugLogSerializer> _open = new();

    /// <summary>Bytes one file may reach before it rolls.</summary>
    public long _maxFileBytes = 4 * 1024 * 1024;

    readonly byte[] _newLineBytes = Encoding.UTF8.GetBytes(NEW_LINE);
    readonly object _lock = new();
    string _path = "";
    FileStream? _logFileStream;
    EngineLogHook? _hook;
    bool _writing;

    public static string _pLogFilePath => _sLogFilePath;

    public bool _pIsWriting
    {
        get
        {
            lock (_lock) return _logFileStream is not null;
        }
    }

    protected override void Awake()
    {
        _path = _sLogFilePath = Path.Combine(DataPaths.PersistentDataPath, LOG_FOLDER_NAME, LOG_FILE_NAME);
        Log.Info(LOG_TAG + "Log file path: " + _path);
        string? problem;
        lock (_lock) problem = Open(keepPrevious: true);
        if (problem is not null)
        {
            Log.Error(LOG_TAG + problem);
            return;
        }
        _hook = new EngineLogHook(OnLog);
        lock (_open) _open.Add(this);
    }

    /// <summary>Opens a new file (the last one kept as the previous run's, or rolled); the reason when it can't.</summary>
    string? Open(bool keepPrevious)
    {
        string path = _path;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (File.Exists(path)) File.Move(path, path + (keepPrevious ? PREVIOUS_RUN_SUFFIX : ROLLED_SUFFIX), overwrite: true);
            // Shared for reading, so the file can be tailed while the game runs.
            _logFileStream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _logFileStream = null;
            return "Could not open the device log '" + path + "' (" + e.Message + "); no device log is written.";
        }
    }

    /// <summary>Writes one record; for exceptions a notice follows and the file is flushed.</summary>
    public void OnLog(string message, string stackTrace, LogType logType)
    {
        string? problem = null;
        lock (_lock)
        {
            // A line logged while writing (by this writer's own failure) is not written again.
            if (_logFileStream is null || _writing) return;
            _writing = true;
            try
            {
                WriteRecord(message, stackTrace);
                if (logType == LogType.Exception)
                {
                    WriteRecord("Exception detected! Flushing log file!", "");
                    _logFileStream.Flush();
                }
                else if (logType is LogType.Error or LogType.Assert)
                {
                    // A crash can follow an error: have it on disk.
                    _logFileStream.Flush();
                }
                if (_logFileStream.Length >= _maxFileBytes)
                {
                    _logFileStream.Dispose();
                    _logFileStream = null;
                    problem = Open(keepPrevious: false);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                _logFileStream?.Dispose();
                _logFileStream = null;
                problem = "Could not write the device log '" + _path + "' (" + e.Message + "); no device log is written from now.";
            }
            finally
            {
                _writing = false;
            }
        }
        // Told once, after letting go of the engine log, so the report can't come back here.
        if (problem is not null) StopWithError(problem);
    }

    void StopWithError(string problem)
    {
        _hook?.Dispose();
        _hook = null;
        Log.Error(LOG_TAG + problem);
    }

    void WriteRecord(string message, string stackTrace)
    {
        Write(message ?? "");
        if (!string.IsNullOrEmpty(stackTrace)) Write(stackTrace);
        _logFileStream!.Write(_newLineBytes);
    }

    void Write(string text)
    {
        _logFileStream!.Write(Encoding.UTF8.GetBytes(text));
        _logFileStream.Write(_newLineBytes);
    }

    protected override void LateUpdate() => Flush();

    void Flush()
    {
        lock (_lock)
        {
            try
            {
                _logFileStream?.Flush();
            }
            catch (IOException)
            {
                // The next record finds the file unwritable and stops the capture with a message.
            }
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        OnLog("Application was paused!", "", LogType.Log);
        Flush();
    }

    protected override void OnApplicationQuit() => FinalizeLog("OnApplicationQuit");

    protected override void OnDestroy()
    {
        FinalizeLog("OnDestroy");
        _hook?.Dispose();
        _hook = null;
    }

    void FinalizeLog(string reason)
    {
        lock (_open) _open.Remove(this);
        lock (_lock)
        {
            if (_logFileStream is null) return;
            try
            {
                WriteRecord("External Message Handler destroyed [" + reason + "]", "");
                _logFileStream.Flush();
            }
            catch (IOException)
            {
            }
            _logFileStream.Dispose();
            _logFileStream = null;
        }
    }

    internal static void ResetStatics()
    {
        DebugLogSerializer[] open;
        lock (_open) open = _open.ToArray();
        foreach (var serializer in open)
        {
            serializer.FinalizeLog("Reset");
            serializer._hook?.Dispose();
            serializer._hook = null;
        }
        _sLogFilePath = "";
    }
}
