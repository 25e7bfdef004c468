using System.Diagnostics;
using System.Numerics;
using Forecourt.Engine;
using GameDefines;
using KeltraEngine;

/// <summary>
/// Where the player spends money: the panel that floats over an area on screen (following it while the camera
/// moves), shows its present and next level and the price, and buys or upgrades it. Texts and objects left
/// empty are skipped one by one.
/// </summary>
/// <remarks>
/// A purchase is checked again at the press (the button may have been pressed by code, or the price moved under
/// it) and saved at once: the levels, then the money, in one write, so no crash costs the player a purchase.
/// </remarks>
public class AreaPanel : Component
{
    public const string DEBUG_LOG_PREFIX = "[AreaPanel] ";
    public const string PURCHASE_TEXT = "PURCHASE";
    public const string UPGRADE_TEXT = "UPGRADE";
    public const string MAX_LEVEL_TEXT = "MAX LEVEL";

    /// <summary>The part placed over the area.</summary>
    public RectTransform? _areaPanelContainer;
    public Text? _purchaseCostText;
    public Text? _currentText;
    public Text? _upgradeText;
    public Text? _purchaseUpgradeText;
    public SceneObject? _arrow;
    public Button? _purchaseButton;

    [NonSerialized] bool _isShowingAreaPanel;
    [NonSerialized] Vector3 _trackedAreaPanelPosition;
    [NonSerialized] AreaBase? _area;
    [NonSerialized] double _cost = -1;

    public bool _pIsShowingAreaPanel => _isShowingAreaPanel;
    public AreaBase? _pArea => Alive(_area) ? _area : null;

    /// <summary>The price shown; -1 when there is none.</summary>
    public double _pCost => _cost;

    /// <summary>Opens the panel over an area, or retargets it while open.</summary>
    public void Show(AreaBase? area)
    {
        if (!Alive(area)) return;
        if (!_isShowingAreaPanel) StationEvents.OnAreaPanelShown(true);
        SceneObject.SetActive(true);
        if (area!._pUpgradePanelPoint is { } point) _trackedAreaPanelPosition = point.Position;
        _area = area;
        _isShowingAreaPanel = true;
        UpdatePanelContents();
        UpdatePanelPosition();
    }

    public void Hide()
    {
        if (_isShowingAreaPanel) StationEvents.OnAreaPanelShown(false);
        SceneObject.SetActive(false);
        _isShowingAreaPanel = false;
    }

    protected override void Update()
    {
        if (_isShowingAreaPanel) UpdatePanelPosition();
        if (_purchaseButton is not null && CurrencyController._pInstance is { } currency)
            _purchaseButton.Interactable = _cost <= currency._pMoney;
    }

    /// <summary>Puts the container over the tracked point, kept whole inside the panel's own rectangle (the screen, less what the HUD holds).</summary>
    public void UpdatePanelPosition()
    {
        if (_areaPanelContainer is null || Camera.Main is not { } camera) return;
        var screenPoint = camera.WorldToScreenPoint(_trackedAreaPanelPosition);
        // Behind the camera a point projects mirrored: the panel stays where it was.
        if (screenPoint.Z <= 0f) return;
        if (Facades<ScreenFacade>.Instance is not { } facade || !facade.ScreenToCanvasWorldPoint(new Vector2(screenPoint.X, screenPoint.Y), out var world)) return;
        _areaPanelContainer.Transform.Position = world;
        if (GetComponent<RectTransform>() is { } bounds) KeepInside(_areaPanelContainer, bounds);
    }

    /// <summary>Shifts a rectangle back inside another of the same canvas (one too big for it keeps its top left inside).</summary>
    static void KeepInside(RectTransform inner, RectTransform outer)
    {
        Span<Vector3> a = stackalloc Vector3[4];
        Span<Vector3> b = stackalloc Vector3[4];
        inner.GetWorldCorners(a);
        outer.GetWorldCorners(b);
        float dx = a[0].X < b[0].X ? b[0].X - a[0].X : a[2].X > b[2].X ? b[2].X - a[2].X : 0f;
        float dy = a[2].Y > b[2].Y ? b[2].Y - a[2].Y : a[0].Y < b[0].Y ? b[0].Y - a[0].Y : 0f;
        if (dx != 0f || dy != 0f) inner.Transform.Position += new Vector3(dx, dy, 0f);
    }

    /// <summary>
    /// The caption, the level lines, the arrow and the price for the area's state. A line is worked out only when
    /// it is shown: a locked area has no present level, one at the top no next one.
    /// </summary>
    public void UpdatePanelContents()
    {
        if (GlobalDataManager._pUpgradeData is null || !Alive(_area)) return;
        var area = _area!;
        bool atTop = GlobalDataManager.IsAreaMaxLevel(area);
        bool locked = area._pLevel == -1;

        if (_purchaseUpgradeText is not null) _purchaseUpgradeText.Value = atTop ? MAX_LEVEL_TEXT : locked ? PURCHASE_TEXT : UPGRADE_TEXT;
        SetLine(_currentText, !locked, area, next: false);
        SetLine(_upgradeText, !atTop, area, next: true);
        _arrow?.SetActive(!locked && !atTop);

        if (atTop)
        {
            _purchaseButton?.SceneObject.SetActive(false);
            return;
        }
        _cost = PriceOf(area);
        _purchaseButton?.SceneObject.SetActive(_cost != -1);
        if (_cost != -1 && _purchaseCostText is not null) _purchaseCostText.Value = "$" + GlobalDefines.DoubleToFormattedString(_cost, Color.White);
    }

    static void SetLine(Text? text, bool shown, AreaBase area, bool next)
    {
        if (text is null) return;
        text.SceneObject.SetActive(shown);
        if (!shown) return;
        text.Value = (next ? GlobalDataManager.GetFormattedTextForUpgradeAreaPanel(area) : GlobalDataManager.GetFormattedTextForCurrentAreaPanel(area)) ?? "";
    }

    /// <summary>The price of the area's next level now; -1 for none.</summary>
    static double PriceOf(AreaBase area) => GlobalDataManager._pUpgradeData?.GetAreaUpgradeCost(area._pType, area._pLevel + 1) ?? -1;

    /// <summary>
    /// Buys the next level of the shown area: only below its top level and for a price from 0 up to the balance.
    /// A price that has changed since it was shown refreshes the panel instead. The panel stays open.
    /// </summary>
    public void BtnOnPurchase()
    {
        if (CurrencyController._pInstance is not { } currency || !Alive(_area) || GlobalDataManager.IsAreaMaxLevel(_area)) return;
        var area = _area!;
        double price = PriceOf(area);
        if (price != _cost)
        {
            UpdatePanelContents();
            return;
        }
        if (price < 0 || price > currency._pMoney) return;

        area.UpgradeLevel();
        currency.DeductMoney(price, EMoneyDeductedAction.AREA_UPGRADE);
        DebugLog("Bought level " + area._pLevel + " of '" + area.Name + "' for " + price);
        SavePurchase();
        UpdatePanelContents();
    }

    static void SavePurchase()
    {
        using (PlayerPrefs.BatchSaves())
        {
            GameController._pInstance?.Save();
            CurrencyController._pInstance?.Save();
        }
    }

    [Conditional("DEBUG")]
    static void DebugLog(string message) => Log.Debug(DEBUG_LOG_PREFIX + message);
}
