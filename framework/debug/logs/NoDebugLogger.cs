namespace KeltraEngine;

/// <summary>A logger that writes nothing: where logging is to be compiled away, calls go here.</summary>
public static class NoDebugLogger
{
    public static void Log(string message, object? context = null) { }

    public static void LogWarning(string message, object? context = null) { }

    public static void LogError(string message, object? context = null) { }
}
