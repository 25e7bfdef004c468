using System.Collections.Concurrent;
using System.Reflection;

namespace Forecourt.Engine;

/// <summary>
/// Which per-frame hooks a component type overrides (and whether it draws immediate-mode GUI). Most components (renderers, UI parts, colliders) have
/// none, so the frame loop skips them without a call.
/// </summary>
internal static class FrameHooks
{
    public const byte Update = 1, LateUpdate = 2, EndOfFrame = 4, Gui = 8;

    static readonly ConcurrentDictionary<Type, byte> _byType = new();

    public static byte Of(Type type) => _byType.GetOrAdd(type, static t =>
        (byte)((Overrides(t, "Update") ? Update : 0) | (Overrides(t, "LateUpdate") ? LateUpdate : 0) | (Overrides(t, "OnEndOfFrame") ? EndOfFrame : 0)
               | (typeof(IGuiDrawer).IsAssignableFrom(t) ? Gui : 0)));

    static bool Overrides(Type type, string hook) =>
        type.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
