/*
 * Checks that the station boots with exactly one initialisation facade, whether it has to bring
 * its own or finds one left by an earlier scene. Both tests load, give the boot jobs two seconds,
 * and then look at the facade, the pools, the currency and the cars.
 */
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Game.Tests.Simulation;

/// <summary>The station started alone, and after a boot scene whose initialisation facade lives on.</summary>
public sealed class StationBootTests : IDisposable
{
    readonly StationRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Inactive objects are searched as well, so a second facade that was merely switched off would
    /// still be counted.
    /// </summary>
    static int Facades() => SceneManager.LoadedScenes.Sum(s => s.RootObjects.Sum(r => r.GetComponentsInChildren<InitialisationFacade>(true).Length));

    [Fact]
    public void Started_alone_the_station_brings_a_facade_that_boots_its_pools_and_money()
    {
        _run.Load();
        _run.RunSeconds(2);

        Assert.NotNull(_run.Parts.Facade);
        Assert.True(_run.Parts.Pools._pPoolsReadyForUse);
        Assert.Equal(InitialisationState.FINISHED, _run.Parts.Currency._pInitialisationState);
        Assert.Equal(1, Facades());
        Assert.NotEmpty(_run.Cars);
    }

    [Fact]
    public void After_a_boot_scene_the_stations_boot_jobs_join_the_facade_that_survived_and_no_second_one_is_made()
    {
        _run.Game.Load(_ => new SceneObject("InitialisationFacade").AddComponent<InitialisationFacade>(), "Boot");
        _run.Host.RunFrames(3);
        // The reference is taken before the station loads, so that the later check can tell
        // survival from replacement.
        var survivor = InitialisationFacade._pInstance;

        _run.Load();
        _run.RunSeconds(2);

        // Null here means that the station made no facade of its own.
        Assert.Null(_run.Parts.Facade);
        Assert.Same(survivor, InitialisationFacade._pInstance);
        Assert.Equal(1, Facades());
        Assert.True(_run.Parts.Pools._pPoolsReadyForUse);
        Assert.Equal(InitialisationState.FINISHED, _run.Parts.Currency._pInitialisationState);
        // Cars on the road show that the boot really ran to its end under the surviving facade.
        Assert.NotEmpty(_run.Cars);
    }
}
