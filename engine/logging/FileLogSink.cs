namespace Forecourt.Engine;

/// <summary>
/// Appends lines to a file. The file is capped so hours of play cannot fill the disk: a file that reaches the
/// cap, in this run or an earlier one, is rolled to "path.1" (replacing the older roll) and a new one begun,
/// so the latest lines are always kept and at most two capped files exist.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly long _maxBytes;
    readonly object _lock = new();
    StreamWriter? _writer;

    public string Path { get; }

    public FileLogSink(string path, long maxBytes = 4 * 1024 * 1024)
    {
        if (maxBytes <= 0) throw new ArgumentOutOfRangeException(nameof(maxBytes), maxBytes, "The log file cap must be positive.");
        Path = path;
        _maxBytes = maxBytes;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        if (File.Exists(path) && new FileInfo(path).Length >= maxBytes) Roll();
        _writer = Open();
    }

    StreamWriter Open() => new(new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };

    void Roll() => File.Move(Path, Path + ".1", overwrite: true);

    public void Write(in LogEntry entry)
    {
        lock (_lock)
        {
            if (_writer is null) return;
            if (_writer.BaseStream.Length >= _maxBytes)
            {
                _writer.Dispose();
                _writer = null;
                try
                {
                    Roll();
                    _writer = Open();
                }
                catch (IOException)
                {
                    return; // the file can't be rolled (held elsewhere): stop writing rather than grow past the cap
                }
            }
            _writer.WriteLine($"{DateTime.UtcNow:O} {Log.Format(entry)}");
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
