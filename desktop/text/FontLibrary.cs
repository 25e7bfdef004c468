using System.Numerics;
using RL = Raylib_cs;

namespace Forecourt.Desktop;

/// <summary>
/// A TrueType sans-serif font found on the machine, rasterised at a few sizes so text stays crisp at any
/// size (each draw picks the nearest size at or above the one asked for). Falls back to raylib's font.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    static readonly int[] Sizes = [14, 20, 28, 40, 56, 80, 112];

    static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
    ];

    readonly RL.Font[] _fonts;
    readonly bool _ownsFonts;

    public string Source { get; }

    public FontLibrary()
    {
        var path = Candidates.FirstOrDefault(File.Exists);
        if (path is null)
        {
            _fonts = [RL.Raylib.GetFontDefault()];
            _ownsFonts = false;
            Source = "raylib's built-in font";
            return;
        }
        // Latin-1 plus a few symbols the game prints (euro, dashes, quotes, ellipsis, arrows).
        var codepoints = Enumerable.Range(32, 224).Concat([0x20AC, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193]).ToArray();
        _fonts = new RL.Font[Sizes.Length];
        for (int i = 0; i < Sizes.Length; i++)
        {
            _fonts[i] = RL.Raylib.LoadFontEx(path, Sizes[i], codepoints, codepoints.Length);
            RL.Raylib.SetTextureFilter(_fonts[i].Texture, RL.TextureFilter.Bilinear);
        }
        _ownsFonts = true;
        Source = path;
    }

    /// <summary>The rasterised font to draw text of this pixel size with.</summary>
    public RL.Font For(float size)
    {
        if (!_ownsFonts) return _fonts[0];
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= size) return _fonts[i];
        return _fonts[^1];
    }

    public float Spacing(float size) => _ownsFonts ? 0f : size / 10f;

    public Vector2 Measure(string text, float size) => RL.Raylib.MeasureTextEx(For(size), text, size, Spacing(size));

    public void Dispose()
    {
        if (!_ownsFonts) return;
        foreach (var f in _fonts) RL.Raylib.UnloadFont(f);
    }
}
