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
        bool show = GameController._pInstance is { } controller && IsEveryAreaBought(controller);
        if (_button is not null && _button.ActiveSelf != show) _button.SetActive(show);
    }

    /// <summary>Bound to the button's click.</summary>
    public void BtnOnPressed() => ScreenFranchise.Open();

    public static bool IsEveryAreaBought(GameController controller) =>
        AllBought(controller._areaPumps) && AllBought(controller._areaPays) && AllBought(controller._areaCarWashes);

    static bool AllBought(AreaBase?[]? areas)
    {
        if (areas is null) return true;
        foreach (var area in areas)
            if (area is not null && area._pIsLocked) return false;
        return true;
    }
}
