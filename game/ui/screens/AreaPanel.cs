using System.Diagnostics;
using System.Numerics;
using Forecourt.Engine;
using GameDefines;
using KeltraEngine;

/// <summary>
/// Where the player spends money: the panel that floats beside an area on screen (following it while the camera
/// moves), shows its present and next level and the price, and buys or upgrades it. Texts and objects left
/// empty are skipped one by one.
/// </summary>
/// <remarks>
/// The card stands above the area and its button, or to the right, the left or below them, whichever needs the
/// least move of the view to fit (the glide to the area makes that move), so it never covers what it is about.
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
    /// <summary>The area's name, "PUMP 2".</summary>
    public Text? _titleText;
    public Text? _currentText;
    public Text? _upgradeText;
    public Text? _purchaseUpgradeText;
    public SceneObject? _arrow;
    public Button? _purchaseButton;
    /// <summary>Canvas units the card's own buttons (its close button on a corner) stand out beyond its edges.</summary>
    public float _cardOverhang;

    [NonSerialized] bool _isShowingAreaPanel;
    [NonSerialized] Vector3 _trackedAreaPanelPosition;
    [NonSerialized] AreaBase? _area;
    [NonSerialized] double _cost = -1;

    /// <summary>Canvas units between the card and what it must leave in sight (the area and its button).</summary>
    public const float GAP_BESIDE_AREA = 14f;

    /// <summary>The sides of the area the card may stand on, in the order they are preferred.</summary>
    public enum ESide { ABOVE, RIGHT, LEFT, BELOW }

    [NonSerialized] ESide _side;
    [NonSerialized] RectTransform? _areaButton;
    /// <summary>How far (screen pixels) the view has to move for the area, its button and the card to fit, as worked out at <see cref="Show"/>.</summary>
    [NonSerialized] Vector2 _framingShift;

    public bool _pIsShowingAreaPanel => _isShowingAreaPanel;
    public AreaBase? _pArea => Alive(_area) ? _area : null;

    /// <summary>The price shown; -1 when there is none.</summary>
    public double _pCost => _cost;

    /// <summary>Where the card stands beside the area.</summary>
    public ESide _pSide => _side;

    /// <summary>Opens the panel over an area, or retargets it while open.</summary>
    public void Show(AreaBase? area)
    {
        if (!Alive(area)) return;
        if (!_isShowingAreaPanel) StationEvents.OnAreaPanelShown(true);
        SceneObject.SetActive(true);
        if (area!._pUpgradePanelPoint is { } point) _trackedAreaPanelPosition = point.Position;
        _area = area;
        _areaButton = area.GetComponentInChildren<UpgradeTappable>(includeInactive: true)?.GetComponent<RectTransform>();
        _isShowingAreaPanel = true;
        UpdatePanelContents();
        ChooseSide();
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

    /// <summary>
    /// Where the view should bring <paramref name="position"/> for the open panel to fit beside its area: the point's
    /// screen place now, moved by what the panel worked out when it opened. False unless the panel is open over it.
    /// </summary>
    public bool TryGetFramingPoint(Vector3 position, out Vector2 screenPoint)
    {
        screenPoint = default;
        if (!_isShowingAreaPanel || position != _trackedAreaPanelPosition || Camera.Main is not { } camera) return false;
        var p = camera.WorldToScreenPoint(position);
        if (p.Z <= 0f) return false;
        screenPoint = new Vector2(p.X, p.Y) + _framingShift;
        return true;
    }

    /// <summary>
    /// Puts the card beside the area on its chosen side, clear of the area and its button, kept whole inside the
    /// panel's own rectangle (the screen, less what the HUD holds).
    /// </summary>
    public void UpdatePanelPosition()
    {
        if (_areaPanelContainer is null || Camera.Main is not { } camera) return;
        if (!TryGetKeepClear(camera, out var clear) || !TryGetCardSize(out var card)) return;
        var centre = CardCentre(_side, clear, card);
        if (Facades<ScreenFacade>.Instance is not { } facade || !facade.ScreenToCanvasWorldPoint(centre, out var world)) return;
        // The card's pivot may be anywhere: move it by where its middle has to go.
        _areaPanelContainer.Transform.Position += world - CardMiddle(_areaPanelContainer);
        if (GetComponent<RectTransform>() is { } bounds) KeepInside(_areaPanelContainer, bounds);
    }

    /// <summary>
    /// The side that needs the least move of the view for the area, its button and the card to fit the panel's
    /// rectangle (one that fits at all before one that does not; on a tie, the earlier side), and that move.
    /// </summary>
    void ChooseSide()
    {
        _side = ESide.ABOVE;
        _framingShift = Vector2.Zero;
        if (_areaPanelContainer is null || Camera.Main is not { } camera || GetComponent<RectTransform>() is not { } bounds) return;
        if (!TryGetKeepClear(camera, out var clear) || !TryGetCardSize(out var card) || !bounds.TryGetScreenRect(out var room)) return;
        room = InputController.Inset(room, InputController.FRAME_MARGIN);
        float best = float.MaxValue;
        for (var side = ESide.ABOVE; side <= ESide.BELOW; side++)
        {
            var cardRect = CentredRect(CardCentre(side, clear, card), card);
            var group = Rect.MinMax(MathF.Min(clear.X, cardRect.X), MathF.Min(clear.Y, cardRect.Y), MathF.Max(clear.XMax, cardRect.XMax), MathF.Max(clear.YMax, cardRect.YMax));
            var shift = new Vector2(InputController.ShiftInto(group.X, group.XMax, room.X, room.XMax), InputController.ShiftInto(group.Y, group.YMax, room.Y, room.YMax));
            bool fits = group.Width <= room.Width && group.Height <= room.Height;
            float cost = shift.Length() + (fits ? 0f : 1e6f);
            if (cost >= best) continue;
            best = cost;
            _side = side;
            _framingShift = shift;
        }
    }

    /// <summary>What the card must leave in sight, in screen pixels: the area's button and the ground the area stands on, with a gap around.</summary>
    bool TryGetKeepClear(Camera camera, out Rect clear)
    {
        clear = default;
        var point = camera.WorldToScreenPoint(_trackedAreaPanelPosition);
        // Behind the camera a point projects mirrored: the panel stays where it was.
        if (point.Z <= 0f) return false;
        float xMin = point.X, xMax = point.X, yMin = point.Y, yMax = point.Y;
        if (Alive(_area))
        {
            var ground = camera.WorldToScreenPoint(_area!.Transform.Position);
            if (ground.Z > 0f) Grow(ref xMin, ref xMax, ref yMin, ref yMax, ground.X, ground.Y);
        }
        if (Alive(_areaButton) && _areaButton!.TryGetScreenRect(out var button))
        {
            Grow(ref xMin, ref xMax, ref yMin, ref yMax, button.X, button.Y);
            Grow(ref xMin, ref xMax, ref yMin, ref yMax, button.XMax, button.YMax);
        }
        float gap = GAP_BESIDE_AREA * CanvasScale();
        clear = Rect.MinMax(xMin - gap, yMin - gap, xMax + gap, yMax + gap);
        return true;
    }

    /// <summary>The card's size on screen with what stands out of it, in pixels.</summary>
    bool TryGetCardSize(out Vector2 size)
    {
        size = default;
        if (_areaPanelContainer is null || !_areaPanelContainer.TryGetScreenRect(out var card)) return false;
        size = card.Size + new Vector2(2f * _cardOverhang * CanvasScale());
        return true;
    }

    static float CanvasScale() => Facades<ScreenFacade>.Instance?._uguiMainCanvas?.ScaleFactor ?? 1f;

    static void Grow(ref float xMin, ref float xMax, ref float yMin, ref float yMax, float x, float y)
    {
        xMin = MathF.Min(xMin, x); xMax = MathF.Max(xMax, x);
        yMin = MathF.Min(yMin, y); yMax = MathF.Max(yMax, y);
    }

    /// <summary>The card's middle on a side of the rectangle it keeps clear of, lined up with that rectangle's middle.</summary>
    static Vector2 CardCentre(ESide side, Rect clear, Vector2 card) => side switch
    {
        ESide.ABOVE => new Vector2(clear.Center.X, clear.YMax + card.Y / 2),
        ESide.BELOW => new Vector2(clear.Center.X, clear.Y - card.Y / 2),
        ESide.RIGHT => new Vector2(clear.XMax + card.X / 2, clear.Center.Y),
        _ => new Vector2(clear.X - card.X / 2, clear.Center.Y),
    };

    static Rect CentredRect(Vector2 centre, Vector2 size) => new(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);

    static Vector3 CardMiddle(RectTransform card)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        card.GetWorldCorners(corners);
        return (corners[0] + corners[2]) / 2f;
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
    /// The title, the caption, the level lines, the arrow and the price for the area's state. A line is worked out only when
    /// it is shown: a locked area has no present level, one at the top no next one.
    /// </summary>
    public void UpdatePanelContents()
    {
        if (GlobalDataManager._pUpgradeData is null || !Alive(_area)) return;
        var area = _area!;
        bool atTop = GlobalDataManager.IsAreaMaxLevel(area);
        bool locked = area._pLevel == -1;

        if (_titleText is not null) _titleText.Value = GlobalDataManager.GetAreaTitle(area);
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
