using Forecourt.Engine;
using Forecourt.Game.Tests.Fixtures;
using KeltraEngine;

namespace Forecourt.Game.Tests.Economy;

public sealed class BootSceneTests : IDisposable
{
    /// <summary>A boot job that works for <see cref="Frames"/> updates (0: done in its start).</summary>
    sealed class Work : InitialisationObject
    {
        public int Frames;
        int _done;

        protected override void startInitialising() =>
            _currentState = Frames == 0 ? InitialisationState.FINISHED : InitialisationState.INITIALISING;

        protected override InitialisationState updateInitialisation() =>
            ++_done >= Frames ? InitialisationState.FINISHED : _currentState;
    }

    // One step a frame, so the frame numbers below count the jobs' updates.
    readonly GameHost _game = new(frameTime: StationScene.SimulationStep);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_boot_scene_runs_its_jobs_in_order_and_reports_once_when_all_have_finished()
    {
        // A boot facade of its own, with the money's boot job and jobs that take a few frames each.
        InitialisationFacade facade = null!;
        CurrencyController currency = null!;
        _game.Load(_ =>
        {
            new SceneObject("GlobalDataManager").AddComponent<GlobalDataManager>();
            currency = new SceneObject("CurrencyController").AddComponent<CurrencyController>();
            facade = new SceneObject("Boot").AddComponent<InitialisationFacade>();
            facade._orderByNumberPrefix = true;
            var root = facade.Transform;
            new SceneObject("Currency boot", root).AddComponent<InitialisationProxy>()._targetScript = currency;
            Work Add(string name, int frames)
            {
                var job = new SceneObject(name, root).AddComponent<Work>();
                job.Frames = frames;
                return job;
            }
            Add("2 Game", 0);
            Add("1.1 Screens", 1);
            var audio = Add("1 Audio", 2);
            var pools = Add("Pools", 3);
            audio._initDepends.Add(pools);
        });
        var lines = new List<string>();
        var manager = facade._pJobManager!;
        manager._pOnJobStarted += job => lines.Add($"{Time.FrameCount}: started {job._pName}");
        manager._pOnJobFinished += job => lines.Add($"{Time.FrameCount}: finished {job._pName}");
        var taken = new List<float>();
        facade._pOnFinished += () => taken.Add(Time.RealtimeSinceStartup - facade._pQueueStartTime);

        _game.Host.RunFrames(10);

        Assert.Equal([
            // The unnumbered jobs start at once; the money controller's boot job is done in the frame it starts.
            "1: started Currency boot", "1: finished Currency boot",
            "1: started Pools",
            // "1 Audio" waits for Pools, "1.1 Screens" for "1 Audio", "2 Game" for "1.1 Screens".
            "3: finished Pools",
            "4: started 1 Audio", "5: finished 1 Audio",
            "6: started 1.1 Screens", "6: finished 1.1 Screens",
            "7: started 2 Game", "7: finished 2 Game",
        ], lines);
        // Reported once: the facade started at 1/60 s of real time, the last job finished in frame 7, at 7/60 s.
        Assert.Equal(0.1f, Assert.Single(taken), 1e-6f);
        Assert.Equal(KeltraEngine.InitialisationState.FINISHED, currency._pInitialisationState);
    }
}
