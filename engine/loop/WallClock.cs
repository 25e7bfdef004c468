namespace Forecourt.Engine;

/// <summary>
/// The date and time of day in UTC, for what must outlast a run (when the game was last saved). It reads the
/// system clock unless <see cref="Set"/> fixed a start: from then on it moves with
/// <see cref="Time.RealtimeSinceStartup"/>, which the headless host advances with the frames, so a test or a
/// headless run sees the same dates every time. The engine's reset puts the system clock back.
/// <para>The system clock itself is <see cref="SystemClock"/>, which a test replaces by one it turns back and
/// forward as a player turns the machine's. It stands for the machine, not for a run: a reset keeps it, and a test
/// that set it puts <see cref="TimeProvider.System"/> back.</para>
/// </summary>
public static class WallClock
{
    static DateTime? _setAt;
    static double _realtimeAtSet;

    /// <summary>The machine's clock, read when <see cref="Set"/> has not fixed a start.</summary>
    public static TimeProvider SystemClock { get; set; } = TimeProvider.System;

    /// <summary>Now, in UTC.</summary>
    public static DateTime UtcNow =>
        _setAt is { } start ? start.AddSeconds(Time.RealtimePrecise - _realtimeAtSet) : SystemClock.GetUtcNow().UtcDateTime;

    /// <summary>Whether <see cref="Set"/> replaced the system clock.</summary>
    public static bool IsSet => _setAt.HasValue;

    /// <summary>Makes it read <paramref name="utc"/> now and move on from there with real time.</summary>
    /// <exception cref="ArgumentException">The time is local or unspecified: which zone it meant can't be told.</exception>
    public static void Set(DateTime utc)
    {
        if (utc.Kind != DateTimeKind.Utc)
            throw new ArgumentException($"The wall clock is set in UTC (got a {utc.Kind} time, {utc:O}).", nameof(utc));
        _setAt = utc;
        _realtimeAtSet = Time.RealtimePrecise;
    }

    /// <summary>Back to the system clock.</summary>
    public static void UseSystemClock() => _setAt = null;

    internal static void Reset() => UseSystemClock();
}
