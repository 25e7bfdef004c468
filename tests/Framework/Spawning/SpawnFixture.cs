using System.Numerics;
using Forecourt.Engine;
using Forecourt.Framework.Tests.Fixtures;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Spawning;

/// <summary>An owner that notes "owner spawned N" and "owner despawn N", and can act inside a despawn.</summary>
sealed class Owner : Component, ObjectSpawner.IOwner
{
    public Journal Journal = new();
    [NonSerialized] public Action<SceneObject>? DuringDespawn;

    public void OnSpawned(SceneObject obj) => Journal.Add("owner spawned " + Spawnling.SerialOf(obj));

    public void OnDespawn(SceneObject obj)
    {
        Journal.Add("owner despawn " + Spawnling.SerialOf(obj));
        DuringDespawn?.Invoke(obj);
    }
}

/// <summary>A spawned object's own listener: "N spawned" and "N despawn".</summary>
sealed class Spawnling : Component, ObjectSpawner.ISpawnObject
{
    public int Serial;
    public Journal? Journal;
    [NonSerialized] ObjectSpawner? _spawner;

    public SceneObject _pGameObject => SceneObject;

    public ObjectSpawner? _pSpawner
    {
        get => _spawner;
        set => _spawner = value;
    }

    public void OnSpawned() => Journal?.Add(Serial + " spawned");

    public void OnDespawn() => Journal?.Add(Serial + " despawn");

    public static int SerialOf(SceneObject? obj) => obj?.GetComponent<Spawnling>()?.Serial ?? -1;
}

/// <summary>Spawn points that give the listed positions in turn and refuse once they run out.</summary>
sealed class ListedPoints(params Vector3[] points) : ObjectSpawner.ISpawnPoints
{
    int _next;

    public bool ChooseSpawnPoint(ref Vector3 position)
    {
        if (_next == points.Length) return false;
        position = points[_next++];
        return true;
    }
}

/// <summary>The framework's host with spawners over pools of numbered spawnlings.</summary>
sealed class SpawnFixture : FrameworkFixture
{
    public SceneObject Template()
    {
        var template = new SceneObject("Spawnling");
        template.AddComponent<Spawnling>().Journal = Journal;
        template.SetActive(false);
        return template;
    }

    /// <summary>A pool of <paramref name="count"/> spawnlings numbered from 0.</summary>
    public PrefabPool Pool(int count, PrefabPool.EInstantiateFailedPolicy policy = PrefabPool.EInstantiateFailedPolicy.FAIL)
    {
        var pool = new SceneObject("Pool").AddComponent<PrefabPool>();
        pool._prefabs = [new PrefabPool.PrefabInfo { _prefab = Template(), _count = count }];
        pool._onInstantiateFailed = policy;
        pool.Initialize();
        for (int i = 0; i < count; i++) pool._instances![i].GetComponent<Spawnling>()!.Serial = i;
        return pool;
    }

    /// <summary>A spawner at (0, 0, 5) over the instantiator, with an owner writing to the journal unless told otherwise.</summary>
    public ObjectSpawner Spawner(Component? instantiator, Action<ObjectSpawner>? setUp = null, bool withOwner = true)
    {
        var holder = new SceneObject("Spawner");
        holder.Transform.Position = new Vector3(0, 0, 5);
        holder.SetActive(false);
        var spawner = holder.AddComponent<ObjectSpawner>();
        spawner._objectInstantiator = instantiator?.SceneObject;
        if (withOwner)
        {
            var owner = holder.AddComponent<Owner>();
            owner.Journal = Journal;
            spawner._owner = holder;
        }
        setUp?.Invoke(spawner);
        holder.SetActive(true);
        return spawner;
    }

    public static int[] Tracked(ObjectSpawner spawner) => spawner._pObjects.Select(o => Spawnling.SerialOf(o._gameObject)).ToArray();
}
