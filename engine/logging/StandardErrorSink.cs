/*
 * Writes log entries to standard error, leaving their text to Log.Format.
 */
namespace Forecourt.Engine;

public sealed class StandardErrorSink : ILogSink
{
    public static readonly StandardErrorSink Instance = new();

    public void Write(in LogEntry entry) => Console.Error.WriteLine(Log.Format(entry));
}
