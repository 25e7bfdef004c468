/*
 * Decodes a PNG into RGBA bytes and measures how much of a region has a given colour. Load reads
 * the file and hands it to Decode, which walks the chunks, joins the image data, inflates it, and
 * sends the rows through Unfilter and ToRgba to the constructor. A wrong signature, a missing
 * header, an unsupported format or an unknown row filter raises InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Forecourt.App.Tests;

/// <summary>
/// A small PNG reader for checking screenshots: 8-bit RGB or RGBA, not interlaced (what raylib writes).
/// Pixels come out as RGBA, row by row from the top.
/// </summary>
public sealed class PngImage
{
    static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    internal PngImage(int width, int height, byte[] rgba) => (Width, Height, Rgba) = (width, height, rgba);

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    /// <summary>The share of the pixels of a rectangle (the whole image by default) whose colour matches.</summary>
    public double Share(Func<int, int, int, bool> match, int x0 = 0, int y0 = 0, int w = int.MaxValue, int h = int.MaxValue)
    {
        // Cuts the far edges to the image. The size is limited before the addition because x0 +
        // int.MaxValue would overflow: with Width 1280 and x0 100, the default w gives min(1280,
        // 100 + 1280) = 1280. The start must not be negative.
        int x1 = Math.Min(Width, x0 + Math.Min(w, Width)), y1 = Math.Min(Height, y0 + Math.Min(h, Height));
        long n = 0, all = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * Width + x) * 4;
                all++;
                if (match(Rgba[i], Rgba[i + 1], Rgba[i + 2])) n++;
            }
        // A rectangle with no pixels inside the image gives 0, not the NaN of 0 / 0.
        return all == 0 ? 0 : n / (double)all;
    }

    public static PngImage Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        var compressed = new MemoryStream();
        for (int at = 8; at + 8 <= file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte depth = data[8], colourType = data[9], interlace = data[12];
                if (depth != 8 || colourType is not (2 or 6) || interlace != 0)
                    throw new InvalidDataException($"unsupported PNG: depth {depth}, colour type {colourType}, interlace {interlace}");
                channels = colourType == 6 ? 4 : 3;
            }
            else if (type == "IDAT") compressed.Write(data);
            else if (type == "IEND") break;
            // The 12 bytes around the data are length, type and a trailing checksum, 4 each.
            at += 12 + length;
        }
        if (channels == 0) throw new InvalidDataException("PNG without a header");

        // The IDAT chunks are pieces of one zlib stream, so they are joined first; without the
        // rewind the inflater would start at the end and find nothing.
        compressed.Position = 0;
        using var zlib = new ZLibStream(compressed, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row carries one filter byte before its pixels: a 2 x 2 RGB image has stride 6 and
        // 14 raw bytes.
        var raw = new byte[(stride + 1) * height];
        zlib.ReadExactly(raw);
        return new PngImage(width, height, ToRgba(Unfilter(raw, stride, height, channels), width, height, channels));
    }

    /// <summary>
    /// Each byte is stored as its difference from a prediction made of decoded neighbours, so rows
    /// must be restored top to bottom and bytes left to right.
    /// </summary>
    static byte[] Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = pixels.AsSpan(y * stride, stride);
            var up = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (int i = 0; i < stride; i++)
            {
                // The same channel in the pixels to the left, above, and above left; neighbours
                // outside the image count as 0.
                int a = i >= bpp ? row[i - bpp] : 0, b = up[i], c = i >= bpp ? up[i - bpp] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"unknown PNG filter {filter} in row {y}"),
                };
                // The cast keeps the sum modulo 256, as the filters require: 200 + 100 gives 44.
                row[i] = (byte)(src[i] + predicted);
            }
        }
        return pixels;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20, 15 the
    /// estimate is 15, so c wins.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static byte[] ToRgba(byte[] pixels, int width, int height, int channels)
    {
        // RGBA input is returned as the same array, not a copy.
        if (channels == 4) return pixels;
        var rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            pixels.AsSpan(p * 3, 3).CopyTo(rgba.AsSpan(p * 4));
            rgba[p * 4 + 3] = 255;
        }
        return rgba;
    }
}
