namespace Forecourt.Tests;

/// <summary>
/// Whether the code under test writes debug lines. They are compiled out of release builds, and the projects a
/// test assembly references are built in its own configuration, so the test's build tells.
/// </summary>
static class DebugLines
{
    public const string NoneInRelease = "debug lines are compiled out of release builds";

#if DEBUG
    public static bool Exist { get; } = true;
#else
    public static bool Exist { get; } = false;
#endif
}

/// <summary>A test of the debug lines themselves: skipped, saying why, where there are none.</summary>
sealed class DebugLinesFactAttribute : FactAttribute
{
    public DebugLinesFactAttribute()
    {
        if (!DebugLines.Exist) Skip = DebugLines.NoneInRelease;
    }
}
