using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// A single component holding designer-listed data assets, so a <see cref="KeltraScriptableSingleton{T}"/> that
/// can't be loaded by name is still found by its type.
/// </summary>
public class KeltraScriptableObjectReference : KeltraMonoSingleton<KeltraScriptableObjectReference>
{
    public DataAsset[]? _scriptableObjects;

    // Taken from the instance once; an empty result is kept too, so look-ups don't ask again.
    static DataAsset[]? _scriptableObjectsArray;

    /// <summary>The first listed asset that is a <typeparamref name="T"/>, or null.</summary>
    public static T? GetScriptableObject<T>() where T : class
    {
        _scriptableObjectsArray ??= GetAllScriptableObjects();
        foreach (var asset in _scriptableObjectsArray)
            if (asset is T found) return found;
        return null;
    }

    /// <summary>Hands over the instance's list (the instance keeps none afterwards); empty when there is none.</summary>
    public static DataAsset[] GetAllScriptableObjects()
    {
        var instance = _pInstance;
        if (instance?._scriptableObjects is not { } list) return [];
        instance._scriptableObjects = null;
        return list;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _scriptableObjectsArray = null;
    }

    internal static void ResetCache() => _scriptableObjectsArray = null;
}
