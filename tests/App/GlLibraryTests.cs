using System.Runtime.InteropServices;
using Forecourt.Desktop;

namespace Forecourt.App.Tests;

/// <summary>
/// The graphics queries (the renderer's name, the limits, multisampling) go to each system's own OpenGL library:
/// with Linux's name on Windows and macOS they read nothing, and a software renderer started at High.
/// </summary>
public class GlLibraryTests
{
    [Theory]
    [InlineData("Linux", "libGL.so.1")]
    [InlineData("FreeBSD", "libGL.so.1")]
    [InlineData("Windows", "opengl32.dll")]
    [InlineData("OSX", "/System/Library/Frameworks/OpenGL.framework/OpenGL")]
    [InlineData("Android", null)]
    public void Each_system_gets_its_own_OpenGL_library(string system, string? file) =>
        Assert.Equal(file, GlLibrary.FileFor(OSPlatform.Create(system)));

    [SkippableFact]
    public void The_library_chosen_here_loads_and_holds_the_calls_the_game_makes()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the machine's OpenGL library is checked on Linux");
        string file = GlLibrary.FileFor(OSPlatform.Linux)!;
        Skip.IfNot(NativeLibrary.TryLoad(file, out var handle), $"{file} is not installed");
        try
        {
            foreach (var call in new[] { "glGetString", "glGetIntegerv", "glGetError", "glEnable", "glDisable", "glXGetProcAddressARB" })
                Assert.True(NativeLibrary.TryGetExport(handle, call, out _), $"{file} has no {call}");
        }
        finally
        {
            NativeLibrary.Free(handle);
        }
    }
}
