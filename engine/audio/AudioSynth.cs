namespace Forecourt.Engine;

/// <summary>
/// Mono clips made in code, for sounds that need no file. The simple clips (<see cref="Tone"/>, <see cref="Chirp"/>,
/// <see cref="Noise"/>) fade in and out over a few milliseconds so they start and stop without a click; the
/// building blocks below (<see cref="AddTone"/>, <see cref="AddNoise"/>, <see cref="Filter"/>, <see cref="FoldTail"/>,
/// <see cref="CrossfadeLoop"/>) add shaped partials and filtered noise into a buffer, for richer sounds and
/// loops that join without a click.
/// </summary>
public static class AudioSynth
{
    const float EdgeSeconds = 0.005f;

    /// <summary>Below this an exponentially decaying partial is dropped (-80 dB).</summary>
    const float Inaudible = 1e-4f;

    /// <summary>How filtered noise is shaped.</summary>
    public enum NoiseShape
    {
        LowPass,
        BandPass,
        HighPass,
    }

    /// <summary>
    /// How <see cref="CrossfadeLoop"/> weighs the two sides of its fade. A tone whose continuation is in phase with
    /// its start needs weights that sum to one (linear), or the join swells by up to 3 dB; unrelated noise needs
    /// weights whose squares sum to one (equal power), or the join dips by 3 dB.
    /// </summary>
    public enum CrossfadeShape
    {
        EqualPower,
        Linear,
    }

    /// <summary>A sine tone.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float volume = 0.5f, int sampleRate = AudioClip.DefaultSampleRate) =>
        Chirp(name, frequency, frequency, seconds, volume, sampleRate);

    /// <summary>A sine sweep from one frequency to another.</summary>
    public static AudioClip Chirp(string name, float startFrequency, float endFrequency, float seconds, float volume = 0.5f, int sampleRate = AudioClip.DefaultSampleRate)
    {
        var samples = Buffer(seconds, sampleRate);
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = samples.Length > 1 ? (double)i / (samples.Length - 1) : 0;
            double f = startFrequency + (endFrequency - startFrequency) * t;
            samples[i] = (float)Math.Sin(phase) * volume * Envelope(i, samples.Length, sampleRate);
            phase += 2 * Math.PI * f / sampleRate;
        }
        return AudioClip.FromSamples(name, samples, 1, sampleRate);
    }

    /// <summary>A burst of white noise that dies away; the same seed gives the same clip.</summary>
    public static AudioClip Noise(string name, float seconds, float volume = 0.5f, int seed = 1, int sampleRate = AudioClip.DefaultSampleRate)
    {
        var samples = Buffer(seconds, sampleRate);
        var random = new Random(seed);
        for (int i = 0; i < samples.Length; i++)
        {
            float decay = 1f - (float)i / samples.Length;
            samples[i] = (float)(random.NextDouble() * 2 - 1) * volume * decay * Envelope(i, samples.Length, sampleRate);
        }
        return AudioClip.FromSamples(name, samples, 1, sampleRate);
    }

    /// <summary>A silent buffer of the given length, to build a sound in.</summary>
    public static float[] Buffer(float seconds, int sampleRate = AudioClip.DefaultSampleRate)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A clip's length must be a finite number of seconds, not negative.");
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        return new float[(int)MathF.Round(seconds * sampleRate)];
    }

    /// <summary>
    /// Adds a sine partial starting at <paramref name="start"/> seconds: it rises linearly over
    /// <paramref name="attack"/>, dies away exponentially with the time constant <paramref name="decay"/> (infinity
    /// holds it), and ends with a linear <paramref name="release"/> after <paramref name="length"/> seconds (or once
    /// it is inaudible). The pitch glides exponentially toward <paramref name="endFrequency"/> with the time constant
    /// <paramref name="glide"/>. Whatever falls past the buffer's end is dropped.
    /// </summary>
    public static void AddTone(float[] buffer, int sampleRate, float start, float frequency, float amplitude, float attack, float decay,
        float length = float.PositiveInfinity, float release = 0.02f, float endFrequency = float.NaN, float glide = 0.05f)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        if (!(frequency > 0f) || !(amplitude >= 0f) || !(attack >= 0f) || !(decay > 0f) || !(release >= 0f))
            throw new ArgumentOutOfRangeException(nameof(frequency), $"A partial needs a positive frequency and decay and no negative amplitude, attack or release (got {frequency} Hz, amplitude {amplitude}, attack {attack}, decay {decay}, release {release}).");
        if (amplitude == 0f) return;
        float audible = float.IsPositiveInfinity(decay) ? float.PositiveInfinity : attack + decay * MathF.Log(amplitude / Inaudible);
        float end = MathF.Min(audible, float.IsFinite(length) ? length + release : float.PositiveInfinity);
        int first = Math.Max(0, (int)MathF.Ceiling(start * sampleRate));
        int last = (int)Math.Min(buffer.Length, float.IsFinite(end) ? Math.Ceiling((start + end) * sampleRate) : buffer.Length);
        bool glides = !float.IsNaN(endFrequency);
        double dt = 1.0 / sampleRate, phase = 2 * Math.PI * frequency * (first * dt - start);
        double decayStep = float.IsPositiveInfinity(decay) ? 1.0 : Math.Exp(-dt / decay);
        double level = Math.Exp(-Math.Max(0.0, first * dt - start) / decay);
        // A steady pitch turns a phasor by a fixed step (no sine per sample); a glide accumulates its phase.
        double step = 2 * Math.PI * frequency * dt, stepCos = Math.Cos(step), stepSin = Math.Sin(step);
        double cos = Math.Cos(phase), sin = Math.Sin(phase);
        if (!glides)
        {
            // Three stretches (the attack's rise, the held body, the release's fall), so the long body runs without
            // a branch: a two-minute piece adds thousands of these.
            int releaseFrom = Math.Clamp(float.IsFinite(length) ? (int)Math.Floor((start + (double)length) * sampleRate) + 1 : last, first, last);
            int bodyFrom = Math.Clamp(attack > 0f ? (int)Math.Ceiling((start + (double)attack) * sampleRate) : first, first, releaseFrom);
            for (int i = first; i < bodyFrom; i++)
                Turn(buffer, i, amplitude * level * Math.Min(1.0, (i * dt - start) / attack), ref level, decayStep, ref cos, ref sin, stepCos, stepSin);
            for (int i = bodyFrom; i < releaseFrom; i++)
                Turn(buffer, i, amplitude * level, ref level, decayStep, ref cos, ref sin, stepCos, stepSin);
            for (int i = releaseFrom; i < last; i++)
            {
                double fall = release > 0f ? Math.Max(0.0, 1.0 - (i * dt - start - length) / release) : 0.0;
                double rise = attack > 0f ? Math.Min(1.0, (i * dt - start) / attack) : 1.0;
                Turn(buffer, i, amplitude * level * fall * rise, ref level, decayStep, ref cos, ref sin, stepCos, stepSin);
            }
            return;
        }
        for (int i = first; i < last; i++)
        {
            double t = i * dt - start;
            double gain = level * (attack > 0f && t < attack ? t / attack : 1.0);
            if (t > length) gain *= release > 0f ? Math.Max(0.0, 1.0 - (t - length) / release) : 0.0;
            buffer[i] += (float)(amplitude * gain * Math.Sin(phase));
            phase += 2 * Math.PI * (endFrequency + (frequency - endFrequency) * Math.Exp(-t / glide)) * dt;
            level *= decayStep;
        }
    }

    /// <summary>Adds one sample of a steady partial and turns its phasor and its decay on by a sample.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static void Turn(float[] buffer, int i, double gain, ref double level, double decayStep, ref double cos, ref double sin, double stepCos, double stepSin)
    {
        buffer[i] += (float)(gain * sin);
        (cos, sin) = (cos * stepCos - sin * stepSin, sin * stepCos + cos * stepSin);
        level *= decayStep;
    }

    /// <summary>
    /// Adds filtered white noise from <paramref name="start"/> for <paramref name="seconds"/>: its loudness and its
    /// cutoff (or centre, for band-pass) follow functions of the time into the noise, and <paramref name="resonance"/>
    /// (0.5 gentle .. 4 sharp) sharpens the filter. The filter settles before the noise starts, and the same seed
    /// gives the same noise.
    /// </summary>
    public static void AddNoise(float[] buffer, int sampleRate, float start, float seconds, Func<float, float> amplitude, Func<float, float> cutoff,
        NoiseShape shape = NoiseShape.BandPass, float resonance = 0.7f, int seed = 1)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentNullException.ThrowIfNull(amplitude);
        ArgumentNullException.ThrowIfNull(cutoff);
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        if (!(resonance > 0f)) throw new ArgumentOutOfRangeException(nameof(resonance), resonance, "The filter's resonance must be positive.");
        var random = new Random(seed);
        var filter = new StateVariableFilter(sampleRate, resonance);
        int first = (int)MathF.Ceiling(start * sampleRate), count = (int)MathF.Round(seconds * sampleRate);
        int settle = sampleRate / 20;
        for (int n = -settle; n < count; n++)
        {
            float t = Math.Max(0, n) / (float)sampleRate;
            double output = filter.Step(random.NextDouble() * 2 - 1, cutoff(t), shape);
            int i = first + n;
            if (n < 0 || i < 0 || i >= buffer.Length) continue;
            buffer[i] += (float)(output * amplitude(t));
        }
    }

    /// <summary>
    /// Filters a finished sound in place, for taming what the sounds added into it left too bright (or too dull):
    /// the same filter as <see cref="AddNoise"/>'s, at a fixed cutoff.
    /// </summary>
    public static void Filter(float[] samples, int sampleRate, float cutoff, NoiseShape shape = NoiseShape.LowPass, float resonance = 0.7f)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        if (!(resonance > 0f)) throw new ArgumentOutOfRangeException(nameof(resonance), resonance, "The filter's resonance must be positive.");
        if (!(cutoff > 0f)) throw new ArgumentOutOfRangeException(nameof(cutoff), cutoff, "The filter's cutoff must be a positive frequency.");
        var filter = new StateVariableFilter(sampleRate, resonance);
        for (int i = 0; i < samples.Length; i++) samples[i] = (float)filter.Step(samples[i], cutoff, shape);
    }

    /// <summary>A state-variable filter: stable while the cutoff stays below a sixth of the sample rate, where it is held.</summary>
    struct StateVariableFilter(int sampleRate, float resonance)
    {
        readonly double _damping = 1.0 / resonance;
        double _low, _band;

        public double Step(double input, float cutoff, NoiseShape shape)
        {
            double fc = Math.Clamp(cutoff, 10f, sampleRate / 6f);
            double f = 2 * Math.Sin(Math.PI * fc / sampleRate);
            _low += f * _band;
            double high = input - _low - _damping * _band;
            _band += f * high;
            return shape switch { NoiseShape.LowPass => _low, NoiseShape.HighPass => high, _ => _band };
        }
    }

    /// <summary>
    /// Makes a loop of the first <paramref name="loopSamples"/> samples of a rendering of sounds that ring on past
    /// the loop's end: the part past the end is added onto the start, as the next time round would hear it.
    /// </summary>
    public static float[] FoldTail(float[] rendered, int loopSamples)
    {
        ArgumentNullException.ThrowIfNull(rendered);
        if (loopSamples < 1 || loopSamples > rendered.Length) throw new ArgumentOutOfRangeException(nameof(loopSamples), loopSamples, $"A loop is 1 to {rendered.Length} samples of its rendering.");
        var loop = rendered[..loopSamples];
        for (int i = loopSamples; i < rendered.Length; i++) loop[i % loopSamples] += rendered[i];
        return loop;
    }

    /// <summary>
    /// Makes a loop of the first <paramref name="loopSamples"/> samples of a steady sound (a hum, a bed of noise)
    /// rendered at least <paramref name="fadeSamples"/> longer: the start fades in while the rendering's
    /// continuation past the end fades out over it, so the end runs on into the start. Tones take a
    /// <see cref="CrossfadeShape.Linear"/> fade, noise an <see cref="CrossfadeShape.EqualPower"/> one.
    /// </summary>
    public static float[] CrossfadeLoop(float[] rendered, int loopSamples, int fadeSamples, CrossfadeShape shape = CrossfadeShape.EqualPower)
    {
        ArgumentNullException.ThrowIfNull(rendered);
        if (loopSamples < 1 || fadeSamples < 1 || fadeSamples > loopSamples || loopSamples + fadeSamples > rendered.Length)
            throw new ArgumentOutOfRangeException(nameof(loopSamples), $"A loop of {loopSamples} samples with a fade of {fadeSamples} needs a rendering that long together, and the fade no longer than the loop (got {rendered.Length}).");
        var loop = rendered[..loopSamples];
        for (int i = 0; i < fadeSamples; i++)
        {
            double x = (i + 0.5) / fadeSamples;
            (double rise, double fall) = shape == CrossfadeShape.Linear ? (x, 1 - x) : (Math.Sin(x * Math.PI / 2), Math.Cos(x * Math.PI / 2));
            loop[i] = (float)(rendered[i] * rise + rendered[loopSamples + i] * fall);
        }
        return loop;
    }

    /// <summary>Scales the samples so their highest peak is <paramref name="peak"/>; silence stays silent.</summary>
    public static void Normalise(float[] samples, float peak)
    {
        ArgumentNullException.ThrowIfNull(samples);
        float max = 0f;
        foreach (float s in samples) max = MathF.Max(max, MathF.Abs(s));
        if (max == 0f) return;
        float scale = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= scale;
    }

    /// <summary>
    /// Fades in over the first <paramref name="fadeIn"/> seconds and out over the last <paramref name="fadeOut"/>,
    /// so a one-shot starts and stops without a click; a short fade-in keeps a sharp attack.
    /// </summary>
    public static void FadeEdges(float[] samples, int sampleRate, float fadeIn = EdgeSeconds, float fadeOut = EdgeSeconds)
    {
        ArgumentNullException.ThrowIfNull(samples);
        float rise = MathF.Max(1f, fadeIn * sampleRate), fall = MathF.Max(1f, fadeOut * sampleRate);
        for (int i = 0; i < samples.Length; i++) samples[i] *= MathF.Min(1f, MathF.Min(i / rise, (samples.Length - 1 - i) / fall));
    }

    static float Envelope(int i, int count, int sampleRate)
    {
        float edge = MathF.Max(1f, EdgeSeconds * sampleRate);
        return MathF.Min(1f, MathF.Min(i / edge, (count - 1 - i) / edge));
    }
}
