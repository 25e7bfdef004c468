using Forecourt.Engine;

/// <summary>The world button on an area that opens its upgrade panel; a press that is really a camera drag is ignored.</summary>
public class UpgradeTappable : Component
{
    public const string DEBUG_LOG_PREFIX = "[UpgradeTappable] ";

    /// <summary>The area's handler that opens its upgrade panel.</summary>
    public Action? _OnPressed;

    /// <summary>Bound to the button's click in the scene.</summary>
    public void BtnOnPressed()
    {
        if (InputController._pIsDragging) return;
        _OnPressed?.Invoke();
    }
}
