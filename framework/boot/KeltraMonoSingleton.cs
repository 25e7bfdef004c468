using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// Base of components that exist once. The instance is found in the loaded scenes, else copied from the
/// template named after the class, else made on a new object, the first time <see cref="_pInstance"/> is read;
/// it is initialised once, and a second component of the type is destroyed with its object unless the
/// existing instance settles the conflict. A destroyed instance counts as absent.
/// </summary>
public abstract class KeltraMonoSingleton<T> : Component where T : KeltraMonoSingleton<T>
{
    static T? _instance;
    static bool _hasBeenInitialised;
    // Once set, the type has no instance for the rest of the run.
    static bool _hasBeenFinalDestroyed;

    static KeltraMonoSingleton() => GenericSingletons.Track(typeof(KeltraMonoSingleton<T>), static () =>
    {
        _instance = null;
        _hasBeenInitialised = false;
        _hasBeenFinalDestroyed = false;
    });

    /// <summary>At creation the object is moved to the scene that survives scene changes.</summary>
    public bool _dontDestroyOnLoad = true;

    /// <summary>Initialises as soon as it becomes the instance, or on first access.</summary>
    public bool _isAutoInitialise = true;

    /// <summary>When false, destroying the instance ends the singleton for the rest of the run.</summary>
    public bool _allowBeingDestroyed;

    public static bool _pExists
    {
        get
        {
            return EngineObject.Alive(_instance);
        }
    }

    public static bool _pIsInitialised => _pExists && _hasBeenInitialised;

    public static T? _pInstance
    {
        get
        {
            if (_hasBeenFinalDestroyed) return null;
            if (EngineObject.Alive(_instance)) return _instance;

            Store(SceneManager.FindFirst<T>());
            if (!EngineObject.Alive(_instance)) Store(CopyTemplate());
            if (!EngineObject.Alive(_instance))
            {
                // Adding the component runs its creation hook, which normally makes it the instance already.
                var added = (T)new SceneObject(typeof(T).FullName!).AddComponent(typeof(T));
                if (!EngineObject.Alive(_instance)) Store(added);
            }

            if (_instance is not null && !_hasBeenInitialised)
            {
                if (_instance._isAutoInitialise) _instance.Initialise();
                else Log.Error(typeof(T).FullName + " was not initialised before it's instance was accessed!", _instance);
            }
            return _instance;
        }
    }

    /// <summary>Runs <see cref="OnInitialise"/> and marks the singleton initialised. Callers test the flag first.</summary>
    public void Initialise()
    {
        OnInitialise();
        _hasBeenInitialised = true;
    }

    /// <summary>The one-time set-up of a derived class.</summary>
    protected virtual void OnInitialise() { }

    /// <summary>Called on the existing instance when another appears; true keeps both.</summary>
    protected virtual bool OnResolveSingletonConflict(T newInstance) => false;

    protected override void Awake()
    {
        if (_dontDestroyOnLoad) SceneManager.DontDestroyOnLoad(SceneObject);

        if (!EngineObject.Alive(_instance) && !_hasBeenFinalDestroyed)
        {
            Store((T)this);
            if (_isAutoInitialise && !_hasBeenInitialised) Initialise();
            return;
        }
        if (_instance == this || !EngineObject.Alive(_instance)) return;

        if (!_instance!.OnResolveSingletonConflict((T)this)) Destroy(SceneObject);
    }

    protected override void OnDestroy()
    {
        // A newcomer removed because an instance already existed changes nothing here.
        if (!ReferenceEquals(_instance, this)) return;
        _instance = null;
        _hasBeenFinalDestroyed = !_allowBeingDestroyed;
        _hasBeenInitialised = false;
    }

    /// <summary>
    /// Makes an instance current. The initialised flag belongs to the instance it was set for: an instance that
    /// replaces one destroyed earlier in the frame (whose destruction hook has not run yet) starts uninitialised.
    /// </summary>
    static void Store(T? instance)
    {
        if (instance is null || ReferenceEquals(instance, _instance)) return;
        _instance = instance;
        _hasBeenInitialised = false;
    }

    static T? CopyTemplate()
    {
        var template = Assets.LoadTemplate(typeof(T).Name);
        if (template is null) return null;
        var copy = Instantiate(template);
        if (EngineObject.Alive(_instance)) return _instance;
        var found = copy.GetComponentInChildren<T>(includeInactive: true);
        if (found is null)
        {
            Log.Error($"Template '{typeof(T).Name}' has no {typeof(T).Name} component; making a new object instead.", copy);
            DestroyImmediate(copy);
        }
        return found;
    }
}
