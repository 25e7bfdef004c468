/*
 * Covers decoding PNG bytes into a texture, the reasons given for bytes that can't be decoded, and
 * the version counter that tells a backend when pixels changed. The images are made in memory by
 * TestPng, and the oversized one is a small PNG with its header patched.
 */
using Forecourt.Tests;

namespace Forecourt.Engine.Tests.Rendering;

public sealed class Texture2DTests
{
    [Fact]
    public void A_PNG_decodes_to_its_size_and_pixels_with_the_top_row_first()
    {
        var png = TestPng.Make(3, 2, (x, y) => ((byte)(x * 100), (byte)(y * 200), 7, 255));

        var texture = Texture2D.Decode(png, out var error, "pixels.png");

        Assert.Null(error);
        Assert.NotNull(texture);
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal("pixels.png", texture.Name);
        Assert.Equal(3 * 2 * 4, texture.Pixels.Length);
        // The colour encodes the position: x = 2 gives red 200 and y = 1 gives green 200, so a
        // flipped or transposed image fails one of these checks.
        Assert.Equal(Color.FromBytes(200, 0, 7), texture.GetPixel(2, 0));
        Assert.Equal(Color.FromBytes(0, 200, 7), texture.GetPixel(0, 1));
    }

    /// <summary>
    /// The third value is a phrase the error must contain. Sixty bytes keep the 8-byte signature
    /// and the 25-byte header chunk, so the cut image is recognised as a PNG and reported as
    /// damaged.
    /// </summary>
    public static TheoryData<string, byte[], string> Faulty => new()
    {
        { "text", "hello, not an image"u8.ToArray(), "not an image" },
        { "empty", [], "not an image" },
        { "cut short", TestPng.Solid(16, 16)[..60], "damaged" },
        { "a huge header", HugeHeader(), "more than a texture may hold" },
    };

    [Theory]
    [MemberData(nameof(Faulty))]
    public void Bytes_that_are_no_usable_image_give_null_and_say_why(string what, byte[] bytes, string reason)
    {
        var texture = Texture2D.Decode(bytes, out var error);

        Assert.True(texture is null, what);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Setting_a_pixel_moves_the_version_so_a_backend_uploads_again()
    {
        var texture = new Texture2D(2, 2);
        int before = texture.Version;

        texture.SetPixel(1, 1, Color.Red);

        Assert.NotEqual(before, texture.Version);
        Assert.Equal(Color.Red, texture.GetPixel(1, 1));
        // Valid columns are 0 and 1; a read outside must throw, not wrap into the next row.
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.GetPixel(2, 0));
    }

    /// <summary>A valid PNG whose header claims 12000 x 12000 pixels.</summary>
    static byte[] HugeHeader()
    {
        var png = TestPng.Solid(1, 1);
        // IHDR data starts at byte 16; its CRC is not checked before the size is.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 12000);
        // Height follows width, both as big-endian 32-bit numbers.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 12000);
        return png;
    }
}
