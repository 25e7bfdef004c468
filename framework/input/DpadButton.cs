using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// A UI button as a d-pad element: measured on screen when its screen refreshes it, reachable while it can be
/// tapped (or always, see <see cref="_isReachableWhileDisabled"/>), and focused through the UI's focus, so the
/// backend rings it and the submit press clicks it.
/// </summary>
public sealed class DpadButton(Button button, DpadUI.IScreen? screen, int depth = 0) : DpadUI.IElement
{
    Rect _rect;
    bool _onScreen;

    public Button _pButton => button;
    public DpadUI.IScreen? _pScreen => screen;
    public Rect _pRect => _rect;
    public int _pDepth => depth;
    /// <summary>
    /// Reachable while it can't be pressed too (a buy button greyed out until the player can afford it): the focus
    /// waits on it, and the submit press does nothing until it can be tapped.
    /// </summary>
    public bool _isReachableWhileDisabled;

    public bool _pIsVisible => _onScreen && EngineObject.Alive(button) && (_isReachableWhileDisabled || button.IsInteractable());

    public void RefreshRect()
    {
        _onScreen = EngineObject.Alive(button) && button.IsActiveAndEnabled && button.RectTransform.TryGetScreenRect(out _rect);
    }

    public void OnGainedFocus() => UiFocus.Button = button;

    public void OnLostFocus()
    {
        if (UiFocus.Button == button) UiFocus.Button = null;
    }

    public override string ToString() => EngineObject.Alive(button) ? button.Name : "(destroyed button)";
}
