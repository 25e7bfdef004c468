namespace Forecourt.Engine;

/// <summary>
/// A node of the scene: a name, a layer, a transform, an activation state and components.
/// New objects join the active scene as roots.
/// </summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> _components = new();
    int _layer;
    bool _activeSelf = true;

    public Transform Transform { get; }
    public Scene Scene { get; internal set; }

    public SceneObject(string name = "Object") : this(name, World.ActiveScene) { }

    public SceneObject(string name, Scene scene)
    {
        Name = name;
        Transform = new Transform(this);
        Scene = scene;
        scene.AddRoot(this);
        World.Register(this);
    }

    /// <summary>Creates an object under a parent (local placement at the origin).</summary>
    public SceneObject(string name, Transform parent) : this(name, parent.SceneObject.Scene)
    {
        Transform.SetParent(parent, false);
    }

    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or >= LayerMask.LayerCount)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            _layer = value;
        }
    }

    public string Tag { get; set; } = "";

    public bool ActiveSelf => _activeSelf;

    bool _activeInHierarchy = true;

    /// <summary>Active itself and every ancestor is active. Destroyed objects are never active.</summary>
    public bool ActiveInHierarchy
    {
        get => _activeInHierarchy && !IsDestroyed;
        internal set => _activeInHierarchy = value;
    }

    /// <summary>Made during a copy or a scene build that has not finished: its hooks wait for the end.</summary>
    internal bool Building { get; set; }

    public ReadOnlyListView<Component> Components => new(_components);

    /// <summary>Set once the object has really left the scene (after the end-of-frame destruction).</summary>
    internal bool Removed { get; set; }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        World.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        World.Attach(this, c, runCreation: true);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        World.Attach(this, c, runCreation: true);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Depth-first, this object first. Inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>This object, then its parent, and so on up.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy) continue;
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>All components of a type in this sub-tree, depth-first, this object first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.Children)
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }
}
