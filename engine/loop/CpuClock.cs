using System.Diagnostics;
using System.Globalization;

namespace Forecourt.Engine;

/// <summary>
/// Processor time used so far, for reports (it allocates; never read it every frame): the whole process's, and the
/// calling thread's where the system says (Linux: the scheduler's own count, in nanoseconds).
/// </summary>
public static class CpuClock
{
    public static double ProcessSeconds()
    {
        using var process = Process.GetCurrentProcess();
        return process.TotalProcessorTime.TotalSeconds;
    }

    /// <summary>The calling thread's processor time; null where the system does not say.</summary>
    public static double? ThreadSeconds()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            // "time on the processor, time waiting, slices", the first in nanoseconds.
            var text = File.ReadAllText("/proc/thread-self/schedstat");
            int end = text.IndexOf(' ');
            return long.TryParse(end < 0 ? text : text[..end], NumberStyles.None, CultureInfo.InvariantCulture, out long ns) ? ns / 1e9 : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
