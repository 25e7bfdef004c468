using System.Runtime.InteropServices;

namespace Forecourt.Desktop;

/// <summary>
/// Tells before the window opens whether there is a display to open it on: raylib's window library cannot
/// report that failure and the process would crash instead of saying what is wrong.
/// </summary>
internal static partial class DisplayCheck
{
    static IntPtr _held;

    /// <summary>Closes the connection the check opened; call once the window is open.</summary>
    public static void Release()
    {
        if (_held == IntPtr.Zero) return;
        XCloseDisplay(_held);
        _held = IntPtr.Zero;
    }

    /// <summary>Null when a window can be opened, else the reason it can't.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display) && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return "the game's window needs X11, and this Wayland session has no XWayland (DISPLAY is not set); install XWayland, or run with --headless";
        if (string.IsNullOrEmpty(display))
            return "there is no display to open the window on (DISPLAY is not set); run with --headless, or under a display such as Xvfb";
        try
        {
            // Xlib must hear this before any other call in the process; the window library calls it too, later.
            XInitThreads();
            var handle = XOpenDisplay(display);
            if (handle == IntPtr.Zero) return $"the display '{display}' could not be opened; run with --headless, or start that display";
            // Kept open until the window is: closing it and opening the window's own connection straight after
            // made the window library's open fail now and then under Xvfb (and raylib then crashes).
            _held = handle;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without libX11 we can't ask; let the window library try.
        }
        return null;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XInitThreads();
}
