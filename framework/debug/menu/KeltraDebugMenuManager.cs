using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// The on-device developer menu: a stack of pages drawn over the game with the immediate-mode GUI. The main
/// page lists every registered page (the built-in ones and any the game adds); each page's "..." goes back, and
/// backing out of the main page closes the menu. Holding the launch input (F3, or three fingers) for
/// <see cref="HOLD_TIME_TO_SHOW_MENU"/> seconds opens it where it is allowed (<see cref="_pIsMenuAllowed"/>);
/// Escape goes back a page; the arrow keys move a focus over the buttons and Enter presses the focused one.
/// While open it blocks the back button, so Escape does not also close a game panel. It pauses nothing.
/// </summary>
public sealed partial class KeltraDebugMenuManager : KeltraMonoSingleton<KeltraDebugMenuManager>, IGuiDrawer
{
    public const string LOG_TAG = "[KeltraDebugMenuManager] ";
    public const string DEBUG_MENU_VERSION = "1.0";
    public const float HOLD_TIME_TO_SHOW_MENU = 3.0f;
    public const float TEXT_AREA_PADDING = 5.0f;
    public const string DPADUI_BUTTON_NAME_DEFAULT = "Submit";
    public const string DPADUI_BUTTON_NAME = "Submit";
    public const string MONOSPACE_FONT_NAME = "Droid Sans Mono";

    /// <summary>The key held to open the menu on a keyboard (F12 saves a screenshot on the desktop).</summary>
    public const Key LAUNCH_KEY = Key.F3;

    static List<KeltraDebugMenu>? _rootMenus;
    static bool _isMenuAllowed = IsDebugBuild;

    readonly List<KeltraDebugMenu> _navigationStack = new();
    KeltraDebugMenu_MainMenu? _mainMenu;
    float _menuTimer;
    // After the menu closes, the launch input must be let go before a new hold counts.
    bool _launchArmed = true;
    bool _releaseBackButtonNextFrame;
    bool _holdsBackButton;
    BooleanStateRequests? _blockedRequests;

#if DEBUG
    const bool IsDebugBuild = true;
#else
    const bool IsDebugBuild = false;
#endif

    /// <summary>
    /// Whether the menu can be opened: in debug builds, and in release builds started with --debug-menu. It is
    /// start-up configuration, so engine resets leave it alone. A release build carries the menu but never opens it.
    /// </summary>
    public static bool _pIsMenuAllowed
    {
        get => _isMenuAllowed;
        set => _isMenuAllowed = value;
    }

    /// <summary>What a build is allowed by default: debug builds only.</summary>
    public static bool _pIsMenuAllowedByDefault => IsDebugBuild;

    /// <summary>
    /// The back button's block requests. The back-button handler hands its own in; while the menu is open it
    /// holds a request here.
    /// </summary>
    public static BooleanStateRequests? _pBackButtonRequests { get; set; }

    /// <summary>The manager if it exists, without making one.</summary>
    public static KeltraDebugMenuManager? _pInstanceIfAlive => _pExists ? _pInstance : null;

    public static IReadOnlyList<KeltraDebugMenu> _pRootMenus => (IReadOnlyList<KeltraDebugMenu>?)_rootMenus ?? [];

    public IReadOnlyList<KeltraDebugMenu> _pNavigationStack => _navigationStack;

    public KeltraDebugMenu? _pCurrentMenu => _navigationStack.Count > 0 ? _navigationStack[^1] : null;

    public bool _pIsOpen => _navigationStack.Count > 0;

    public KeltraDebugMenu_MainMenu? _pMainMenu => _mainMenu;

    public float _pMenuTimer => _menuTimer;

    bool IGuiDrawer.DrawsOnTop => true;

    // ---- registration --------------------------------------------------------------------------

    /// <summary>Adds a page to the main page (from its next opening), once.</summary>
    public static void RegisterRootDebugMenu(KeltraDebugMenu? page)
    {
        if (page is null) return;
        _rootMenus ??= new List<KeltraDebugMenu>();
        if (!_rootMenus.Contains(page)) _rootMenus.Add(page);
    }

    /// <summary>Whether a registered page has this name, or was made with it (pages that retitle themselves).</summary>
    public static bool HasRootDebugMenu(string? menuName) => FindRootDebugMenu(menuName) is not null;

    public static KeltraDebugMenu? FindRootDebugMenu(string? menuName)
    {
        if (_rootMenus is null || menuName is null) return null;
        foreach (var page in _rootMenus)
            if (string.Equals(page._pName, menuName, StringComparison.Ordinal) || string.Equals(page._pBaseName, menuName, StringComparison.Ordinal))
                return page;
        return null;
    }

    public static void UnregisterRootDebugMenu(string? menuName)
    {
        if (FindRootDebugMenu(menuName) is { } page) _rootMenus!.Remove(page);
    }

    public static void UnregisterRootDebugMenu(KeltraDebugMenu? page)
    {
        if (page is not null) _rootMenus?.Remove(page);
    }

    public static void NavigateBack() => _pInstanceIfAlive?.NavigateToPrevious();

    /// <summary>Opens the menu from a button elsewhere (a developer overlay), where the menu is allowed.</summary>
    public static void OpenMenu()
    {
        if (_isMenuAllowed) _pInstance?.OnShow();
    }

    // ---- life --------------------------------------------------------------------------------------

    protected override void OnInitialise()
    {
        // The desktop picks its monospace font by this name.
        _infoTextStyle.Font = MONOSPACE_FONT_NAME;
        _mainMenu = new KeltraDebugMenu_MainMenu();
        // A manager made again later (after a reset of the run) finds the pages already there.
        RegisterBuiltIn(KeltraDebugMenu_SystemInfo.MENU_NAME, static () => new KeltraDebugMenu_SystemInfo());
        RegisterBuiltIn(KeltraDebugMenu_BuildInfo.MENU_NAME, static () => new KeltraDebugMenu_BuildInfo());
        RegisterBuiltIn(KeltraDebugMenu_SceneHierarchy.MENU_NAME, static () => new KeltraDebugMenu_SceneHierarchy());
        RegisterBuiltIn(KeltraDebugMenu_SceneLoader.MENU_NAME, static () => new KeltraDebugMenu_SceneLoader());
        RegisterBuiltIn(KeltraDebugMenu_AssetReport.MENU_NAME, static () => new KeltraDebugMenu_AssetReport());
        RememberBaseFontSizes();
        RecalculateMenuSizes();
    }

    static void RegisterBuiltIn(string name, Func<KeltraDebugMenu> make)
    {
        if (!HasRootDebugMenu(name)) RegisterRootDebugMenu(make());
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        foreach (var page in _navigationStack) ExitDpadScreen(page);
        _navigationStack.Clear();
        BlockBackButton(false);
        UiFocus.Resume(this);
    }

    internal static void ResetStatics()
    {
        _rootMenus = null;
        _pBackButtonRequests = null;
    }

    // ---- navigation ------------------------------------------------------------------------------

    public void NavigateTo(KeltraDebugMenu? page)
    {
        if (page is null) return;
        _navigationStack.Add(page);
        ShowMenu(page, false);
    }

    public void ShowMenu(KeltraDebugMenu page, bool isNavigateBack)
    {
        page.Show(_navigationStack.IndexOf(page));
        Log.Debug(LOG_TAG + "Showing " + page._pName);
        EnterDpadScreen(page, isNavigateBack);
    }

    public void HideMenu(KeltraDebugMenu page, bool isNavigateBack)
    {
        if (isNavigateBack) page.Hide();
    }

    /// <summary>Back one page; from the main page this closes the menu. Nothing happens when it is closed.</summary>
    public void NavigateToPrevious()
    {
        if (_navigationStack.Count == 0) return;
        var last = _navigationStack[^1];
        HideMenu(last, true);
        _navigationStack.RemoveAt(_navigationStack.Count - 1);
        ExitDpadScreen(last);
        if (_navigationStack.Count > 0)
        {
            var below = _navigationStack[^1];
            ShowMenu(below, true);
            // Back where we came from: the focus returns to the button that opened the page.
            if (below.FindButtonByNavigateTo(last) is { } opener) _dpadUI._pFocusElement = opener;
            return;
        }
        OnMenuClosed();
    }

    /// <summary>Opens the menu on the main page, rebuilt with every registered page. Nothing happens while it is open.</summary>
    public void OnShow()
    {
        if (_navigationStack.Count > 0 || _mainMenu is null) return;
        if (Screen.Width != (int)_lastScreenWidth || Screen.Height != (int)_lastScreenHeight) RecalculateMenuSizes();
        _mainMenu.RemoveAllButtons();
        _mainMenu.AddButton(new KeltraDebugMenuButton(_mainMenu, KeltraProfilerOverlay.ButtonLabel, KeltraProfilerOverlay.Toggle));
        if (_rootMenus is not null)
            foreach (var page in _rootMenus)
                _mainMenu.AddButton(new KeltraDebugMenuButton(_mainMenu, page) { _buttonText = page._pBaseName });
        NavigateTo(_mainMenu);
        _menuTimer = 0f;
        _launchArmed = false;
        _releaseBackButtonNextFrame = false;
        BlockBackButton(true);
        // The menu steers itself with the arrows and Enter: the game's focus keeps still under it.
        UiFocus.Suspend(this);
        Log.Info(LOG_TAG + "Opened the debug menu " + DEBUG_MENU_VERSION);
    }

    void OnMenuClosed()
    {
        // The Escape (or Enter) that closed the menu must not reach the back button or the game's focus in the
        // same frame: both blocks lift next frame.
        _releaseBackButtonNextFrame = true;
        Log.Info(LOG_TAG + "Closed the debug menu");
    }

    void BlockBackButton(bool wantBlocked)
    {
        if (wantBlocked)
        {
            if (_holdsBackButton) return;
            _blockedRequests = _pBackButtonRequests;
            _blockedRequests?.RequestState(true, this, BooleanStateRequests.DEFAULT_PRIORITY, true);
            _holdsBackButton = true;
            return;
        }
        if (!_holdsBackButton) return;
        // Withdrawn from the requests it was made on, even if another set has been handed in meanwhile.
        _blockedRequests?.RequestState(false, this, BooleanStateRequests.DEFAULT_PRIORITY, true);
        _blockedRequests = null;
        _holdsBackButton = false;
    }
}
