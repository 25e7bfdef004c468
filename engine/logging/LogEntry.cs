namespace Forecourt.Engine;

/// <summary>One line handed to the log sinks; <see cref="Context"/> is the object the line is about, if any.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, object? Context);
