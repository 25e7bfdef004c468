namespace Forecourt.Engine;

/// <summary>
/// Keeps log lines in memory so tests can assert exact texts. Use with <c>using</c>: it registers
/// itself on construction and unregisters on dispose.
/// </summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    readonly List<LogEntry> _entries = new();
    readonly int _capacity;

    public LogCapture(int capacity = 10_000)
    {
        _capacity = capacity;
        Log.AddSink(this);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);
    public IEnumerable<string> Warnings => Messages(LogLevel.Warning);
    public IEnumerable<string> Errors => Messages(LogLevel.Error);
    public IEnumerable<string> All => Entries.Select(e => e.Message);

    public bool Contains(string message) => Entries.Any(e => e.Message == message);

    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }

    public void Write(in LogEntry entry)
    {
        lock (_entries)
        {
            if (_entries.Count >= _capacity) _entries.RemoveAt(0);
            _entries.Add(entry);
        }
    }

    public void Dispose() => Log.RemoveSink(this);
}
