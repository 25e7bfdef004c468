/*
 * Tests ObjectPoolProject, which copies pool-holder templates at boot and then serves objects by
 * key through static methods. Holder makes the templates, Boot loads a scene in which a facade and
 * its proxy start the manager, and the host must then be stepped, because the pools are
 * initialised over several frames. Three frames cover the two-holder boots used here. Results are
 * read from the manager's children, the static calls and the captured log.
 */
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Game.Tests.UI;

/// <summary>The game's keyed pools as a boot target of a real boot scene: a facade, a proxy and the manager.</summary>
public sealed class ObjectPoolProjectTests : IDisposable
{
    const string SceneName = "PoolBoot";
    readonly HeadlessHost _host = StationView.NewHost();
    readonly LogCapture _log = new();

    /// <summary>
    /// The scene name is registered with the static SceneManager, so it is removed here to keep one
    /// test's build function from reaching the next.
    /// </summary>
    public void Dispose()
    {
        SceneManager.Unregister(SceneName);
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>A pool-holder template named after its key, with a pool of <paramref name="count"/> copies of a small template.</summary>
    static SceneObject Holder(string name, int count, EInitializeType initType = EInitializeType.MANUAL)
    {
        // The item's name differs from the key on purpose: objects handed out are called
        // "Car(Clone)" or "Customer(Clone)", while the holder copy carries the key itself.
        var item = new SceneObject(name == "CAR" ? "Car" : "Customer");
        Assets.RegisterTemplate(name + " item", item);
        var holder = new SceneObject(name);
        var pool = holder.AddComponent<PrefabPool>();
        // With MANUAL the pool waits for the manager to initialise it; the other types are passed
        // in by the test that checks they are left alone.
        pool._initType = initType;
        pool._prefabs = [new PrefabPool.PrefabInfo { _prefab = item, _count = count }];
        Assets.RegisterTemplate(name + " holder", holder);
        return holder;
    }

    /// <summary>Loads a boot scene whose pool manager holds these holder templates; nothing has run yet.</summary>
    ObjectPoolProject Boot(params SceneObject?[] holders)
    {
        // Assigned inside the build function, which runs during Load, so the reference is set by
        // the time it is returned.
        ObjectPoolProject manager = null!;
        SceneManager.Register(SceneName, _ =>
        {
            manager = new SceneObject("ObjectPoolProject").AddComponent<ObjectPoolProject>();
            manager._poolObject.AddRange(holders);
            var facade = new SceneObject("Boot").AddComponent<InitialisationFacade>();
            // The proxy sits below the facade and points at the manager, which is how the facade's
            // boot run reaches it. Without this link the manager would have to be started by hand.
            new SceneObject("Pools", facade.Transform).AddComponent<InitialisationProxy>()._targetScript = manager;
        });
        SceneManager.Load(SceneName);
        return manager;
    }

    /// <summary>
    /// Finds a holder copy by its exact name, so it depends on copies being named after the key
    /// with no "(Clone)" suffix. Gives null when there is no such child.
    /// </summary>
    static PrefabPool? PoolOf(ObjectPoolProject manager, string name) =>
        manager.Transform.Children.FirstOrDefault(c => c.Name == name)?.SceneObject.GetComponent<PrefabPool>();

    [Fact]
    public void At_boot_the_holders_are_copied_and_one_pool_is_initialised_per_update_finishing_on_the_third()
    {
        var manager = Boot(Holder("CAR", 3), Holder("CHARACTER", 2));
        var frames = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            _host.Step();
            var car = PoolOf(manager, "CAR");
            var character = PoolOf(manager, "CHARACTER");
            // One line per frame captures both pools and the manager together: CAR is ready after
            // the first, CHARACTER after the second, and FINISHED comes a frame later. The last
            // two frames show that the state then holds.
            frames.Add($"{car?._pIsInitialised} {character?._pIsInitialised} {manager._pInitialisationState} {manager._pPoolsReadyForUse}");
        }

        Assert.Equal([
            "True False INITIALISING False",
            "True True INITIALISING False",
            "True True FINISHED True",
            "True True FINISHED True",
            "True True FINISHED True",
        ], frames);
        Assert.Equal(["CAR", "CHARACTER"], manager.Transform.Children.Select(c => c.Name));
        Assert.Same(manager, ObjectPoolProject._pInstance);
    }

    [Fact]
    public void Cars_and_customers_are_handed_out_counted_and_taken_back_by_key()
    {
        Boot(Holder("CAR", 3), Holder("CHARACTER", 2));
        _host.RunFrames(3);

        // Two of the three cars and one of the two customers are out, giving counts of 2 and 1.
        // Returning a car brings its count down to 1 and deactivates the object.
        var car = ObjectPoolProject.GetObjectFromPool(ePooledObjects.CAR);
        ObjectPoolProject.GetObjectFromPool(ePooledObjects.CAR);
        var customer = ObjectPoolProject.GetObjectFromPool(ePooledObjects.CHARACTER);
        Assert.Equal((2, 1), (ObjectPoolProject.GetActiveObjectCount(ePooledObjects.CAR), ObjectPoolProject.GetActiveObjectCount(ePooledObjects.CHARACTER)));
        Assert.Equal("Car(Clone)", car!.Name);
        Assert.Equal("Customer(Clone)", customer!.Name);

        ObjectPoolProject.ReturnObjectToPool(ePooledObjects.CAR, car);
        Assert.Equal(1, ObjectPoolProject.GetActiveObjectCount(ePooledObjects.CAR));
        Assert.False(car.ActiveSelf);
        Assert.Empty(_log.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_missing_pool_is_logged_by_operation_and_key_and_a_returned_object_is_destroyed()
    {
        Boot(Holder("CAR", 1));
        _host.RunFrames(3);
        var stray = new SceneObject("Stray customer");

        Assert.Null(ObjectPoolProject.GetObjectFromPool(ePooledObjects.CHARACTER));
        Assert.Equal(0, ObjectPoolProject.GetActiveObjectCount(ePooledObjects.CHARACTER));
        // With no pool to take it, the object is destroyed instead of being left in the scene.
        ObjectPoolProject.ReturnObjectToPool(ePooledObjects.CHARACTER, stray);

        Assert.Equal([
            "ObjectPoolProject - GetObjectFromPool, pool requested not found: CHARACTER",
            "ObjectPoolProject - GetActiveObjectCount, pool requested not found: CHARACTER",
            "ObjectPoolProject - ReturnObjectToPool, pool requested not found: CHARACTER",
        ], _log.Messages(LogLevel.Info));
        Assert.True(stray.IsDestroyed);
        Assert.NotNull(ObjectPoolProject.GetObjectFromPool(ePooledObjects.CAR));
    }

    [Fact]
    public void Returning_nothing_does_nothing_and_says_nothing()
    {
        Boot(Holder("CAR", 1));
        _host.RunFrames(3);
        // Clears what booting may have logged, so the empty log at the end speaks for the two
        // calls alone. They cover a key with a pool and a key without one: null is dismissed
        // before the missing pool would be reported.
        _log.Clear();

        ObjectPoolProject.ReturnObjectToPool(ePooledObjects.CAR, null);
        ObjectPoolProject.ReturnObjectToPool(ePooledObjects.CHARACTER, null);

        Assert.Empty(_log.All);
    }

    [Fact]
    public void Without_a_manager_every_pool_is_missing()
    {
        // The lookup answers false silently; the single message expected below comes from
        // GetObjectFromPool.
        Assert.False(ObjectPoolProject.LookUpPoolForUse(ePooledObjects.CAR));
        Assert.Null(ObjectPoolProject.GetObjectFromPool(ePooledObjects.CAR));
        Assert.Equal(["ObjectPoolProject - GetObjectFromPool, pool requested not found: CAR"], _log.Messages(LogLevel.Info));
    }

    [Fact]
    public void Starting_the_boot_job_twice_makes_the_holders_once()
    {
        var manager = Boot(Holder("CAR", 1), Holder("CHARACTER", 1));
        _host.RunFrames(3);

        // Called by hand after the boot has finished. A second round of copying would leave four
        // children instead of two.
        manager.OnStartInitialising();

        Assert.Equal(2, manager.Transform.ChildCount);
    }

    [Fact]
    public void A_pool_that_initialises_itself_is_left_to_do_so_and_the_job_still_finishes_on_the_third_update()
    {
        // The manager passes over both pools. No proxy here targets the INIT_FACADE pool, so it
        // stays uninitialised, yet the manager reports FINISHED without waiting for it.
        var manager = Boot(Holder("CAR", 1, EInitializeType.INIT_FACADE), Holder("CHARACTER", 1, EInitializeType.START));
        _host.RunFrames(3);

        Assert.Equal(InitialisationState.FINISHED, manager._pInitialisationState);
        Assert.False(PoolOf(manager, "CAR")!._pIsInitialised);
        Assert.True(PoolOf(manager, "CHARACTER")!._pIsInitialised); // at its own first frame
    }

    [Fact]
    public void A_holder_template_that_cannot_be_copied_is_logged_and_the_others_are_still_made()
    {
        var broken = new SceneObject("CAR");
        EngineObject.Destroy(broken);
        // The null entry is skipped without a message, while the destroyed template is logged with
        // its list index, 1, and its name. Neither stops the loop before the third holder.
        var manager = Boot(null, broken, Holder("CHARACTER", 1));
        _host.RunFrames(3);

        Assert.Equal(["ObjectPoolProject - Failed to instantiate pool gameobject 1 from prefab 'CAR'"], _log.Messages(LogLevel.Info));
        Assert.Equal(["CHARACTER"], manager.Transform.Children.Select(c => c.Name));
    }

    [Fact]
    public void A_later_manager_takes_over_the_keyed_pools()
    {
        var first = Boot(Holder("CAR", 1));
        _host.RunFrames(3);
        // Adding the component is enough to replace the static instance; no frame is run. The
        // keyed calls then consult the new manager, which has no pools, so CAR is missing although
        // the first manager still has one.
        var second = new SceneObject("Second pools").AddComponent<ObjectPoolProject>();

        Assert.Same(second, ObjectPoolProject._pInstance);
        Assert.Null(ObjectPoolProject.GetObjectFromPool(ePooledObjects.CAR));
        Assert.NotSame(first, ObjectPoolProject._pInstance);
    }

    [Fact]
    public void The_design_time_rebuild_remakes_each_pools_stored_instances_while_the_scene_is_built()
    {
        var car = new SceneObject("Car");
        Assets.RegisterTemplate("car", car);
        ObjectPoolProject manager = null!;
        SceneManager.Register(SceneName, _ =>
        {
            manager = new SceneObject("ObjectPoolProject").AddComponent<ObjectPoolProject>();
            var pool = new SceneObject("CAR", manager.Transform).AddComponent<PrefabPool>();
            pool._isCreateOffline = true;
            pool._prefabs = [new PrefabPool.PrefabInfo { _prefab = car, _count = 2 }];
            manager.OfflineCreateInstances();
            // The first call stores two instances and the second is asked for three. Ending with
            // three, not five, shows that the old ones are replaced; the child count and the
            // stored list must agree.
            pool._prefabs[0]!._count = 3;
            manager.OfflineCreateInstances();
        });
        SceneManager.Load(SceneName);

        var stored = PoolOf(manager, "CAR")!;
        _host.Step();
        Assert.Equal(3, stored.Transform.ChildCount);
        Assert.Equal(3, stored._instances!.Count);
        Assert.Empty(_log.Errors);
    }
}
