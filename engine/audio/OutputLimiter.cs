namespace Forecourt.Engine;

/// <summary>
/// Keeps the mixed output under a ceiling, however many sounds pile up: a frame that would pass the ceiling turns
/// the gain down at once, so nothing ever does, and the gain comes back up over the release, so a pile-up ducks
/// for a moment instead of clipping. Sound under the ceiling with the gain recovered passes untouched. It works
/// in place on interleaved frames, keeps its gain from one block to the next (one limiter per output stream) and
/// allocates nothing, so it can run in the audio thread's callback.
/// </summary>
public sealed class OutputLimiter
{
    /// <summary>-1 dBFS: a little room for the conversion to the device's format.</summary>
    public const float DefaultCeiling = 0.891f;

    public const float DefaultReleaseSeconds = 0.15f;

    readonly float _recovery;

    public OutputLimiter(int sampleRate, float ceiling = DefaultCeiling, float releaseSeconds = DefaultReleaseSeconds)
    {
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        if (!(ceiling > 0f && ceiling <= 1f)) throw new ArgumentOutOfRangeException(nameof(ceiling), ceiling, "The ceiling is a level above 0 and at most full scale (1).");
        if (!(releaseSeconds > 0f) || float.IsInfinity(releaseSeconds)) throw new ArgumentOutOfRangeException(nameof(releaseSeconds), releaseSeconds, "The release must be a positive number of seconds.");
        Ceiling = ceiling;
        _recovery = MathF.Exp(-1f / (releaseSeconds * sampleRate));
    }

    public float Ceiling { get; }

    /// <summary>The gain now: 1 when the limiter has let go.</summary>
    public float Gain { get; private set; } = 1f;

    public void Process(Span<float> interleaved, int channels)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A stream has at least one channel.");
        if (interleaved.Length % channels != 0) throw new ArgumentException($"{interleaved.Length} samples are not whole frames of {channels} channels.", nameof(interleaved));
        float gain = Gain;
        for (int frame = 0; frame < interleaved.Length; frame += channels)
        {
            var samples = interleaved.Slice(frame, channels);
            float peak = 0f;
            foreach (float s in samples) peak = MathF.Max(peak, MathF.Abs(s));
            gain = 1f - (1f - gain) * _recovery;
            if (peak * gain > Ceiling) gain = Ceiling / peak;
            // The clamp only catches the last bit of rounding in the division.
            foreach (ref float s in samples) s = Math.Clamp(s * gain, -Ceiling, Ceiling);
        }
        Gain = gain;
    }
}
