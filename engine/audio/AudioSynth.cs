namespace Forecourt.Engine;

/// <summary>
/// Simple mono clips made in code, for sounds that need no file. Every clip fades in and out over a few
/// milliseconds so it starts and stops without a click.
/// </summary>
public static class AudioSynth
{
    const float EdgeSeconds = 0.005f;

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

    static float[] Buffer(float seconds, int sampleRate)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A clip's length must be a finite number of seconds, not negative.");
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        return new float[(int)MathF.Round(seconds * sampleRate)];
    }

    static float Envelope(int i, int count, int sampleRate)
    {
        float edge = MathF.Max(1f, EdgeSeconds * sampleRate);
        return MathF.Min(1f, MathF.Min(i / edge, (count - 1 - i) / edge));
    }
}
