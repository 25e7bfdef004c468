/*
 * Builds a PNG in memory for tests that need image bytes. Make writes the pixels as unfiltered
 * rows, compresses them with zlib and wraps the result in chunks, each one closed by a checksum
 * from Crc. Solid is the one-colour, fully opaque shortcut to Make.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Forecourt.Tests;

/// <summary>Writes small RGBA PNG files for tests: one colour per pixel from a function of (x, y).</summary>
static class TestPng
{
    public static byte[] Make(int width, int height, Func<int, int, (byte R, byte G, byte B, byte A)> pixel)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte(0); // no filter
            for (int x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                raw.Write([r, g, b, a]);
            }
        }
        var compressed = new MemoryStream();
        // Disposing the zlib stream writes its last block and checksum, so it must end before
        // compressed is read.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(zlib);

        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // The last three bytes stay zero: standard compression, standard filtering, no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    public static byte[] Solid(int width, int height, byte r = 200, byte g = 40, byte b = 40) => Make(width, height, (_, _) => (r, g, b, 255));

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data; an empty IEND
    /// still has both.
    /// </summary>
    static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typeBytes, data));
        png.Write(word);
    }

    /// <summary>
    /// Bitwise CRC-32, lowest bit first, as PNG requires.
    /// </summary>
    static uint Crc(byte[] type, byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in type.Concat(data))
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }
}
