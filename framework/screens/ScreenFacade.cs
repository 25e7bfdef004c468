using System.Diagnostics;
using System.Numerics;
using System.Text;
using Forecourt.Engine;
using EngineLog = Forecourt.Engine.Log;

namespace KeltraEngine;

/// <summary>
/// Owns every UI screen: registers them (by class and by object name), instantiates screen templates under the
/// main or the secondary canvas, lends screen flows from a fixed pool (the main flow for ordinary navigation,
/// the others for popup overlays above it), keeps flows and screens in drawing order by depth, tracks the current
/// screen and the dotted location of what all flows show, passes the back button to the current screen and
/// converts screen points to points on a UI canvas. Lives on an object that survives scene changes; other code
/// reaches it through <c>Facades&lt;ScreenFacade&gt;.Instance</c>.
/// </summary>
/// <remarks>
/// Equal depths keep their order: screens their registration order, flows the order they were lent in, so a
/// popup of the same depth as the screen below stays on top for drawing, the back button and the location.
/// </remarks>
public sealed partial class ScreenFacade : Component
{
    public const string LOG_TAG = "[ScreenFacade] ";
    public const bool DO_DEBUG = true;

    /// <summary>The parent of instantiated screens and the default canvas for point conversion.</summary>
    public Canvas? _uguiMainCanvas;

    /// <summary>The camera a world-space UI canvas is seen through (an overlay canvas is drawn straight on the screen and needs none).</summary>
    public Camera? _uguiUICamera;

    /// <summary>The parent of screens that ask for the secondary root canvas; may be empty.</summary>
    public Canvas? _secondaryCanvas;

    /// <summary>The most flows alive at once, the main flow included.</summary>
    public int _screenFlowCountMax = 4;

    [NonSerialized] List<ScreenBase>? _screens;
    [NonSerialized] Dictionary<Type, ScreenBase>? _screenSingletons;
    [NonSerialized] JobCounter? _screenRegistrationJobs;
    [NonSerialized] ObjectPool<ScreenFlow>? _screenFlowPool;
    [NonSerialized] ScreenFlow? _mainScreenFlow;
    [NonSerialized] List<ScreenFlow>? _activeScreenFlows;
    [NonSerialized] ScreenBase? _currentScreen;
    [NonSerialized] StringBuilder? _currentLocationBuilder;
    [NonSerialized] string? _currentLocation, _previousLocation;
    [NonSerialized] Action<ScreenBase>? _onScreenDepthChanged;
    [NonSerialized] BackButtonHandler.DOnDeviceBackButtonPressed? _onBackButton;

    static Action<ScreenBase>? _onRegisterScreen;
    static Action? _onCurrentScreenChanged, _onCurrentLocationChanged;

    /// <summary>Flows showing nothing sort after (above) the others; else by their current screen's depth.</summary>
    static readonly Comparison<ScreenFlow> _sCompareScreenFlowDepth = CompareScreenFlowDepth;

    /// <summary>Scratch list of every re-ordering; emptied after each.</summary>
    static readonly List<ScreenBase> _sSortedScreens = new();

    public static event Action<ScreenBase> _pOnRegisterScreen { add => _onRegisterScreen += value; remove => _onRegisterScreen -= value; }
    public static event Action _pOnCurrentScreenChanged { add => _onCurrentScreenChanged += value; remove => _onCurrentScreenChanged -= value; }
    public static event Action _pOnCurrentLocationChanged { add => _onCurrentLocationChanged += value; remove => _onCurrentLocationChanged -= value; }

    public Camera? _pMainUICamera => _uguiUICamera;
    public ScreenBase? _pCurrentScreen => Alive(_currentScreen) ? _currentScreen : null;
    public string? _pCurrentLocation => _currentLocation;
    public string? _pPreviousLocation => _previousLocation;
    public ScreenFlow? _pMainScreenFlow => _mainScreenFlow;
    public IReadOnlyList<ScreenFlow> _pActiveScreenFlows => (IReadOnlyList<ScreenFlow>?)_activeScreenFlows ?? [];
    public IReadOnlyList<ScreenBase> _pScreens => (IReadOnlyList<ScreenBase>?)_screens ?? [];
    public bool _pMoreThanOneFlowActive => _activeScreenFlows is { Count: > 1 };
    public bool _pIsRegisteringScreens => _screenRegistrationJobs is { _pHasJobs: true };

    public bool _pIsAnyScreenTweening
    {
        get
        {
            if (_activeScreenFlows is null) return false;
            foreach (var flow in _activeScreenFlows)
                if (flow is not null && flow._pIsTransitioning) return true;
            return false;
        }
    }

    // ---- life ----

    protected override void Awake()
    {
        Facades<ScreenFacade>.Register(this);
        _onScreenDepthChanged = _ => CheckRefreshScreenOrder();
        ScreenBase._pOnScreenDepthChanged += _onScreenDepthChanged;
        _onBackButton = OnDeviceBackButtonPressed;
        BackButtonHandler._pOnDeviceBackButtonPressed += _onBackButton;
        _screens = new List<ScreenBase>();
        _screenSingletons = new Dictionary<Type, ScreenBase>();
        _currentLocationBuilder = new StringBuilder(64);
        _screenRegistrationJobs = new JobCounter(OnEndScreenRegistrationJobs);
        InitScreenFlows();
        SceneManager.DontDestroyOnLoad(SceneObject);
        AddDebugOverlayButtons();
    }

    void InitScreenFlows()
    {
        int size = Math.Max(1, _screenFlowCountMax);
        _screenFlowPool = new ObjectPool<ScreenFlow>(size, () =>
        {
            var flow = new ScreenFlow();
            flow.OnReturnedToPool();
            flow._pOnScreenChanged += () => OnScreenChanged(flow);
            return flow;
        });
        _mainScreenFlow = _screenFlowPool.Allocate()!;
        _mainScreenFlow.OnLent();
        _activeScreenFlows = new List<ScreenFlow>(size) { _mainScreenFlow };
    }

    /// <summary>Registers every screen placed below the facade, inactive ones too, in hierarchy order.</summary>
    protected override void Start()
    {
        var found = GetComponentsInChildren<ScreenBase>(includeInactive: true);
        BeginScreenRegistrationJob();
        foreach (var screen in found) RegisterScreen(screen);
        _screenRegistrationJobs!.EndJob();
    }

    /// <summary>The static events outlive the facade: it takes itself off them.</summary>
    protected override void OnDestroy()
    {
        ScreenBase._pOnScreenDepthChanged -= _onScreenDepthChanged!;
        BackButtonHandler._pOnDeviceBackButtonPressed -= _onBackButton!;
        if (Facades<ScreenFacade>.Instance == this) Facades<ScreenFacade>.Register(null);
        RemoveDebugOverlayButtons();
    }

    // ---- registration ----

    public void RegisterScreen(ScreenBase? screen)
    {
        if (!Alive(screen) || _screens is null) return;
        BeginScreenRegistrationJob();
        if (!_screens.Contains(screen!)) _screens.Add(screen!);
        var type = screen!.GetType();
        if (!_screenSingletons!.TryGetValue(type, out var registered) || !Alive(registered))
            _screenSingletons[type] = screen;
        else if (registered != screen)
            EngineLog.Error(LOG_TAG + "Different " + type.FullName + " singleton already registered!", this);
        screen.RegisterScreen();
        if (_onRegisterScreen is { } onRegister) Callbacks.InvokeEach(onRegister, screen, LOG_TAG);
        EndScreenRegistrationJob();
        Log("Screen Registered [" + type.FullName + "]", this);
    }

    /// <summary>A destroyed screen leaves the lists (its class's entry too, when it is that entry).</summary>
    public void UnregisterScreen(ScreenBase? screen)
    {
        if (screen is null || _screens is null) return;
        _screens.Remove(screen);
        var type = screen.GetType();
        if (_screenSingletons!.TryGetValue(type, out var registered) && registered == screen) _screenSingletons.Remove(type);
    }

    /// <summary>Instantiates a screen template under the main canvas (or the secondary one), named exactly like the template, registered and hidden.</summary>
    public ScreenBase? LoadScreenPrefab(ScreenBase? prefab)
    {
        if (prefab is null) return null;
        var parent = _uguiMainCanvas is not null ? _uguiMainCanvas.Transform : Transform;
        if (prefab._pIsUseSecondaryRootCanvas)
        {
            if (_secondaryCanvas is not null) parent = _secondaryCanvas.Transform;
            else EngineLog.Error(LOG_TAG + "No secondary canvas", this);
        }
        var screen = Instantiate(prefab, parent);
        screen.SceneObject.Name = prefab.SceneObject.Name;
        screen.Transform.LocalScale = Vector3.One;
        RegisterScreen(screen);
        screen.SceneObject.SetActive(false);
        return screen;
    }

    public void BeginScreenRegistrationJob() => _screenRegistrationJobs?.BeginJob();

    public void EndScreenRegistrationJob() => _screenRegistrationJobs?.EndJob();

    public void BeginRegisteringScreens() => BeginScreenRegistrationJob();

    public void EndRegisteringScreens() => EndScreenRegistrationJob();

    void OnEndScreenRegistrationJobs()
    {
        CheckRefreshScreenOrder();
        // A copy: a screen may register or destroy screens when told.
        foreach (var screen in _screens!.ToArray())
            if (Alive(screen)) screen.OnNewScreensRegistered();
    }

    // ---- order ----

    void CheckRefreshScreenOrder()
    {
        if (_screenRegistrationJobs is { _pHasJobs: true } || _screens is null) return;
        RefreshScreenOrder(_screens);
    }

    /// <summary>Gives each screen the place among its siblings of its index by depth (ascending, equal depths in list order): higher depths draw on top.</summary>
    public static void RefreshScreenOrder(List<ScreenBase> screens)
    {
        _sSortedScreens.Clear();
        foreach (var screen in screens)
            if (Alive(screen)) _sSortedScreens.Add(screen);
        StableSort(_sSortedScreens, static (a, b) => a._pDepth.CompareTo(b._pDepth));
        for (int i = 0; i < _sSortedScreens.Count; i++) _sSortedScreens[i].Transform.SiblingIndex = i;
        _sSortedScreens.Clear();
    }

    /// <summary>Insertion sort: stable, and it allocates nothing on these short lists.</summary>
    static void StableSort<T>(List<T> items, Comparison<T> compare)
    {
        for (int i = 1; i < items.Count; i++)
        {
            var item = items[i];
            int j = i - 1;
            for (; j >= 0 && compare(items[j], item) > 0; j--) items[j + 1] = items[j];
            items[j + 1] = item;
        }
    }

    static int CompareScreenFlowDepth(ScreenFlow a, ScreenFlow b)
    {
        var sa = a._pCurrentScreen;
        var sb = b._pCurrentScreen;
        if (sa is null && sb is null) return 0;
        if (sa is null) return 1;
        if (sb is null) return -1;
        return sa._pDepth.CompareTo(sb._pDepth);
    }

    /// <summary>A flow's current screen changed: order, current screen, location, in this order.</summary>
    public void OnScreenChanged(ScreenFlow screenFlow)
    {
        RefreshActiveScreenOrder();
        RefreshCurrentScreen();
        RefreshCurrentLocation();
    }

    void RefreshActiveScreenOrder()
    {
        if (_activeScreenFlows is not null) StableSort(_activeScreenFlows, _sCompareScreenFlowDepth);
    }

    void RefreshCurrentScreen()
    {
        ScreenBase? current = null;
        for (int i = _activeScreenFlows!.Count - 1; i >= 0 && current is null; i--)
        {
            var screen = _activeScreenFlows[i]._pCurrentScreen;
            if (screen is not null && !screen._pIsLayer) current = screen;
        }
        if (current == _currentScreen) return;
        _currentScreen = current;
        Callbacks.InvokeEach(_onCurrentScreenChanged, LOG_TAG);
    }

    void RefreshCurrentLocation()
    {
        var builder = _currentLocationBuilder!.Clear();
        for (int i = 0; i < _activeScreenFlows!.Count; i++)
        {
            var screen = _activeScreenFlows[i]._pCurrentScreen;
            if (screen is null) continue;
            if (i > 0) builder.Append('.');
            builder.Append(screen._pScreenName);
        }
        if (_currentLocation is not null && builder.Equals(_currentLocation.AsSpan())) return;
        _previousLocation = _currentLocation;
        _currentLocation = builder.ToString();
        Callbacks.InvokeEach(_onCurrentLocationChanged, LOG_TAG);
        OnLocationChangedForOverlay();
    }

    // ---- showing ----

    public void ShowScreen(ScreenBase? screen, bool doClearHistory, bool doAddCurrentScreenToHistory, Action? onComplete)
    {
        if (_mainScreenFlow is null)
        {
            EngineLog.Error("ScreenFacade: ShowScreen: Null _mainScreenFlow", this);
            return;
        }
        _mainScreenFlow.ShowScreen(screen, doClearHistory, doAddCurrentScreenToHistory, onComplete);
    }

    public void ShowScreen(string? screenName, bool doClearHistory, bool doAddCurrentScreenToHistory, Action? onComplete)
    {
        if (string.IsNullOrEmpty(screenName)) return;
        var screen = FindScreen(screenName);
        if (screen is null)
        {
            EngineLog.Error("ScreenFacade: Failed to find screen: " + screenName, this);
            return;
        }
        ShowScreen(screen, doClearHistory, doAddCurrentScreenToHistory, onComplete);
    }

    public void ShowPreviousScreen(Action? onComplete)
    {
        if (_mainScreenFlow is null)
        {
            EngineLog.Error("ScreenFacade: ShowPreviousScreen: Null _mainScreenFlow", this);
            return;
        }
        _mainScreenFlow.ShowPreviousScreen(onComplete);
    }

    public void ShowNoScreen(bool doClearHistory, bool doAddCurrentScreenToHistory, Action? onComplete)
    {
        if (_mainScreenFlow is null)
        {
            EngineLog.Error("ScreenFacade: ShowNoScreen: Null _mainScreenFlow", this);
            return;
        }
        _mainScreenFlow.ShowNoScreen(doClearHistory, doAddCurrentScreenToHistory, onComplete);
    }

    /// <summary>
    /// Shows a screen in a flow of its own above the others. The flow goes back to the pool when it ends (after
    /// <paramref name="onFlowEnd"/>). With no free flow, or when the screen is already shown in another flow,
    /// nothing is shown and neither callback is ever called.
    /// </summary>
    public void ShowPopupOverlay(ScreenBase? screen, Action? onShowComplete, Action? onFlowEnd)
    {
        // A popup already up stays in its own flow: a second flow would record it as its screen and never end.
        if (Alive(screen) && screen!.IsShownInAnotherFlow(null))
        {
            EngineLog.Error("ScreenFacade: ShowPopupOverlay: '" + screen.SceneObject.Name + "' is already shown in another flow; it is not shown again", this);
            return;
        }
        ScreenFlow? newFlow = null;
        newFlow = CreateScreenFlow(() =>
        {
            onFlowEnd?.Invoke();
            DestroyScreenFlow(newFlow);
        });
        if (newFlow is null)
        {
            EngineLog.Error("ScreenFacade: ShowScreenInNewFlow: Failed to create new flow", this);
            return;
        }
        newFlow.ShowScreen(screen, false, true, onShowComplete);
    }

    // ---- flows ----

    public ScreenFlow? CreateScreenFlow(Action? onFlowEnd)
    {
        var flow = _screenFlowPool?.Allocate();
        if (flow is null) return null;
        flow.Reset();
        flow.OnLent();
        if (onFlowEnd is not null) flow._pOnEnd += onFlowEnd;
        if (!_activeScreenFlows!.Contains(flow)) _activeScreenFlows.Add(flow);
        return flow;
    }

    /// <summary>Gives a lent flow back to the pool, emptied; a flow already back, or the main flow, is left alone.</summary>
    public void DestroyScreenFlow(ScreenFlow? flow)
    {
        if (flow is null || flow == _mainScreenFlow || flow._pIsInPool) return;
        _activeScreenFlows?.Remove(flow);
        flow.OnReturnedToPool();
        _screenFlowPool?.Free(flow);
    }

    // ---- queries ----

    public bool IsScreenOnTop(ScreenBase? screen) =>
        screen?._pScreenFlow is { } flow && _activeScreenFlows is { Count: > 0 } flows && flows[^1] == flow;

    public void ForEachActiveScreen(Action<ScreenBase>? action)
    {
        if (action is null || _activeScreenFlows is null) return;
        foreach (var flow in _activeScreenFlows)
            flow?._pCurrentScreen?.ForEachLayer(true, action);
    }

    public ScreenBase? FindActiveScreen(Predicate<ScreenBase>? pred)
    {
        if (pred is null || _activeScreenFlows is null) return null;
        foreach (var flow in _activeScreenFlows)
            if (flow?._pCurrentScreen?.FindLayer(true, pred) is { } found) return found;
        return null;
    }

    public T? FindActiveScreenOfType<T>() where T : ScreenBase => FindActiveScreen(static s => s is T) as T;

    public T? GetScreenInstance<T>() where T : ScreenBase =>
        _screenSingletons is not null && _screenSingletons.TryGetValue(typeof(T), out var screen) && Alive(screen) ? (T)screen : null;

    public ScreenBase? FindScreen(string? screenName)
    {
        if (_screens is null) return null;
        foreach (var screen in _screens)
            if (Alive(screen) && screen.SceneObject.Name == screenName) return screen;
        return null;
    }

    // ---- points ----

    public bool ScreenToCanvasWorldPoint(Vector2 screenPoint, out Vector3 worldPoint) =>
        ScreenToCanvasWorldPoint(screenPoint, _uguiMainCanvas, out worldPoint);

    /// <summary>
    /// The point on the canvas's plane under a screen point. An overlay canvas lies on the screen itself; a
    /// world-space one is seen through <see cref="_uguiUICamera"/>, and without that camera nothing converts.
    /// </summary>
    public bool ScreenToCanvasWorldPoint(Vector2 screenPoint, Canvas? screenCanvas, out Vector3 worldPoint)
    {
        worldPoint = Vector3.Zero;
        if (!Alive(screenCanvas)) return false;
        bool overlay = screenCanvas!.RootCanvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay;
        if (!overlay && !Alive(_uguiUICamera)) return false;
        var plane = screenCanvas.Transform;
        return Camera.ScreenPointToWorldPointInRectangle(overlay ? null : _uguiUICamera, screenPoint, plane.Position, plane.Forward, out worldPoint);
    }

    // ---- the back button ----

    public void OnDeviceBackButtonPressed(ref bool isHandled)
    {
        if (!isHandled && _pCurrentScreen is { } current) current.NotifyDeviceBackButtonPressed(ref isHandled);
    }

    /// <summary>The facade's debug lines; nothing in release builds.</summary>
    [Conditional("DEBUG")]
    public static void Log(string message, object? context) => EngineLog.Debug(LOG_TAG + message, context);

    internal static void ResetStatics()
    {
        _onRegisterScreen = null;
        _onCurrentScreenChanged = null;
        _onCurrentLocationChanged = null;
        _sSortedScreens.Clear();
    }
}
