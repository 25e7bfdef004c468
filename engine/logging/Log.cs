using System.Diagnostics;

namespace Forecourt.Engine;

/// <summary>
/// The engine log. Lines go to every registered sink in the order the sinks were added.
/// Debug lines are compiled out of release builds: callers' arguments are not even evaluated there.
/// </summary>
public static class Log
{
    static ILogSink[] _sinks = [StandardErrorSink.Instance];
    static readonly object _lock = new();

    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);
    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);
    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    [Conditional("DEBUG")]
    public static void Debug(string message, object? context = null) => Write(LogLevel.Debug, message, context);

    public static void Write(LogLevel level, string message, object? context = null)
    {
        // Sinks are swapped as a whole array, so writers on other threads (the path-finder) see a consistent set.
        var sinks = Volatile.Read(ref _sinks);
        var entry = new LogEntry(level, message, context);
        foreach (var sink in sinks)
            sink.Write(entry);
    }

    public static void AddSink(ILogSink sink)
    {
        lock (_lock)
        {
            if (Array.IndexOf(_sinks, sink) >= 0) return;
            _sinks = [.. _sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (_lock) _sinks = _sinks.Where(s => s != sink).ToArray();
    }

    /// <summary>Back to the start state: standard error only.</summary>
    public static void ResetSinks()
    {
        lock (_lock) _sinks = [StandardErrorSink.Instance];
    }

    public static void ClearSinks()
    {
        lock (_lock) _sinks = [];
    }

    internal static string Format(in LogEntry entry)
    {
        string level = entry.Level switch
        {
            LogLevel.Debug => "debug",
            LogLevel.Info => "info",
            LogLevel.Warning => "warning",
            _ => "error",
        };
        return entry.Context is null ? $"{level}: {entry.Message}" : $"{level}: {entry.Message} ({entry.Context})";
    }
}
