using Forecourt.Engine;

namespace Forecourt.Game.Tests.Sound;

/// <summary>The sounds made in code: loud enough, never clipped, one-shots short and ending in silence, loops joining without a click.</summary>
public sealed class StationClipTests
{
    static readonly StationClips Clips = StationClips.Instance;

    static readonly string[] Loops = [GameSounds.PUMP_LOOP, GameSounds.BRUSH_LOOP, GameSounds.MUSIC_CALM];

    public static TheoryData<string> Names => new(Clips.All.Select(c => c.Name));

    static AudioClip Clip(string name) => Clips.All.Single(c => c.Name == name);

    static float Peak(ReadOnlySpan<float> s)
    {
        float peak = 0f;
        foreach (float x in s) peak = MathF.Max(peak, MathF.Abs(x));
        return peak;
    }

    static float LargestStep(float[] s)
    {
        float step = 0f;
        for (int i = 1; i < s.Length; i++) step = MathF.Max(step, MathF.Abs(s[i] - s[i - 1]));
        return step;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_sound_is_clearly_audible_and_stays_well_below_clipping(string name)
    {
        var samples = Clip(name).Samples!;
        Assert.InRange(Peak(samples), 0.3f, 0.85f);
        Assert.All(samples, s => Assert.True(float.IsFinite(s)));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_one_shot_is_short_and_starts_and_ends_in_silence(string name)
    {
        if (Loops.Contains(name)) return;
        var clip = Clip(name);
        var s = clip.Samples!;
        Assert.InRange(clip.Length, 0.05f, 2.5f);
        Assert.Equal(0f, s[0], 4);
        Assert.Equal(0f, s[^1], 4);
        // The last few milliseconds fade out, so the sound never stops with a click.
        Assert.True(Peak(s.AsSpan(s.Length - clip.SampleRate / 200)) < 0.1f * Peak(s), name + " is quiet at its end");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_loop_runs_from_its_end_into_its_start_as_smoothly_as_anywhere_within_it(string name)
    {
        if (!Loops.Contains(name)) return;
        var s = Clip(name).Samples!;
        Assert.True(MathF.Abs(s[0] - s[^1]) <= LargestStep(s), name + " joins without a jump");
        // Its first and last tenths of a second are as loud as the rest: no fade at the join.
        int tenth = Clip(name).SampleRate / 10;
        Assert.True(Peak(s.AsSpan(0, tenth)) > 0.05f * Peak(s) && Peak(s.AsSpan(s.Length - tenth)) > 0.05f * Peak(s), name + " is not faded at the join");
    }

    [Fact]
    public void The_music_is_eight_whole_bars()
    {
        float bar = 4 * 60f / 92f;
        Assert.Equal(8 * bar, Clip(GameSounds.MUSIC_CALM).Length, 2);
    }
}
