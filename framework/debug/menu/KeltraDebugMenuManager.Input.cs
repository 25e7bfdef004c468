using System.Numerics;
using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>Opening, closing and steering the menu, and drawing its top page once a frame.</summary>
public sealed partial class KeltraDebugMenuManager
{
    /// <summary>Gravity's z beyond which a remote held upright counts as the launch gesture.</summary>
    const float APPLE_TV_GRAVITY_Z = 0.866f;

    readonly DpadUI _dpadUI = new("DebugMenu");

    public DpadUI _pDpadUI => _dpadUI;

    /// <summary>The button the arrow keys have moved to, which Enter presses.</summary>
    public KeltraDebugMenuButton? _pFocusedButton => _dpadUI._pFocusElement as KeltraDebugMenuButton;

    public static bool IsMenuLaunchInputHeld_Keyboard() => Input.GetKey(LAUNCH_KEY);

    public static bool IsMenuLaunchInputHeld_TouchScreen() => Input.TouchCount == 3;

    public static bool IsMenuLaunchInputHeld_AppleTV() => Input.GyroscopeEnabled && Input.Gravity.Z > APPLE_TV_GRAVITY_Z;

    static bool IsMenuLaunchInputHeld() =>
        IsMenuLaunchInputHeld_Keyboard() || IsMenuLaunchInputHeld_TouchScreen() || IsMenuLaunchInputHeld_AppleTV();

    protected override void Update()
    {
        KeltraProfilerOverlay.Sample();
        if (_navigationStack.Count == 0)
        {
            if (_releaseBackButtonNextFrame)
            {
                _releaseBackButtonNextFrame = false;
                BlockBackButton(false);
                UiFocus.Resume(this);
            }
            UpdateLaunchHold();
            return;
        }
        if (HasScreenChanged()) RecalculateMenuSizes();
        if (Input.BackButtonPressed)
        {
            NavigateToPrevious();
            return;
        }
        UpdateDpad();
    }

    void UpdateLaunchHold()
    {
        bool held = _isMenuAllowed && IsMenuLaunchInputHeld();
        if (!held)
        {
            _menuTimer = 0f;
            _launchArmed = true;
            return;
        }
        if (!_launchArmed) return;
        _menuTimer += Time.UnscaledDeltaTime;
        if (_menuTimer >= HOLD_TIME_TO_SHOW_MENU) OnShow();
    }

    void UpdateDpad()
    {
        var dir = Vector2.Zero;
        if (Input.GetKeyDown(Key.UpArrow)) dir.Y += 1f;
        if (Input.GetKeyDown(Key.DownArrow)) dir.Y -= 1f;
        if (Input.GetKeyDown(Key.RightArrow)) dir.X += 1f;
        if (Input.GetKeyDown(Key.LeftArrow)) dir.X -= 1f;
        if (dir != Vector2.Zero)
        {
            _dpadUI.RefreshLayout();
            if (_dpadUI._pFocusElement is null) _dpadUI.EnsureValidFocusElement(null);
            else _dpadUI.ChangeFocus(dir);
        }
        if (Input.GetKeyDown(Key.Tab))
        {
            _dpadUI.RefreshLayout();
            _dpadUI.CycleFocus(backwards: Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift));
        }
        if (Input.SubmitPressed && _pFocusedButton is { } focused) focused.Press();
    }

    void EnterDpadScreen(KeltraDebugMenu page, bool isNavigateBack)
    {
        if (isNavigateBack && _dpadUI._pActiveScreens.Contains(page)) return;
        _dpadUI.OnShowScreen(page);
        _dpadUI.OnShowScreenComplete(page);
    }

    void ExitDpadScreen(KeltraDebugMenu page)
    {
        // A page can be in the stack twice; it leaves the d-pad only with its last entry.
        if (_navigationStack.Contains(page)) return;
        _dpadUI.OnExitScreen(page);
        _dpadUI.OnExitScreenComplete(page);
    }

    /// <summary>A shown page changed its buttons: the d-pad takes them afresh and keeps a reachable focus.</summary>
    internal void OnPageButtonsChanged(KeltraDebugMenu page)
    {
        if (_dpadUI._pActiveScreens.Contains(page)) _dpadUI.OnScreenLayoutChanged(page, true, null);
    }

    public void OnGUI()
    {
        if (_navigationStack.Count > 0) DrawMenu();
        KeltraProfilerOverlay.OnGUI();
    }

    void DrawMenu()
    {
        if (HasScreenChanged()) RecalculateMenuSizes();
        var page = _navigationStack[^1];
        var skin = Gui.Skin;
        Gui.Skin = _debugMenuSkin;
        try
        {
            var screen = new Rect(0, 0, Screen.Width, Screen.Height);
            Gui.Box(screen, "", _backgroundStyle);
            Gui.Box(_menuTitleArea, "", _infoPanelStyle);
            Gui.Box(_menuInfoDisplayArea, "", _infoPanelStyle);
            Gui.Label(_menuTitleArea, HintText, _hintTextStyle);
            page.OnGUI();
            // Presses the page's controls did not take stop here, above the game and its other overlays.
            Gui.BlockPointer(screen);
        }
        finally
        {
            Gui.Skin = skin;
        }
    }

    const string HintText = "v" + DEBUG_MENU_VERSION + "   Esc: back   Arrows, Tab: move   Enter: press";
}
