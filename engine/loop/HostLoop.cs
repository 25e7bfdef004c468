using System.Diagnostics;

namespace Forecourt.Engine;

/// <summary>
/// The one run loop, for the window and headless alike. Creating it resets the engine, seeds the random
/// source and puts the platform's services in place. <see cref="Run"/> then runs frames until a stop:
/// the frame or time limit, <see cref="RequestQuit"/> (a script's quit), <see cref="StopRequested"/> (Ctrl+C,
/// SIGTERM) or the window closing, whatever the window's state; the quit notification goes out once at the end.
/// <para>One frame: the platform's window events (a new size reaches <see cref="Screen"/> at the start of the
/// engine's step, so input, cameras, layout and drawing agree in that frame; minimising pauses and restoring
/// resumes), <see cref="BeforeFrame"/> (the input-script player), the engine's frame (<see cref="FrameLoop.Step"/>,
/// whose world updates run in steps of at most <see cref="Time.SimulationStep"/>), the platform's drawing (once)
/// and screenshots, frame statistics, and the wait for the next frame. While minimised no frames run, but
/// stop requests are still seen.</para>
/// </summary>
public sealed class HostLoop : IDisposable
{
    const int WarmUpFrames = 10;

    readonly IHostPlatform _platform;
    readonly HostOptions _options;
    // Several may be asked for in one frame (a script, F12); each gets the frame drawn next.
    readonly List<string> _screenshots = new(4);
    double _lastFrameStart = double.NaN;
    int _measureFrom = WarmUpFrames;
    double _cpuFrom, _mainCpuFrom = double.NaN;
    bool _quitRequested, _paused, _disposed;

    public HostLoop(IHostPlatform platform, HostOptions? options = null)
    {
        _platform = platform;
        _options = options ?? new HostOptions();
        FixedDeltaTime = _options.FixedDeltaTime;
        FrameLoop.Reset();
        Rng.Seed(_options.Seed);
        HookFailures.Rethrow = _options.RethrowHookFailures;
        Time.SetRealClock(() => _platform.Clock);
        _platform.Attach();
    }

    /// <summary>Fixed frame time in seconds; null takes the real time between frames.</summary>
    public float? FixedDeltaTime { get; set; }

    /// <summary>Runs before each frame (the input-script player hooks in here).</summary>
    public event Action? BeforeFrame;

    /// <summary>Runs after each frame is drawn, before the wait for the next one.</summary>
    public event Action? AfterFrame;

    /// <summary>Asked before every frame, also while minimised: true ends the run (a stop signal arrived).</summary>
    public Func<bool>? StopRequested { get; set; }

    /// <summary>Frames run by <see cref="Run"/> or <see cref="Step"/>.</summary>
    public int Frames { get; private set; }

    /// <summary>Time each measured frame's work took (step and drawing), in seconds.</summary>
    public FrameStats FrameTimes { get; } = new(600);

    /// <summary>Time from one frame's start to the next, in seconds, after the warm-up frames: how even the pacing is.</summary>
    public FrameStats FrameIntervals { get; } = new(600);

    /// <summary>Bytes allocated by the frames after the warm-up (step and drawing), summed.</summary>
    public long AllocatedBytes { get; private set; }

    /// <summary>Frames counted in <see cref="AllocatedBytes"/>.</summary>
    public int MeasuredFrames => Math.Max(0, Frames - _measureFrom);

    /// <summary>
    /// The frame statistics start again from the next frame: what came before (a loading screen's frames, which
    /// build the scene) is left out. The processor time counts from here too.
    /// </summary>
    public void RestartMeasurement()
    {
        FrameTimes.Clear();
        FrameIntervals.Clear();
        AllocatedBytes = 0;
        _measureFrom = Frames;
    }

    /// <summary>
    /// Processor seconds used since the measured frames began (after the warm-up, or <see cref="RestartMeasurement"/>): by the
    /// whole process, and by the loop's own thread (null where the system does not say). Read on the loop's thread.
    /// </summary>
    public (double Process, double? Main) CpuSeconds()
    {
        double? main = CpuClock.ThreadSeconds() is { } now && !double.IsNaN(_mainCpuFrom) ? now - _mainCpuFrom : null;
        return (CpuClock.ProcessSeconds() - _cpuFrom, main);
    }

    /// <summary>Screenshots that could not be written.</summary>
    public int FailedScreenshots { get; private set; }

    public void RequestQuit() => _quitRequested = true;

    /// <summary>Writes a PNG of the next frame drawn (skipped with a warning headless).</summary>
    public void RequestScreenshot(string path) => _screenshots.Add(path);

    /// <summary>
    /// Runs until a stop; then draws the last frame again for the screenshots still asked for (and
    /// <paramref name="exitScreenshot"/>), and sends the quit notification. Returns the exit code: 0, or 1
    /// when a screenshot could not be written.
    /// </summary>
    public int Run(string? exitScreenshot = null)
    {
        while (!ShouldStop())
        {
            var events = _platform.PollEvents();
            if (events.CloseRequested) break;
            if (events.Width > 0 && events.Height > 0 && (events.Width != Screen.Width || events.Height != Screen.Height))
                Screen.RequestSize(events.Width, events.Height);
            if (events.Minimised != _paused)
            {
                _paused = events.Minimised;
                FrameLoop.SendApplicationPause(_paused);
                // The time spent minimised is no frame time.
                _lastFrameStart = double.NaN;
            }
            if (_paused)
            {
                _platform.WaitForNextFrame(idle: true);
                continue;
            }
            BeforeFrame?.Invoke();
            if (_quitRequested) break;
            RunFrame();
        }

        // The last frame again, as it stands at exit, for --screenshot and for shots asked for in the frame that quit.
        if (exitScreenshot is not null) _screenshots.Add(exitScreenshot);
        if (_screenshots.Count > 0) Present();
        FrameLoop.SendApplicationQuit();
        return FailedScreenshots > 0 ? 1 : 0;
    }

    /// <summary>Runs one frame now, without the stop checks (the headless host's step).</summary>
    public void Step() => RunFrame();

    bool ShouldStop() =>
        _quitRequested
        || (StopRequested?.Invoke() ?? false)
        || (_options.MaxFrames is { } frames && Frames >= frames)
        || (_options.MaxSeconds is { } seconds && Time.UnscaledElapsed >= seconds - 1e-4f);

    void RunFrame()
    {
        double start = _platform.Clock;
        float dt = FixedDeltaTime
            ?? (double.IsNaN(_lastFrameStart) ? 1f / 60f : (float)(start - _lastFrameStart));
        // The first frames upload meshes and fonts: pacing is measured from after them.
        if (!double.IsNaN(_lastFrameStart) && Frames > _measureFrom) FrameIntervals.Add(start - _lastFrameStart);
        _lastFrameStart = start;
        if (Frames == _measureFrom)
        {
            _cpuFrom = CpuClock.ProcessSeconds();
            _mainCpuFrom = CpuClock.ThreadSeconds() ?? double.NaN;
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long work = Stopwatch.GetTimestamp();
        _platform.BeginFrame(dt);
        // The hitch cap is for real frames; a fixed frame asked for is run whole (in as many steps as it takes), so
        // every clock agrees.
        if (FixedDeltaTime is { } fixedDt && Time.MaximumDeltaTime < fixedDt) Time.MaximumDeltaTime = fixedDt;
        FrameLoop.Step(dt);
        Present();
        // The first frames upload meshes and fonts and fill pools; after that a frame should allocate nothing.
        if (Frames >= _measureFrom)
        {
            FrameTimes.Add(Stopwatch.GetElapsedTime(work).TotalSeconds);
            AllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
        }
        Frames++;
        AfterFrame?.Invoke();
        _platform.WaitForNextFrame(idle: false);
    }

    void Present()
    {
        FailedScreenshots += _platform.Present(_screenshots);
        _screenshots.Clear();
    }

    /// <summary>Takes the platform's services away and resets the engine.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _platform.Detach();
        FrameLoop.Reset();
    }
}
