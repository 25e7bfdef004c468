/*
 * Checks how ObjectSpawner creates, places, announces, tracks and gives back objects, using either
 * a pool or a plain copying instantiator. SpawnFixture builds the spawners and pools and provides
 * a journal, in which the owner and the spawned objects write down each announcement, and a
 * captured log. Most tests set up a spawner, clear the journal if the spawns are of no interest,
 * act once, and then compare the announcements with the objects still tracked. Several make a
 * callback re-enter the spawner, where the order of its steps matters most.
 */
using System.Numerics;
using Forecourt.Engine;
using KeltraEngine;
using static Forecourt.Framework.Tests.Spawning.SpawnFixture;
using Policy = KeltraEngine.PrefabPool.EInstantiateFailedPolicy;

namespace Forecourt.Framework.Tests.Spawning;

public sealed class ObjectSpawnerTests : IDisposable
{
    readonly SpawnFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_spawn_places_the_object_in_its_container_and_tells_the_owner_then_the_object_then_the_caller()
    {
        var container = new SceneObject("Lot");
        var spawner = _f.Spawner(_f.Pool(3), s => s._objectContainer = container);

        int spawned = spawner.SpawnObjects(2, new Vector3(1, 0, 2), obj => _f.Journal.Add("caller " + Spawnling.SerialOf(obj)));

        Assert.Equal(2, spawned);
        // Each object is announced to all three listeners before the next one is spawned, so a
        // callback for object 0 runs before object 1 is announced.
        Assert.Equal(["owner spawned 0", "0 spawned", "caller 0", "owner spawned 1", "1 spawned", "caller 1"], _f.Journal.Lines);
        Assert.Equal([0, 1], Tracked(spawner));
        var first = spawner._pObjects[0]._gameObject!;
        Assert.Same(container.Transform, first.Transform.Parent);
        Assert.Equal(new Vector3(1, 0, 2), first.Transform.Position);
        Assert.True(first.ActiveInHierarchy);
        Assert.Same(spawner, first.GetComponent<Spawnling>()!._pSpawner);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Spawn_points_place_each_object_and_a_refusal_stops_the_run(bool logFailures)
    {
        var spawner = _f.Spawner(_f.Pool(5), s => s._isFailedSpawnError = logFailures);

        // Four are asked for but only two points are listed. The third attempt is refused and ends
        // the run, so there is one warning and not a second for the fourth object.
        int spawned = spawner.SpawnObjects(4, new ListedPoints(new Vector3(1, 0, 0), new Vector3(2, 0, 0)));

        Assert.Equal(2, spawned);
        Assert.Equal([1f, 2f], spawner._pObjects.Select(o => o._gameObject!.Transform.Position.X));
        Assert.Equal(logFailures ? ["[ObjectSpawner] Failed to choose spawn point"] : [], _f.Log.Warnings);
    }

    [Fact]
    public void Without_points_objects_appear_at_the_default_points_or_else_at_the_spawner()
    {
        var points = new SceneObject("Gate").AddComponent<ObjectSpawner.SimpleSpawnPoint>();
        points._pos = new Vector3(7, 0, 7);
        var plain = _f.Spawner(_f.Pool(1));
        var withDefault = _f.Spawner(_f.Pool(1), s => s._defaultSpawnPoints = points.SceneObject);

        plain.SpawnObjects(1);
        withDefault.SpawnObjects(1);

        // A spawner given neither points nor a default uses its own position, which is (0, 0, 5)
        // here.
        Assert.Equal(new Vector3(0, 0, 5), plain._pObjects[0]._gameObject!.Transform.Position);
        Assert.Equal(new Vector3(7, 0, 7), withDefault._pObjects[0]._gameObject!.Transform.Position);
    }

    /// <summary>
    /// The first text selects the fault that the test builds and must match the comparisons there
    /// exactly. A text that matches none would leave a sound set-up, and the expected error would
    /// be missing.
    /// </summary>
    public static TheoryData<string, string> BadSetUps => new()
    {
        { "no instantiator", "[ObjectSpawner] No object instantiator" },
        { "instantiator without the interface", "[ObjectSpawner] Bad object instantiator" },
        { "owner without the interface", "[ObjectSpawner] Bad owner" },
        { "spawn points without the interface", "[ObjectSpawner] Bad spawn points" },
    };

    [Theory]
    [MemberData(nameof(BadSetUps))]
    public void A_bad_set_up_is_named_at_creation(string what, string error)
    {
        var pool = _f.Pool(1);
        // A bare object has no components that implement the interfaces, so it serves as the wrong
        // instantiator, owner or spawn points alike.
        var plain = new SceneObject("Plain");
        _f.Spawner(what == "no instantiator" ? null : pool, s =>
        {
            if (what == "instantiator without the interface") s._objectInstantiator = plain;
            if (what == "owner without the interface") s._owner = plain;
            if (what == "spawn points without the interface") s._defaultSpawnPoints = plain;
        });

        // The whole list is compared, so one fault must not set off errors about the other
        // settings.
        Assert.Equal([error], _f.Log.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_spawner_without_an_instantiator_spawns_nothing(bool logFailures)
    {
        var spawner = _f.Spawner(null, s => s._isFailedSpawnError = logFailures);
        // Creating a spawner without an instantiator logs an error of its own. Clearing it leaves
        // only what the spawn calls say.
        _f.Log.Clear();

        Assert.Null(spawner.SpawnObject(Vector3.Zero));
        Assert.Equal(0, spawner.SpawnObjects(2, Vector3.Zero));
        // Two lines for two calls: the request for two objects gives up at once and does not warn
        // for each object.
        Assert.Equal(logFailures ? ["[ObjectSpawner] Cannot spawn objects", "[ObjectSpawner] Cannot spawn objects"] : [], _f.Log.Warnings);
        Assert.False(spawner._pIsValid);
    }

    [Fact]
    public void An_exhausted_pool_is_a_failed_spawn()
    {
        var spawner = _f.Spawner(_f.Pool(1), s => s._isFailedSpawnError = true);
        spawner.SpawnObject(Vector3.Zero);

        Assert.Null(spawner.SpawnObject(Vector3.Zero));
        Assert.Equal(["[ObjectSpawner] Failed to instantiate object"], _f.Log.Warnings);
        // The failed attempt leaves the first object tracked and adds no empty entry.
        Assert.Equal([0], Tracked(spawner));
    }

    [Fact]
    public void A_pool_taking_over_its_oldest_object_announces_its_despawn_before_the_new_spawn()
    {
        var spawner = _f.Spawner(_f.Pool(2, Policy.USE_OLDEST));
        spawner.SpawnObjects(2, Vector3.Zero);
        _f.Journal.Lines.Clear();

        var taken = spawner.SpawnObject(new Vector3(3, 0, 0));

        Assert.Equal(0, Spawnling.SerialOf(taken));
        // The object taken over ends its old life completely, for itself and its owner, before its
        // new one is announced. Otherwise an owner keeping count would see serial 0 spawned twice
        // in a row.
        Assert.Equal(["0 despawn", "owner despawn 0", "owner spawned 0", "0 spawned"], _f.Journal.Lines);
        // The same object is tracked again under serial 0, so there are two entries and not three.
        Assert.Equal([0, 1], Tracked(spawner));
        Assert.Equal(new Vector3(3, 0, 0), taken!.Transform.Position);
    }

    [Fact]
    public void A_despawn_tells_the_object_then_the_owner_and_gives_the_object_back()
    {
        var pool = _f.Pool(2);
        var spawner = _f.Spawner(pool);
        var obj = spawner.SpawnObject(Vector3.Zero)!;
        _f.Journal.Lines.Clear();

        spawner.DespawnObject(obj);

        Assert.Equal(["0 despawn", "owner despawn 0"], _f.Journal.Lines);
        Assert.Empty(spawner._pObjects);
        // The object can still be examined because the pool keeps it, inactive, instead of
        // destroying it. Its link to the spawner must be gone by then.
        Assert.Null(obj.GetComponent<Spawnling>()!._pSpawner);
        Assert.Equal(0, pool._pActiveCount);
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void Despawning_an_object_the_spawner_does_not_hold_warns()
    {
        var spawner = _f.Spawner(_f.Pool(1));
        var stranger = new SceneObject("Stranger");

        spawner.DespawnObject(stranger);

        Assert.Equal(["[ObjectSpawner] Cannot despawn object"], _f.Log.Warnings);
        // The spawner leaves an object that it does not hold as it is, and only warns.
        Assert.False(stranger.IsDestroyed);
    }

    [Fact]
    public void A_despawn_asked_for_again_from_inside_its_own_announcement_gives_the_object_back_once()
    {
        var pool = _f.Pool(2);
        var spawner = _f.Spawner(pool);
        var frees = new List<int>();
        pool._OnSetInstanceStateFree += obj => frees.Add(Spawnling.SerialOf(obj));
        // The owner asks for the same despawn again while it is being told of it. The spawner must
        // already count the object as leaving, or the calls would nest without end or free it
        // twice.
        spawner.GetComponent<Owner>()!.DuringDespawn = obj => spawner.DespawnObject(obj);
        var obj = spawner.SpawnObject(Vector3.Zero)!;

        spawner.DespawnObject(obj);

        Assert.Equal([0], frees);
        Assert.Empty(spawner._pObjects);
    }

    [Fact]
    public void Despawning_all_despawns_each_once_even_when_an_announcement_despawns_another()
    {
        // The plain instantiator destroys what it gets back, so the test can also check that no
        // object was left behind.
        var basic = new SceneObject("Copier").AddComponent<BasicPrefabInstantiator>();
        basic._prefab = _f.Template();
        var spawner = _f.Spawner(basic);
        var objects = Enumerable.Range(0, 3).Select(i =>
        {
            var obj = spawner.SpawnObject(Vector3.Zero)!;
            // Serials are given by hand here, so that the numbers in the journal match the
            // positions in the array.
            obj.GetComponent<Spawnling>()!.Serial = i;
            return obj;
        }).ToArray();
        spawner.GetComponent<Owner>()!.DuringDespawn = obj =>
        {
            // Removes an object that DespawnAll has yet to reach, so the set it is working through
            // changes under it.
            if (obj == objects[0]) spawner.DespawnObject(objects[2]);
        };
        _f.Journal.Lines.Clear();

        spawner.DespawnAll();

        // Object 2 goes in the middle of the announcement for object 0, so the order is 0, 2, 1.
        // It must not come up again afterwards, which would add journal lines or a warning.
        Assert.Equal(["0 despawn", "owner despawn 0", "2 despawn", "owner despawn 2", "1 despawn", "owner despawn 1"], _f.Journal.Lines);
        Assert.Empty(spawner._pObjects);
        Assert.All(objects, o => Assert.True(o.IsDestroyed));
        Assert.Empty(_f.Log.Warnings);
    }

    [Fact]
    public void An_object_destroyed_behind_the_spawners_back_is_dropped_the_next_frame_unannounced()
    {
        var spawner = _f.Spawner(_f.Pool(2));
        var obj = spawner.SpawnObject(Vector3.Zero)!;
        spawner.SpawnObject(Vector3.Zero);
        _f.Journal.Lines.Clear();

        // Destroy takes effect later, not within the call, so a frame is run before the spawner is
        // checked. The object was not despawned through the spawner, so neither it nor the owner
        // is told.
        EngineObject.Destroy(obj);
        _f.Host.Step();

        Assert.Equal([1], Tracked(spawner));
        Assert.Empty(_f.Journal.Lines);
    }

    [Fact]
    public void The_plain_instantiator_copies_its_template_and_destroys_what_it_is_given_back()
    {
        var basic = new SceneObject("Copier").AddComponent<BasicPrefabInstantiator>();
        // With no template set, the result is null and not an exception.
        Assert.Null(basic.CreateInstance());

        basic._prefab = _f.Template();
        var spawner = _f.Spawner(basic);
        var a = spawner.SpawnObject(Vector3.Zero)!;
        var b = spawner.SpawnObject(Vector3.Zero)!;

        Assert.NotSame(a, b);
        Assert.True(a.ActiveInHierarchy);
        // Copies are not reused, so giving one back destroys it, where a pool would keep it for
        // the next spawn.
        Assert.False(basic._pCanReuseInstances);
        spawner.DespawnObject(a);
        Assert.True(a.IsDestroyed);
    }

    [Fact]
    public void A_spawned_object_can_ask_to_be_despawned_through_its_spawner()
    {
        var spawner = _f.Spawner(_f.Pool(1));
        var obj = spawner.SpawnObject(Vector3.Zero)!;
        var spawnling = obj.GetComponent<Spawnling>()!;

        SpawnObjectUtils.Despawn(spawnling);
        // The first call cleared the object's link to its spawner, so the second has nobody to ask
        // and does nothing. Had it reached the spawner, the "Cannot despawn object" warning would
        // be in the log.
        SpawnObjectUtils.Despawn(spawnling);

        Assert.Empty(spawner._pObjects);
        Assert.Empty(_f.Log.Warnings);
    }
}
