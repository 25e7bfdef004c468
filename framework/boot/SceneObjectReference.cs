using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// Makes its scene object findable by a name (its own, or <see cref="_nameOverride"/>), and by that name its
/// <see cref="_component"/> or any component of the object.
/// </summary>
public sealed class SceneObjectReference : Component
{
    public const string LOG_TAG = "[SceneObjectReference] ";

    static readonly Dictionary<string, SceneObjectReference> _sReferencesDict = new(StringComparer.Ordinal);

    /// <summary>The name to register under; empty means the object's own name.</summary>
    public string _nameOverride = "";

    /// <summary>What look-ups by type return; empty means the object itself.</summary>
    public Component? _component;

    Type _type = typeof(SceneObject);

    public string _pName => string.IsNullOrEmpty(_nameOverride) ? SceneObject.Name : _nameOverride;

    /// <summary>The type look-ups are matched against: that of <see cref="_component"/>, or the scene-object type.</summary>
    public Type _pType => _type;

    public static SceneObject? FindGameObject(string? name) => Find(name)?.SceneObject;

    /// <summary>
    /// The registered <see cref="_component"/> when its type matches <typeparamref name="T"/>; otherwise the first
    /// <typeparamref name="T"/> on the reference's object.
    /// </summary>
    public static T? FindComponent<T>(string? name) where T : class
    {
        var reference = Find(name);
        if (reference is null) return null;
        if (EngineObject.Alive(reference._component) && DoesReferenceMatchType(reference, typeof(T)))
            return reference._component as T;
        return reference.SceneObject.GetComponent<T>();
    }

    public static bool DoesReferenceMatchType(SceneObjectReference reference, Type type) => type.IsAssignableFrom(reference._type);

    public static bool DoesReferenceExactlyMatchType(SceneObjectReference reference, Type type) => reference._type == type;

    public static void RegisterReference(SceneObjectReference reference)
    {
        if (!_sReferencesDict.TryAdd(reference._pName, reference))
            Log.Error(LOG_TAG + string.Format("Already registered reference named '{0}'", reference._pName), reference);
    }

    /// <summary>
    /// Removes the name's entry when it belongs to this reference. A duplicate that was refused at registration
    /// leaves the first reference's entry alone, so the first stays findable.
    /// </summary>
    public static void UnregisterReference(SceneObjectReference reference)
    {
        if (!_sReferencesDict.TryGetValue(reference._pName, out var registered))
            Log.Warning(LOG_TAG + string.Format("Reference named '{0}' not registered", reference._pName), reference);
        else if (registered == reference)
            _sReferencesDict.Remove(reference._pName);
    }

    /// <summary>Takes the type of <see cref="_component"/> again, after it was changed at run time.</summary>
    public void Initialize() => SetType();

    protected override void Awake()
    {
        SetType();
        RegisterReference(this);
    }

    protected override void OnDestroy() => UnregisterReference(this);

    void SetType() => _type = _component is not null ? _component.GetType() : typeof(SceneObject);

    static SceneObjectReference? Find(string? name)
    {
        if (string.IsNullOrEmpty(name) || !_sReferencesDict.TryGetValue(name, out var reference)) return null;
        return EngineObject.Alive(reference) ? reference : null;
    }

    internal static void ResetRegistry() => _sReferencesDict.Clear();
}
