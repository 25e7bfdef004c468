using System.Runtime.InteropServices;

namespace Forecourt.Desktop;

/// <summary>
/// Where each system keeps the fonts the game draws with, in the order they are tried: the system's own first,
/// so text looks at home, and last the fonts that ship with the game (assets/fonts, DejaVu), so the money sign
/// and accented text draw on any machine. Only .ttf files: raylib reads no font collections (.ttc).
/// </summary>
public static class FontCandidates
{
    public const string BundledSans = "fonts/DejaVuSans-Bold.ttf";
    public const string BundledMono = "fonts/DejaVuSansMono.ttf";

    // Debian and Ubuntu, Arch, Fedora (and its older single folder), openSUSE.
    static readonly string[] LinuxSans =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/google-noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
    ];

    static readonly string[] LinuxMono =
    [
        "/usr/share/fonts/truetype/droid/DroidSansMono.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSansMono.ttf",
        "/usr/share/fonts/TTF/DejaVuSansMono.ttf",
        "/usr/share/fonts/dejavu-sans-mono-fonts/DejaVuSansMono.ttf",
        "/usr/share/fonts/dejavu/DejaVuSansMono.ttf",
        "/usr/share/fonts/truetype/DejaVuSansMono.ttf",
        "/usr/share/fonts/truetype/noto/NotoSansMono-Regular.ttf",
        "/usr/share/fonts/noto/NotoSansMono-Regular.ttf",
        "/usr/share/fonts/google-noto/NotoSansMono-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationMono-Regular.ttf",
        "/usr/share/fonts/liberation/LiberationMono-Regular.ttf",
        "/usr/share/fonts/liberation-mono/LiberationMono-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeMono.ttf",
    ];

    static readonly string[] MacSans = ["/System/Library/Fonts/Supplemental/Arial Bold.ttf", "/Library/Fonts/Arial Bold.ttf"];

    static readonly string[] MacMono =
    [
        "/System/Library/Fonts/Supplemental/Courier New.ttf",
        "/Library/Fonts/Courier New.ttf",
        "/System/Library/Fonts/Supplemental/Andale Mono.ttf",
    ];

    static readonly string[] WindowsSans = ["arialbd.ttf", "segoeuib.ttf"];
    static readonly string[] WindowsMono = ["consola.ttf", "cour.ttf"];

    /// <summary>The bold sans-serif fonts to try on this machine.</summary>
    public static IReadOnlyList<string> Sans() => Sans(Current, WindowsFontsFolder(), BundledFolder);

    /// <summary>The monospace fonts to try on this machine.</summary>
    public static IReadOnlyList<string> Mono() => Mono(Current, WindowsFontsFolder(), BundledFolder);

    /// <param name="windowsFonts">The Windows fonts folder, as the system names it.</param>
    /// <param name="bundled">The folder the game's own assets are in.</param>
    public static IReadOnlyList<string> Sans(OSPlatform system, string windowsFonts, string bundled) =>
        For(system, LinuxSans, MacSans, WindowsSans, windowsFonts, Path.Combine(bundled, BundledSans));

    public static IReadOnlyList<string> Mono(OSPlatform system, string windowsFonts, string bundled) =>
        For(system, LinuxMono, MacMono, WindowsMono, windowsFonts, Path.Combine(bundled, BundledMono));

    static IReadOnlyList<string> For(OSPlatform system, string[] linux, string[] mac, string[] windows, string windowsFonts, string bundled)
    {
        IEnumerable<string> own =
            system == OSPlatform.Windows ? windows.Select(file => windowsFonts.TrimEnd('\\', '/') + '\\' + file)
            : system == OSPlatform.OSX ? mac
            : linux; // and the BSDs, which keep them in the same places
        return [.. own, bundled];
    }

    static OSPlatform Current =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows : OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux;

    static string BundledFolder => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The system's fonts folder (not always on drive C:); empty off Windows.</summary>
    static string WindowsFontsFolder()
    {
        if (!OperatingSystem.IsWindows()) return "";
        string folder = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        return folder.Length > 0 ? folder : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
    }
}
