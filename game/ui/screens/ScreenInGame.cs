using System.Diagnostics;
using Forecourt.Engine;
using GameDefines;

/// <summary>
/// The screen over the running station: the balance at the top, following every change of it, and the area
/// panel, which an area's upgrade button opens. Showing the screen again closes the panel. The back button
/// (Escape) closes an open panel.
/// </summary>
public class ScreenInGame : ScreenBaseProject<ScreenInGame>
{
    public const string DEBUG_LOG_PREFIX = "[ScreenInGame] ";

    public AreaPanel? _areaPanel;
    public Text? _moneyText;

    [NonSerialized] Action<double>? _onMoneyValueChanged;

    public bool _pIsAreaPanelShowing => _areaPanel is { _pIsShowingAreaPanel: true };

    /// <summary>Subscribed from creation to destruction, so the balance is right whenever the screen shows.</summary>
    protected override void Awake()
    {
        base.Awake();
        _onMoneyValueChanged = CurrencyController_OnMoneyValueChanged;
        CurrencyController._OnMoneyValueChanged += _onMoneyValueChanged;
    }

    protected override void OnDestroy()
    {
        CurrencyController._OnMoneyValueChanged -= _onMoneyValueChanged;
        base.OnDestroy();
    }

    protected override void OnShowScreen()
    {
        base.OnShowScreen();
        if (CurrencyController._pInstance is { } currency) CurrencyController_OnMoneyValueChanged(currency._pMoney);
        HideAreaPanel();
    }

    public void CurrencyController_OnMoneyValueChanged(double amount)
    {
        if (_moneyText is not null) _moneyText.Value = "$" + GlobalDefines.DoubleToFormattedString(amount, Color.White);
    }

    /// <summary>Opens the panel over an area; nothing while the screen is not showing (the panel would be unseen).</summary>
    public void ShowAreaPanel(AreaBase? area)
    {
        if (!Alive(area) || _areaPanel is null || !_pIsShowing) return;
        DebugLog("Showing the area panel of '" + area!.Name + "'");
        _areaPanel.Show(area);
    }

    public void HideAreaPanel() => _areaPanel?.Hide();

    /// <summary>Bound to the panel's close button.</summary>
    public void BtnOnCloseAreaPanel() => HideAreaPanel();

    /// <summary>Bound to the press of the screen's buttons: the camera does not take that press for a drag.</summary>
    public void BtnOnUIButtonPressed() => InputController._OnUIButtonPressed?.Invoke();

    protected override void OnDeviceBackButtonPressed(ref bool isHandled)
    {
        if (!_pIsAreaPanelShowing) return;
        HideAreaPanel();
        isHandled = true;
    }

    [Conditional("DEBUG")]
    static void DebugLog(string message) => Log.Debug(DEBUG_LOG_PREFIX + message);
}
