using System.Numerics;
using Forecourt.Engine;
using RL = Raylib_cs;

namespace Forecourt.Desktop;

/// <summary>
/// The TrueType fonts found on the machine, each rasterised at a few sizes so text stays crisp at any size
/// (each draw picks the nearest size at or above the one asked for): a bold sans-serif for everything, and a
/// monospace one for text whose font name asks for it (developer pages, whose columns of figures line up).
/// Each is the first of <see cref="FontCandidates"/> that loads (<see cref="FontRasters"/>): the system's own,
/// else the game's; raylib's ASCII font only when even those are missing.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    static readonly int[] Sizes = FontRasters.Sizes;

    sealed class Family(RL.Font[] fonts, bool owned, string source, FontRasters.Raster?[]? pending = null)
    {
        public readonly RL.Font[] Fonts = fonts;
        public readonly bool Owned = owned;
        public readonly string Source = source;
        // The sizes not uploaded yet.
        public readonly FontRasters.Raster?[] Pending = pending ?? [];

        public RL.Font At(int index)
        {
            if (Pending[index] is { } raster) Upload(index, raster);
            return Fonts[index];
        }

        public bool UploadNext()
        {
            for (int i = 0; i < Pending.Length; i++)
                if (Pending[i] is { } raster)
                {
                    Upload(i, raster);
                    return true;
                }
            return false;
        }

        void Upload(int index, FontRasters.Raster raster)
        {
            Pending[index] = null;
            Fonts[index] = raster.Upload();
            RL.Raylib.SetTextureFilter(Fonts[index].Texture, RL.TextureFilter.Bilinear);
        }
    }

    readonly FontRasters _rasters;
    readonly Family _sans;
    readonly Family _mono;

    public string Source => _sans.Source;

    /// <summary>
    /// On the window's thread, once it is open; takes the rasterised fonts over. Each size's atlas is uploaded when it
    /// is first drawn with or by <see cref="UploadNext"/>, so the first frame waits only for the sizes it shows.
    /// </summary>
    public FontLibrary(FontRasters rasters)
    {
        _rasters = rasters;
        _sans = rasters.Sans is { } sans ? Pending(sans) : new Family([RL.Raylib.GetFontDefault()], false, "raylib's built-in font");
        // Without any monospace font the sans-serif one stands in.
        _mono = rasters.Mono is { } mono ? Pending(mono) : _sans;
    }

    static Family Pending(FontRasters.Family rasterised) =>
        new(new RL.Font[rasterised.Sizes.Length], true, rasterised.Source, [.. rasterised.Sizes]);

    /// <summary>Uploads one size not drawn with yet; false when all are up. The window calls it once a frame.</summary>
    public bool UploadNext() => _sans.UploadNext() || (_mono != _sans && _mono.UploadNext());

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
            if (Sizes[i] >= size) return family.At(i);
        return family.At(Sizes.Length - 1);
    }

    public float Spacing(float size, string? name = null) => Of(name).Owned ? 0f : size / 10f;

    public Vector2 Measure(string text, float size) => RL.Raylib.MeasureTextEx(For(size), text, size, Spacing(size));

    public void Dispose()
    {
        foreach (var family in _mono == _sans ? [_sans] : new[] { _sans, _mono })
        {
            if (!family.Owned) continue;
            for (int i = 0; i < family.Fonts.Length; i++)
                if (family.Pending[i] is null) RL.Raylib.UnloadFont(family.Fonts[i]);
        }
        _rasters.Dispose();
    }
}
