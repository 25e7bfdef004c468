namespace Forecourt.Engine;

/// <summary>
/// The real frame loop without a window: <see cref="HostLoop"/> on the <see cref="NullPlatform"/>, with a fixed
/// frame time, a seeded random source and a real-time clock that advances with the frames, so a run is
/// repeatable. Creating a host resets the engine; disposing it resets the engine again. Tests step it frame by
/// frame; the app's headless mode calls <see cref="Run"/>.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly HostLoop _loop;

    /// <param name="rethrowHookFailures">Tests want a throwing hook to fail them; a headless game run logs and goes on.</param>
    public HeadlessHost(float fixedDeltaTime = 1f / 60f, int seed = 0, bool rethrowHookFailures = true)
        : this(new HostOptions { FixedDeltaTime = fixedDeltaTime, Seed = seed, RethrowHookFailures = rethrowHookFailures })
    {
    }

    public HeadlessHost(HostOptions options)
    {
        float dt = options.FixedDeltaTime ?? 1f / 60f;
        if (!(dt > 0f)) throw new ArgumentOutOfRangeException(nameof(options), dt, "The frame time must be positive.");
        _loop = new HostLoop(new NullPlatform(), options with { FixedDeltaTime = dt });
    }

    /// <summary>The run loop this host drives (stop requests, the before-frame hook, statistics).</summary>
    public HostLoop Loop => _loop;

    public float FixedDeltaTime
    {
        get => _loop.FixedDeltaTime!.Value;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "The frame time must be positive.");
            _loop.FixedDeltaTime = value;
        }
    }

    public int FrameCount => Time.FrameCount;

    /// <summary>Runs one frame.</summary>
    public void Step() => _loop.Step();

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FixedDeltaTime - 1e-4);
        RunFrames(frames);
    }

    /// <summary>Runs frames until the condition holds; false if it still does not after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Runs until the options' limit or a stop request, then sends the quit notification; returns the exit code.</summary>
    public int Run(string? exitScreenshot = null) => _loop.Run(exitScreenshot);

    public void Dispose() => _loop.Dispose();
}
