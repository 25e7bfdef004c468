using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Forecourt.App.Tests;

/// <summary>
/// The built app running as a child process that a test talks to while it runs: what it prints is collected
/// line by line, and waits poll for a line with a generous deadline instead of sleeping for a fixed time.
/// </summary>
public sealed class LiveApp : IDisposable
{
    readonly Process _process;
    readonly List<string> _output = new();
    readonly List<string> _errors = new();

    public LiveApp(IEnumerable<string> args, string display, string? workingDirectory = null)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        if (workingDirectory is not null) start.WorkingDirectory = workingDirectory;
        start.ArgumentList.Add(AppProcess.AppDll);
        foreach (string a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        _process = Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started");
        _process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_output) _output.Add(e.Data.Trim()); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_errors) _errors.Add(e.Data.Trim()); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        _process.StandardInput.Close();
    }

    public int Id => _process.Id;

    public string[] Output
    {
        get { lock (_output) return _output.ToArray(); }
    }

    /// <summary>What it printed on standard error (the log's warnings, errors and notes).</summary>
    public string[] Errors
    {
        get { lock (_errors) return _errors.ToArray(); }
    }

    /// <summary>Waits until a line printed on either stream passes the test; false when the deadline passes or the app ends first.</summary>
    public bool WaitFor(Func<string, bool> line, double seconds = 60)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        bool Seen() => Output.Any(line) || Errors.Any(line);
        while (DateTime.UtcNow < deadline)
        {
            if (Seen()) return true;
            if (_process.HasExited) return Seen();
            Thread.Sleep(20);
        }
        return false;
    }

    /// <summary>Waits for a line that passes the test among those printed after the first <paramref name="skip"/>.</summary>
    public bool WaitForAfter(int skip, Func<string, bool> line, double seconds = 60) =>
        WaitFor(_ => Output.Skip(skip).Any(line), seconds);

    /// <summary>How many printed lines pass the test, once no more has come for a while (or the deadline passed).</summary>
    public int CountSettled(Func<string, bool> line, int expected, double seconds = 60)
    {
        WaitFor(_ => Output.Count(line) >= expected, seconds);
        Thread.Sleep(300); // a surplus would show up now
        return Output.Count(line);
    }

    public void Signal(int signal) => Kill(_process.Id, signal);

    /// <summary>
    /// Waits for the exit and then for the last lines: a timed wait returns at the exit, before the readers have
    /// taken what the app wrote just before it (its closing line), which only the untimed wait waits for.
    /// </summary>
    public bool WaitForExit(double seconds = 60)
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(seconds))) return false;
        _process.WaitForExit();
        return true;
    }

    public int ExitCode => _process.ExitCode;

    public override string ToString()
    {
        lock (_output) lock (_errors) return $"--- stdout\n{string.Join('\n', _output)}\n--- stderr\n{string.Join('\n', _errors)}";
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int Kill(int pid, int signal);

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
    }
}
