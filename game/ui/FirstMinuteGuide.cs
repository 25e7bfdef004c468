using System.Numerics;
using Forecourt.Engine;
using GameDefines;
using KeltraEngine;
using static WorldUi;
using static UiPalette;

/// <summary>
/// Shows a new player where to tap: a pulsing arrow points at the upgrade button of the cheapest purchase until
/// the area panel opens, then at the panel's buy button (back at the upgrade button if the panel closes), and
/// goes away for good at the first purchase, which it stores under "GUIDE_DONE". A player who has bought
/// anything already never sees it. It is drawn on a canvas of its own that takes no taps, so every tap reaches
/// what is under it; it takes no focus, and when the d-pad's focus ring is on the button it points at, the arrow
/// stops short of the ring.
/// </summary>
public class FirstMinuteGuide : Component
{
    public const string DEBUG_LOG_PREFIX = "[FirstMinuteGuide] ";

    public enum EGuideStep
    {
        /// <summary>Not shown: done before, or the player had bought something.</summary>
        NONE = 0,
        POINT_AT_UPGRADE_BUTTON = 1,
        POINT_AT_BUY_BUTTON = 2,
        /// <summary>The first purchase was made in this run.</summary>
        DONE = 3,
    }

    /// <summary>Above the game's screens and under nothing the player must reach.</summary>
    const int CANVAS_SORTING_ORDER = 50;
    /// <summary>Canvas units between the arrow's tip and the button's left edge, room for the focus ring.</summary>
    const float GAP_BESIDE_TARGET = 12f;
    const float PULSES_PER_SECOND = 1.4f, PULSE_SCALE = 0.1f, BOB_DISTANCE = 12f;

    static readonly Vector2 ReferenceResolution = new(1280, 720);

    EGuideStep _step;
    AreaBase? _cheapestArea;
    RectTransform? _cheapestButton;
    int _levelsAtStart;
    float _pulseTime;
    [NonSerialized] Canvas? _canvas;
    [NonSerialized] RectTransform? _hand;

    public EGuideStep _pStep => _step;

    /// <summary>The area whose upgrade button the guide points at first; null when there is none.</summary>
    public AreaBase? _pCheapestArea => _cheapestArea;

    /// <summary>The button pointed at now; null while nothing is pointed at.</summary>
    public RectTransform? _pTarget { get; private set; }

    /// <summary>Whether the arrow is on screen this frame.</summary>
    public bool _pIsShowing => _hand is not null && _hand.SceneObject.ActiveSelf;

    /// <summary>The hand's tip on screen, in pixels (origin bottom-left), while it shows.</summary>
    public Vector2 _pTipScreenPoint { get; private set; }

    /// <summary>After every creation hook: the levels are loaded and the areas initialised.</summary>
    protected override void Start()
    {
        var controller = GameController._pInstance;
        if (IsDone() || controller is null || HasBoughtAnything(controller))
        {
            _step = EGuideStep.NONE;
            return;
        }
        _levelsAtStart = LevelSum(controller);
        (_cheapestArea, _cheapestButton) = FindCheapestPurchase(controller);
        _step = EGuideStep.POINT_AT_UPGRADE_BUTTON;
        BuildHand();
        // Shown from the first frame on, not a frame late.
        LateUpdate();
    }

    protected override void OnDestroy()
    {
        if (_canvas is not null) Destroy(_canvas.SceneObject);
    }

    protected override void LateUpdate()
    {
        if (_step is EGuideStep.NONE or EGuideStep.DONE) return;
        var controller = GameController._pInstance;
        if (controller is not null && LevelSum(controller) != _levelsAtStart)
        {
            Finish();
            return;
        }
        bool panelOpen = ScreenInGame._pInstance is { _pIsAreaPanelShowing: true };
        _step = panelOpen ? EGuideStep.POINT_AT_BUY_BUTTON : EGuideStep.POINT_AT_UPGRADE_BUTTON;
        var target = panelOpen ? ScreenInGame._pInstance!._areaPanel?._purchaseButton?.RectTransform : _cheapestButton;
        _pTarget = target;
        _pulseTime += Time.UnscaledDeltaTime;
        Place(target);
    }

    void Finish()
    {
        _step = EGuideStep.DONE;
        _pTarget = null;
        _hand?.SceneObject.SetActive(false);
        // Written with the next save, not a write of its own: the purchase was just saved, and a saved purchase
        // keeps the guide away anyway.
        SaveManager.SaveField(GlobalDefines.SK_GUIDE_DONE, 1, isSave: false);
        Log.Debug(DEBUG_LOG_PREFIX + "First purchase made; the guide is done.", this);
    }

    /// <summary>
    /// Left of the target, pointing right at it, pulsing: the buttons of the station stand in columns, so an arrow from
    /// above would cross the one above it. Hidden while the target is off screen or another screen covers the game.</summary>
    void Place(RectTransform? target)
    {
        if (_hand is null) return;
        Rect rect = default;
        bool visible = target is not null && target.SceneObject.ActiveInHierarchy && IsGameInView() && target.TryGetScreenRect(out rect)
            && rect.X + rect.Width > 0 && rect.X < Screen.Width && rect.Y + rect.Height > 0 && rect.Y < Screen.Height;
        _hand.SceneObject.SetActive(visible);
        if (!visible) return;
        // The d-pad's focus ring on the target stays in sight: the arrow stops short of the ring, not of the button.
        if (UiFocus.Button is { } focused && focused.RectTransform == target && UiFocus.TryGetHighlightRect(out var ring)) rect = ring;
        float scale = _canvas!.ScaleFactor;
        float wave = MathF.Sin(_pulseTime * PULSES_PER_SECOND * 2f * MathF.PI);
        _pTipScreenPoint = new Vector2(rect.X - (GAP_BESIDE_TARGET + BOB_DISTANCE * (0.5f + 0.5f * wave)) * scale, rect.Y + rect.Height / 2f);
        _hand.Transform.Position = new Vector3(_pTipScreenPoint, 0f);
        _hand.Transform.LocalScale = new Vector3(1f + PULSE_SCALE * wave);
    }

    /// <summary>The station is what the player sees: no loading cover, no panel in an overlay flow over it.</summary>
    static bool IsGameInView()
    {
        if (Facades<ScreenFacade>.Instance is not { } facade) return true;
        return facade._pCurrentScreen is ScreenInGame && !facade._pMoreThanOneFlowActive;
    }

    static bool IsDone() => SaveManager.HasKey(GlobalDefines.SK_GUIDE_DONE) && SaveManager.LoadField<int>(GlobalDefines.SK_GUIDE_DONE) == 1;

    static IEnumerable<AreaBase> Areas(GameController controller)
    {
        foreach (var list in new[] { controller._areaPumps, controller._areaPays, controller._areaCarWashes })
            foreach (var area in list ?? [])
                if (area is not null) yield return area;
    }

    /// <summary>Above the level the station starts an area at: bought, or upgraded.</summary>
    static bool HasBoughtAnything(GameController controller) =>
        Areas(controller).Any(a => a._pLevel > (a._pIsInitUnlocked ? 0 : -1));

    /// <summary>Every area's level added up: it changes only with a purchase. Per frame, so no lists are made.</summary>
    static int LevelSum(GameController controller) =>
        LevelSum(controller._areaPumps) + LevelSum(controller._areaPays) + LevelSum(controller._areaCarWashes);

    static int LevelSum(AreaBase?[]? areas)
    {
        int sum = 0;
        foreach (var area in areas ?? [])
            if (area is not null) sum += area._pLevel;
        return sum;
    }

    /// <summary>The area whose next level costs least (the first in the station's order on a tie), with its upgrade button.</summary>
    static (AreaBase?, RectTransform?) FindCheapestPurchase(GameController controller)
    {
        AreaBase? best = null;
        double bestPrice = double.MaxValue;
        foreach (var area in Areas(controller))
        {
            if (GlobalDataManager.IsAreaMaxLevel(area)) continue;
            double price = GlobalDataManager._pUpgradeData?.GetAreaUpgradeCost(area._pType, area._pLevel + 1) ?? -1;
            if (price < 0 || price >= bestPrice) continue;
            best = area;
            bestPrice = price;
        }
        var button = best?.GetComponentInChildren<UpgradeTappable>(includeInactive: true)?.GetComponent<RectTransform>();
        return (best, button);
    }

    /// <summary>A navy "TAP" badge and a gold arrow pointing right, its tip at the pivot; nothing in it takes a tap.</summary>
    void BuildHand()
    {
        var root = new SceneObject("First-minute guide");
        _canvas = root.AddComponent<Canvas>();
        _canvas.SortingOrder = CANVAS_SORTING_ORDER;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.MatchWidthOrHeight = 0.5f;

        _hand = Rect(root.Transform, "Hand", Vector2.Zero, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(176, 64));
        var badge = Rect(_hand.Transform, "Badge", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(104, 56));
        Panel(badge, GuideNavy, 26f).RaycastTarget = false;
        Label(badge.Transform, "TAP", 36f, Gold);
        var arrow = Rect(_hand.Transform, "Arrow", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(66, 64));
        Label(arrow.Transform, "\u2192", 80f, Gold);
    }
}
