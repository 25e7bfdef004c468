using System.Diagnostics;

namespace Forecourt.Engine;

/// <summary>
/// Frame clocks. <see cref="DeltaTime"/> is scaled by <see cref="TimeScale"/>; <see cref="UnscaledDeltaTime"/>
/// is not; <see cref="SmoothDeltaTime"/> is the mean scaled frame time of the last <see cref="SmoothingFrames"/>
/// frames. <see cref="RealtimeSinceStartup"/> reads the real clock, which the headless host replaces by one that
/// advances with the frames so that tests are repeatable.
/// </summary>
public static class Time
{
    public const int SmoothingFrames = 10;
    static readonly float[] _recent = new float[SmoothingFrames];
    static int _recentCount, _recentNext;
    static float _timeScale = 1f;
    static Func<double> _realClock = StopwatchClock();

    public static float DeltaTime { get; private set; }
    public static float UnscaledDeltaTime { get; private set; }
    public static float SmoothDeltaTime { get; private set; }

    // Sums are kept in double: a float sum of 1/60 s steps drifts visibly within hours of play.
    static double _elapsed, _unscaledElapsed;

    /// <summary>Scaled seconds since start.</summary>
    public static float Elapsed => (float)_elapsed;

    /// <summary>Unscaled seconds since start.</summary>
    public static float UnscaledElapsed => (float)_unscaledElapsed;

    internal static double ElapsedPrecise => _elapsed;
    internal static double RealtimePrecise => _realClock();

    public static int FrameCount { get; private set; }

    /// <summary>Longest frame time a single step accepts; a longer hitch is cut to this.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    public static float RealtimeSinceStartup => (float)_realClock();

    /// <summary>Replaces the real clock (seconds since start-up).</summary>
    public static void SetRealClock(Func<double> clock) => _realClock = clock;

    public static void UseStopwatchClock() => _realClock = StopwatchClock();

    static Func<double> StopwatchClock()
    {
        var sw = Stopwatch.StartNew();
        return () => sw.Elapsed.TotalSeconds;
    }

    internal static void Advance(float unscaledDelta)
    {
        if (float.IsNaN(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        if (unscaledDelta > MaximumDeltaTime) unscaledDelta = MaximumDeltaTime;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        _elapsed += DeltaTime;
        _unscaledElapsed += unscaledDelta;
        FrameCount++;

        if (_recentCount < SmoothingFrames) _recentCount++;
        _recent[_recentNext] = DeltaTime;
        _recentNext = (_recentNext + 1) % SmoothingFrames;
        // Summed afresh each frame: a running sum that adds and subtracts drifts, and goes negative once paused.
        float sum = 0f;
        for (int i = 0; i < _recentCount; i++) sum += _recent[i];
        SmoothDeltaTime = sum / _recentCount;
    }

    internal static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = SmoothDeltaTime = 0f;
        _elapsed = _unscaledElapsed = 0d;
        FrameCount = 0;
        _timeScale = 1f;
        MaximumDeltaTime = 1f / 3f;
        Array.Clear(_recent);
        _recentCount = _recentNext = 0;
        _realClock = StopwatchClock();
    }
}
