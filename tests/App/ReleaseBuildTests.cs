/*
 * Runs the real build commands as child processes and inspects what they leave in a TempFolder.
 * One test has dotnet publish refuse a target; the other runs tools/release for two targets and
 * checks the archives, the unpacked folders, the Windows program's header through PeSubsystem, and
 * the macOS Info.plist. Both go through Run, which returns the exit code and the text of both
 * streams. The expected version is read from the GameRunner assembly.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Reflection;
using System.Xml.Linq;

namespace Forecourt.App.Tests;

/// <summary>
/// What a player downloads: tools/release's builds for Windows and macOS (Linux's is made and started in CI),
/// and a publish for a target without a raylib library failing before it makes anything.
/// </summary>
public class ReleaseBuildTests
{
    /// <summary>
    /// Compared as one string with the build's message, so the order and separators must match it
    /// too. A target that gains a library has to be added here and dropped from the cases below.
    /// </summary>
    const string WithLibrary = "linux-x64, osx-arm64, osx-x64, win-x64, win-x86";

    [Theory]
    [InlineData("linux-arm64")]
    [InlineData("win-arm64")]
    public void A_publish_for_a_target_without_a_raylib_library_fails_naming_those_with_one(string target)
    {
        using var output = new TempFolder();
        // Without a restore for the target, so the test leaves the checkout's build files as they were; the check
        // comes before anything that needs one.
        var run = Run(Dotnet, ["publish", Path.Combine(RepositoryFolder.Path, "app", "App.csproj"), "--no-restore", "-nologo", "-c", Configuration, "-r", target, "--self-contained", "-o", output.Path]);

        Assert.True(run.ExitCode != 0, run.ToString());
        Assert.Contains($"Forecourt can't be built for {target}: Raylib-cs", run.Output);
        Assert.Contains($"Targets with one: {WithLibrary}", run.Output);
        Assert.Empty(Directory.EnumerateFileSystemEntries(output.Path));
    }

    [SkippableFact]
    public void The_release_builds_for_Windows_and_macOS_are_a_windowed_program_and_an_app_bundle_without_symbols()
    {
        // The guard also covers File.GetUnixFileMode further down, which Windows doesn't support.
        if (OperatingSystem.IsWindows()) throw new SkipException("tools/release is a bash script");
        using var output = new TempFolder();

        var run = Run("bash", [Path.Combine(RepositoryFolder.Path, "tools", "release"), "-o", output.Path, "win-x64", "osx-arm64"], timeoutSeconds: 600);

        Assert.True(run.ExitCode == 0, run.ToString());
        // Anything after a '+' is build metadata and not part of the release names: 1.2.0+abc
        // becomes 1.2.0.
        string version = typeof(GameRunner).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion.Split('+')[0];
        string windows = Path.Combine(output.Path, $"forecourt-{version}-win-x64");
        string mac = Path.Combine(output.Path, $"forecourt-{version}-osx-arm64", "Forecourt.app", "Contents");
        // The two GetDirectoryName calls strip Contents and Forecourt.app, leaving the release
        // folder's path, beside which the archive lies.
        Assert.True(File.Exists(windows + ".zip") && File.Exists(Path.GetDirectoryName(Path.GetDirectoryName(mac)) + ".tar.gz"), run.ToString());
        Assert.Empty(Directory.EnumerateFiles(output.Path, "*.pdb", SearchOption.AllDirectories));

        // No console window: the Windows GUI subsystem, with the raylib library and the assets beside it.
        Assert.Equal(WindowsGui, PeSubsystem(Path.Combine(windows, "forecourt.exe")));
        Assert.True(File.Exists(Path.Combine(windows, "raylib.dll")));
        Assert.Contains($"VERSION={version}", File.ReadAllLines(Path.Combine(windows, "assets", "BuildInfo.txt")));

        var plist = XDocument.Load(Path.Combine(mac, "Info.plist"));
        // A plist holds each key and its value as neighbouring elements, so the value is the node
        // after the key. Single fails the test when a key is missing or repeated.
        string Value(string key) => ((XElement)plist.Descendants("key").Single(k => k.Value == key).NextNode!).Value;
        Assert.Equal("forecourt", Value("CFBundleExecutable"));
        Assert.Equal(version, Value("CFBundleShortVersionString"));
        Assert.Equal(version, Value("CFBundleVersion"));
        // Follows the name given in the plist, so renaming the icon in only one place fails here.
        Assert.True(File.Exists(Path.Combine(mac, "Resources", Value("CFBundleIconFile"))));
        string program = Path.Combine(mac, "MacOS", "forecourt");
        Assert.True(File.GetUnixFileMode(program).HasFlag(UnixFileMode.UserExecute), $"{program} is not executable");
        Assert.True(File.Exists(Path.Combine(mac, "MacOS", "libraylib.dylib")));
        Assert.True(File.Exists(Path.Combine(mac, "MacOS", "assets", "BuildInfo.txt")));
    }

    const ushort WindowsGui = 2;

    static ushort PeSubsystem(string exe)
    {
        byte[] d = File.ReadAllBytes(exe);
        // The 4 bytes at 0x3C give the offset of the PE signature. With an offset of 128, the
        // subsystem is read at 128 + 92 = 220.
        int header = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(0x3C));
        // "PE\0\0", the 20-byte file header, then the optional header, whose subsystem is at 68.
        return BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(header + 4 + 20 + 68));
    }

    /// <summary>
    /// Prefers the dotnet host named by the environment, so the publish uses the same one;
    /// otherwise the one on the PATH.
    /// </summary>
    static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";

    /// <summary>
    /// Publishes in the configuration the tests themselves were built in.
    /// </summary>
    static string Configuration => typeof(ReleaseBuildTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";

    sealed record Result(int ExitCode, string Output)
    {
        public override string ToString() => $"exit {ExitCode}\n{Output}";
    }

    static Result Run(string program, IEnumerable<string> args, int timeoutSeconds = 180)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both streams are drained while the process runs. If one were left unread, a child could
        // fill its pipe and block, and the wait would end in a timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            // dotnet and bash start processes of their own, which would outlive a kill of the
            // parent alone.
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{program} {string.Join(' ', args)} did not finish in {timeoutSeconds} s");
        }
        // Output comes first and errors after it, so the text doesn't show how the two were
        // interleaved.
        return new Result(process.ExitCode, output.Result + error.Result);
    }
}
