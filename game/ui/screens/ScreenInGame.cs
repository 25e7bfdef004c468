using System.Diagnostics;
using Forecourt.Engine;
using GameDefines;

/// <summary>
/// The screen over the running station: the balance at the top, counting up to every change of it, and the area
/// panel, which an area's upgrade button opens. Showing the screen again closes the panel. The back button
/// (Escape) closes an open panel. While progress can't be saved, a banner at the bottom says why, until a save
/// succeeds.
/// </summary>
public class ScreenInGame : ScreenBaseProject<ScreenInGame>
{
    public const string DEBUG_LOG_PREFIX = "[ScreenInGame] ";

    public const string SAVE_PROBLEM_TEXT = "Progress can't be saved: ";

    public AreaPanel? _areaPanel;
    public Text? _moneyText;
    /// <summary>Counts the balance up to each new value; without one the text is set at once.</summary>
    public BalanceCounter? _balance;
    public SceneObject? _saveProblemBanner;
    public Text? _saveProblemText;

    [NonSerialized] string? _shownSaveProblem;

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
        if (CurrencyController._pInstance is { } currency)
        {
            if (_balance is not null) _balance.SetMoney(currency._pMoney, snap: true);
            else CurrencyController_OnMoneyValueChanged(currency._pMoney);
        }
        HideAreaPanel();
    }

    protected override void Update()
    {
        base.Update();
        ShowSaveProblem(PlayerPrefs.SaveProblem);
    }

    /// <summary>The banner follows the store's last save: shown with its reason after a failure, gone after a success.</summary>
    void ShowSaveProblem(string? problem)
    {
        if (string.Equals(problem, _shownSaveProblem, StringComparison.Ordinal)) return;
        _shownSaveProblem = problem;
        if (problem is not null && _saveProblemText is not null) _saveProblemText.Value = SAVE_PROBLEM_TEXT + problem;
        _saveProblemBanner?.SetActive(problem is not null);
    }

    public void CurrencyController_OnMoneyValueChanged(double amount)
    {
        if (_balance is not null) _balance.SetMoney(amount);
        else if (_moneyText is not null) _moneyText.Value = "$" + GlobalDefines.DoubleToFormattedString(amount, Color.White);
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
