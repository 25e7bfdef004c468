using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// In low fidelity, gives renderers cheaper materials at creation: a fixed material, or the look-up's, for every
/// material or only for one specific material; on this object, or on it and all its descendants.
/// </summary>
public class LowFidelityMaterialSwap : Component
{
    public const string LOG_TAG = "[LowFidelityMaterialSwap] ";

    public delegate void DSwapFunction(MeshRenderer renderer, Material normalMaterial);

    public Material? _lowFiMaterial;
    public Material? _specificNormalMaterial;
    public bool _affectChildren;

    protected override void Awake()
    {
        if (FidelityFacade._pInstance is { _pIsLowFidelity: true }) DoSwap();
    }

    public void DoSwap()
    {
        DSwapFunction rule = (_lowFiMaterial, _specificNormalMaterial) switch
        {
            ({ }, null) => DoSwap_Default,
            ({ }, { }) => DoSwap_Specific,
            (null, null) => DoSwap_LookUp,
            (null, { }) => DoSwap_SpecificLookUp,
        };
        if (_affectChildren) DoSwapRecursive(Transform, rule);
        else DoSwap(SceneObject, rule);
    }

    public void DoSwap(SceneObject obj, DSwapFunction swapFunc)
    {
        var renderer = obj.GetComponent<MeshRenderer>();
        if (renderer?.Material is { } material) swapFunc(renderer, material);
    }

    /// <summary>The object, then its descendants depth first in child order.</summary>
    public void DoSwapRecursive(Transform trans, DSwapFunction swapFunc)
    {
        DoSwap(trans.SceneObject, swapFunc);
        for (int i = 0; i < trans.ChildCount; i++) DoSwapRecursive(trans.GetChild(i), swapFunc);
    }

    public void DoSwap_Default(MeshRenderer renderer, Material normalMaterial) => renderer.Material = _lowFiMaterial;

    public void DoSwap_Specific(MeshRenderer renderer, Material normalMaterial)
    {
        if (normalMaterial == _specificNormalMaterial) renderer.Material = _lowFiMaterial;
    }

    /// <summary>A material the look-up has no cheaper one for is kept: a renderer without a material would vanish.</summary>
    public void DoSwap_LookUp(MeshRenderer renderer, Material normalMaterial)
    {
        if (LowFidelityMaterialLookUp._pInstance.GetLowFidelityMaterial(normalMaterial) is { } lowFi) renderer.Material = lowFi;
    }

    public void DoSwap_SpecificLookUp(MeshRenderer renderer, Material normalMaterial)
    {
        if (normalMaterial == _specificNormalMaterial) DoSwap_LookUp(renderer, normalMaterial);
    }
}
