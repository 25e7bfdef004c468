using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>The kind of a captured log line, numbered as device logs number them.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

public static class LogTypes
{
    /// <summary>The engine's levels as log types: debug and information lines are plain log lines.</summary>
    public static LogType Of(LogLevel level) => level switch
    {
        LogLevel.Error => LogType.Error,
        LogLevel.Warning => LogType.Warning,
        _ => LogType.Log,
    };
}
