using Forecourt.Framework.Tests.Boot;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Fidelity;

public sealed class FrameRateTrackerTests : IDisposable
{
    readonly BootHost _boot = new();

    public void Dispose() => _boot.Dispose();

    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(-1f, 0.5f)]
    [InlineData(2f, 2f)]
    public void A_period_that_is_not_above_zero_measures_over_half_a_second(float asked, float period) =>
        Assert.Equal(period, new FrameRateTracker(asked)._pMeasurePeriod);

    [Fact]
    public void The_rate_is_the_frames_of_a_period_over_the_nominal_period()
    {
        // Real time moves a quarter of a second a frame.
        var tracker = new FrameRateTracker(1f);
        _boot.Host.Step();
        tracker.Update();
        // Without a reset the first update measures at once: one frame over the period.
        Assert.Equal(1f, tracker._pCurrentFps);

        tracker.Reset();
        for (int i = 0; i < 5; i++)
        {
            _boot.Host.Step();
            tracker.Update();
        }
        Assert.Equal(5f, tracker._pCurrentFps);
    }
}
