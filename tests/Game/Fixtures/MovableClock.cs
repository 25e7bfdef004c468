namespace Forecourt.Game.Tests.Fixtures;

/// <summary>
/// A machine's clock that stands still until moved, as a player moves theirs in the system settings. Put in place
/// of <see cref="Forecourt.Engine.WallClock.SystemClock"/> for a test; disposing it puts the real one back.
/// </summary>
sealed class MovableClock : TimeProvider, IDisposable
{
    public MovableClock(DateTime utc)
    {
        Now = utc;
        Forecourt.Engine.WallClock.SystemClock = this;
    }

    public DateTime Now { get; set; }

    public override DateTimeOffset GetUtcNow() => new(Now, TimeSpan.Zero);

    public void Dispose() => Forecourt.Engine.WallClock.SystemClock = System;
}
