/*
 * Checks AudioSynth by measuring the sample arrays it produces, without playing them. The tests
 * render a tone or noise into a buffer, then judge pitch and band by counting zero crossings,
 * loudness by peak or mean square, and loops by the step from their last sample back to their
 * first. AddTone and AddNoise write into the buffer they are given, while FoldTail and
 * CrossfadeLoop return the loop. The WAV test is the one that touches the disk.
 */
using Forecourt.Engine;

namespace Forecourt.Engine.Tests.Audio;

/// <summary>The building blocks of sounds made in code.</summary>
public sealed class AudioSynthTests
{
    /// <summary>
    /// Sample positions in the tests follow from this rate: 0.1 s is sample 800.
    /// </summary>
    const int Rate = 8000;

    /// <summary>
    /// Counts sign changes between neighbours, with zero counted as positive. A sine crosses twice
    /// a cycle, so its frequency is about half the count divided by the seconds covered.
    /// </summary>
    static int ZeroCrossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++)
            if (s[i - 1] < 0f != s[i] < 0f) n++;
        return n;
    }

    [Fact]
    public void A_tone_sounds_its_pitch_dies_away_and_is_silent_after_its_release()
    {
        var b = AudioSynth.Buffer(1f, Rate);
        AudioSynth.AddTone(b, Rate, 0.1f, 200f, 0.5f, attack: 0.01f, decay: 0.2f, length: 0.5f, release: 0.1f);

        Assert.All(b[..800], s => Assert.Equal(0f, s));
        // 1600 samples are 0.2 s, so 200 Hz gives 40 cycles and 80 crossings; one either way
        // depends on where the window cuts the wave.
        Assert.InRange(ZeroCrossings(b.AsSpan(800, 1600)), 79, 81);
        // Both windows end by sample 4800, where the release begins (0.1 s + 0.5 s), so the drop
        // between them comes from the decay alone.
        Assert.True(b.AsSpan(800, 800).ToArray().Max() > 4 * b.AsSpan(4000, 800).ToArray().Max(), "it decays");
        // The release ends at 0.1 + 0.5 + 0.1 = 0.7 s, sample 5600; the extra sample leaves room
        // for rounding.
        Assert.All(b[(int)(0.7f * Rate + 1)..], s => Assert.Equal(0f, s));
        Assert.InRange(b.Max(), 0.4f, 0.5f);
    }

    [Fact]
    public void A_gliding_tone_ends_at_its_end_pitch()
    {
        var b = AudioSynth.Buffer(1f, Rate);
        // An infinite decay keeps the tone sounding, so the second half, long after the 0.02 s
        // glide, still has crossings to count: 0.5 s at 100 Hz gives 100.
        AudioSynth.AddTone(b, Rate, 0f, 800f, 0.5f, 0f, float.PositiveInfinity, endFrequency: 100f, glide: 0.02f);
        Assert.InRange(ZeroCrossings(b.AsSpan(Rate / 2)), 99, 101);
    }

    [Fact]
    public void Folding_a_tail_adds_what_rings_past_the_loop_onto_its_start()
    {
        float[] rendered = [1, 2, 3, 4, 10, 20];
        // The loop is 4 long, so samples 4 and 5 land on 0 and 1: 1 + 10 and 2 + 20.
        Assert.Equal([11f, 22f, 3f, 4f], AudioSynth.FoldTail(rendered, 4));
    }

    [Fact]
    public void A_cross_faded_loop_of_a_tone_cut_mid_cycle_joins_without_a_jump()
    {
        var b = AudioSynth.Buffer(1.2f, Rate);
        // 97.3 cycles fit in the one-second loop, so a plain cut ends about 0.3 of a cycle away
        // from where it began.
        AudioSynth.AddTone(b, Rate, 0f, 97.3f, 0.5f, 0f, float.PositiveInfinity);
        // The loop takes 8000 samples and the fade 800 more, which the 9600 rendered samples
        // cover.
        var loop = AudioSynth.CrossfadeLoop(b, Rate, Rate / 10);

        float largestStep = Enumerable.Range(1, loop.Length - 1).Max(i => MathF.Abs(loop[i] - loop[i - 1]));
        // Proves that the input is a hard case; without it the next assertion could pass on a tone
        // that joins by chance.
        Assert.True(MathF.Abs(b[0] - b[Rate - 1]) > 5 * largestStep, "the plain cut would jump");
        Assert.True(MathF.Abs(loop[0] - loop[^1]) <= largestStep * 1.01f);
    }

    /// <summary>
    /// The last two values bound the level change in dB at the middle of the fade. In-phase signals
    /// add by amplitude: linear weights 0.5 + 0.5 keep the level, equal-power weights 0.707 + 0.707
    /// raise it by 3 dB. Unrelated noise adds by power: 0.5 + 0.5 keeps it, 0.25 + 0.25 lowers it
    /// by 3 dB.
    /// </summary>
    public static TheoryData<string, AudioSynth.CrossfadeShape, float, float> Joins => new()
    {
        // A hum's partials fit the loop in whole cycles, so its continuation is in phase with its start.
        { "tone", AudioSynth.CrossfadeShape.Linear, 0f, 0.2f },
        { "tone", AudioSynth.CrossfadeShape.EqualPower, 2.5f, 3.1f },
        { "noise", AudioSynth.CrossfadeShape.EqualPower, 0f, 0.6f },
        { "noise", AudioSynth.CrossfadeShape.Linear, 2f, 3.5f },
    };

    [Theory]
    [MemberData(nameof(Joins))]
    public void A_cross_fade_keeps_the_level_of_what_it_suits_and_swells_or_dips_with_the_other(string sound, AudioSynth.CrossfadeShape shape, float least, float most)
    {
        var b = AudioSynth.Buffer(1.5f, Rate);
        if (sound == "tone") AudioSynth.AddTone(b, Rate, 0f, 200f, 0.5f, 0f, float.PositiveInfinity);
        else AudioSynth.AddNoise(b, Rate, 0f, 1.5f, _ => 1f, _ => 1000f, AudioSynth.NoiseShape.BandPass, seed: 5);
        // Loop and fade use up the rendering exactly: 8000 + 4000 = 12000 samples, or 1.5 s.
        var loop = AudioSynth.CrossfadeLoop(b, Rate, Rate / 2, shape);

        // The middle of the fade against the loop past the fade.
        float Level(int from, int count) => 10 * MathF.Log10(loop.AsSpan(from, count).ToArray().Average(x => x * x));
        // Compares samples 1600 to 2399, around the fade's middle at 2000, with 4000 to 7999. The
        // absolute value makes a swell and a dip both count as positive.
        float change = MathF.Abs(Level(Rate / 4 - 400, 800) - Level(Rate / 2, Rate / 2));
        Assert.InRange(change, least, most);
    }

    [Fact]
    public void Filtered_noise_stays_in_its_band()
    {
        var low = AudioSynth.Buffer(1f, Rate);
        var high = AudioSynth.Buffer(1f, Rate);
        AudioSynth.AddNoise(low, Rate, 0f, 1f, _ => 1f, _ => 100f, AudioSynth.NoiseShape.LowPass);
        AudioSynth.AddNoise(high, Rate, 0f, 1f, _ => 1f, _ => 1000f, AudioSynth.NoiseShape.HighPass);

        Assert.True(ZeroCrossings(low) < ZeroCrossings(high) / 4);
        // Exact equality: the same arguments must give the same noise, sample for sample.
        Assert.Equal(high, Rebuilt());

        static float[] Rebuilt()
        {
            var again = AudioSynth.Buffer(1f, Rate);
            AudioSynth.AddNoise(again, Rate, 0f, 1f, _ => 1f, _ => 1000f, AudioSynth.NoiseShape.HighPass);
            return again;
        }
    }

    /// <summary>
    /// The calls are wrapped in actions so that they throw inside the test's assertion and not
    /// while this table is built.
    /// </summary>
    public static TheoryData<string, Action> BadArguments => new()
    {
        { "no frequency", () => AudioSynth.AddTone(new float[10], Rate, 0f, 0f, 1f, 0f, 1f) },
        { "a negative attack", () => AudioSynth.AddTone(new float[10], Rate, 0f, 100f, 1f, -1f, 1f) },
        { "a NaN amplitude", () => AudioSynth.AddTone(new float[10], Rate, 0f, 100f, float.NaN, 0f, 1f) },
        { "no resonance", () => AudioSynth.AddNoise(new float[10], Rate, 0f, 1f, _ => 1f, _ => 100f, resonance: 0f) },
        { "a loop longer than its rendering", () => AudioSynth.FoldTail(new float[4], 5) },
        { "a fade past the rendering", () => AudioSynth.CrossfadeLoop(new float[10], 8, 4) },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Wrong_arguments_are_refused_with_a_message(string what, Action call)
    {
        // ThrowsAny also accepts subclasses such as ArgumentOutOfRangeException.
        var e = Assert.ThrowsAny<ArgumentException>(call);
        Assert.False(string.IsNullOrEmpty(e.Message), what);
    }

    [Fact]
    public void A_written_wav_file_reads_back_as_the_same_sound()
    {
        string path = Path.Combine(Path.GetTempPath(), "forecourt-wav-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            var clip = AudioSynth.Tone("tone", 440f, 0.1f, 0.8f, Rate);
            WavWriter.Write(clip, path);
            var back = AudioClip.LoadWav("back", path);
            Assert.Equal((clip.SampleRate, clip.Channels, clip.SampleFrames), (back.SampleRate, back.Channels, back.SampleFrames));
            // The tolerance of 1e-4 lets the file store samples less finely than a float does.
            Assert.Equal(clip.Samples!, back.Samples!, (a, b) => MathF.Abs(a - b) < 1e-4f);
        }
        finally
        {
            // File.Delete does nothing when the file is absent, so a failed write still reports
            // its own error.
            File.Delete(path);
        }
    }
}
