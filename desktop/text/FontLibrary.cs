using System.Numerics;
using Forecourt.Engine;
using RL = Raylib_cs;

namespace Forecourt.Desktop;

/// <summary>
/// The TrueType fonts found on the machine, each rasterised at a few sizes so text stays crisp at any size
/// (each draw picks the nearest size at or above the one asked for): a bold sans-serif for everything, and a
/// monospace one for text whose font name asks for it (developer pages, whose columns of figures line up).
/// Each is the first of <see cref="FontCandidates"/> that loads: the system's own, else the game's; raylib's
/// ASCII font only when even those are missing.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    static readonly int[] Sizes = [14, 20, 28, 40, 56, 80, 112];

    sealed class Family(RL.Font[] fonts, bool owned, string source)
    {
        public readonly RL.Font[] Fonts = fonts;
        public readonly bool Owned = owned;
        public readonly string Source = source;
    }

    readonly Family _sans;
    readonly Family _mono;

    public string Source => _sans.Source;

    public FontLibrary()
    {
        _sans = Load(FontCandidates.Sans());
        // Without any monospace font the sans-serif one stands in.
        _mono = FontCandidates.Mono().Any(File.Exists) ? Load(FontCandidates.Mono()) : _sans;
    }

    static Family Load(IReadOnlyList<string> candidates)
    {
        // Latin-1 plus a few symbols the game prints (euro, dashes, quotes, ellipsis, arrows).
        var codepoints = Enumerable.Range(32, 224).Concat([0x20AC, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193]).ToArray();
        uint builtIn = RL.Raylib.GetFontDefault().Texture.Id;
        foreach (var path in candidates.Where(File.Exists))
        {
            // A file raylib can't read (damaged, or not a font) comes back as its own font: try the next.
            var first = RL.Raylib.LoadFontEx(path, Sizes[0], codepoints, codepoints.Length);
            if (first.Texture.Id == 0 || first.Texture.Id == builtIn)
            {
                Log.Warning($"The font {path} could not be read; trying the next.");
                continue;
            }
            var fonts = new RL.Font[Sizes.Length];
            fonts[0] = first;
            for (int i = 1; i < Sizes.Length; i++) fonts[i] = RL.Raylib.LoadFontEx(path, Sizes[i], codepoints, codepoints.Length);
            foreach (var font in fonts) RL.Raylib.SetTextureFilter(font.Texture, RL.TextureFilter.Bilinear);
            return new Family(fonts, true, path);
        }
        return new Family([RL.Raylib.GetFontDefault()], false, "raylib's built-in font");
    }

    /// <summary>A font name that asks for the monospace family ("Droid Sans Mono", "monospace", "Courier").</summary>
    public static bool IsMonospace(string? name) =>
        name is not null && (name.Contains("mono", StringComparison.OrdinalIgnoreCase) || name.Contains("courier", StringComparison.OrdinalIgnoreCase));

    Family Of(string? name) => IsMonospace(name) ? _mono : _sans;

    /// <summary>The rasterised font to draw text of this pixel size with.</summary>
    public RL.Font For(float size, string? name = null)
    {
        var family = Of(name);
        if (!family.Owned) return family.Fonts[0];
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= size) return family.Fonts[i];
        return family.Fonts[^1];
    }

    public float Spacing(float size, string? name = null) => Of(name).Owned ? 0f : size / 10f;

    public Vector2 Measure(string text, float size) => RL.Raylib.MeasureTextEx(For(size), text, size, Spacing(size));

    public void Dispose()
    {
        foreach (var family in _mono == _sans ? [_sans] : new[] { _sans, _mono })
        {
            if (!family.Owned) continue;
            foreach (var f in family.Fonts) RL.Raylib.UnloadFont(f);
        }
    }
}
