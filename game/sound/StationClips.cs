using Forecourt.Engine;
using static Forecourt.Engine.AudioSynth;

/// <summary>
/// The station's sounds, made in code once per run: each recipe is a few shaped partials and filtered noise.
/// One-shots ring out before they end in silence; loops are rendered past their end and joined so they run on
/// without a click or a swell, and hold a whole number of every rhythm in them. The music bed is
/// <see cref="CalmMusic"/>. Every level and length of the game's sound is set here, and how loud each plays in
/// the mix beside them in <see cref="GameSounds"/>.
/// </summary>
public sealed class StationClips
{
    const int Rate = AudioClip.DefaultSampleRate;

    static StationClips? _made;

    /// <summary>Eight bars take some 20-30 ms, so six steps make the music with no frame held long.</summary>
    public const int MusicBarsPerStep = 8;

    static Task<StationClips>? _early;

    /// <summary>The clips, made the first time they are asked for; they never change, so every run of the process shares them.</summary>
    public static StationClips Instance => _made ?? Make().Last()!;

    /// <summary>
    /// Starts making the clips on a worker, for a start that has processor time to spare while its window opens;
    /// <see cref="Make"/> then gives them in one step, waiting for the worker if it has not finished, so the steps a
    /// boot takes do not depend on the worker's speed.
    /// </summary>
    public static void MakeEarly() => _early ??= Task.Run(static () => Steps().Last()!);

    /// <summary>
    /// Makes the clips a step at a time, for a boot job to take one step a frame: the one-shots and loops first,
    /// then the music <see cref="MusicBarsPerStep"/> bars a step. Steps give null until the last, which gives the
    /// clips. A fixed number of steps, not a time budget, so a run starts the same on any machine. Once made (or
    /// made early), one step gives them.
    /// </summary>
    public static IEnumerable<StationClips?> Make()
    {
        if (_made is null && _early is { } early) _made = early.GetAwaiter().GetResult();
        if (_made is not null)
        {
            yield return _made;
            yield break;
        }
        foreach (var step in Steps()) yield return step is null ? null : _made ??= step;
    }

    /// <summary>A new set of the clips, a step at a time (see <see cref="Make"/>); touches no shared state, so any thread may run it.</summary>
    static IEnumerable<StationClips?> Steps()
    {
        var clips = new StationClips();
        var music = CalmMusic.NewRendering();
        for (int bar = 0; bar < CalmMusic.BarCount; bar++)
        {
            if (bar % MusicBarsPerStep == 0) yield return null;
            music.RenderBar(bar);
        }
        clips.Music = music.Finish(GameSounds.MUSIC_CALM);
        yield return clips;
    }

    public readonly AudioClip Till = OneShot(GameSounds.TILL, 1.45f, 0.8f, CashRegister);
    public readonly AudioClip Coin = OneShot(GameSounds.COIN, 0.95f, 0.7f, CoinChime);
    public readonly AudioClip Door = OneShot(GameSounds.DOOR, 0.4f, 0.75f, CarDoor);
    public readonly AudioClip Horn = OneShot(GameSounds.HORN, 0.8f, 0.55f, HornHonks);
    public readonly AudioClip Tap = OneShot(GameSounds.TAP, 0.2f, 0.6f, WoodTick);
    public readonly AudioClip Whoosh = OneShot(GameSounds.WHOOSH, 0.8f, 0.6f, AirWhoosh);
    public readonly AudioClip PanelOpen = OneShot(GameSounds.PANEL_OPEN, 0.25f, 0.45f, b => Blip(b, 620f, 930f));
    public readonly AudioClip PanelClose = OneShot(GameSounds.PANEL_CLOSE, 0.25f, 0.45f, b => Blip(b, 880f, 560f));
    public readonly AudioClip Unlock = OneShot(GameSounds.UNLOCK, 1.7f, 0.7f, UnlockArpeggio);
    public readonly AudioClip Upgrade = OneShot(GameSounds.UPGRADE, 1.55f, 0.7f, UpgradeChime);
    public readonly AudioClip TopLevel = OneShot(GameSounds.TOP_LEVEL, 2.3f, 0.75f, TopLevelFanfare);
    public readonly AudioClip PumpLoop = Loop(GameSounds.PUMP_LOOP, 2f, 0.35f, PumpHum, PumpRush);
    public readonly AudioClip BrushLoop = Loop(GameSounds.BRUSH_LOOP, 2f, 0.4f, BrushMotor, BrushSwish);

    /// <summary>The music bed, made last.</summary>
    public AudioClip Music { get; private set; } = null!;

    StationClips() { }

    /// <summary>Every clip, for listing and checking.</summary>
    public IEnumerable<AudioClip> All => [Till, Coin, Door, Horn, Tap, Whoosh, PanelOpen, PanelClose, Unlock, Upgrade, TopLevel, PumpLoop, BrushLoop, Music];

    /// <summary>The fade at a one-shot's end; everything in it has already died away.</summary>
    public const float OneShotFadeOut = 0.06f;

    static AudioClip OneShot(string name, float seconds, float peak, Action<float[]> draw)
    {
        var samples = Buffer(seconds, Rate);
        draw(samples);
        FadeEdges(samples, Rate, fadeIn: 0.001f, fadeOut: OneShotFadeOut);
        Normalise(samples, peak);
        return AudioClip.FromSamples(name, samples, 1, Rate);
    }

    /// <summary>
    /// A steady sound rendered a quarter second past the loop and cross-faded into its start: its tones (which
    /// fit the loop in whole cycles, so their continuation is in phase with the start) linearly, its noise with
    /// equal power, so neither swells nor dips at the join.
    /// </summary>
    static AudioClip Loop(string name, float seconds, float peak, Action<float[]> tones, Action<float[]> noise)
    {
        const float Fade = 0.25f;
        int loop = (int)(seconds * Rate), fade = (int)(Fade * Rate);
        var tonal = Buffer(seconds + Fade, Rate);
        var noisy = Buffer(seconds + Fade, Rate);
        tones(tonal);
        noise(noisy);
        var samples = CrossfadeLoop(tonal, loop, fade, CrossfadeShape.Linear);
        var rush = CrossfadeLoop(noisy, loop, fade, CrossfadeShape.EqualPower);
        for (int i = 0; i < samples.Length; i++) samples[i] += rush[i];
        Normalise(samples, peak);
        return AudioClip.FromSamples(name, samples, 1, Rate);
    }

    internal static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    static Func<float, float> Constant(float value) => _ => value;

    /// <summary>A struck bell or bar: partials at the ratios, each dying away faster the higher it is.</summary>
    internal static void Struck(float[] b, int rate, float at, float frequency, float amplitude, float decay, ReadOnlySpan<(float Ratio, float Amplitude, float Decay)> partials, float length = float.PositiveInfinity)
    {
        foreach (var (ratio, amp, d) in partials)
            if (frequency * ratio < rate / 2.2f) AddTone(b, rate, at, frequency * ratio, amplitude * amp, 0.002f, decay * d, length, 0.15f);
    }

    internal static readonly (float Ratio, float Amplitude, float Decay)[] BellPartials = [(1f, 1f, 1f), (2.01f, 0.45f, 0.5f), (2.76f, 0.3f, 0.3f), (5.4f, 0.12f, 0.12f), (8.93f, 0.05f, 0.06f)];
    internal static readonly (float Ratio, float Amplitude, float Decay)[] MarimbaPartials = [(1f, 1f, 1f), (3.99f, 0.22f, 0.18f), (10.1f, 0.06f, 0.05f)];
    internal static readonly (float Ratio, float Amplitude, float Decay)[] PianoPartials = [(1f, 1f, 1f), (2f, 0.28f, 0.45f), (3f, 0.1f, 0.25f), (7f, 0.03f, 0.06f)];

    // ---- one-shots ----------------------------------------------------------------------------------------------

    /// <summary>The drawer's clunk and rattle, then the bell, rung twice.</summary>
    static void CashRegister(float[] b)
    {
        AddTone(b, Rate, 0f, 170f, 0.5f, 0.001f, 0.04f, endFrequency: 110f, glide: 0.03f);
        AddNoise(b, Rate, 0f, 0.09f, t => 0.5f * MathF.Exp(-t / 0.02f), Constant(2600f), NoiseShape.BandPass, 3f, seed: 11);
        AddNoise(b, Rate, 0.03f, 0.08f, t => 0.25f * MathF.Exp(-t / 0.03f), Constant(5200f), NoiseShape.BandPass, 2f, seed: 12);
        Struck(b, Rate, 0.05f, 2093f, 0.6f, 0.2f, BellPartials);
        Struck(b, Rate, 0.16f, 2637f, 0.75f, 0.25f, BellPartials);
    }

    /// <summary>Two quick bright notes, the second ringing on.</summary>
    static void CoinChime(float[] b)
    {
        Struck(b, Rate, 0f, 988f, 0.6f, 0.08f, BellPartials, length: 0.07f);
        Struck(b, Rate, 0.07f, 1319f, 0.8f, 0.15f, BellPartials);
        AddNoise(b, Rate, 0.07f, 0.04f, t => 0.03f * MathF.Exp(-t / 0.008f), Constant(7000f), NoiseShape.HighPass, 0.7f, seed: 21);
    }

    /// <summary>
    /// The latch's click and the door's damped thump: its body rings in the panel's modes around 150-300 Hz,
    /// where small speakers still play, over a little low weight.
    /// </summary>
    static void CarDoor(float[] b)
    {
        AddNoise(b, Rate, 0f, 0.015f, t => 0.4f * MathF.Exp(-t / 0.003f), Constant(3800f), NoiseShape.BandPass, 1.5f, seed: 31);
        AddTone(b, Rate, 0.012f, 88f, 0.35f, 0.003f, 0.05f, endFrequency: 62f, glide: 0.05f);
        AddTone(b, Rate, 0.012f, 240f, 0.8f, 0.002f, 0.05f, endFrequency: 175f, glide: 0.04f);
        AddTone(b, Rate, 0.012f, 330f, 0.35f, 0.002f, 0.03f, endFrequency: 270f, glide: 0.03f);
        AddNoise(b, Rate, 0.012f, 0.2f, t => 1.4f * MathF.Exp(-t / 0.03f), Constant(220f), NoiseShape.BandPass, 1.2f, seed: 32);
        AddNoise(b, Rate, 0.012f, 0.12f, t => 0.25f * MathF.Exp(-t / 0.02f), Constant(900f), NoiseShape.LowPass, 0.8f, seed: 33);
        AddTone(b, Rate, 0.02f, 2400f, 0.06f, 0.001f, 0.012f);
    }

    /// <summary>A short and a longer honk on two reedy notes a third apart.</summary>
    static void HornHonks(float[] b)
    {
        foreach (var (at, length) in new[] { (0f, 0.16f), (0.26f, 0.4f) })
            foreach (float fundamental in new[] { 415f, 523f })
                for (int n = 1; n <= 9; n++)
                    AddTone(b, Rate, at, fundamental * n, 1f / MathF.Pow(n, 1.3f), 0.012f, float.PositiveInfinity, length, 0.035f);
    }

    /// <summary>A small wooden block: a hard click and a short knock.</summary>
    static void WoodTick(float[] b)
    {
        AddNoise(b, Rate, 0f, 0.006f, t => 0.5f * MathF.Exp(-t / 0.0015f), Constant(6000f), NoiseShape.HighPass, 0.7f, seed: 41);
        AddTone(b, Rate, 0f, 1650f, 1f, 0.0008f, 0.022f);
        AddTone(b, Rate, 0f, 1650f * 2.8f, 0.3f, 0.0005f, 0.008f);
        AddTone(b, Rate, 0f, 520f, 0.25f, 0.001f, 0.015f);
    }

    /// <summary>Air rushing past: band-passed noise that swells and sweeps up, then falls away.</summary>
    static void AirWhoosh(float[] b)
    {
        AddNoise(b, Rate, 0f, 0.8f, t => MathF.Pow(MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.75f)), 2f) * (1f - 0.4f * t), t => 350f + 2600f * MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.7f)), NoiseShape.BandPass, 3f, seed: 51);
        AddNoise(b, Rate, 0f, 0.8f, t => 0.5f * MathF.Pow(MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.75f)), 3f), Constant(500f), NoiseShape.LowPass, 0.7f, seed: 52);
    }

    /// <summary>A soft tick with a quick glide, up for opening and down for closing.</summary>
    static void Blip(float[] b, float from, float to)
    {
        AddTone(b, Rate, 0f, from, 1f, 0.003f, 0.03f, endFrequency: to, glide: 0.02f);
        AddTone(b, Rate, 0f, from * 2f, 0.2f, 0.002f, 0.015f, endFrequency: to * 2f, glide: 0.02f);
    }

    /// <summary>A bright rising arpeggio whose top note rings on.</summary>
    static void UnlockArpeggio(float[] b)
    {
        int[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++)
            Struck(b, Rate, i * 0.075f, Midi(notes[i]), i == notes.Length - 1 ? 0.9f : 0.6f, i == notes.Length - 1 ? 0.3f : 0.2f, MarimbaPartials);
        Struck(b, Rate, 0.225f, Midi(91), 0.15f, 0.25f, BellPartials);
    }

    /// <summary>Two rising notes.</summary>
    static void UpgradeChime(float[] b)
    {
        Struck(b, Rate, 0f, Midi(76), 0.7f, 0.3f, MarimbaPartials);
        Struck(b, Rate, 0.09f, Midi(83), 0.9f, 0.25f, MarimbaPartials);
        Struck(b, Rate, 0.09f, Midi(95), 0.08f, 0.3f, BellPartials);
    }

    /// <summary>A quick run up to a full chord that rings, with a sparkle on top.</summary>
    static void TopLevelFanfare(float[] b)
    {
        int[] run = [72, 76, 79, 84, 88];
        for (int i = 0; i < run.Length; i++) Struck(b, Rate, i * 0.06f, Midi(run[i]), 0.55f, 0.2f, MarimbaPartials);
        foreach (int note in new[] { 72, 76, 79, 84, 88 }) Struck(b, Rate, 0.32f, Midi(note), 0.45f, 0.4f, PianoPartials);
        Struck(b, Rate, 0.32f, Midi(96), 0.15f, 0.3f, BellPartials);
        AddNoise(b, Rate, 0.32f, 0.6f, t => 0.03f * MathF.Exp(-t / 0.15f), Constant(8000f), NoiseShape.HighPass, 0.7f, seed: 61);
    }

    // ---- loops ------------------------------------------------------------------------------------------------------

    /// <summary>The pump's motor hum: whole cycles of 110 Hz and its overtones in the loop.</summary>
    static void PumpHum(float[] b)
    {
        foreach (var (n, amp) in new[] { (1, 0.5f), (2, 0.35f), (3, 0.2f), (4, 0.12f), (6, 0.05f) })
            AddTone(b, Rate, 0f, 110f * n, amp, 0.001f, float.PositiveInfinity);
    }

    /// <summary>The soft rush of fuel through the hose, pulsing three times a second (six pulses a loop).</summary>
    static void PumpRush(float[] b)
    {
        AddNoise(b, Rate, 0f, b.Length / (float)Rate, t => 0.9f * (1f + 0.25f * MathF.Sin(2 * MathF.PI * 3f * t)), Constant(700f), NoiseShape.LowPass, 0.8f, seed: 71);
        AddNoise(b, Rate, 0f, b.Length / (float)Rate, Constant(0.12f), Constant(2400f), NoiseShape.BandPass, 1f, seed: 72);
    }

    /// <summary>The brushes' motor: whole cycles of 60 Hz.</summary>
    static void BrushMotor(float[] b) => AddTone(b, Rate, 0f, 60f, 0.12f, 0.001f, float.PositiveInfinity);

    /// <summary>
    /// The brushes' swish as they turn, every half second and brighter every other time (four swishes and two
    /// sweeps a loop), over the motor's rumble and the water's spray, whose hiss stays under 4 kHz.
    /// </summary>
    static void BrushSwish(float[] b)
    {
        float seconds = b.Length / (float)Rate;
        // A band twice as wide lets through twice the noise: the brighter swish is scaled down to sound as loud.
        static float Centre(float t) => 1500f + 500f * MathF.Sin(2 * MathF.PI * t);
        AddNoise(b, Rate, 0f, seconds, t => (0.25f + 0.75f * MathF.Pow(MathF.Abs(MathF.Sin(2 * MathF.PI * t)), 3f)) * MathF.Sqrt(1500f / Centre(t)), Centre, NoiseShape.BandPass, 0.9f, seed: 81);
        AddNoise(b, Rate, 0f, seconds, Constant(0.5f), Constant(180f), NoiseShape.LowPass, 0.7f, seed: 82);
        AddNoise(b, Rate, 0f, seconds, Constant(0.1f), Constant(2200f), NoiseShape.BandPass, 0.6f, seed: 83);
        // The band-passes' upper skirts would still leave a hiss over it all.
        Filter(b, Rate, 4500f);
    }
}
