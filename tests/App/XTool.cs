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

    /// <summary>The id of the app's window, once it exists.</summary>
    public string WindowOf(LiveApp app, double seconds = 60)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            var found = Do("search", "--pid", app.Id.ToString(), "--name", "Forecourt").Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (found.Length > 0 && long.TryParse(found[0], out _)) return found[0];
            Thread.Sleep(100);
        }
        throw new TimeoutException($"no Forecourt window appeared\n{app}");
    }

    /// <summary>A click through the X server: the button is held for <paramref name="holdSeconds"/>.</summary>
    public void Click(string window, int x, int y, double holdSeconds) =>
        Do("mousemove", "--window", window, x.ToString(), y.ToString(), "mousedown", "1", "sleep", holdSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture), "mouseup", "1");

    public string RootWindow() => Do("search", "--maxdepth", "0", "--all", "--name", "").Split('\n')[0];

    /// <summary>Starts openbox on the display; dispose to stop it.</summary>
    public IDisposable StartWindowManager()
    {
        var start = new ProcessStartInfo("openbox") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("--sm-disable");
        start.Environment["DISPLAY"] = display;
        var p = Process.Start(start)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return new Stopper(p);
    }

    sealed class Stopper(Process p) : IDisposable
    {
        public void Dispose()
        {
            if (!p.HasExited)
            {
                p.Kill();
                p.WaitForExit(5000);
            }
            p.Dispose();
        }
    }
}
