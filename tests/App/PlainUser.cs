using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Forecourt.App.Tests;

/// <summary>
/// The app as a player runs it, for tests about file permissions: root reads and writes any file whatever its mode,
/// so under root (as CI may run) the child runs as the unprivileged user 'nobody' through setpriv, in folders
/// given to it. Under any other user it runs as that user.
/// </summary>
public static class PlainUser
{
    const int Nobody = 65534;

    public static bool IsRoot { get; } = !OperatingSystem.IsWindows() && GetEuid() == 0;

    /// <summary>Why a test about permissions can't run here; null when it can.</summary>
    public static string? WhyNot { get; } =
        OperatingSystem.IsWindows() ? "file modes are a Unix matter"
        : IsRoot && !File.Exists("/usr/bin/setpriv") && !File.Exists("/bin/setpriv") ? "running as root, which ignores file modes, and setpriv is not there to run the app as another user"
        : null;

    /// <summary>The program and arguments that run <paramref name="program"/> as the plain user.</summary>
    public static (string Program, string[] Before) Wrap(string program) =>
        IsRoot ? ("setpriv", [$"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups", program]) : (program, []);

    /// <summary>Gives the folder and all in it to the plain user (nothing to do when that is us).</summary>
    public static void Own(string path)
    {
        if (!IsRoot) return;
        using var chown = Process.Start("chown", ["-R", $"{Nobody}:{Nobody}", path])!;
        chown.WaitForExit();
        Assert.Equal(0, chown.ExitCode);
    }

    [DllImport("libc", EntryPoint = "geteuid")]
    static extern uint GetEuid();
}
