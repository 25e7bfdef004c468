using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Boot;

/// <summary>
/// A headless host with the framework installed and a log capture: a quarter-second frame, so real time since
/// start-up reads 0.25 s in the first frame, 0.5 s in the second, and so on.
/// </summary>
sealed class BootHost : IDisposable
{
    public const float FrameTime = 0.25f;

    public readonly HeadlessHost Host;
    public readonly LogCapture Log = new();

    public BootHost()
    {
        FrameworkServices.Install();
        Host = new HeadlessHost(FrameTime, seed: 1);
    }

    /// <summary>Builds and loads a scene; its objects wake together once the builder has finished.</summary>
    public Scene Load(Action<Scene> build, string name = "Boot", SceneLoadMode mode = SceneLoadMode.Single)
    {
        SceneManager.Register(name, build);
        return SceneManager.Load(name, mode)!;
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}

/// <summary>
/// A boot job that waits <see cref="WaitFrames"/> start calls before it starts, then runs for
/// <see cref="RunFrames"/> updates (0: finishes in its start).
/// </summary>
sealed class TestJob : InitialisationObject
{
    public int WaitFrames;
    public int RunFrames;
    public int StartCalls, UpdateCalls;

    protected override void startInitialising()
    {
        StartCalls++;
        if (WaitFrames-- > 0) return;
        _currentState = RunFrames == 0 ? InitialisationState.FINISHED : InitialisationState.INITIALISING;
    }

    protected override InitialisationState updateInitialisation()
    {
        UpdateCalls++;
        return UpdateCalls >= RunFrames ? InitialisationState.FINISHED : _currentState;
    }

    /// <summary>A boot job on a new object, under the parent when one is given.</summary>
    public static TestJob Add(string name, Transform? parent = null, int runFrames = 0, int waitFrames = 0, params InitialisationObject[] dependsOn)
    {
        var obj = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        var job = obj.AddComponent<TestJob>();
        job.RunFrames = runFrames;
        job.WaitFrames = waitFrames;
        job._initDepends.AddRange(dependsOn);
        return job;
    }
}

/// <summary>Notes the job manager's events as "frame: event job", in order.</summary>
sealed class JobJournal
{
    public readonly List<string> Lines = new();

    public JobJournal(JobManager manager)
    {
        manager._pOnJobStarted += job => Lines.Add($"{Time.FrameCount}: started {job._pName}");
        manager._pOnJobFinished += job => Lines.Add($"{Time.FrameCount}: finished {job._pName}");
        manager._pOnAllJobsFinished += () => Lines.Add($"{Time.FrameCount}: all finished");
    }

    public static JobJournal Of(InitialisationFacade facade) => new(facade._pJobManager!);
}
