using StbImageSharp;

namespace Forecourt.Engine;

/// <summary>
/// An image held in memory as RGBA bytes, rows from the top: a downloaded or generated picture that is not a
/// file under assets/. Decoding is managed code, so it works headless and tests can check sizes and pixels;
/// the backend uploads it to the GPU the first time it draws it, and again after <see cref="Version"/> moves.
/// </summary>
public sealed class Texture2D
{
    /// <summary>Largest side accepted from an image file, as on most GPUs.</summary>
    public const int MaxSide = 16384;

    /// <summary>Largest pixel count accepted from an image file (256 MB of RGBA), so a crafted header can't exhaust memory.</summary>
    public const long MaxPixels = 64L * 1024 * 1024;

    readonly byte[] _pixels;

    public Texture2D(int width, int height, string name = "")
    {
        if (width < 1 || height < 1 || width > MaxSide || height > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture is 1 to {MaxSide} pixels on each side, not {width}x{height}.");
        Width = width;
        Height = height;
        Name = name;
        _pixels = new byte[width * height * 4];
    }

    Texture2D(int width, int height, byte[] pixels, string name)
    {
        Width = width;
        Height = height;
        Name = name;
        _pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    public string Name { get; set; }

    /// <summary>Counts changes made through <see cref="SetPixel"/>, so a backend knows when to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>RGBA, four bytes a pixel, rows from the top.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return new Color(_pixels[i] / 255f, _pixels[i + 1] / 255f, _pixels[i + 2] / 255f, _pixels[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color color)
    {
        int i = Index(x, y);
        _pixels[i] = ToByte(color.R);
        _pixels[i + 1] = ToByte(color.G);
        _pixels[i + 2] = ToByte(color.B);
        _pixels[i + 3] = ToByte(color.A);
        Version++;
    }

    /// <summary>
    /// Decodes PNG, JPEG, BMP, GIF (first frame), TGA, PSD, HDR or PNM bytes. Returns null with a reason for
    /// bytes that are no image, a damaged image, or one larger than <see cref="MaxSide"/> or <see cref="MaxPixels"/>.
    /// Safe to call from a worker thread.
    /// </summary>
    public static Texture2D? Decode(byte[] bytes, out string? error, string name = "")
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ImageInfo? info;
        using (var stream = new MemoryStream(bytes, writable: false))
            info = ImageInfo.FromStream(stream);
        if (info is not { } header)
        {
            error = "the data is not an image in a known format";
            return null;
        }
        if (header.Width < 1 || header.Height < 1 || header.Width > MaxSide || header.Height > MaxSide
            || (long)header.Width * header.Height > MaxPixels)
        {
            error = $"the image is {header.Width}x{header.Height} pixels, more than a texture may hold";
            return null;
        }
        try
        {
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            error = null;
            return new Texture2D(image.Width, image.Height, image.Data, name);
        }
        catch (Exception e)
        {
            // The decoder reports damage with exceptions of several kinds, plain ones among them.
            error = "the image is damaged: " + e.Message;
            return null;
        }
    }

    int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width}x{Height} texture.");
        return (y * Width + x) * 4;
    }

    static byte ToByte(float v) => (byte)Math.Round(Mathf.Clamp01(v) * 255f);

    public override string ToString() => $"Texture2D '{Name}' {Width}x{Height}";
}
