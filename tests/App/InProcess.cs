namespace Forecourt.App.Tests;

/// <summary>
/// The tests that run the engine in this process: its state is global (one scene world, one clock, the console),
/// so they run one at a time and alone, apart from the classes that drive the app as a child process.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcess
{
    public const string Name = "In-process engine";
}
