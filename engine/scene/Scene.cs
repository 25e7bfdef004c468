namespace Forecourt.Engine;

/// <summary>A loaded scene: a name and its ordered root objects.</summary>
public sealed class Scene
{
    readonly List<SceneObject> _roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }

    /// <summary>The scene's fog and the light it has without a sun; the backend draws the active scene's.</summary>
    public SceneLighting Lighting { get; } = new();

    /// <summary>False once unloaded; objects of an unloaded scene are destroyed.</summary>
    public bool IsLoaded { get; internal set; } = true;

    public ReadOnlyListView<SceneObject> RootObjects => new(_roots);
    public int RootCount => _roots.Count;

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);
    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);
    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        _roots.Remove(obj);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    public override string ToString() => $"Scene '{Name}'";
}
