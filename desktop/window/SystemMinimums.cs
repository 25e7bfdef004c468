using System.Runtime.InteropServices;

namespace Forecourt.Desktop;

/// <summary>
/// The oldest systems the window runs on: what the raylib library shipped with the game was built for. Below
/// them it would fail to load, with a message about a missing symbol or nothing at all, so the start says so
/// first where the system can tell. Headless runs don't load raylib and run anywhere .NET does.
/// </summary>
public static partial class SystemMinimums
{
    public static readonly Version MacOS = new(15, 0);
    public static readonly Version Glibc = new(2, 35);

    /// <summary>Null when the window can run here, else one line saying why not.</summary>
    public static string? Problem()
    {
        if (OperatingSystem.IsMacOS()) return Problem(OSPlatform.OSX, Environment.OSVersion.Version, null);
        if (OperatingSystem.IsLinux()) return Problem(OSPlatform.Linux, Environment.OSVersion.Version, RunningGlibc());
        return null;
    }

    /// <param name="glibc">The C library's version on Linux; null where it isn't glibc or can't be asked.</param>
    public static string? Problem(OSPlatform system, Version osVersion, Version? glibc)
    {
        if (system == OSPlatform.OSX && osVersion < MacOS)
            return $"the game's window needs macOS {MacOS} or later, and this is macOS {osVersion}; --headless runs without it";
        if (system == OSPlatform.Linux && glibc is not null && glibc < Glibc)
            return $"the game's window needs glibc {Glibc} or later, and this system has {glibc}; --headless runs without it";
        return null;
    }

    static Version? RunningGlibc()
    {
        try
        {
            return Version.TryParse(Marshal.PtrToStringUTF8(GnuGetLibcVersion()), out var version) ? version : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null; // another C library (musl): not ours to judge
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "gnu_get_libc_version")]
    private static partial nint GnuGetLibcVersion();
}
