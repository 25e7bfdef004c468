using Forecourt.Engine;

/// <summary>
/// The in-game screen's FRANCHISE button: shown once every pump, till and car wash has been bought (until then
/// there is nothing to sell), and a press opens the franchise panel.
/// </summary>
public class FranchiseButton : Component
{
    public const string LABEL_TEXT = "FRANCHISE";

    /// <summary>The button's own object, shown and hidden.</summary>
    public SceneObject? _button;

    protected override void LateUpdate()
    {
        bool show = GameController._pInstance is { _pIsEveryAreaBought: true };
        if (_button is not null && _button.ActiveSelf != show) _button.SetActive(show);
    }

    /// <summary>Bound to the button's click.</summary>
    public void BtnOnPressed() => ScreenFranchise.Open();
}
