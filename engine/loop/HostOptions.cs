namespace Forecourt.Engine;

/// <summary>How a run of <see cref="HostLoop"/> goes: its frame time, when it stops, its seed.</summary>
public sealed record HostOptions
{
    /// <summary>Fixed frame time in seconds; null takes the real time between frames (the first frame gets 1/60 s).</summary>
    public float? FixedDeltaTime { get; init; }

    /// <summary>Stop after this many frames (null: no limit).</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Stop after this many seconds of unscaled game time (null: no limit).</summary>
    public float? MaxSeconds { get; init; }

    public int Seed { get; init; }

    /// <summary>Tests want a throwing callback to fail them; a game run logs and goes on.</summary>
    public bool RethrowHookFailures { get; init; }
}
