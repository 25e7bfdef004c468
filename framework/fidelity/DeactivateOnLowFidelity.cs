using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>In low fidelity, at creation: disables the listed components, or, with none listed, deactivates its whole object.</summary>
public class DeactivateOnLowFidelity : Component
{
    public const string LOG_TAG = "[DeactivateOnLowFidelity] ";

    public Component?[] _components = [];

    protected override void Awake() => CheckDeactivate();

    public void CheckDeactivate()
    {
        if (FidelityFacade._pInstance is { _pIsLowFidelity: true }) DoDeactivate();
    }

    public void DoDeactivate()
    {
        if (_components is not { Length: > 0 })
        {
            SceneObject.SetActive(false);
            return;
        }
        foreach (var component in _components)
            if (Alive(component)) component!.Enabled = false;
    }
}
