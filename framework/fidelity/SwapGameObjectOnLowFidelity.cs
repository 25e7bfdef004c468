using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// In low fidelity, at creation: deactivates <see cref="originalGO"/> and activates <see cref="lowFiGO"/>. The
/// scene starts with the normal object active and the cheap one inactive, which normal fidelity keeps.
/// </summary>
public class SwapGameObjectOnLowFidelity : Component
{
    public SceneObject? originalGO;
    public SceneObject? lowFiGO;

    protected override void Awake() => CheckSwap();

    public void CheckSwap()
    {
        if (FidelityFacade._pInstance is { _pIsLowFidelity: true }) DoSwap();
    }

    public void DoSwap()
    {
        if (Alive(originalGO)) originalGO!.SetActive(false);
        if (Alive(lowFiGO)) lowFiGO!.SetActive(true);
    }
}
