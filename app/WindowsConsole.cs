using System.Runtime.InteropServices;

namespace Forecourt.App;

/// <summary>
/// A Windows release build is a windowed program, so no console window opens beside the game. Started from a
/// console, it then has none of its own and the command line's output (--version, --help, --headless, its
/// errors) would go nowhere: it borrows the console it was started from. Output already sent to a pipe or a
/// file stays there. Started by a double-click there is no console to borrow; the log is in the data folder.
/// </summary>
internal static class WindowsConsole
{
    const int AttachParentProcess = -1;

    /// <summary>Call before anything writes to the console: the console streams are made on first use.</summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        // A console build (dotnet run) has its own already.
        if (GetConsoleWindow() != 0) return;
        // Handles the program was given that are not set stay unset unless the console is attached; those that
        // are (a redirect) keep pointing where they did.
        AttachConsole(AttachParentProcess);
    }

    [DllImport("kernel32.dll")]
    static extern bool AttachConsole(int processId);

    [DllImport("kernel32.dll")]
    static extern nint GetConsoleWindow();
}
