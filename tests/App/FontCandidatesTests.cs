/*
 * Checks the ordered lists of font paths that FontCandidates builds for sans and mono text. Two
 * theories pass in the platform, the Windows fonts folder and the assets folder, so one machine
 * can check the lists of every system named here. They compare path strings only and open no font.
 * The last test instead looks on disk, in the assets folder beside the running tests.
 */
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Forecourt.Desktop;

namespace Forecourt.App.Tests;

/// <summary>
/// The fonts tried on each system: the system's own folders (Windows' wherever the system keeps it, Fedora's and
/// Arch's as well as Debian's, single .ttf files on macOS), then the game's own, which ships beside it.
/// </summary>
public class FontCandidatesTests
{
    const string Bundled = "/opt/forecourt/assets";

    /// <summary>
    /// Each row is a platform name, the Windows fonts folder and the pattern for every path but the
    /// last. The two Windows rows differ in the trailing backslash: the pattern allows one
    /// separator before the file name, so C:\Windows\Fonts\ must not yield a doubled one. It must
    /// be a backslash even when the tests run on Linux.
    /// </summary>
    public static TheoryData<string, string, string> Systems => new()
    {
        { "Linux", "", @"^/usr/share/fonts/[\w/-]+\.ttf$" },
        { "FreeBSD", "", @"^/usr/share/fonts/[\w/-]+\.ttf$" },
        { "OSX", "", @"^(/System)?/Library/Fonts/[\w/ ]+\.ttf$" },
        { "Windows", @"D:\WINNT\Fonts", @"^D:\\WINNT\\Fonts\\\w+\.ttf$" },
        { "Windows", @"C:\Windows\Fonts\", @"^C:\\Windows\\Fonts\\\w+\.ttf$" },
    };

    [Theory]
    [MemberData(nameof(Systems))]
    public void Each_system_tries_its_own_fonts_folders_then_the_games_own(string system, string windowsFonts, string pattern)
    {
        foreach (var (list, bundled) in new[]
        {
            (FontCandidates.Sans(OSPlatform.Create(system), windowsFonts, Bundled), FontCandidates.BundledSans),
            (FontCandidates.Mono(OSPlatform.Create(system), windowsFonts, Bundled), FontCandidates.BundledMono),
        })
        {
            Assert.Equal(Path.Combine(Bundled, bundled), list[^1]);
            // With only the bundled font listed, the loop below would have nothing to check and
            // would pass.
            Assert.True(list.Count > 1, $"{system} has no fonts of its own on the list");
            foreach (var path in list.SkipLast(1)) Assert.Matches(pattern, path);
        }
    }

    /// <summary>
    /// Each folder is a regex matched as a prefix, so a row ending in DejaVuSans also accepts
    /// DejaVuSansMono.ttf, and one row serves both lists.
    /// </summary>
    [Theory]
    [InlineData(@"/usr/share/fonts/truetype/dejavu/DejaVuSans")] // Debian, Ubuntu
    [InlineData(@"/usr/share/fonts/TTF/DejaVuSans")] // Arch
    [InlineData(@"/usr/share/fonts/dejavu-sans(-mono)?-fonts/DejaVuSans")] // Fedora
    [InlineData(@"/usr/share/fonts/truetype/noto/NotoSans")] // Debian
    [InlineData(@"/usr/share/fonts/noto/NotoSans")] // Arch
    [InlineData(@"/usr/share/fonts/google-noto/NotoSans")] // Fedora
    public void The_linux_lists_know_each_distributions_folders(string folder)
    {
        foreach (var list in new[] { FontCandidates.Sans(OSPlatform.Linux, "", Bundled), FontCandidates.Mono(OSPlatform.Linux, "", Bundled) })
            Assert.Contains(list, path => Regex.IsMatch(path, "^" + folder));
    }

    [Fact]
    public void The_games_own_fonts_and_their_licence_ship_with_it()
    {
        string assets = Path.Combine(AppContext.BaseDirectory, "assets");
        foreach (var file in new[] { FontCandidates.BundledSans, FontCandidates.BundledMono, "fonts/DejaVu-LICENSE.txt" })
            Assert.True(File.Exists(Path.Combine(assets, file)), $"{file} is not in {assets}");
        // Called without arguments, Sans must end at the same assets folder whose files were just
        // found.
        Assert.Equal(FontCandidates.Sans()[^1], Path.Combine(assets, FontCandidates.BundledSans));
    }
}
