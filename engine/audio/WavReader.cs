/*
 * Turns a WAV file into interleaved float samples plus channel count and sample rate. Read loads
 * the whole file, Parse walks its chunks until it reaches the data chunk, and Decode converts
 * those bytes using the format found on the way. The format chunk must therefore come before the
 * data chunk, and whatever follows the data is not looked at. I/O, access and format failures
 * reach the caller as InvalidDataException with the path in the message.
 */
using System.Buffers.Binary;

namespace Forecourt.Engine;

/// <summary>Reads RIFF WAV files of 8, 16, 24 or 32-bit PCM or 32-bit float samples.</summary>
internal static class WavReader
{
    public static (float[] Samples, int Channels, int SampleRate) Read(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Audio file '{path}' can't be read: {e.Message}", e);
        }
        try
        {
            return Parse(data);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"Audio file '{path}' is not a usable WAV file: {e.Message}");
        }
    }

    static (float[], int, int) Parse(ReadOnlySpan<byte> d)
    {
        if (d.Length < 12 || !d[..4].SequenceEqual("RIFF"u8) || !d.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("it does not start with a RIFF/WAVE header");
        int format = 0, channels = 0, rate = 0, bits = 0;
        int pos = 12;
        while (pos + 8 <= d.Length)
        {
            var id = d.Slice(pos, 4);
            // Sizes are read as signed, so an unset 0xFFFFFFFF arrives as -1 and takes the branch
            // below, where a data chunk is cut to the bytes left.
            int size = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(pos + 4, 4));
            int body = pos + 8;
            if (size < 0 || body + size > d.Length)
            {
                if (!id.SequenceEqual("data"u8)) throw new InvalidDataException($"chunk at byte {pos} runs past the end of the file");
                size = d.Length - body; // some writers leave the data size unset
            }
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException("the format chunk is too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 14, 2));
                // The extensible format keeps its real sample format in the first two bytes of the
                // sub-format field, 24 bytes into the chunk.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 24, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0) throw new InvalidDataException("the data chunk comes before the format chunk");
                return (Decode(d.Slice(body, size), format, bits, channels), channels, rate);
            }
            // Chunks are padded to even length: a 5-byte body at 20 puts the next chunk at 26.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException(channels == 0 ? "it has no format chunk" : "it has no data chunk");
    }

    static float[] Decode(ReadOnlySpan<byte> d, int format, int bits, int channels)
    {
        if (channels < 1) throw new InvalidDataException("it declares no channels");
        int bytes = bits / 8;
        bool pcm = format == 1 && bits is 8 or 16 or 24 or 32;
        bool ieee = format == 3 && bits == 32;
        if (!pcm && !ieee) throw new InvalidDataException($"sample format {format} with {bits} bits is not supported (PCM 8/16/24/32-bit or 32-bit float)");
        // Whole frames only: 10 bytes of 16-bit stereo give 2 frames, and the last 2 bytes are
        // dropped.
        int frames = d.Length / (bytes * channels);
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = d.Slice(i * bytes, bytes);
            samples[i] = ieee ? BinaryPrimitives.ReadSingleLittleEndian(s) : bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return samples;
    }
}
