using System.Net.Sockets;

namespace Forecourt.App;

/// <summary>
/// Looks for an X display before a window is opened: on Linux raylib's window set-up crashes the process
/// when it cannot reach one, so we refuse first with a message the player can act on.
/// </summary>
public static class DisplayCheck
{
    public static void EnsureDisplay()
    {
        if (!OperatingSystem.IsLinux()) return;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
            throw new AppStartException("there is no display to open a window on (DISPLAY is not set); set DISPLAY, or use --headless");
        if (LocalSocket(display) is { } path && !CanConnect(path))
            throw new AppStartException($"the display '{display}' can't be reached (nothing listens at {path}); start an X server, or use --headless");
    }

    /// <summary>The socket of a local display (":1", ":1.0", "unix:1"); null for any other form, which we leave to the window library.</summary>
    static string? LocalSocket(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return null;
        string host = display[..colon];
        if (host is not ("" or "unix")) return null;
        string number = display[(colon + 1)..].Split('.')[0];
        return number.Length > 0 && number.All(char.IsAsciiDigit) ? $"/tmp/.X11-unix/X{number}" : null;
    }

    static bool CanConnect(string path)
    {
        // The abstract socket of the same name serves when the file is gone (X servers listen on both).
        foreach (var endpoint in new[] { new UnixDomainSocketEndPoint(path), new UnixDomainSocketEndPoint("\0" + path) })
        {
            try
            {
                using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Connect(endpoint);
                return true;
            }
            catch (SocketException)
            {
            }
        }
        return false;
    }
}
