using System.Diagnostics;
using System.Numerics;
using Forecourt.Engine;
using KeltraEngine;

/// <summary>
/// Keyboard and game-pad play of the station. With no panel open the direction keys pan the camera (the input
/// controller's own pan) and Tab (Shift+Tab back, or the pad's right and left shoulder buttons) moves the focus
/// over the upgrade buttons in view; Enter or the pad's south button presses the focused one. An open panel takes the direction keys: they move the focus
/// between its buttons, the first one (the buy button) focused as it opens, and when it closes the focus goes
/// back to the upgrade button it had before.
/// </summary>
/// <remarks>
/// It follows the in-game screen's area panel by itself. The upgrade buttons join the focus only at the first
/// Tab, so a player who never touches the keyboard never sees a ring over the station. The first Tab (and one
/// after the focused button left the view) lands on the button wholly in view nearest the middle of the view;
/// a Tab onto a button half out of view glides the camera to bring it in first, and rings it once there. What
/// has the focus is <see cref="UiFocus.Button"/>; <see cref="UiFocus.Changed"/> tells when it moves.
/// </remarks>
public class KeyboardPlay : Component
{
    public const string DEBUG_LOG_PREFIX = "[KeyboardPlay] ";

    static KeyboardPlay? _instance;

    [NonSerialized] DpadNavigator? _navigator;
    [NonSerialized] readonly DpadButtonScreen _upgradeButtons = new(depth: 0);
    [NonSerialized] readonly DpadButtonScreen _panel = new(depth: 1, isBlocking: true);
    [NonSerialized] bool _isShowingUpgradeButtons;
    [NonSerialized] bool _isShowingPanel;
    [NonSerialized] DpadUI.IElement? _focusBeforePanel;
    [NonSerialized] AreaPanel? _followedPanel;
    /// <summary>The upgrade button a Tab moved to, focused once the camera has brought it into view.</summary>
    [NonSerialized] DpadButton? _pendingFocus;

    /// <summary>The station's keyboard play, for other panels to hand their buttons to (<see cref="ShowPanel"/>).</summary>
    public static KeyboardPlay? _pInstance => Alive(_instance) ? _instance : null;

    public DpadUI? _pDpadUI => _navigator?._pDpadUI;

    public bool _pIsShowingPanel => _isShowingPanel;

    internal static void ResetStatics() => _instance = null;

    protected override void Awake()
    {
        if (_pInstance is null) _instance = this;
        _navigator = SceneObject.GetComponent<DpadNavigator>() ?? SceneObject.AddComponent<DpadNavigator>();
        // Until a panel opens the direction keys belong to the camera.
        _navigator._isNavigating = false;
        LogFocusMoves(_navigator._pDpadUI);
    }

    protected override void Start()
    {
        foreach (var tappable in SceneManager.FindAll<UpgradeTappable>(includeInactive: true))
            if (tappable.SceneObject.GetComponent<Button>() is { } button) _upgradeButtons.Add(button);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
        var dpad = _pDpadUI;
        if (dpad is null) return;
        if (_isShowingPanel)
        {
            Exit(dpad, _panel);
            SetCameraKeyPan(true);
        }
        if (_isShowingUpgradeButtons) Exit(dpad, _upgradeButtons);
        dpad._pFocusElement = null;
    }

    protected override void Update()
    {
        if (_navigator is null || UiFocus.IsSuspended) return;
        FollowAreaPanel();
        FocusOnceInView();
        // The panel follows its area on screen and its buttons come and go with the area's level.
        if (_isShowingPanel) _navigator._pDpadUI.RefreshLayout();
        // A game pad's shoulder buttons do what Tab and Shift+Tab do.
        if (Input.GetKeyDown(Key.Tab)) OnTab(backwards: Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift));
        else if (Input.GetKeyDown(Key.GamepadRightShoulder)) OnTab(backwards: false);
        else if (Input.GetKeyDown(Key.GamepadLeftShoulder)) OnTab(backwards: true);
    }

    /// <summary>The in-game screen's area panel opens on a tap, a press of Enter or by code, and closes on Escape or its X.</summary>
    void FollowAreaPanel()
    {
        var panel = ScreenInGame._pInstance?._areaPanel;
        bool open = Alive(panel) && panel!._pIsShowingAreaPanel && panel._areaPanelContainer is not null;
        if (open && !_isShowingPanel)
        {
            ShowPanel(panel!._areaPanelContainer!.Transform, panel._purchaseButton);
            _followedPanel = panel;
        }
        else if (!open && _followedPanel is not null) HidePanel();
    }

    void OnTab(bool backwards)
    {
        var dpad = _navigator!._pDpadUI;
        UiFocus.TakeDirections();
        // A Tab while the camera still brings a button in goes on from that button.
        if (_pendingFocus is { } pending && !_isShowingPanel) dpad._pFocusElement = pending;
        _pendingFocus = null;
        if (!_isShowingPanel && (!_isShowingUpgradeButtons || !IsStillReachable(dpad, dpad._pFocusElement)))
        {
            // The first Tab, or one after the focused button left the view.
            _upgradeButtons._pInitialFocus = NearestTheMiddleInView();
            if (!ShowUpgradeButtons(dpad)) dpad.RefreshLayout();
            if (_upgradeButtons._pInitialFocus is { } nearest) dpad._pFocusElement = nearest;
            return;
        }
        ShowUpgradeButtons(dpad);
        dpad.RefreshLayout();
        var next = dpad.NextInCycle(backwards);
        if (next is DpadButton { _pScreen: var screen } button && screen == _upgradeButtons
            && InputController._pInstance is { } camera && camera.BringIntoView(button._pButton.RectTransform))
        {
            _pendingFocus = button;
            return;
        }
        if (next is not null) dpad._pFocusElement = next;
    }

    /// <summary>The focused element can still take the focus where it is now (it has not left the view or gone).</summary>
    static bool IsStillReachable(DpadUI dpad, DpadUI.IElement? focused)
    {
        if (focused is null) return false;
        focused.RefreshRect();
        return dpad._pActiveElements.Contains(focused) && dpad.IsElementTargetable(focused);
    }

    /// <summary>Of the upgrade buttons that can be pressed and lie wholly in the free view, the one nearest its middle (the first on a tie).</summary>
    DpadButton? NearestTheMiddleInView()
    {
        var view = InputController.FreeView();
        DpadButton? best = null;
        float bestDistance = float.MaxValue;
        foreach (var element in _upgradeButtons._pButtons)
        {
            var button = element._pButton;
            if (!Alive(button) || !button.IsActiveAndEnabled || !button.IsInteractable() || !button.RectTransform.TryGetScreenRect(out var rect)) continue;
            if (rect.X < view.X || rect.XMax > view.XMax || rect.Y < view.Y || rect.YMax > view.YMax) continue;
            float distance = Vector2.DistanceSquared(rect.Center, view.Center);
            if (distance >= bestDistance) continue;
            best = element;
            bestDistance = distance;
        }
        return best;
    }

    /// <summary>The button a Tab chose is rung once the camera has stopped bringing it in (or a press stopped the camera).</summary>
    void FocusOnceInView()
    {
        if (_pendingFocus is not { } pending || InputController._pInstance is { _pIsAutoMoving: true }) return;
        _pendingFocus = null;
        var dpad = _navigator!._pDpadUI;
        if (IsStillReachable(dpad, pending)) dpad._pFocusElement = pending;
    }

    /// <summary>The upgrade buttons join the focus (the initial one, else the first reachable one, focused); false when they already had.</summary>
    bool ShowUpgradeButtons(DpadUI dpad)
    {
        if (_isShowingUpgradeButtons) return false;
        _isShowingUpgradeButtons = true;
        dpad.OnShowScreen(_upgradeButtons);
        dpad.OnShowScreenComplete(_upgradeButtons);
        return true;
    }

    /// <summary>
    /// A panel opened over the station: its buttons under <paramref name="root"/> take the direction keys,
    /// <paramref name="first"/> (else the first of them) focused. Called again while open, it takes the buttons afresh.
    /// </summary>
    public void ShowPanel(Transform root, Button? first)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (_navigator is null) return;
        var dpad = _navigator._pDpadUI;
        // A panel handed in by other code is not closed when the area panel closes.
        _followedPanel = null;
        _pendingFocus = null;
        if (_isShowingPanel) Exit(dpad, _panel);
        else if (dpad._pFocusElement is DpadButton { _pScreen: var screen } focused && screen == _upgradeButtons) _focusBeforePanel = focused;
        _panel.Clear();
        _panel.AddButtonsUnder(root);
        foreach (var element in _panel._pButtons)
        {
            if (element._pButton != first) continue;
            // The focus waits on it while the player can't afford it yet, instead of jumping to the close button.
            element._isReachableWhileDisabled = true;
            _panel._pInitialFocus = element;
        }
        _isShowingPanel = true;
        dpad.OnShowScreen(_panel);
        dpad.OnShowScreenComplete(_panel);
        _navigator._isNavigating = true;
        SetCameraKeyPan(false);
    }

    /// <summary>The panel closed: the direction keys pan the camera again and the focus goes back where it was.</summary>
    public void HidePanel()
    {
        if (!_isShowingPanel || _navigator is null) return;
        var dpad = _navigator._pDpadUI;
        _isShowingPanel = false;
        _followedPanel = null;
        Exit(dpad, _panel);
        _panel.Clear();
        var back = _focusBeforePanel;
        _focusBeforePanel = null;
        if (back is not null && dpad._pActiveElements.Contains(back) && dpad.IsElementTargetable(back)) dpad._pFocusElement = back;
        _navigator._isNavigating = false;
        SetCameraKeyPan(true);
    }

    static void Exit(DpadUI dpad, DpadUI.IScreen screen)
    {
        dpad.OnExitScreen(screen);
        dpad.OnExitScreenComplete(screen);
    }

    static void SetCameraKeyPan(bool enabled)
    {
        if (InputController._pInstance is { } controller) controller._isKeyPanEnabled = enabled;
    }

    [Conditional("DEBUG")]
    static void LogFocusMoves(DpadUI dpad) =>
        dpad._pOnFocusElementChanged += (_, now) => Log.Debug(DEBUG_LOG_PREFIX + "Focus on " + Describe(now));

    /// <summary>"Buy", or "Upgrade of Pump 2" for a button over an area.</summary>
    static string Describe(DpadUI.IElement? element)
    {
        if (element is not DpadButton { _pButton: var button } || !Alive(button)) return "nothing";
        return button.GetComponentInParent<AreaBase>() is { } area ? button.Name + " of " + area.Name : button.Name;
    }
}
