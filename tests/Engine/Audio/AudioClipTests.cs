/*
 * Checks audio clips from their three sources: synthesised samples, WAV files found by name, and
 * files known only by path and length. The constructor points AudioClips at a temporary folder,
 * and WriteWav puts small valid files there so that length, channels and sample values are known
 * in advance. Damaged files are written as raw text instead.
 */
using System.Text;
using Forecourt.Engine;

namespace Forecourt.Engine.Tests.Audio;

public sealed class AudioClipTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly string _folder = Directory.CreateTempSubdirectory("forecourt-audio-").FullName;

    public AudioClipTests() => AudioClips.AssetsFolder = _folder;

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_folder, true);
    }

    [Fact]
    public void Synthesised_clips_have_their_length_and_stay_within_their_volume()
    {
        // 0.25 s at 8000 samples a second gives the 2000 frames expected below.
        var tone = AudioSynth.Tone("tone", 440, 0.25f, 0.5f, 8000);
        var chirp = AudioSynth.Chirp("chirp", 200, 2000, 0.5f, 0.8f);
        var noise = AudioSynth.Noise("noise", 0.1f, 1f, seed: 3);

        Assert.Equal((0.25f, 2000, 1, 8000), (tone.Length, tone.SampleFrames, tone.Channels, tone.SampleRate));
        Assert.Equal(0.5f, chirp.Length, 4);
        Assert.All(tone.Samples!, s => Assert.InRange(s, -0.5f, 0.5f));
        Assert.InRange(tone.Samples!.Max(), 0.45f, 0.5f);
        Assert.Equal(0f, tone.Samples![0]);
        Assert.Equal(0f, chirp.Samples![^1], 3);
        // The same seed gives the same noise, whatever the clip is called.
        Assert.Equal(noise.Samples, AudioSynth.Noise("again", 0.1f, 1f, seed: 3).Samples);
    }

    [Fact]
    public void Registered_clips_are_found_by_name_and_wav_files_are_loaded_from_the_assets_folder()
    {
        var tone = AudioSynth.Tone("ding", 880, 0.1f);
        AudioClips.Register(tone);
        Directory.CreateDirectory(Path.Combine(_folder, "sfx"));
        // 11025 frames at 22050 a second last 0.5 s. Length counts frames, so the second channel
        // does not double it.
        WriteWav(Path.Combine(_folder, "sfx", "click.wav"), channels: 2, rate: 22050, frames: 11025);

        Assert.Same(tone, AudioClips.Find("ding"));
        var click = AudioClips.Find("sfx/click");
        Assert.NotNull(click);
        Assert.Equal((0.5f, 2, 22050), (click.Length, click.Channels, click.SampleRate));
        Assert.Same(click, AudioClips.Find("sfx/click"));
        Assert.Null(AudioClips.Find("missing"));
    }

    [Fact]
    public void Sixteen_bit_samples_are_read_as_minus_one_to_one()
    {
        string path = Path.Combine(_folder, "s.wav");
        // Samples are divided by 32768: -32768 becomes -1 and 16384 becomes 0.5.
        WriteWav(path, 1, 8000, 3, [short.MinValue, 0, 16384]);
        var clip = AudioClip.LoadWav("s", path);
        Assert.Equal([-1f, 0f, 0.5f], clip.Samples!);
    }

    /// <summary>
    /// The second row is a proper RIFF/WAVE header followed by a four-byte data chunk with no
    /// format chunk before it.
    /// </summary>
    [Theory]
    [InlineData("not a wav", "RIFF/WAVE header")]
    [InlineData("RIFF\0\0\0\0WAVEdata\u0004\0\0\0abcd", "data chunk comes before the format chunk")]
    public void A_damaged_file_is_reported_once_naming_it_and_gives_no_clip(string content, string reason)
    {
        // Latin-1 turns each of these characters into a single byte, so the escapes become exactly
        // the size fields of the header.
        File.WriteAllText(Path.Combine(_folder, "bad.wav"), content, Encoding.Latin1);
        using var log = new LogCapture();

        Assert.Null(AudioClips.Find("bad"));
        // The failure is remembered: the second lookup gives null again without a second error.
        Assert.Null(AudioClips.Find("bad"));

        var error = Assert.Single(log.Errors);
        Assert.Contains("bad.wav", error);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void A_file_clip_keeps_its_path_and_given_length()
    {
        var clip = AudioClip.FromFile("theme", "assets/music/theme.ogg", 92.5f);
        Assert.Equal(("assets/music/theme.ogg", 92.5f, null), (clip.FilePath, clip.Length, clip.Samples));
        // Three samples cannot be split into whole frames of two channels.
        Assert.Throws<ArgumentException>(() => AudioClip.FromSamples("odd", new float[3], channels: 2));
    }

    /// <summary>
    /// Writes a 16-bit PCM file. Without samples it is silence of frames × channels values; with
    /// samples their count decides the length and frames is not used.
    /// </summary>
    static void WriteWav(string path, int channels, int rate, int frames, short[]? samples = null)
    {
        samples ??= new short[frames * channels];
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        // The size leaves out the first 8 bytes: 4 for WAVE, 24 for the format chunk and 8 for the
        // data header make 36, plus two bytes a sample.
        w.Write(36 + samples.Length * 2);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        // The casts pick the two-byte overload of Write; an int would take four bytes and shift
        // the fields after it.
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write(s);
    }
}
