namespace Forecourt.Engine;

/// <summary>Appends lines to a file; the file is capped so hours of play cannot fill the disk.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly StreamWriter _writer;
    readonly long _maxBytes;
    readonly object _lock = new();

    public string Path { get; }

    public FileLogSink(string path, long maxBytes = 4 * 1024 * 1024)
    {
        Path = path;
        _maxBytes = maxBytes;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        // A log from an earlier run that grew to the cap is rolled to .1 instead of growing further.
        if (File.Exists(path) && new FileInfo(path).Length >= maxBytes)
            File.Move(path, path + ".1", overwrite: true);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(in LogEntry entry)
    {
        lock (_lock)
        {
            if (_writer.BaseStream.Length >= _maxBytes) return;
            _writer.WriteLine($"{DateTime.UtcNow:O} {Log.Format(entry)}");
        }
    }

    public void Dispose()
    {
        lock (_lock) _writer.Dispose();
    }
}
