using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// Base of data assets that exist once. The first read of <see cref="_pInstance"/> loads the asset named after
/// the class, else takes it from <see cref="KeltraScriptableObjectReference"/>, else (with a warning) makes an
/// empty one, and initialises it. Callers always get an object.
/// </summary>
public abstract class KeltraScriptableSingleton<T> : DataAsset where T : KeltraScriptableSingleton<T>, new()
{
    static T? _instance;

    static KeltraScriptableSingleton() => GenericSingletons.Track(typeof(KeltraScriptableSingleton<T>), static () => _instance = null);

    public static bool _pExists
    {
        get
        {
            return Alive(_instance);
        }
    }

    public static T _pInstance
    {
        get
        {
            if (Alive(_instance)) return _instance!;

            var name = typeof(T).Name;
            _instance = Assets.Load<T>(name) ?? KeltraScriptableObjectReference.GetScriptableObject<T>();
            if (_instance is null)
            {
                Log.Warning("KeltraScriptableSingleton instance of type [" + name + "] couldn't be found. Does it exist? Is it in a "
                    + DataPaths.ReadOnlyFolderName + " folder, or has it been added to the KeltraScriptableObjectReference?");
                _instance = new T { Name = name };
            }
            _instance.Initialise();
            return _instance;
        }
    }

    /// <summary>The one-time set-up of a derived class, run when the instance is first resolved.</summary>
    protected virtual void Initialise() { }
}
