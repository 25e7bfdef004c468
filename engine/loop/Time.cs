using System.Diagnostics;

namespace Forecourt.Engine;

/// <summary>
/// Frame and step clocks. A frame longer than <see cref="SimulationStep"/> runs the world's updates as
/// <see cref="StepsThisFrame"/> equal steps of at most that length (see <see cref="FrameLoop.Step"/>). Inside a
/// step, <see cref="DeltaTime"/> (scaled by <see cref="TimeScale"/>) and <see cref="UnscaledDeltaTime"/> are the
/// step's, <see cref="Elapsed"/> moves on by each step, and <see cref="SmoothDeltaTime"/> is the mean scaled step
/// time of the last <see cref="SmoothingFrames"/> steps. Outside the steps (the input poll, the GUI pass, the audio
/// step, drawing) the delta times are the whole frame's, as are <see cref="FrameDeltaTime"/> and
/// <see cref="UnscaledFrameDeltaTime"/> everywhere. <see cref="RealtimeSinceStartup"/> reads the real clock, which
/// the headless host replaces by one that advances with the frames so that tests are repeatable.
/// </summary>
public static class Time
{
    public const int SmoothingFrames = 10;
    static readonly float[] _recent = new float[SmoothingFrames];
    static int _recentCount, _recentNext;
    static float _timeScale = 1f;
    static float _simulationStep = float.PositiveInfinity;
    static Func<double> _realClock = StopwatchClock();

    public static float DeltaTime { get; private set; }
    public static float UnscaledDeltaTime { get; private set; }
    public static float SmoothDeltaTime { get; private set; }

    /// <summary>The whole frame's time, scaled: what moves once a frame (the camera under a drag) moves by.</summary>
    public static float FrameDeltaTime { get; private set; }

    /// <summary>The whole frame's time, unscaled.</summary>
    public static float UnscaledFrameDeltaTime { get; private set; }

    // Sums are kept in double: a float sum of 1/60 s steps drifts visibly within hours of play.
    static double _elapsed, _unscaledElapsed, _frameStartElapsed, _frameStartUnscaledElapsed;

    /// <summary>Scaled seconds since start.</summary>
    public static float Elapsed => (float)_elapsed;

    /// <summary>Unscaled seconds since start.</summary>
    public static float UnscaledElapsed => (float)_unscaledElapsed;

    internal static double ElapsedPrecise => _elapsed;
    internal static double RealtimePrecise => _realClock();

    /// <summary>Frames run (each drawn once).</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Steps run: the world's updates, one or more a frame.</summary>
    public static int StepCount { get; private set; }

    /// <summary>Steps in the present frame (at least one).</summary>
    public static int StepsThisFrame { get; private set; } = 1;

    static int _stepIndex;

    /// <summary>
    /// True in a frame's first step, and outside the steps. Presses, releases, taps and pointer movement are seen
    /// then only; what runs once a frame from inside the world's updates (the camera rig) runs then.
    /// </summary>
    public static bool IsFirstStepOfFrame => _stepIndex == 0;

    /// <summary>Longest frame time a real frame accepts; a longer hitch is cut to this.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>
    /// Longest step of the world's updates, in seconds: a longer frame runs as several equal steps, so a long
    /// frame plays as the short ones it stands for. The engine's default, infinity, runs every frame as one step;
    /// a game sets its own.
    /// </summary>
    public static float SimulationStep
    {
        get => _simulationStep;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "The simulation step must be a positive number of seconds.");
            _simulationStep = value;
        }
    }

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

    /// <summary>Starts a frame: takes its time (a hitch cut to <see cref="MaximumDeltaTime"/>) and cuts it into steps.</summary>
    internal static void BeginFrame(float unscaledDelta)
    {
        if (float.IsNaN(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        if (unscaledDelta > MaximumDeltaTime) unscaledDelta = MaximumDeltaTime;
        UnscaledFrameDeltaTime = UnscaledDeltaTime = unscaledDelta;
        FrameDeltaTime = DeltaTime = unscaledDelta * _timeScale;
        _frameStartElapsed = _elapsed;
        _frameStartUnscaledElapsed = _unscaledElapsed;
        // Neither the scaled nor the unscaled step may be longer than the step; the small allowance keeps a frame
        // of exactly the step's length (or a whole number of them) from gaining a sliver of a step by rounding.
        float longer = MathF.Max(unscaledDelta, FrameDeltaTime);
        double steps = Math.Ceiling(longer / (double)_simulationStep - 1e-4);
        StepsThisFrame = steps > 1 ? (int)Math.Min(steps, int.MaxValue) : 1;
        _stepIndex = 0;
        FrameCount++;
    }

    /// <summary>Starts step <paramref name="index"/> of the frame: the step's times, and the clocks at its end.</summary>
    internal static void BeginStep(int index)
    {
        _stepIndex = index;
        int steps = StepsThisFrame;
        UnscaledDeltaTime = UnscaledFrameDeltaTime / steps;
        DeltaTime = FrameDeltaTime / steps;
        // From the frame's start, so the steps of a frame add up to exactly the frame.
        _elapsed = _frameStartElapsed + (double)FrameDeltaTime * (index + 1) / steps;
        _unscaledElapsed = _frameStartUnscaledElapsed + (double)UnscaledFrameDeltaTime * (index + 1) / steps;
        StepCount++;

        if (_recentCount < SmoothingFrames) _recentCount++;
        _recent[_recentNext] = DeltaTime;
        _recentNext = (_recentNext + 1) % SmoothingFrames;
        // Summed afresh each step: a running sum that adds and subtracts drifts, and goes negative once paused.
        float sum = 0f;
        for (int i = 0; i < _recentCount; i++) sum += _recent[i];
        SmoothDeltaTime = sum / _recentCount;
    }

    /// <summary>After the last step: the rest of the frame sees the whole frame again.</summary>
    internal static void EndSteps()
    {
        _stepIndex = 0;
        UnscaledDeltaTime = UnscaledFrameDeltaTime;
        DeltaTime = FrameDeltaTime;
    }

    internal static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = SmoothDeltaTime = FrameDeltaTime = UnscaledFrameDeltaTime = 0f;
        _elapsed = _unscaledElapsed = _frameStartElapsed = _frameStartUnscaledElapsed = 0d;
        FrameCount = StepCount = 0;
        StepsThisFrame = 1;
        _stepIndex = 0;
        _timeScale = 1f;
        _simulationStep = float.PositiveInfinity;
        MaximumDeltaTime = 1f / 3f;
        Array.Clear(_recent);
        _recentCount = _recentNext = 0;
        _realClock = StopwatchClock();
    }
}
