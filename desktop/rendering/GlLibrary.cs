using System.Reflection;
using System.Runtime.InteropServices;

namespace Forecourt.Desktop;

/// <summary>
/// The system's own OpenGL library, for the few calls raylib has no wrapper for (the card's limits and name,
/// multisampling on and off). The imports name it <see cref="ImportName"/>; once the window installs the
/// resolver, that name loads the file of the system the game runs on, so the same calls work on all three
/// desktops. Where no file is known the imports fail as a missing library, which their callers already allow.
/// </summary>
public static class GlLibrary
{
    internal const string ImportName = "GL";

    static int _installed;

    /// <summary>The OpenGL library's file on this system, or null where the game knows of none.</summary>
    public static string? FileFor(OSPlatform system)
    {
        if (system == OSPlatform.Windows) return "opengl32.dll";
        if (system == OSPlatform.OSX) return "/System/Library/Frameworks/OpenGL.framework/OpenGL";
        // GLVND's dispatch library (Mesa's own where there is no GLVND): the one the window's context came from.
        if (system == OSPlatform.Linux || system == OSPlatform.FreeBSD) return "libGL.so.1";
        return null;
    }

    static OSPlatform Current =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows
        : OperatingSystem.IsMacOS() ? OSPlatform.OSX
        : OperatingSystem.IsFreeBSD() ? OSPlatform.FreeBSD
        : OSPlatform.Linux;

    /// <summary>Points this assembly's OpenGL imports at the system's library; once a process, before the first call.</summary>
    internal static void Install()
    {
        if (Interlocked.Exchange(ref _installed, 1) == 0)
            NativeLibrary.SetDllImportResolver(typeof(GlLibrary).Assembly, Resolve);
    }

    static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? searchPath)
    {
        // Every other library of this assembly (libX11 for the display check) loads as it would without us.
        if (name != ImportName || FileFor(Current) is not { } file) return IntPtr.Zero;
        return NativeLibrary.TryLoad(file, out var handle) ? handle : IntPtr.Zero;
    }
}
