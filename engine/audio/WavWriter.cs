using System.Buffers.Binary;

namespace Forecourt.Engine;

/// <summary>
/// Writes a clip's samples as 16-bit PCM WAV, to a file for listening to or looking at a sound made in code, or
/// to memory for a player that reads files.
/// </summary>
public static class WavWriter
{
    public static void Write(AudioClip clip, string path) => File.WriteAllBytes(path, Encode(clip));

    /// <summary>The whole WAV file, header and samples.</summary>
    public static byte[] Encode(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.Samples is not { } samples) throw new ArgumentException($"Clip '{clip.Name}' plays from a file and has no samples to write.", nameof(clip));
        var bytes = new byte[44 + samples.Length * 2];
        var d = bytes.AsSpan();
        "RIFF"u8.CopyTo(d);
        BinaryPrimitives.WriteInt32LittleEndian(d[4..], bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(d[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(d[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(d[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(d[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(d[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(d[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(d[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(d[34..], 16);
        "data"u8.CopyTo(d[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(d[40..], samples.Length * 2);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(d[(44 + i * 2)..], (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue));
        return bytes;
    }
}
