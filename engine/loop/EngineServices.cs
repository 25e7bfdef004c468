namespace Forecourt.Engine;

/// <summary>
/// Engine services (input, tweens, physics, UI, audio ...) register here once, usually from a static
/// constructor. <see cref="FrameLoop.Reset"/> drops every frame hook, then calls each service's reset and
/// install again, so services come back to their start state without the loop knowing them.
/// </summary>
public static class EngineServices
{
    sealed record Entry(string Name, Action Install, Action Reset);

    static readonly List<Entry> _entries = new();

    /// <summary>Registers a service and installs it now. A second registration under the same name is ignored.</summary>
    public static void Register(string name, Action install, Action reset)
    {
        lock (_entries)
        {
            if (_entries.Any(e => e.Name == name)) return;
            _entries.Add(new Entry(name, install, reset));
        }
        install();
    }

    public static bool IsRegistered(string name)
    {
        lock (_entries) return _entries.Any(e => e.Name == name);
    }

    internal static void ResetAll()
    {
        Entry[] entries;
        lock (_entries) entries = _entries.ToArray();
        foreach (var e in entries) e.Reset();
        foreach (var e in entries) e.Install();
    }
}
