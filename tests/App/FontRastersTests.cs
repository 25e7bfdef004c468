using Forecourt.Desktop;

namespace Forecourt.App.Tests;

/// <summary>
/// The fonts rasterised without a window (as the window's start does on a worker): each family comes from the first
/// candidate that reads, a damaged or missing file is passed over, and none at all leaves the family to raylib's own.
/// </summary>
public sealed class FontRastersTests : IDisposable
{
    readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    static string Bundled(string font) => Path.Combine(AppContext.BaseDirectory, "assets", font);

    string Damaged()
    {
        // A font's first bytes and then nothing: the file is there, but it is no font.
        var path = _folder.File("Damaged-Bold.ttf");
        File.WriteAllBytes(path, [0x00, 0x01, 0x00, 0x00, 0x00, 0x10, 0x01, 0x00]);
        return path;
    }

    public static TheoryData<string[], string?> Candidates => new()
    {
        { ["damaged", "missing", "sans"], "sans" },
        { ["missing", "mono", "sans"], "mono" },
        { ["damaged", "missing"], null },
        { [], null },
    };

    [Theory]
    [MemberData(nameof(Candidates))]
    public void Each_family_is_the_first_candidate_that_reads(string[] candidates, string? expected)
    {
        string Path(string name) => name switch
        {
            "damaged" => Damaged(),
            "missing" => _folder.File("Missing.ttf"),
            "sans" => Bundled(FontCandidates.BundledSans),
            _ => Bundled(FontCandidates.BundledMono),
        };
        var paths = candidates.Select(Path).ToArray();

        using var fonts = FontRasters.Rasterise(paths, paths);

        string? want = expected is null ? null : Path(expected);
        Assert.Equal(want, fonts.SansSource);
        Assert.Equal(want, fonts.MonoSource);
    }
}
