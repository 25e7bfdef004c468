/*
 * Checks the engine's frame clocks, its wall clock and its random numbers against hand-worked
 * values. The classes derive from EngineTest, whose constructor builds a headless host and so
 * gives the static Time, WallClock and Rng a fresh start. Tests then drive time through the host,
 * through FrameLoop.Step, or through the local Advance when only the clocks matter. Because that
 * state is static, building a second host inside a test resets what the first one had set, and
 * some tests rely on this.
 */
namespace Forecourt.Engine.Tests.Core;

public sealed class TimeTests : EngineTest
{
    public TimeTests() : base(fixedDeltaTime: 0.1f) { }

    [Fact]
    public void Frame_times_clocks_and_the_frame_count_follow_the_steps_and_the_time_scale()
    {
        // Two frames of 0.1 at full scale and one at half scale give 0.1 + 0.1 + 0.05 = 0.25
        // scaled seconds, against 0.3 unscaled.
        Host.RunFrames(2);
        Time.TimeScale = 0.5f;
        Host.Step();
        Assert.Equal(3, Time.FrameCount);
        Assert.Equal(3, Host.FrameCount);
        Assert.Equal(0.05f, Time.DeltaTime, 1e-6f);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 1e-6f);
        Assert.Equal(0.25f, Time.Elapsed, 1e-5f);
        Assert.Equal(0.3f, Time.UnscaledElapsed, 1e-5f);
        Assert.Equal(0.3f, Time.RealtimeSinceStartup, 1e-5f);

        // At scale zero a frame still runs but adds nothing to Elapsed, and a negative scale is
        // stored as zero, so scaled time cannot run backwards.
        Time.TimeScale = 0f;
        Host.Step();
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(0.25f, Time.Elapsed, 1e-5f);
        Time.TimeScale = -3f;
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void The_smoothed_frame_time_is_the_mean_of_the_last_ten_frames()
    {
        // With three frames run the mean is already 0.1, so it divides by the frames seen and not
        // by ten.
        Host.RunFrames(3);
        Assert.Equal(0.1f, Time.SmoothDeltaTime, 1e-6f);
        Host.RunFrames(7);
        // The window now holds five frames of 0.1 and five of 0.2, a mean of 0.15; five more push
        // the last 0.1 out.
        Host.FixedDeltaTime = 0.2f;
        Host.RunFrames(5);
        Assert.Equal(0.15f, Time.SmoothDeltaTime, 1e-6f);
        Host.RunFrames(5);
        Assert.Equal(0.2f, Time.SmoothDeltaTime, 1e-6f);
    }

    [Fact]
    public void The_smoothed_frame_time_is_exactly_zero_once_a_long_session_is_paused_through_the_time_scale()
    {
        // Uneven frame times for half an hour leave no rounding residue that would move things while paused.
        Rng.Seed(3);
        for (int i = 0; i < 100_000; i++) Advance(Rng.Range(0.010f, 0.030f));
        Time.TimeScale = 0f;
        // One full window of zero-length scaled frames replaces all the uneven ones. The
        // comparison has no tolerance, so a running sum that kept a rounding error would fail
        // here.
        for (int i = 0; i < Time.SmoothingFrames; i++) Advance(0.016f);
        Assert.Equal(0f, Time.SmoothDeltaTime);
    }

    [Fact]
    public void A_hitch_is_cut_to_the_longest_accepted_frame_and_bad_frame_times_count_as_zero()
    {
        FrameLoop.Step(5f);
        Assert.Equal(Time.MaximumDeltaTime, Time.UnscaledDeltaTime);
        // NaN fails ordinary comparisons, so a plain upper or lower limit could let it through; it
        // needs its own case beside the negative time.
        FrameLoop.Step(float.NaN);
        Assert.Equal(0f, Time.DeltaTime);
        FrameLoop.Step(-1f);
        Assert.Equal(0f, Time.DeltaTime);
    }

    [Fact]
    public void Clocks_keep_their_precision_over_a_long_session()
    {
        const int frames = 10 * 60 * 60 * 60; // ten hours at 60 frames a second
        // This is 2,160,000 frames. Near 36,000 neighbouring floats lie about 0.004 apart, so
        // adding 1/60 to a float total would lose several percent per frame, far beyond the 0.05
        // allowed.
        for (int i = 0; i < frames; i++) Advance(1f / 60f);
        Assert.Equal(36_000.0, Time.Elapsed, 0.05);
        Assert.Equal(36_000.0, Time.UnscaledElapsed, 0.05);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void A_host_with_long_fixed_frames_runs_exactly_that_frame_time_on_every_clock(float frameTime)
    {
        using var host = new HeadlessHost(frameTime);
        // Ten seconds are 20 frames of 0.5 or 5 frames of 2. DeltaTime must match exactly, so the
        // cut applied to a hitch must not shorten a host's own fixed frame.
        host.RunSeconds(10f);
        Assert.Equal(frameTime, Time.DeltaTime);
        Assert.Equal(10f, Time.UnscaledElapsed, 1e-4f);
        Assert.Equal(10f, Time.Elapsed, 1e-4f);
        Assert.Equal(10f, Time.RealtimeSinceStartup, 1e-4f);
    }

    /// <summary>The clocks of one frame and its steps, without the world.</summary>
    static void Advance(float frameTime)
    {
        // The order matters: BeginFrame takes the frame time first, StepsThisFrame is read after
        // it, and EndSteps closes the frame once its steps are done.
        Time.BeginFrame(frameTime);
        for (int i = 0; i < Time.StepsThisFrame; i++) Time.BeginStep(i);
        Time.EndSteps();
    }

    [Fact]
    public void A_host_rejects_a_frame_time_that_is_not_positive()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeadlessHost(0f));
    }
}

public sealed class WallClockTests : EngineTest
{
    /// <summary>
    /// The kind must be UTC, since WallClock.Set throws for the other two.
    /// </summary>
    static readonly DateTime Noon = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    public WallClockTests() : base(fixedDeltaTime: 0.5f) { }

    [Fact]
    public void A_set_wall_clock_moves_on_with_the_headless_frames_and_can_be_set_back()
    {
        // These 1.5 seconds pass before the clock is set and must not count: UtcNow starts at
        // exactly Noon.
        Host.RunFrames(3);
        WallClock.Set(Noon);
        Assert.True(WallClock.IsSet);
        Assert.Equal(Noon, WallClock.UtcNow);
        Assert.Equal(DateTimeKind.Utc, WallClock.UtcNow.Kind);

        Host.RunSeconds(90);
        Assert.Equal(Noon.AddSeconds(90), WallClock.UtcNow);

        // A player turning the clock back is a later set to an earlier time.
        WallClock.Set(Noon.AddHours(-1));
        Host.Step();
        Assert.Equal(Noon.AddHours(-1).AddSeconds(0.5), WallClock.UtcNow);
    }

    [Fact]
    public void An_engine_reset_puts_the_system_clock_back()
    {
        // Thirty years is far outside the one-minute window below, so a clock left set could not
        // pass as the system clock.
        WallClock.Set(Noon.AddYears(-30));
        using (new HeadlessHost())
        {
            Assert.False(WallClock.IsSet);
            var now = WallClock.UtcNow;
            Assert.InRange(now, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));
        }
    }

    [Theory]
    [InlineData(DateTimeKind.Local)]
    [InlineData(DateTimeKind.Unspecified)]
    public void Setting_a_time_that_is_not_in_utc_is_refused(DateTimeKind kind)
    {
        var e = Assert.Throws<ArgumentException>(() => WallClock.Set(DateTime.SpecifyKind(Noon, kind)));
        Assert.Contains(kind.ToString(), e.Message);
        // A refused time leaves the clock as it was, here not set.
        Assert.False(WallClock.IsSet);
    }
}

public sealed class RandomTests : EngineTest
{
    /// <summary>
    /// ToArray makes the draws at once. A lazy sequence would draw only when compared, after the
    /// generator had been seeded again.
    /// </summary>
    static int[] Draw(int n, Func<int> next) => Enumerable.Range(0, n).Select(_ => next()).ToArray();

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        Rng.Seed(42);
        var first = Draw(50, () => Rng.Range(0, 1000));
        var floats = Enumerable.Range(0, 20).Select(_ => Rng.Value).ToArray();
        Rng.Seed(42);
        Assert.Equal(first, Draw(50, () => Rng.Range(0, 1000)));
        Assert.Equal(floats, Enumerable.Range(0, 20).Select(_ => Rng.Value));
        Rng.Seed(43);
        Assert.NotEqual(first, Draw(50, () => Rng.Range(0, 1000)));

        // The host's seed argument seeds the same generator, so its first draw equals the first
        // one after Rng.Seed(42).
        using (new HeadlessHost(seed: 42)) Assert.Equal(first[0], Rng.Range(0, 1000));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(7, 8)]
    public void Integer_ranges_never_return_the_maximum_and_cover_the_rest(int min, int max)
    {
        // With at most four possible values, 2000 draws leave practically no chance of missing
        // one, so the sorted distinct values must be the whole range without max.
        var seen = Draw(2000, () => Rng.Range(min, max)).Distinct().Order();
        Assert.Equal(Enumerable.Range(min, max - min), seen);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void An_empty_integer_range_returns_its_minimum(int min, int max) => Assert.Equal(min, Rng.Range(min, max));

    [Theory]
    [InlineData(0.1f, 0.3f)]
    [InlineData(-1f, 1f)]
    [InlineData(1e-3f, 1e7f)]
    [InlineData(3f, -3f)]
    [InlineData(2.5f, 2.5f)]
    public void Float_ranges_include_both_ends_and_never_step_past_them(float min, float max)
    {
        Assert.Equal(min, Rng.Between(min, max, 0f));
        Assert.Equal(max, Rng.Between(min, max, 1f));
        // The ends may come in falling order, as with 3 and -3, where 0 gives 3 and 1 gives -3;
        // InRange needs them sorted.
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        for (int i = 0; i <= 1000; i++)
        {
            // The last round uses the largest float below 1, where rounding is most likely to
            // carry the result past the end.
            float v = Rng.Between(min, max, i == 1000 ? MathF.BitDecrement(1f) : i / 1000f);
            Assert.InRange(v, lo, hi);
            Assert.InRange(Rng.Range(min, max), lo, hi);
        }
        Assert.InRange(Rng.Value, 0f, 1f);
    }

    [Fact]
    public void Points_inside_the_unit_sphere_stay_inside_and_fill_it()
    {
        var points = Enumerable.Range(0, 5000).Select(_ => Rng.InsideUnitSphere).ToArray();
        Assert.All(points, p => Assert.True(p.LengthSquared() <= 1f));
        // In an evenly filled sphere about 14% of points lie beyond 0.95 and 2.7% (0.3 cubed)
        // within 0.3, some 135 of 5000, so both checks have ample room.
        Assert.Contains(points, p => p.Length() > 0.95f);
        Assert.Contains(points, p => p.Length() < 0.3f);
        Assert.Equal(0f, points.Average(p => p.X), 0.05f);
        Assert.Equal(0f, points.Average(p => p.Y), 0.05f);
        Assert.Equal(0f, points.Average(p => p.Z), 0.05f);
    }
}
