using System.Diagnostics;
using System.Text;

namespace Forecourt.App.Tests;

/// <summary>
/// Drives a window through the X server as a player's mouse and keyboard would (xdotool), and starts a window
/// manager (openbox) where a test needs one: without it, minimising does nothing under Xvfb. A few tests also
/// ask the window manager to close a window (wmctrl), look at its frame (xwininfo) or read its pixels (xwd).
/// </summary>
public sealed class XTool(string display)
{
    public static bool Installed(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(dir => File.Exists(Path.Combine(dir, program)));

    /// <summary>Null when xdotool, openbox and <paramref name="also"/> are there; else why not (a failure when windows are required).</summary>
    public static string? Missing(params string[] also)
    {
        var missing = new[] { "xdotool", "openbox" }.Concat(also).Where(p => !Installed(p)).ToArray();
        if (missing.Length == 0) return null;
        string why = $"{string.Join(" and ", missing)} not installed (apt-get install {string.Join(' ', missing.Select(PackageOf).Distinct())})";
        if (Environment.GetEnvironmentVariable(XDisplay.RequiredVariable) == "1") throw new InvalidOperationException($"{XDisplay.RequiredVariable}=1 but {why}");
        return why;
    }

    static string PackageOf(string program) => program switch
    {
        "xwininfo" => "x11-utils",
        "xwd" => "x11-apps",
        _ => program,
    };

    /// <summary>Runs xdotool with the arguments and returns what it printed.</summary>
    public string Do(params string[] args) => Run("xdotool", args);

    /// <summary>Runs an X client on the display and returns what it printed (standard output, then standard error).</summary>
    public string Run(string program, params string[] args)
    {
        var (output, error) = RunRaw(program, args);
        return Encoding.UTF8.GetString(output).Trim() + error.Trim();
    }

    /// <summary>The window's pixels as the X server shows them (drawn after any screenshot the app took), by xwd.</summary>
    public PngImage Capture(string window)
    {
        var (output, error) = RunRaw("xwd", ["-silent", "-id", window]);
        return output.Length > 0 ? XwdImage.Decode(output) : throw new InvalidOperationException($"xwd printed no image: {error}");
    }

    (byte[] Output, string Error) RunRaw(string program, string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        var output = new MemoryStream();
        var copied = p.StandardOutput.BaseStream.CopyToAsync(output);
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            p.Kill();
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not finish");
        }
        copied.Wait();
        return (output.ToArray(), error.Result);
    }

    /// <summary>The id of the app's window, once it shows.</summary>
    public string WindowOf(LiveApp app, double seconds = 60)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            // Only once it shows, which is with its first frame: keys and clicks sent before would reach nothing.
            var found = Do("search", "--onlyvisible", "--pid", app.Id.ToString(), "--name", "Forecourt").Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (found.Length > 0 && long.TryParse(found[0], out _)) return found[0];
            Thread.Sleep(100);
        }
        throw new TimeoutException($"no Forecourt window appeared\n{app}");
    }

    /// <summary>A click through the X server: the button is held for <paramref name="holdSeconds"/>.</summary>
    public void Click(string window, int x, int y, double holdSeconds) =>
        Do("mousemove", "--window", window, x.ToString(), y.ToString(), "mousedown", "1", "sleep", holdSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture), "mouseup", "1");

    /// <summary>F12 in the window, as a player takes a screenshot; the file it saved in the data folder.</summary>
    public string Screenshot(string window, LiveApp app)
    {
        int seen = app.Errors.Concat(app.Output).Count(l => l.Contains("Screenshot saved to "));
        Do("key", "--window", window, "F12");
        Assert.True(app.WaitFor(_ => app.Errors.Concat(app.Output).Count(l => l.Contains("Screenshot saved to ")) > seen), app.ToString());
        return app.Errors.Concat(app.Output).Last(l => l.Contains("Screenshot saved to ")).Split("Screenshot saved to ")[1].Trim();
    }

    public string RootWindow() => Do("search", "--maxdepth", "0", "--all", "--name", "").Split('\n')[0];

    /// <summary>
    /// Starts openbox on the display and waits until it has taken the screen (it names itself on the root window once
    /// its key bindings are in place), so a key sent to it right away is not lost on a busy machine; dispose to stop it.
    /// The one a test before stopped may still hold the screen for a moment, and then the new one gives up at once:
    /// it is started again.
    /// </summary>
    public IDisposable StartWindowManager()
    {
        for (int attempt = 1; ; attempt++)
        {
            var windowManager = new Stopper(this, StartOpenbox());
            if (!Installed("wmctrl"))
            {
                Thread.Sleep(1000);
                return windowManager;
            }
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (!windowManager.HasExited && DateTime.UtcNow < deadline)
            {
                if (WindowManagerRuns()) return windowManager;
                Thread.Sleep(100);
            }
            windowManager.Dispose();
            if (attempt == 5) throw new TimeoutException("openbox did not take the screen in five tries");
            Thread.Sleep(500);
        }
    }

    bool WindowManagerRuns() => Run("wmctrl", "-m").Contains("Name:", StringComparison.Ordinal);

    Process StartOpenbox()
    {
        var start = new ProcessStartInfo("openbox") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("--sm-disable");
        start.Environment["DISPLAY"] = display;
        var p = Process.Start(start)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Stops openbox, and waits until the X server has let the screen go, so the next test's one can take it.</summary>
    sealed class Stopper(XTool x, Process p) : IDisposable
    {
        public bool HasExited => p.HasExited;

        public void Dispose()
        {
            if (!p.HasExited)
            {
                p.Kill();
                p.WaitForExit(5000);
            }
            p.Dispose();
            if (!Installed("wmctrl")) return;
            for (var until = DateTime.UtcNow.AddSeconds(5); x.WindowManagerRuns() && DateTime.UtcNow < until;) Thread.Sleep(50);
        }
    }
}
