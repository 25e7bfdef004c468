namespace Forecourt.Engine;

/// <summary>
/// Named scenes built by registered builders. Objects marked with <see cref="DontDestroyOnLoad"/> move to a
/// scene of their own that no single load replaces.
/// </summary>
public static class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    static readonly Dictionary<string, Action<Scene>> _builders = new();
    static readonly List<string> _builderOrder = new();
    static readonly List<Scene> _loaded = new();
    static readonly List<SceneLoadOperation> _operations = new();
    static Scene? _persistent;

    /// <summary>Frames an asynchronous load spends before it may activate.</summary>
    public static int AsyncLoadFrames { get; set; } = 3;

    public static event Action<Scene, SceneLoadMode>? SceneLoaded;
    public static event Action<Scene>? SceneUnloaded;

    /// <summary>Raised after the active scene changed: the one before, then the new one.</summary>
    public static event Action<Scene, Scene>? ActiveSceneChanged;

    internal static void Reset()
    {
        _loaded.Clear();
        _operations.Clear();
        _persistent = null;
        SceneLoaded = null;
        SceneUnloaded = null;
        ActiveSceneChanged = null;
        AsyncLoadFrames = 3;
        _loaded.Add(World.ActiveScene);
    }

    /// <summary>Builders survive <see cref="FrameLoop.Reset"/>: they are code, not state.</summary>
    public static void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        if (_builders.TryAdd(name, builder)) _builderOrder.Add(name);
        else _builders[name] = builder;
    }

    public static bool IsRegistered(string name) => _builders.ContainsKey(name);

    public static void Unregister(string name)
    {
        if (_builders.Remove(name)) _builderOrder.Remove(name);
    }

    /// <summary>The names of the registered scenes, in the order they were first registered.</summary>
    public static IReadOnlyList<string> RegisteredNames => _builderOrder;

    /// <summary>Loaded scenes in load order, the persistent one included once it exists.</summary>
    public static ReadOnlyListView<Scene> LoadedScenes => new(_loaded);

    public static Scene ActiveScene
    {
        get => World.ActiveScene;
        set
        {
            if (!value.IsLoaded) throw new InvalidOperationException($"{value} is not loaded.");
            var previous = World.ActiveScene;
            World.ActiveScene = value;
            TellActiveSceneChanged(previous);
        }
    }

    /// <summary>
    /// A scene builder or a template factory is running: what it makes now is the scene's stored content, as
    /// if made in an editor, and no hook runs until the build ends. False while the game plays.
    /// </summary>
    public static bool IsBuilding => World.Constructing;

    public static Scene? GetSceneByName(string name) => _loaded.FirstOrDefault(s => s.Name == name);

    /// <summary>Loads at once: the scene's objects exist when this returns. Returns null (with an error) for an unknown name.</summary>
    public static Scene? Load(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        if (!_builders.TryGetValue(name, out var builder))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered.");
            return null;
        }
        return Activate(name, mode, builder);
    }

    /// <summary>Loads over several frames. Returns null (with an error) for an unknown name.</summary>
    public static SceneLoadOperation? LoadAsync(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        if (!_builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered.");
            return null;
        }
        var op = new SceneLoadOperation(name, mode, AsyncLoadFrames);
        _operations.Add(op);
        return op;
    }

    static Scene Activate(string name, SceneLoadMode mode, Action<Scene> builder)
    {
        var replaced = mode == SceneLoadMode.Single ? _loaded.Where(s => s != _persistent).ToArray() : [];
        var scene = new Scene(name);
        _loaded.Add(scene);
        var previous = World.ActiveScene;
        // Active before the old scenes go, so objects their destruction hooks make land in a loaded scene.
        World.ActiveScene = scene;
        foreach (var s in replaced)
            if (s.IsLoaded) UnloadNow(s);
        // Objects made by the builder wake together once it has finished, as a stored scene would.
        World.BeginConstruction();
        try
        {
            builder(scene);
        }
        finally
        {
            World.EndConstruction();
        }
        if (mode == SceneLoadMode.Additive && previous.IsLoaded) World.ActiveScene = previous;
        SceneLoaded?.Invoke(scene, mode);
        TellActiveSceneChanged(previous);
        return scene;
    }

    static void TellActiveSceneChanged(Scene previous)
    {
        if (previous != World.ActiveScene) ActiveSceneChanged?.Invoke(previous, World.ActiveScene);
    }

    /// <summary>Steps the asynchronous loads; called by the frame loop at the start of each frame.</summary>
    internal static void UpdateOperations()
    {
        for (int i = 0; i < _operations.Count; i++)
        {
            var op = _operations[i];
            if (op.FramesLeft > 0)
            {
                op.FramesLeft--;
                op.Progress = 0.9f * (op.TotalFrames - op.FramesLeft) / op.TotalFrames;
                continue;
            }
            if (!op.AllowSceneActivation) continue;
            _operations.RemoveAt(i--);
            if (!_builders.TryGetValue(op.SceneName, out var builder))
            {
                Log.Error($"Scene '{op.SceneName}' was unregistered while it loaded.");
                continue;
            }
            op.Finish(Activate(op.SceneName, op.Mode, builder));
        }
    }

    public static bool Unload(string name)
    {
        var scene = GetSceneByName(name);
        if (scene is null) return false;
        Unload(scene);
        return true;
    }

    public static void Unload(Scene scene)
    {
        if (!scene.IsLoaded) return;
        // Another scene becomes active first, so objects the destruction hooks make don't join the dying one.
        var previous = World.ActiveScene;
        if (previous == scene)
            World.ActiveScene = _loaded.LastOrDefault(s => s != _persistent && s != scene) ?? CreateEmptyActive();
        UnloadNow(scene);
        TellActiveSceneChanged(previous);
    }

    static Scene CreateEmptyActive()
    {
        var s = new Scene("Untitled");
        _loaded.Add(s);
        return s;
    }

    static void UnloadNow(Scene scene)
    {
        Jobs.CancelOwnedBy(scene);
        World.DestroySceneObjects(scene);
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (scene == _persistent) _persistent = null; // the next DontDestroyOnLoad makes a new one
        SceneUnloaded?.Invoke(scene);
    }

    /// <summary>Moves a root object (or the root above it) into the scene that survives scene changes.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        if (!EngineObject.Alive(obj)) return;
        var root = obj.Transform.Root.SceneObject;
        if (_persistent is null)
        {
            _persistent = new Scene(PersistentSceneName);
            _loaded.Add(_persistent);
        }
        if (root.Scene == _persistent) return;
        root.Scene.RemoveRoot(root);
        _persistent.AddRoot(root);
        World.MoveToScene(root, _persistent);
    }

    public static Scene? PersistentScene => _persistent;

    /// <summary>First live component of a type across loaded scenes, roots in order, depth-first.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in _loaded)
            foreach (var root in scene.RootObjects)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        return null;
    }

    public static T[] FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in _loaded)
            foreach (var root in scene.RootObjects)
                root.GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>The first live, active object with this name, or null.</summary>
    public static SceneObject? FindObject(string name)
    {
        foreach (var scene in _loaded)
            foreach (var root in scene.RootObjects)
            {
                var found = Find(root, name);
                if (found is not null) return found;
            }
        return null;
    }

    static SceneObject? Find(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return null;
        if (obj.Name == name) return obj;
        foreach (var child in obj.Transform.Children)
        {
            var found = Find(child.SceneObject, name);
            if (found is not null) return found;
        }
        return null;
    }
}
