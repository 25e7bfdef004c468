using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Forecourt.App.Tests;

/// <summary>
/// A display for window tests: the DISPLAY this process was given, else an Xvfb started here (and stopped at
/// the end), else none, with the reason. Xvfb that is installed but will not start fails the tests instead
/// of skipping them, and so does a missing Xvfb when FORECOURT_REQUIRE_WINDOW=1 (as CI sets it).
/// </summary>
public sealed class XDisplay : IDisposable
{
    public const string RequiredVariable = "FORECOURT_REQUIRE_WINDOW";

    /// <summary>The screen of an Xvfb started here: windows are made to fit the screen, and tests open portrait 720x1280 ones.</summary>
    public const string ScreenSize = "2560x1600x24";

    Process? _xvfb;
    static readonly Lock Starting = new();

    public XDisplay()
    {
        string? given = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrWhiteSpace(given))
        {
            Name = given;
            return;
        }
        if (FindOnPath("Xvfb") is not { } xvfb)
        {
            WhyNone = "no DISPLAY is set and Xvfb is not installed (apt-get install xvfb), so no window can be opened";
            // CI promises a window; there a missing display is a failure, not a skip.
            if (Environment.GetEnvironmentVariable(RequiredVariable) == "1") throw new InvalidOperationException($"{RequiredVariable}=1 but {WhyNone}");
            return;
        }
        // Classes of this run start theirs one at a time, so they never pick the same free number.
        lock (Starting) Name = StartXvfb(xvfb);
    }

    /// <summary>The display to give the app, like ":1"; null when there is none.</summary>
    public string? Name { get; }

    public string WhyNone { get; } = "";

    /// <summary>A display number no X server on this machine uses.</summary>
    public static int FreeNumber(int from = 90)
    {
        for (int n = from; ; n++)
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return n;
    }

    string StartXvfb(string xvfb)
    {
        var log = new List<string>();
        for (int attempt = 0, n = FreeNumber(); attempt < 5; attempt++, n = FreeNumber(n + 1))
        {
            var start = new ProcessStartInfo(xvfb) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (string a in new[] { $":{n}", "-screen", "0", ScreenSize, "-nolisten", "tcp" }) start.ArgumentList.Add(a);
            var process = Process.Start(start)!;
            process.ErrorDataReceived += (_, e) => { lock (log) if (e.Data is not null) log.Add(e.Data); };
            process.OutputDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (!process.HasExited && !Serves(process, n) && DateTime.UtcNow < deadline) Thread.Sleep(50);
            if (!process.HasExited && Serves(process, n))
            {
                _xvfb = process;
                return $":{n}";
            }
            // Lost a race for the number (another server's socket is there, and ours is about to give up), or it
            // hangs: try the next.
            Stop(process);
        }
        lock (log) throw new InvalidOperationException($"Xvfb is installed but would not start:\n{string.Join('\n', log)}");
    }

    /// <summary>The display's socket is up and its lock file names this process, not a server that won the number first.</summary>
    static bool Serves(Process xvfb, int n)
    {
        if (!File.Exists($"/tmp/.X11-unix/X{n}")) return false;
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out int pid) && pid == xvfb.Id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, program))
            .FirstOrDefault(File.Exists);

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int SendSignal(int pid, int signal);

    static void Stop(Process process)
    {
        // SIGTERM lets Xvfb remove its lock file and socket; only if it ignores that is it killed.
        if (!process.HasExited) SendSignal(process.Id, 15);
        if (!process.WaitForExit(5000)) process.Kill();
        process.Dispose();
    }

    public void Dispose()
    {
        if (_xvfb is not null) Stop(_xvfb);
        _xvfb = null;
    }
}
