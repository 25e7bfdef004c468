namespace Forecourt.Engine;

/// <summary>
/// Base of everything the engine owns (scene objects and components). A destroyed object counts as
/// absent at once: <see cref="Alive"/> is the one test every "exists" check goes through.
/// </summary>
public abstract class EngineObject
{
    string _name = "";

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once Destroy has been asked for, even before the end-of-frame removal.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True only for a live, non-destroyed object; false for null.</summary>
    public static bool Alive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys an object or component at the end of the current frame; it counts as absent from now on.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (!Alive(obj)) return;
        switch (obj)
        {
            case SceneObject so: World.MarkDestroyed(so); break;
            case Component c: World.MarkDestroyed(c); break;
        }
    }

    /// <summary>Destroys at once: hooks run now and the object leaves the scene now.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null) return;
        switch (obj)
        {
            case SceneObject so: World.DestroyNow(so); break;
            case Component c: World.DestroyNow(c); break;
        }
    }

    /// <summary>A deep copy of a scene object's hierarchy with its components; see <see cref="ObjectCopier"/>.</summary>
    public static T Instantiate<T>(T template, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject =>
        ObjectCopier.Instantiate(template, parent, worldPositionStays);

    public override string ToString() => $"{Name} ({GetType().Name})";
}
