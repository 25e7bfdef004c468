/*
 * Feeds OutputLimiter interleaved stereo sines and inspects the samples it rewrites in place,
 * along with its Gain. Sine builds the input with the right channel at half the left, which lets a
 * test see whether both channels got the same gain. A limiter carries its gain from one Process
 * call to the next, so the order of calls on one instance matters in the recovery and block tests.
 */
using Forecourt.Engine;

namespace Forecourt.Engine.Tests.Audio;

/// <summary>The limiter on the mixed output: nothing passes its ceiling, quiet sound passes untouched, the gain comes back.</summary>
public sealed class OutputLimiterTests
{
    /// <summary>
    /// A 200 Hz cycle is 40 samples long at this rate.
    /// </summary>
    const int Rate = 8000;

    /// <summary>Stereo frames of a 200 Hz sine at <paramref name="level"/>, the right channel at half.</summary>
    static float[] Sine(float level, float seconds)
    {
        // Frames are counted first and then doubled, so the array always holds whole left and
        // right pairs.
        var s = new float[(int)(seconds * Rate) * 2];
        for (int i = 0; i < s.Length / 2; i++)
        {
            s[2 * i] = level * MathF.Sin(2 * MathF.PI * 200f * i / Rate);
            s[2 * i + 1] = s[2 * i] / 2;
        }
        return s;
    }

    /// <summary>
    /// The largest absolute sample over both channels; 0 for an empty span.
    /// </summary>
    static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0f;
        foreach (float x in s) p = MathF.Max(p, MathF.Abs(x));
        return p;
    }

    [Theory]
    [InlineData(1.05f)]
    [InlineData(2f)]
    [InlineData(12f)]
    public void A_pile_up_louder_than_full_scale_never_passes_the_ceiling(float level)
    {
        var limiter = new OutputLimiter(Rate);
        var s = Sine(level, 0.5f);
        limiter.Process(s, 2);
        // The lower bound matters too: a limiter that silenced the sound or turned it down far too
        // much would pass the upper one.
        Assert.InRange(Peak(s), 0.8f * limiter.Ceiling, limiter.Ceiling);
    }

    [Fact]
    public void Sound_under_the_ceiling_passes_untouched_and_the_gain_recovers_after_a_pile_up()
    {
        var limiter = new OutputLimiter(Rate, releaseSeconds: 0.05f);
        var quiet = Sine(0.5f, 0.2f);
        // Process overwrites its input, so the comparison needs a copy taken beforehand.
        var copy = (float[])quiet.Clone();
        limiter.Process(quiet, 2);
        Assert.Equal(copy, quiet);

        limiter.Process(Sine(3f, 0.1f), 2);
        // Level 3 needs a gain of about a third of the ceiling, and the ceiling is at most 1, so
        // the gain has to fall to roughly 0.333 or less.
        Assert.True(limiter.Gain < 0.35f, "a pile-up turns the gain down");
        // Ten release times of quiet later it has let go, and the stereo image is kept meanwhile.
        var after = Sine(0.5f, 0.5f);
        limiter.Process(after, 2);
        Assert.True(limiter.Gain > 0.999f);
        // The right channel is still half the left, to six decimals, which holds only if one gain
        // is applied to both.
        Assert.All(Enumerable.Range(0, after.Length / 2), i => Assert.Equal(after[2 * i] / 2, after[2 * i + 1], 6));
    }

    [Fact]
    public void Blocks_of_any_size_limit_as_one_long_block()
    {
        var whole = Sine(2f, 0.3f);
        var blocks = (float[])whole.Clone();
        new OutputLimiter(Rate).Process(whole, 2);
        var limiter = new OutputLimiter(Rate);
        // Blocks of 77 frames do not divide the 2400: 31 full ones leave 13 frames for the last.
        // The same instance takes them all, since its state has to carry over the block edges for
        // the exact match below.
        for (int at = 0; at < blocks.Length; at += 2 * 77) limiter.Process(blocks.AsSpan(at, Math.Min(2 * 77, blocks.Length - at)), 2);
        Assert.Equal(whole, blocks);
    }

    /// <summary>
    /// The cut-short frame is five samples for two channels, which leaves half a frame over.
    /// </summary>
    public static TheoryData<string, Action> BadArguments => new()
    {
        { "no sample rate", () => _ = new OutputLimiter(0) },
        { "a ceiling above full scale", () => _ = new OutputLimiter(Rate, ceiling: 1.5f) },
        { "no ceiling", () => _ = new OutputLimiter(Rate, ceiling: 0f) },
        { "no release", () => _ = new OutputLimiter(Rate, releaseSeconds: 0f) },
        { "no channels", () => new OutputLimiter(Rate).Process(new float[4], 0) },
        { "a frame cut short", () => new OutputLimiter(Rate).Process(new float[5], 2) },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Wrong_arguments_are_refused_with_a_message(string what, Action call)
    {
        var e = Assert.ThrowsAny<ArgumentException>(call);
        Assert.False(string.IsNullOrEmpty(e.Message), what);
    }
}
