using System.Numerics;
using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// Spawns scene objects through an <see cref="IObjectInstantiator"/> (a pool, or a plain template copier), places
/// them, keeps track of them, and tells the optional owner and the spawned objects themselves of every spawn
/// and despawn. An object destroyed behind the spawner's back is dropped from its list the next frame, unannounced.
/// </summary>
public class ObjectSpawner : Component
{
    public interface IOwner
    {
        void OnSpawned(SceneObject obj);

        void OnDespawn(SceneObject obj);
    }

    /// <summary>A component of a spawned object that wants to hear of its spawning and despawning.</summary>
    public interface ISpawnObject
    {
        SceneObject _pGameObject { get; }

        ObjectSpawner? _pSpawner { get; set; }

        void OnSpawned();

        void OnDespawn();
    }

    public interface ISpawnPoints
    {
        /// <summary>Writes where the next object goes; false when no point can be given.</summary>
        bool ChooseSpawnPoint(ref Vector3 position);
    }

    /// <summary>One fixed spawn point.</summary>
    public sealed class SimpleSpawnPoint : Component, ISpawnPoints
    {
        public Vector3 _pos;

        public bool ChooseSpawnPoint(ref Vector3 position)
        {
            position = _pos;
            return true;
        }
    }

    public struct ObjectData
    {
        public SceneObject? _gameObject;
        public ISpawnObject? _spawnObject;

        public ObjectData(SceneObject obj)
        {
            _gameObject = obj;
            _spawnObject = obj.GetComponent<ISpawnObject>();
        }

        public void Clear()
        {
            _gameObject = null;
            _spawnObject = null;
        }
    }

    public const string LOG_TAG = "[ObjectSpawner] ";

    public SceneObject? _owner;
    [NonSerialized] protected IOwner? _ownerInt;
    public SceneObject? _objectInstantiator;
    [NonSerialized] protected IObjectInstantiator? _objectInstantiatorInt;
    public SceneObject? _objectContainer;
    public SceneObject? _defaultSpawnPoints;
    [NonSerialized] protected ISpawnPoints? _defaultSpawnPointsInt;
    [NonSerialized] protected List<ObjectData>? _objects;

    /// <summary>Spawn failures are logged as warnings.</summary>
    public bool _isFailedSpawnError;

    /// <summary>The instantiator may hand back an object that is still out (a pool taking over its oldest).</summary>
    [NonSerialized] protected bool _isCheckRespawn;

    public bool _pIsValid => _objectInstantiatorInt is not null && _objects is not null;

    /// <summary>The spawned objects still tracked, oldest first.</summary>
    public IReadOnlyList<ObjectData> _pObjects => _objects ?? (IReadOnlyList<ObjectData>)[];

    protected override void Awake() => Initialize();

    public void Initialize()
    {
        _ownerInt = Resolve<IOwner>(_owner, "Bad owner");
        if (_objectInstantiator is null) Log.Error(LOG_TAG + "No object instantiator", SceneObject);
        else _objectInstantiatorInt = Resolve<IObjectInstantiator>(_objectInstantiator, "Bad object instantiator");
        _defaultSpawnPointsInt = Resolve<ISpawnPoints>(_defaultSpawnPoints, "Bad spawn points");
        _objects = new List<ObjectData>();
        _isCheckRespawn = _objectInstantiatorInt?._pCanReuseInstances ?? false;
    }

    T? Resolve<T>(SceneObject? holder, string error) where T : class
    {
        if (holder is null) return null;
        var found = holder.GetComponent<T>();
        if (found is null) Log.Error(LOG_TAG + error, SceneObject);
        return found;
    }

    protected override void Update()
    {
        _objects?.RemoveAll(static o => !Alive(o._gameObject));
    }

    // ---- spawning ------------------------------------------------------------------------------

    public SceneObject? SpawnObject(Vector3 position)
    {
        if (!CanSpawn()) return null;
        return Spawn(position, null);
    }

    /// <summary>Spawns <paramref name="count"/> objects at one position; returns how many were spawned.</summary>
    public int SpawnObjects(int count, Vector3 position, Action<SceneObject>? onSpawned = null)
    {
        if (!CanSpawn()) return 0;
        int spawned = 0;
        for (int i = 0; i < count; i++)
            if (Spawn(position, onSpawned) is not null) spawned++;
        return spawned;
    }

    /// <summary>
    /// Spawns <paramref name="count"/> objects where the points (or the default points) say, at the spawner's
    /// own position without any; stops at the first refused point. Returns how many were spawned.
    /// </summary>
    public int SpawnObjects(int count, ISpawnPoints? spawnPoints = null, Action<SceneObject>? onSpawned = null)
    {
        if (!CanSpawn()) return 0;
        spawnPoints ??= _defaultSpawnPointsInt;
        int spawned = 0;
        for (int i = 0; i < count; i++)
        {
            var position = Transform.Position;
            if (spawnPoints is not null && !spawnPoints.ChooseSpawnPoint(ref position))
            {
                if (_isFailedSpawnError) Log.Warning(LOG_TAG + "Failed to choose spawn point", SceneObject);
                break;
            }
            if (Spawn(position, onSpawned) is not null) spawned++;
        }
        return spawned;
    }

    bool CanSpawn()
    {
        if (_pIsValid) return true;
        if (_isFailedSpawnError) Log.Warning(LOG_TAG + "Cannot spawn objects", SceneObject);
        return false;
    }

    SceneObject? Spawn(Vector3 position, Action<SceneObject>? onSpawned)
    {
        var obj = _objectInstantiatorInt!.CreateInstance();
        if (obj is null)
        {
            if (_isFailedSpawnError) Log.Warning(LOG_TAG + "Failed to instantiate object", SceneObject);
            return null;
        }
        int tracked = _isCheckRespawn ? IndexOf(obj) : -1;
        ObjectData data;
        if (tracked >= 0)
        {
            // Taken over while still out: its old life ends before the new one starts.
            data = _objects![tracked];
            NotifyDespawn(data);
        }
        else
        {
            data = new ObjectData(obj);
            _objects!.Add(data);
        }
        if (_objectContainer is not null) obj.Transform.SetParent(_objectContainer.Transform, false);
        obj.Transform.Position = position;
        obj.SetActive(true);
        _ownerInt?.OnSpawned(obj);
        if (data._spawnObject is { } spawnObject)
        {
            spawnObject._pSpawner = this;
            spawnObject.OnSpawned();
        }
        onSpawned?.Invoke(obj);
        return obj;
    }

    // ---- despawning ----------------------------------------------------------------------------

    public void DespawnObject(SceneObject? obj)
    {
        if (_objectInstantiatorInt is null || _objects is null) return;
        int i = obj is null ? -1 : IndexOf(obj);
        if (i < 0)
        {
            Log.Warning(LOG_TAG + "Cannot despawn object", obj);
            return;
        }
        Despawn(i);
    }

    /// <summary>Despawns every tracked object, oldest first; one despawned meanwhile by a notification is not despawned again.</summary>
    public void DespawnAll()
    {
        if (_objectInstantiatorInt is null || _objects is null) return;
        foreach (var data in _objects.ToArray())
        {
            int i = IndexOf(data._gameObject);
            if (i >= 0) Despawn(i);
        }
    }

    // The entry goes before anyone hears of it, so a despawn asked for from inside a notification finds nothing to do.
    void Despawn(int index)
    {
        var data = _objects![index];
        _objects.RemoveAt(index);
        NotifyDespawn(data);
        _objectInstantiatorInt!.DestroyInstance(data._gameObject);
    }

    void NotifyDespawn(in ObjectData data)
    {
        var obj = data._gameObject;
        if (!Alive(obj)) return;
        if (data._spawnObject is { } spawnObject)
        {
            spawnObject.OnDespawn();
            spawnObject._pSpawner = null;
        }
        _ownerInt?.OnDespawn(obj!);
    }

    int IndexOf(SceneObject? obj)
    {
        if (obj is null || _objects is null) return -1;
        for (int i = 0; i < _objects.Count; i++)
            if (ReferenceEquals(_objects[i]._gameObject, obj)) return i;
        return -1;
    }
}
