using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Fixtures;

/// <summary>Lines written by the objects of a test, shared by every copy of a template that holds it.</summary>
sealed class Journal
{
    public readonly List<string> Lines = new();

    public void Add(string line) => Lines.Add(line);
}

/// <summary>A headless host with the framework installed, a log capture and a journal.</summary>
class FrameworkFixture : IDisposable
{
    public FrameworkFixture(float frameTime = 1f / 60f, bool rethrowHookFailures = true)
    {
        FrameworkServices.Install();
        Host = new HeadlessHost(frameTime, seed: 0, rethrowHookFailures);
        Log = new LogCapture();
    }

    public HeadlessHost Host { get; }
    public LogCapture Log { get; }
    public Journal Journal { get; } = new();

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}
