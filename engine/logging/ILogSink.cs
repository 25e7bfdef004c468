/*
 * Receives log entries synchronously on the logging caller's thread, so writes may overlap.
 */
namespace Forecourt.Engine;

public interface ILogSink
{
    void Write(in LogEntry entry);
}
