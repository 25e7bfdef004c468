using Forecourt.Engine;

namespace Forecourt.App;

/// <summary>The game on the headless host: no window, no audio device, a fixed frame time.</summary>
public static class HeadlessRun
{
    static volatile bool _interrupted;

    static void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        _interrupted = true;
    }

    public static int Run(AppOptions options, IReadOnlyList<ScriptEvent>? script)
    {
        // Without --frames or --seconds a headless run goes on until Ctrl+C, which still saves on quit.
        Console.CancelKeyPress += OnCancel;
        using var host = new HeadlessHost(options.FixedDeltaTime ?? 1f / 60f, options.Seed, rethrowHookFailures: false);
        var player = script is null ? null : new ScriptPlayer(script, screenshot: path => Log.Warning($"Screenshots need a window; skipped {path}."));
        player?.Install();
        SceneManager.Load(options.Scene);
        int frames = 0;
        while (true)
        {
            if (options.Frames is { } max && frames >= max) break;
            if (options.Seconds is { } seconds && Time.UnscaledElapsed >= seconds - 1e-4f) break;
            if (player is { QuitRequested: true }) break;
            if (_interrupted) break;
            player?.BeforeFrame();
            if (player is { QuitRequested: true }) break;
            host.Step();
            frames++;
        }
        FrameLoop.SendApplicationQuit();
        Console.CancelKeyPress -= OnCancel;
        Console.WriteLine($"forecourt: ran {frames} frames ({Time.UnscaledElapsed:F2} s) headless");
        return 0;
    }
}
