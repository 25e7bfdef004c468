using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Forecourt.App.Tests;

/// <summary>
/// Ctrl+C in the terminal, a SIGTERM from the system or a SIGHUP from a closed terminal ends the app the way closing the window does: the loop
/// stops, the quit notification goes out and the exit shot is written, instead of the process just dying.
/// </summary>
public class StopSignalTests(XDisplay display) : IClassFixture<XDisplay>
{
    const int SigHup = 1, SigInt = 2, SigTerm = 15;

    [SkippableTheory]
    [InlineData(false, SigInt)]
    [InlineData(false, SigTerm)]
    [InlineData(true, SigInt)]
    [InlineData(true, SigTerm)]
    [InlineData(true, SigHup)]
    public void A_stop_signal_ends_the_run_like_closing_the_window(bool headless, int signal)
    {
        Skip.If(!OperatingSystem.IsLinux(), "stop signals are tested on Linux");
        Skip.If(!headless && display.Name is null, display.WhyNone);
        using var data = new TempFolder();
        string shot = data.File("exit.png");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { AppProcess.AppDll, "--scene", "Demo", "--data-dir", data.Path, "--no-shadows" }) start.ArgumentList.Add(a);
        if (headless) start.ArgumentList.Add("--headless");
        else foreach (string a in new[] { "--screenshot", shot }) start.ArgumentList.Add(a);
        if (display.Name is not null) start.Environment["DISPLAY"] = display.Name;

        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        var output = new List<string>();
        // The demo's cars report braking about a second in: by then the loop is running.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (process.StandardOutput.ReadLine() is { } line)
        {
            output.Add(line);
            if (line.StartsWith("demo: ") || DateTime.UtcNow > deadline) break;
        }
        Assert.Equal(0, Kill(process.Id, signal));
        var rest = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(30_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the app did not stop after the signal");
        }
        string report = $"exit {process.ExitCode}\n{string.Join('\n', output)}{rest.Result}\n--- stderr\n{error.Result}";

        Assert.True(process.ExitCode == 0, report);
        if (headless) Assert.Contains("forecourt: ran ", rest.Result);
        else Assert.True(File.Exists(shot), $"the exit screenshot was not written\n{report}");
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int Kill(int pid, int signal);
}
