/*
 * Checks the rule that turns away systems too old for the window, then holds its two version
 * figures against the native libraries themselves. SystemMinimums.Problem is given made-up systems
 * and once the real one, and null from it means there is nothing to refuse. The macOS figure is
 * compared with a load command inside both dylibs and with Info.plist, the glibc figure with
 * version names found in the Linux library. The libraries are only read as bytes and never loaded,
 * so those comparisons need no matching host.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Forecourt.Desktop;

namespace Forecourt.App.Tests;

/// <summary>
/// The oldest systems the window runs on: a start below them refuses in one line, and the figures the start,
/// the macOS bundle and the README go by are the ones the shipped raylib libraries were built for (a Raylib-cs
/// update that raises them shows here).
/// </summary>
public partial class SystemMinimumsTests
{
    [Theory]
    [InlineData("OSX", "14.7", null, "needs macOS 15.0 or later, and this is macOS 14.7")]
    [InlineData("OSX", "15.0", null, null)]
    [InlineData("OSX", "26.1", null, null)]
    [InlineData("Linux", "6.1", "2.31", "needs glibc 2.35 or later, and this system has 2.31")]
    [InlineData("Linux", "6.1", "2.35", null)]
    [InlineData("Linux", "6.1", "2.40", null)]
    [InlineData("Linux", "6.1", null, null)] // musl, or no answer: let it try
    [InlineData("Windows", "10.0.19045", null, null)]
    public void A_system_below_the_minimums_is_refused_in_one_line(string system, string osVersion, string? glibc, string? refusal)
    {
        // The platform is passed by name, so the macOS and Linux cases run on any host.
        string? problem = SystemMinimums.Problem(OSPlatform.Create(system), Version.Parse(osVersion), glibc is null ? null : Version.Parse(glibc));

        if (refusal is null) Assert.Null(problem);
        else
        {
            Assert.NotNull(problem);
            Assert.Contains(refusal, problem);
            Assert.DoesNotContain('\n', problem);
        }
    }

    [Fact]
    public void This_machine_meets_them() => Assert.Null(SystemMinimums.Problem());

    [Theory]
    [InlineData("osx-x64")]
    [InlineData("osx-arm64")]
    public void The_macOS_minimum_is_the_one_raylib_was_built_for_and_the_bundle_declares_it(string target)
    {
        // Version equality counts the parts: 15.0 is not equal to 15.0.0. MachOMinimum returns two
        // parts, so SystemMinimums.MacOS must have two as well.
        Assert.Equal(SystemMinimums.MacOS, MachOMinimum(Native(target, "libraylib.dylib")));

        var plist = XDocument.Load(Path.Combine(RepositoryFolder.Path, "app", "packaging", "Info.plist"));
        // A plist holds key and value as neighbouring elements, so the value is the node after the
        // key. Loading drops the whitespace between them.
        var key = plist.Descendants("key").Single(k => k.Value == "LSMinimumSystemVersion");
        Assert.Equal(SystemMinimums.MacOS.ToString(), ((XElement)key.NextNode!).Value);
    }

    [Fact]
    public void The_glibc_minimum_is_the_newest_one_raylib_asks_for()
    {
        // Latin-1 turns each byte into one character, so binary data survives as searchable text.
        // Max compares parsed versions, where 2.4 is below 2.35; as text it would be above.
        var asked = GlibcVersion().Matches(File.ReadAllText(Native("linux-x64", "libraylib.so"), System.Text.Encoding.Latin1))
            .Select(m => Version.Parse(m.Groups[1].Value)).Max();

        Assert.Equal(SystemMinimums.Glibc, asked);
    }

    /// <summary>
    /// The closing zero byte makes the match take the whole name, and names without digits, such as
    /// GLIBC_PRIVATE, are passed over.
    /// </summary>
    [GeneratedRegex(@"GLIBC_(\d+\.\d+(?:\.\d+)?)\0")]
    private static partial Regex GlibcVersion();

    static string Native(string target, string file)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "runtimes", target, "native", file);
        Assert.True(File.Exists(path), $"Raylib-cs's {target} library is not beside the tests ({path})");
        return path;
    }

    /// <summary>The minimum macOS of a 64-bit Mach-O file, from its build-version load command.</summary>
    static Version MachOMinimum(string path)
    {
        const uint Magic64 = 0xFEEDFACF, BuildVersion = 0x32;
        byte[] d = File.ReadAllBytes(path);
        Assert.Equal(Magic64, BinaryPrimitives.ReadUInt32LittleEndian(d));
        uint commands = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(16));
        // Load commands start right after the 32-byte header of a 64-bit file; their count was
        // read from offset 16.
        int at = 32;
        for (int i = 0; i < commands; i++)
        {
            uint command = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(at));
            if (command == BuildVersion)
            {
                uint minimum = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(at + 12));
                // The version is packed as major in the upper 16 bits, then minor and patch in 8
                // each: 0x000F0000 gives 15.0. The patch is dropped.
                return new Version((int)(minimum >> 16), (int)(minimum >> 8 & 0xFF));
            }
            // The second word of each command is its full size, which leads to the next one.
            at += (int)BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(at + 4));
        }
        throw new InvalidDataException($"{path} names no minimum macOS");
    }
}
