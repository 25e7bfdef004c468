namespace Forecourt.Engine;

/// <summary>
/// A sound: a name, its length and format, and either its samples (interleaved 32-bit float PCM,
/// -1..1) or the path of a file the audio device decodes itself.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    AudioClip(string name, float length, int channels, int sampleRate, float[]? samples, string? filePath)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("An audio clip needs a name.", nameof(name));
        CheckFormat(channels, sampleRate);
        if (!(length >= 0f) || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length), length, "The length must be a finite number of seconds, not negative.");
        Name = name;
        Length = length;
        Channels = channels;
        SampleRate = sampleRate;
        Samples = samples;
        FilePath = filePath;
    }

    static void CheckFormat(int channels, int sampleRate)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), channels, "An audio clip has at least one channel.");
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
    }

    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    public int Channels { get; }
    public int SampleRate { get; }

    /// <summary>Interleaved samples, or null for a clip played from <see cref="FilePath"/>.</summary>
    public float[]? Samples { get; }

    public string? FilePath { get; }

    /// <summary>Frames (one sample per channel) in the clip.</summary>
    public int SampleFrames => Samples is null ? (int)MathF.Round(Length * SampleRate) : Samples.Length / Channels;

    /// <summary>A clip from interleaved samples; the length follows from their number.</summary>
    public static AudioClip FromSamples(string name, float[] samples, int channels = 1, int sampleRate = DefaultSampleRate) =>
        FromSamples(name, samples, channels, sampleRate, null);

    static AudioClip FromSamples(string name, float[] samples, int channels, int sampleRate, string? filePath)
    {
        ArgumentNullException.ThrowIfNull(samples);
        CheckFormat(channels, sampleRate);
        if (samples.Length % channels != 0)
            throw new ArgumentException($"Clip '{name}': {samples.Length} samples don't divide into {channels} channels.", nameof(samples));
        return new AudioClip(name, (float)((double)(samples.Length / channels) / sampleRate), channels, sampleRate, samples, filePath);
    }

    /// <summary>A clip the device plays from a file (for formats the engine doesn't decode); its length must be given.</summary>
    public static AudioClip FromFile(string name, string filePath, float length, int channels = 2, int sampleRate = DefaultSampleRate)
    {
        if (string.IsNullOrEmpty(filePath)) throw new ArgumentException($"Clip '{name}' needs a file path.", nameof(filePath));
        return new AudioClip(name, length, channels, sampleRate, null, filePath);
    }

    /// <summary>Reads a PCM or float WAV file into a clip; a damaged file throws <see cref="InvalidDataException"/> naming it.</summary>
    public static AudioClip LoadWav(string name, string filePath)
    {
        var (samples, channels, rate) = WavReader.Read(filePath);
        if (rate < 1) throw new InvalidDataException($"Audio file '{filePath}' is not a usable WAV file: its sample rate is {rate}");
        return FromSamples(name, samples, channels, rate, filePath);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
