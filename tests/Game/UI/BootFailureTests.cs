using Forecourt.Engine;
using Forecourt.Game.Tests.Simulation;
using KeltraEngine;

namespace Forecourt.Game.Tests.UI;

/// <summary>The real game booting with a boot job that throws: in the boot scene it costs only its part, in the station it says so on the cover.</summary>
public sealed class BootFailureTests : IDisposable
{
    sealed class Broken : InitialisationObject
    {
        protected override void startInitialising() => throw new InvalidOperationException("broken on purpose");
    }

    readonly StationRun _run = new();
    StationParts _parts = null!;

    public void Dispose() => _run.Dispose();

    void Boot(bool breakBootScene, bool breakStation)
    {
        SceneManager.Register(StationScene.SceneName, _ =>
        {
            _parts = _run.Parts = StationScene.Build(StationLayout.Standard);
            if (breakStation) new SceneObject("Broken station job").AddComponent<Broken>();
        });
        _run.Game.Load(scene =>
        {
            BootScene.Build(scene);
            // Numbered between the screens and the clips, so the jobs after it wait for it.
            if (breakBootScene) new SceneObject("1.5 Broken", InitialisationFacade._pInstance!.Transform).AddComponent<Broken>();
        }, BootScene.SceneName);
    }

    [Fact]
    public void A_boot_job_of_the_boot_scene_that_throws_fails_with_the_jobs_after_it_and_the_station_still_plays()
    {
        Boot(breakBootScene: true, breakStation: false);

        _run.RunUntil(() => ScreenInGame._pInstance is { _pIsShowing: true }, 10, "the in-game screen showing");
        _run.RunSeconds(5);

        // The jobs waiting for it fail with it (here the sound), logged as such.
        var failed = InitialisationFacade._pInstance!._pJobManager!._pFailedJobs.Select(j => j._pName).ToList();
        Assert.Equal("1.5 Broken", failed[0]);
        Assert.True(failed.Count > 1);
        Assert.Single(_run.Game.Log.Errors, e => e.Contains("'1.5 Broken' failed") && e.Contains("broken on purpose"));
        Assert.NotEmpty(_run.Cars);
    }

    [Fact]
    public void A_station_boot_job_that_throws_leaves_the_cover_saying_where_the_log_is()
    {
        Boot(breakBootScene: false, breakStation: true);

        _run.RunSeconds(5);

        Assert.False(ScreenInGame._pInstance is { _pIsShowing: true });
        Assert.True(ScreenLoading._pInstance is { _pIsShowing: true });
        Assert.Equal(StationStart.FailureMessage, ScreenLoading._pInstance!._note!.Value);
        Assert.Contains(Path.Combine(_run.Game.DataFolder, "logs", "forecourt.log"), StationStart.FailureMessage);
        Assert.Contains(_run.Game.Log.Errors, e => e.Contains("'Broken station job' failed"));
    }
}
