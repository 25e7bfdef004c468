using System.Buffers.Binary;

namespace Forecourt.App.Tests;

/// <summary>
/// A reader for what <c>xwd</c> writes of a window on a true-colour screen (32 bits a pixel, as Xvfb's 24-bit
/// screens have): the pixels the X server shows, as RGBA rows from the top like a decoded screenshot.
/// </summary>
public static class XwdImage
{
    const int ZPixmap = 2;

    public static PngImage Decode(byte[] file)
    {
        // The header is big-endian 32-bit fields whatever the machine; the window's name follows it.
        uint Field(int index) => BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(index * 4));
        if (file.Length < 100) throw new InvalidDataException($"an xwd file of {file.Length} bytes has no header");
        int headerSize = (int)Field(0), format = (int)Field(2), width = (int)Field(4), height = (int)Field(5);
        bool littleEndian = Field(7) == 0;
        int bitsPerPixel = (int)Field(11), bytesPerLine = (int)Field(12), colours = (int)Field(19);
        uint red = Field(14), green = Field(15), blue = Field(16);
        if (format != ZPixmap || bitsPerPixel != 32)
            throw new InvalidDataException($"unsupported xwd image: format {format}, {bitsPerPixel} bits a pixel");
        int pixels = headerSize + colours * 12;
        if (file.Length < pixels + bytesPerLine * height) throw new InvalidDataException("the xwd file ends before its pixels do");

        static byte Channel(uint pixel, uint mask) => mask == 0 ? (byte)0 : (byte)((pixel & mask) >> System.Numerics.BitOperations.TrailingZeroCount(mask));
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var at = file.AsSpan(pixels + y * bytesPerLine + x * 4, 4);
                uint pixel = littleEndian ? BinaryPrimitives.ReadUInt32LittleEndian(at) : BinaryPrimitives.ReadUInt32BigEndian(at);
                int i = (y * width + x) * 4;
                rgba[i] = Channel(pixel, red);
                rgba[i + 1] = Channel(pixel, green);
                rgba[i + 2] = Channel(pixel, blue);
                rgba[i + 3] = 255;
            }
        return new PngImage(width, height, rgba);
    }
}
