using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// Hands every line of the engine log to a handler as (message, stack trace, type) from the moment it is made
/// until it is disposed. Lines can come from worker threads (the path-finder), so the handler is called under
/// a lock, one line at a time. The engine writes a failure's stack trace into its message, so the trace given
/// apart is empty for engine lines. An engine reset drops every hook still attached (their owners' scene
/// objects go without a destruction hook then), so no handler outlives the run it was made for.
/// </summary>
public sealed class EngineLogHook : ILogSink, IDisposable
{
    public delegate void DOnLog(string message, string stackTrace, LogType logType);

    static readonly List<EngineLogHook> _attached = new();

    readonly DOnLog _onLog;
    readonly object _lock = new();
    bool _disposed;

    public EngineLogHook(DOnLog onLog)
    {
        _onLog = onLog ?? throw new ArgumentNullException(nameof(onLog));
        Log.AddSink(this);
        lock (_attached) _attached.Add(this);
    }

    public void Write(in LogEntry entry)
    {
        lock (_lock)
        {
            if (_disposed) return;
            _onLog(entry.Message, "", LogTypes.Of(entry.Level));
        }
    }

    public void Dispose()
    {
        Log.RemoveSink(this);
        lock (_lock) _disposed = true;
        lock (_attached) _attached.Remove(this);
    }

    internal static void DisposeAll()
    {
        EngineLogHook[] hooks;
        lock (_attached) hooks = _attached.ToArray();
        foreach (var hook in hooks) hook.Dispose();
    }
}
