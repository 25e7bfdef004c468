namespace Forecourt.App.Tests;

/// <summary>
/// The classes whose checks rest on the app keeping up with the clock on the wall (a fixed wait before a
/// close or a kill, a rate of frames read while the window is unfocused): they run one at a time and alone, so
/// the other classes' windows don't starve them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealTime
{
    public const string Name = "Real time";
}
