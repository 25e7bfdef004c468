using Forecourt.Engine;

namespace Forecourt.App;

/// <summary>The game on the headless host: no window, no audio device, a fixed frame time.</summary>
public static class HeadlessRun
{
    public static int Run(AppOptions options, IReadOnlyList<ScriptEvent>? script)
    {
        // Without --frames or --seconds a headless run goes on until Ctrl+C or SIGTERM, which still save on quit.
        using var stop = new StopSignals();
        using var host = new HeadlessHost(options.FixedDeltaTime ?? 1f / 60f, options.Seed, rethrowHookFailures: false);
        var player = script is null ? null : new ScriptPlayer(script, screenshot: SkipScreenshot);
        player?.Install();
        SceneManager.Load(options.Scene);
        int frames = 0;
        while (true)
        {
            if (options.Frames is { } max && frames >= max) break;
            if (options.Seconds is { } seconds && Time.UnscaledElapsed >= seconds - 1e-4f) break;
            if (player is { QuitRequested: true }) break;
            if (stop.Requested) break;
            player?.BeforeFrame();
            if (player is { QuitRequested: true }) break;
            host.Step();
            frames++;
        }
        if (options.ScreenshotPath is { } shot) SkipScreenshot(shot);
        FrameLoop.SendApplicationQuit();
        Console.WriteLine($"forecourt: ran {frames} frames ({Time.UnscaledElapsed:F2} s) headless");
        return 0;
    }

    static void SkipScreenshot(string path) => Log.Warning($"Screenshots need a window; skipped {path}.");
}
