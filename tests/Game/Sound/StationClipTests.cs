using Forecourt.Engine;
using static Forecourt.Game.Tests.Sound.Listening;

namespace Forecourt.Game.Tests.Sound;

/// <summary>
/// The sounds made in code as a player hears them: loud enough and never clipped, one-shots ringing out before
/// they end in silence, loops joining without a click or a swell, a music bed that takes minutes to come round,
/// and a mix in which each sound keeps its rank.
/// </summary>
public sealed class StationClipTests
{
    static readonly StationClips Clips = StationClips.Instance;

    static readonly string[] Loops = [GameSounds.PUMP_LOOP, GameSounds.BRUSH_LOOP, GameSounds.MUSIC_CALM];

    public static TheoryData<string> Names => new(Clips.All.Select(c => c.Name));

    public static TheoryData<string> OneShots => new(Clips.All.Select(c => c.Name).Except(Loops));

    static AudioClip Clip(string name) => Clips.All.Single(c => c.Name == name);

    static float LargestStep(float[] s)
    {
        float step = 0f;
        for (int i = 1; i < s.Length; i++) step = MathF.Max(step, MathF.Abs(s[i] - s[i - 1]));
        return step;
    }

    /// <summary>How loud a group's clip is where it is loudest, at the volume the mix plays it.</summary>
    static float Played(GameSounds.Level level)
    {
        var clip = Clip(level.Group);
        return Loudness(clip.Samples!, clip.SampleRate, Loops.Contains(level.Group)) + 20 * MathF.Log10(level.Volume);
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
    [MemberData(nameof(OneShots))]
    public void A_one_shot_is_short_rings_out_before_its_fade_and_starts_and_ends_in_silence(string name)
    {
        var clip = Clip(name);
        var s = clip.Samples!;
        Assert.InRange(clip.Length, 0.05f, 2.5f);
        Assert.Equal(0f, s[0], 4);
        Assert.Equal(0f, s[^1], 4);
        // Whatever rings has died away to -40 dB before the last fade, which only keeps the end from clicking.
        int fade = (int)(StationClips.OneShotFadeOut * clip.SampleRate);
        float beforeFade = Peak(s.AsSpan(s.Length - fade - clip.SampleRate / 50, clip.SampleRate / 50));
        Assert.True(beforeFade <= 0.01f * Peak(s), $"{name} still rings at {20 * MathF.Log10(beforeFade / Peak(s)):0.0} dB of its peak when its fade-out starts");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_loop_runs_from_its_end_into_its_start_as_smoothly_as_anywhere_within_it(string name)
    {
        if (!Loops.Contains(name)) return;
        var s = Clip(name).Samples!;
        Assert.True(MathF.Abs(s[0] - s[^1]) <= LargestStep(s), name + " joins without a jump");
        int tenth = Clip(name).SampleRate / 10;
        Assert.True(Peak(s.AsSpan(0, tenth)) > 0.05f * Peak(s) && Peak(s.AsSpan(s.Length - tenth)) > 0.05f * Peak(s), name + " is not faded at the join");
    }

    /// <summary>Each steady loop, and the beat of its rhythm: a window of whole beats hears the same level anywhere, unless the join swells or dips.</summary>
    public static TheoryData<string, float> SteadyLoops => new()
    {
        { GameSounds.PUMP_LOOP, 1f / 3f },
        { GameSounds.BRUSH_LOOP, 0.5f },
    };

    [Theory]
    [MemberData(nameof(SteadyLoops))]
    public void A_steady_loop_keeps_its_loudness_across_the_join(string name, float beat)
    {
        var clip = Clip(name);
        var s = clip.Samples!;
        Assert.True(s.Length % (int)MathF.Round(beat * clip.SampleRate) == 0, $"{name} holds a whole number of its beats");
        var curve = LevelCurve(s, clip.SampleRate, loop: true, windowSeconds: beat);
        Assert.True(curve.Max() - curve.Min() < 1f, $"{name}'s loudness moves by {curve.Max() - curve.Min():0.00} dB round the loop (loudest at {Array.IndexOf(curve, curve.Max()) * 0.01f:0.00} s)");
    }

    [Fact]
    public void The_music_takes_over_two_minutes_to_come_round_and_no_four_bars_of_it_are_another_four_again()
    {
        var music = Clip(GameSounds.MUSIC_CALM);
        Assert.True(music.Length >= 120f, $"the music repeats after {music.Length:0.0} s");
        Assert.Equal(CalmMusic.BarCount * CalmMusic.BarSeconds, music.Length, 2);

        var s = music.Samples!;
        int fourBars = (int)MathF.Round(4 * CalmMusic.BarSeconds * music.SampleRate);
        int blocks = CalmMusic.BarCount / 4;
        for (int a = 0; a < blocks; a++)
            for (int b = a + 1; b < blocks; b++)
            {
                double r = Correlation(s.AsSpan(a * fourBars, fourBars), s.AsSpan(b * fourBars, fourBars));
                Assert.True(r < 0.9, $"bars {4 * a + 1}-{4 * a + 4} and {4 * b + 1}-{4 * b + 4} correlate at {r:0.000}");
            }
    }

    /// <summary>Where a sound's energy must (or must not) lie to be heard as meant.</summary>
    public static TheoryData<string, string, float, float, float, float> Bands => new()
    {
        // A door's body is where laptop and phone speakers still play, not in the rumble below them.
        { "the door's body", GameSounds.DOOR, 150f, 300f, 0.4f, 1f },
        { "the door's rumble", GameSounds.DOOR, 0f, 120f, 0f, 0.3f },
        { "the music's deep bass", GameSounds.MUSIC_CALM, 0f, 120f, 0f, 0.35f },
        // Water's spray, not hiss.
        { "the brushes' hiss", GameSounds.BRUSH_LOOP, 10000f, 1e6f, 0f, 0.03f },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void Each_sound_has_its_energy_where_it_is_heard(string what, string name, float fromHz, float toHz, float least, float most)
    {
        var clip = Clip(name);
        double share = BandShare(clip.Samples!, clip.SampleRate, fromHz, toHz);
        Assert.True(share >= least && share <= most, $"{what}: {share:P0} of the energy between {fromHz} and {toHz} Hz, not {least:P0} to {most:P0}");
    }

    [Fact]
    public void As_played_every_sound_keeps_its_rank_in_the_mix()
    {
        Assert.Equal(Clips.All.Select(c => c.Name).Order(), GameSounds.Mix.Select(l => l.Group).Order());
        var loudness = GameSounds.Mix.ToDictionary(l => l, Played);
        string Figures(SoundRank rank) => string.Join(", ", loudness.Where(p => p.Key.Rank == rank).Select(p => $"{p.Key.Group} {p.Value:0.0}"));
        var ranks = Enum.GetValues<SoundRank>();
        for (int i = 1; i < ranks.Length; i++)
        {
            float loudestBelow = loudness.Where(p => p.Key.Rank == ranks[i - 1]).Max(p => p.Value);
            float quietest = loudness.Where(p => p.Key.Rank == ranks[i]).Min(p => p.Value);
            Assert.True(quietest >= loudestBelow + 1f, $"{ranks[i]} ({Figures(ranks[i])} dB) is not a decibel over {ranks[i - 1]} ({Figures(ranks[i - 1])} dB)");
        }
    }

    [Fact]
    public void The_worst_pile_up_of_the_station_stays_under_full_scale_at_the_output()
    {
        // The till, a coin and a door at one instant, peak on peak, over the music's loudest moment and both loops
        // at theirs: the most the mix can ever sum to, as the desktop's output gets it (stereo, every voice centred).
        string[] piled = [GameSounds.TILL, GameSounds.COIN, GameSounds.DOOR, GameSounds.MUSIC_CALM, GameSounds.PUMP_LOOP, GameSounds.BRUSH_LOOP];
        const int Rate = AudioClip.DefaultSampleRate, Around = Rate / 2;
        var mixed = new float[2 * 2 * Around];
        foreach (string name in piled)
        {
            var clip = Clip(name);
            var s = clip.Samples!;
            float volume = GameSounds.Mix.Single(l => l.Group == name).Volume;
            int peakAt = Array.IndexOf(s, s.MaxBy(MathF.Abs));
            // Read at the output's rate, each sound lined up so its peak lands in the middle, with its peak's sign.
            float sign = MathF.Sign(s[peakAt]), step = clip.SampleRate / (float)Rate;
            for (int i = 0; i < 2 * Around; i++)
            {
                int j = peakAt + (int)MathF.Round((i - Around) * step);
                if (Loops.Contains(name)) j = ((j % s.Length) + s.Length) % s.Length;
                else if (j < 0 || j >= s.Length) continue;
                mixed[2 * i] += sign * volume * s[j];
                mixed[2 * i + 1] += sign * volume * s[j];
            }
        }
        new OutputLimiter(Rate).Process(mixed, 2);
        Assert.True(Peak(mixed) < 1f, $"the output reaches {20 * MathF.Log10(Peak(mixed)):0.0} dBFS");
    }
}
