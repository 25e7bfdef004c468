/*
 * Runs one windowed session from start to exit code. The frame loop and the random seed are reset
 * first, so the run starts from known values; then the script player and the signal handler are
 * hooked into the host before the scene is loaded by name. Run blocks until the loop ends, and the
 * timing report reads the host's counters after that.
 */
using Forecourt.Desktop;
using Forecourt.Engine;

namespace Forecourt.App;

/// <summary>The game in a desktop window.</summary>
public static class WindowRun
{
    public static int Run(AppOptions options, IReadOnlyList<ScriptEvent>? script)
    {
        FrameLoop.Reset();
        Rng.Seed(options.Seed);
        using var host = new DesktopHost(new DesktopOptions
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            Shadows = options.Shadows,
            FixedDeltaTime = options.FixedDeltaTime,
            MaxFrames = options.Frames,
            MaxSeconds = options.Seconds,
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotFolder = DataPaths.PersistentDataPath,
        });
        var player = script is null ? null : new ScriptPlayer(script, host.RequestScreenshot);
        player?.Install();
        // Ctrl+C in the terminal or a SIGTERM from the system ends the run as closing the window does.
        using var stop = new StopSignals();
        // The script advances before its quit flag is read, so a quit it asks for in this call is
        // passed on at once.
        host.BeforeFrame += () =>
        {
            player?.BeforeFrame();
            if (player is { QuitRequested: true } || stop.Requested) host.RequestQuit();
        };
        SceneManager.Load(options.Scene);
        int code = host.Run();
        if (options.ReportFrameTimes)
        {
            Console.WriteLine($"forecourt: frame time over {host.FrameTimes.Count} frames: mean {host.FrameTimes.Mean * 1000:F2} ms, p99 {host.FrameTimes.Percentile(99) * 1000:F2} ms");
            // The divisor leaves out 10 frames: 250 drawn give 240, while 10 or fewer give 0 and
            // print 0.0 instead of dividing by zero.
            long measured = Math.Max(0, host.DrawnFrames - 10);
            Console.WriteLine($"forecourt: drawing allocated {host.DrawAllocatedBytes} bytes over {measured} frames ({(measured == 0 ? 0 : host.DrawAllocatedBytes / (double)measured):F1} per frame)");
        }
        return code;
    }
}
