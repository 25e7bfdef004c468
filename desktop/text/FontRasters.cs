using Forecourt.Engine;
using RL = Raylib_cs;

namespace Forecourt.Desktop;

/// <summary>
/// The game's fonts rasterised into atlas images, which needs no graphics context: this is most of what loading a
/// font costs, so the window rasterises them on a worker while it opens, and <see cref="FontLibrary"/> only uploads
/// the atlases (and frees what it never uploaded). The same steps as raylib's own font loading, cut where the graphics context comes in. Each family
/// is the first candidate file that reads; none at all leaves it null (raylib's ASCII font stands in).
/// </summary>
public sealed unsafe class FontRasters : IDisposable
{
    public static readonly int[] Sizes = [14, 20, 28, 40, 56, 80, 112];

    // Raylib's padding around each glyph in a TrueType atlas.
    const int GlyphPadding = 4;

    /// <summary>One size of one font: its glyphs, their places and the atlas image, until uploaded.</summary>
    internal sealed class Raster(int size, int count, RL.GlyphInfo* glyphs, RL.Rectangle* recs, RL.Image atlas)
    {
        RL.GlyphInfo* _glyphs = glyphs;
        RL.Rectangle* _recs = recs;
        RL.Image _atlas = atlas;

        /// <summary>On the window's thread: the font, which owns the glyphs from then on.</summary>
        public RL.Font Upload()
        {
            var font = new RL.Font
            {
                BaseSize = size,
                GlyphCount = count,
                GlyphPadding = GlyphPadding,
                Texture = RL.Raylib.LoadTextureFromImage(_atlas),
                Recs = _recs,
                Glyphs = _glyphs,
            };
            RL.Raylib.UnloadImage(_atlas);
            _glyphs = null;
            _recs = null;
            _atlas = default;
            return font;
        }

        public void Free()
        {
            if (_glyphs is null) return;
            RL.Raylib.UnloadFontData(_glyphs, count);
            RL.Raylib.MemFree(_recs);
            RL.Raylib.UnloadImage(_atlas);
            _glyphs = null;
        }
    }

    internal sealed record Family(Raster[] Sizes, string Source);

    internal Family? Sans { get; }
    internal Family? Mono { get; }

    FontRasters(Family? sans, Family? mono)
    {
        Sans = sans;
        Mono = mono;
    }

    /// <summary>The file each family was read from; null when none of its candidates could be.</summary>
    public string? SansSource => Sans?.Source;
    public string? MonoSource => Mono?.Source;

    /// <summary>Reads and rasterises the fonts; safe on any thread, before the window exists too.</summary>
    public static FontRasters Rasterise() => Rasterise(FontCandidates.Sans(), FontCandidates.Mono());

    /// <summary>Each family from the first of its candidate files that reads.</summary>
    public static FontRasters Rasterise(IReadOnlyList<string> sans, IReadOnlyList<string> mono) => new(Rasterise(sans), Rasterise(mono));

    static Family? Rasterise(IReadOnlyList<string> candidates)
    {
        // Latin-1 plus a few symbols the game prints (euro, dashes, quotes, ellipsis, arrows).
        int[] codepoints = [.. Enumerable.Range(32, 224), 0x20AC, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193];
        foreach (var path in candidates.Where(File.Exists))
        {
            byte[] data;
            try
            {
                data = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The font {path} could not be read; trying the next.");
                continue;
            }
            var sizes = new Raster[Sizes.Length];
            for (int i = 0; i < Sizes.Length; i++)
            {
                // A file that is damaged or not a font gives no glyphs: try the next.
                if (RasteriseSize(data, Sizes[i], codepoints) is not { } raster)
                {
                    for (int j = 0; j < i; j++) sizes[j].Free();
                    sizes = null;
                    break;
                }
                sizes[i] = raster;
            }
            if (sizes is not null) return new Family(sizes, path);
            Log.Warning($"The font {path} could not be read; trying the next.");
        }
        return null;
    }

    static Raster? RasteriseSize(byte[] data, int size, int[] codepoints)
    {
        RL.GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* points = codepoints)
            glyphs = RL.Raylib.LoadFontData(file, data.Length, size, points, codepoints.Length, RL.FontType.Default);
        if (glyphs is null) return null;
        RL.Rectangle* recs;
        var atlas = RL.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        // Each glyph's own image as raylib keeps it: its part of the atlas.
        for (int i = 0; i < codepoints.Length; i++)
        {
            RL.Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = RL.Raylib.ImageFromImage(atlas, recs[i]);
        }
        return new Raster(size, codepoints.Length, glyphs, recs, atlas);
    }

    /// <summary>Frees whatever was not uploaded.</summary>
    public void Dispose()
    {
        foreach (var family in new[] { Sans, Mono })
            if (family is not null)
                foreach (var raster in family.Sizes) raster.Free();
    }
}
