namespace Forecourt.Engine;

/// <summary>
/// Runs the real frame loop without a window: a fixed frame time, a seeded random source and a real-time
/// clock that advances with the frames, so a run is repeatable. Creating a host resets the engine;
/// disposing it resets the engine again.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    double _virtualRealTime;

    /// <param name="rethrowHookFailures">Tests want a throwing hook to fail them; a headless game run logs and goes on.</param>
    public HeadlessHost(float fixedDeltaTime = 1f / 60f, int seed = 0, bool rethrowHookFailures = true)
    {
        if (!(fixedDeltaTime > 0f)) throw new ArgumentOutOfRangeException(nameof(fixedDeltaTime), fixedDeltaTime, "The frame time must be positive.");
        FixedDeltaTime = fixedDeltaTime;
        FrameLoop.Reset();
        Rng.Seed(seed);
        Time.SetRealClock(() => _virtualRealTime);
        HookFailures.Rethrow = rethrowHookFailures;
    }

    public float FixedDeltaTime { get; set; }

    public int FrameCount => Time.FrameCount;

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        _virtualRealTime += FixedDeltaTime;
        // The hitch cap is for real frames; a fixed frame asked for is run as it is, so every clock agrees.
        if (Time.MaximumDeltaTime < FixedDeltaTime) Time.MaximumDeltaTime = FixedDeltaTime;
        FrameLoop.Step(FixedDeltaTime);
    }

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

    public void Dispose() => FrameLoop.Reset();
}
