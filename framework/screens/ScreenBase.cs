using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// The base of every UI screen: a component on the root of a UI sub-tree that a <see cref="ScreenFlow"/> shows
/// and exits. A show activates the object and starts the tween-ins of the <see cref="IScreenTweener"/>s below it;
/// it completes when the longest reported duration has passed, or when a tweener that reports its own end calls
/// <see cref="EndTweenIn"/>. An exit runs the tween-outs the same way and ends in two steps: the soft exit (the
/// blocking tween-outs are done, so a transition may bring the next screen in) and the hard exit (every
/// tween-out is done: the object is deactivated). A screen carries layers, other screens shown and exited with it.
/// </summary>
/// <remarks>Derived screens that override a virtual operation call the base behaviour.</remarks>
public partial class ScreenBase : Component
{
    public const string LOG_TAG = "[ScreenBase] ";

    public enum ScreenTweenType
    {
        Idle = 0,
        TweenIn = 1,
        TweenOut = 2,
    }

    // ---- settings made on the scene object ----

    /// <summary>Shown by its own code rather than a flow; cleared when the screen finishes exiting.</summary>
    public bool _isManualShow;

    /// <summary>The screen's own canvas; the one on its object when left empty.</summary>
    public Canvas? _canvas;

    /// <summary>Higher is drawn later (on top); read and written through <see cref="_pDepth"/>.</summary>
    public int _uguiScreenDepth;

    /// <summary>Only ever shown as a layer of another screen: such a screen is never the current screen.</summary>
    public bool _isLayer;

    /// <summary>Loaded under the facade's secondary canvas.</summary>
    public bool _isUseSecondaryRootCanvas;

    // ---- run-time state ----

    [NonSerialized] Action? _onShowScreen, _onShowComplete, _onExitScreen, _onExitComplete;
    [NonSerialized] Action<bool>? _onLayoutChanged;
    static Action<ScreenBase>? _onScreenDepthChanged;

    [NonSerialized] Action? _onNextShowComplete, _onNextHardExitComplete, _onNextSoftExitComplete;
    [NonSerialized] IScreenTweener[]? _tweeners;
    [NonSerialized] protected bool _isVisible;
    [NonSerialized] bool _isShowing;
    [NonSerialized] bool _initialised;
    [NonSerialized] float _screenHardExitTime = -1f, _screenSoftExitTime = -1f, _screenStartTime = -1f;
    [NonSerialized] protected CanvasGroup? _panel;
    [NonSerialized] ScreenFlow? _screenFlow;
    [NonSerialized] ScreenFlow? _screenFlowForNavigateEndFlow;
    // Which lending of an overlay flow the screen was shown in: a flow that went back to the pool and was lent
    // to another popup is not the screen's to navigate or end any more.
    [NonSerialized] int _screenFlowForNavigateEndFlowLending;
    [NonSerialized] ScreenTweenType _tweenType;
    [NonSerialized] protected bool _isReadyToExitTransition = true;

    public event Action _pOnShowScreen { add => _onShowScreen += value; remove => _onShowScreen -= value; }
    public event Action _pOnShowComplete { add => _onShowComplete += value; remove => _onShowComplete -= value; }
    public event Action _pOnExitScreen { add => _onExitScreen += value; remove => _onExitScreen -= value; }
    public event Action _pOnExitComplete { add => _onExitComplete += value; remove => _onExitComplete -= value; }
    public event Action<bool> _pOnLayoutChanged { add => _onLayoutChanged += value; remove => _onLayoutChanged -= value; }

    /// <summary>Raised by every depth change of any screen; the facade re-orders the screens on it.</summary>
    public static event Action<ScreenBase> _pOnScreenDepthChanged { add => _onScreenDepthChanged += value; remove => _onScreenDepthChanged -= value; }

    public bool _pIsManualShow => _isManualShow;
    public Canvas? _pCanvas => _canvas;
    public bool _pIsLayer => _isLayer;
    public bool _pIsUseSecondaryRootCanvas => _isUseSecondaryRootCanvas;
    public bool _pIsShowing => _isShowing;
    public bool _pIsVisible => _isVisible;
    public bool _pIsInitialised => _initialised;
    public ScreenFlow? _pScreenFlow => _screenFlow;
    public ScreenTweenType _pCurrentTweenType => _tweenType;
    public bool _pIsTweening => _tweenType != ScreenTweenType.Idle;
    public string _pScreenName => SceneObject.Name;
    public bool IsReadyToExitTransition => _isReadyToExitTransition;

    /// <summary>The canvas group's alpha, or 1 without one (writes are then ignored).</summary>
    public float _pAlpha
    {
        get => _panel is not null ? _panel.Alpha : 1f;
        set
        {
            if (_panel is not null) _panel.Alpha = value;
        }
    }

    public int _pDepth
    {
        get => _uguiScreenDepth;
        set
        {
            if (value == _uguiScreenDepth) return;
            _uguiScreenDepth = value;
            ApplySortingOrder();
            var handlers = _onScreenDepthChanged;
            if (handlers is not null) Callbacks.InvokeEach(handlers, this, LOG_TAG);
        }
    }

    static float Now => Time.UnscaledElapsed;

    // ---- the hooks ----

    protected override void Awake()
    {
        if (_canvas is null)
        {
            _canvas = GetComponent<Canvas>();
            ApplySortingOrder();
        }
        _panel = GetComponent<CanvasGroup>();
    }

    /// <summary>A destroyed screen leaves the facade's lists with it.</summary>
    protected override void OnDestroy() => Facades<ScreenFacade>.Instance?.UnregisterScreen(this);

    void ApplySortingOrder()
    {
        if (_canvas is not null) _canvas.SortingOrder = _uguiScreenDepth;
    }

    /// <summary>Every screen of the facade has been registered (called each time its registration round ends).</summary>
    public virtual void OnNewScreensRegistered() { }

    /// <summary>The facade has registered this screen.</summary>
    protected virtual void OnRegisterScreen() { }

    protected virtual void OnInitialise() { }

    public void RegisterScreen() => OnRegisterScreen();

    /// <summary>On the first show: finds the tweeners below the screen, inactive ones too.</summary>
    public void Initialise()
    {
        _tweeners = GetComponentsInChildren<IScreenTweener>(includeInactive: true);
        _initialised = true;
        OnInitialise();
    }

    protected virtual void OnShowScreen() => _onShowScreen?.Invoke();

    protected virtual void OnExitScreen() => _onExitScreen?.Invoke();

    // ---- showing ----

    /// <summary>
    /// Shows the screen in a flow; <paramref name="onComplete"/> runs once the show completes. False when refused
    /// because the screen is still in another flow (logged; nothing changes and the callback never runs).
    /// A screen still tweening out finishes that exit first (its callbacks run once) and is then shown.
    /// </summary>
    /// <summary>A show in <paramref name="screenFlow"/> would be refused: the screen is in another flow and not on its way out of it.</summary>
    public bool IsShownInAnotherFlow(ScreenFlow? screenFlow) =>
        _screenFlow is not null && _screenFlow != screenFlow && _tweenType != ScreenTweenType.TweenOut;

    public bool ShowScreen(ScreenFlow? screenFlow, bool isScreenTransition, Action? onComplete)
    {
        if (!_initialised) Initialise();
        if (_tweenType == ScreenTweenType.TweenOut) EndTweenOut();
        if (_screenFlow is not null && _screenFlow != screenFlow)
        {
            Log.Error("ShowScreen: '" + SceneObject.Name + "' already has a different screen flow set, ie already shown in a different flow!", this);
            return false;
        }
        _screenFlow = _screenFlowForNavigateEndFlow = screenFlow;
        _screenFlowForNavigateEndFlowLending = screenFlow?._pLending ?? 0;

        SceneObject.SetActive(true);
        _isVisible = true;
        bool wasShowing = _isShowing;
        OnShowScreen();
        _isShowing = true;
        _onNextShowComplete += onComplete;
        if (wasShowing)
        {
            OnScreenShowComplete();
            return true;
        }

        _screenStartTime = -1f;
        int started = 0;
        foreach (var tweener in _tweeners!)
        {
            if (tweener is null || !tweener._pIsAutoTweenIn) continue;
            float duration = tweener._pAutoTweenInDuration;
            tweener.BeginAutoTweenIn();
            started++;
            if (duration >= 0f) _screenStartTime = MathF.Max(_screenStartTime, duration);
        }
        if (_screenStartTime >= 0f) _screenStartTime += Now;
        if (started > 0) _tweenType = ScreenTweenType.TweenIn;
        else OnScreenShowComplete();
        return true;
    }

    /// <summary>
    /// Starts exiting: the tween-outs begin, unless <paramref name="isForceExitImmediate"/>, which completes the
    /// exit now. Returns the longest reported tween-out duration, or -1. In a transition the flow's transition
    /// waits for this screen's soft exit. Callbacks of a show that has not completed are dropped.
    /// </summary>
    public float ExitScreen(bool isScreenTransition, bool isForceExitImmediate)
    {
        _onNextShowComplete = null;
        OnExitScreen();
        if (isScreenTransition && _screenFlow is not null)
        {
            var manager = _screenFlow._pTransitionManager;
            manager.BeginExitScreenJob();
            manager.BeginBlockNextScreenJob();
            _onNextHardExitComplete += manager.EndExitScreenJob;
            _onNextSoftExitComplete += manager.EndBlockNextScreenJob;
        }

        _screenHardExitTime = _screenSoftExitTime = -1f;
        int started = 0;
        if (!isForceExitImmediate && _tweeners is not null)
        {
            foreach (var tweener in _tweeners)
            {
                if (tweener is null || !tweener._pIsAutoTweenOut) continue;
                float duration = tweener._pAutoTweenOutDuration;
                tweener.BeginAutoTweenOut();
                started++;
                if (duration < 0f) continue;
                _screenHardExitTime = MathF.Max(_screenHardExitTime, duration);
                if (tweener._pIsAutoTweenOutBlocking) _screenSoftExitTime = MathF.Max(_screenSoftExitTime, duration);
            }
        }
        float hardDuration = _screenHardExitTime;
        if (_screenHardExitTime >= 0f)
        {
            _screenHardExitTime += Now;
            if (_screenSoftExitTime >= 0f) _screenSoftExitTime += Now;
        }
        if (started > 0) _tweenType = ScreenTweenType.TweenOut;
        else OnScreenExitComplete();
        return hardDuration;
    }

    /// <summary>Takes back a show: its callbacks are dropped and the screen exits at once, without tweens.</summary>
    public void CancelShowScreen()
    {
        if (!_isVisible) return;
        _onNextShowComplete = null;
        ExitScreen(false, true);
    }

    protected virtual void OnScreenShowComplete()
    {
        if (_tweeners is not null)
            foreach (var tweener in _tweeners)
                if (tweener is not null && tweener._pIsAutoTweenIn && tweener._pIsTweeningIn) tweener.ForceEndTween();
        // Cleared before the calls: a callback that shows the screen again waits for that show.
        var callbacks = _onNextShowComplete;
        _onNextShowComplete = null;
        Callbacks.InvokeEach(callbacks, LOG_TAG);
        _onShowComplete?.Invoke();
    }

    protected virtual void OnScreenExitComplete()
    {
        if (_tweeners is not null)
            foreach (var tweener in _tweeners)
                if (tweener is not null && tweener._pIsAutoTweenOut && tweener._pIsTweeningOut) tweener.ForceEndTween();
        _isVisible = _isShowing = _isManualShow = false;
        _screenFlow = null;
        _tweenType = ScreenTweenType.Idle;
        SceneObject.SetActive(false);
        _onExitComplete?.Invoke();
        var callbacks = _onNextHardExitComplete;
        _onNextHardExitComplete = null;
        Callbacks.InvokeEach(callbacks, LOG_TAG);
        OnScreenSoftExitComplete();
    }

    protected virtual void OnScreenSoftExitComplete()
    {
        var callbacks = _onNextSoftExitComplete;
        _onNextSoftExitComplete = null;
        Callbacks.InvokeEach(callbacks, LOG_TAG);
    }

    protected override void Update()
    {
        switch (_tweenType)
        {
            case ScreenTweenType.TweenIn:
                if (_screenStartTime >= 0f && Now >= _screenStartTime) EndTweenIn();
                break;
            case ScreenTweenType.TweenOut:
                if (_screenHardExitTime >= 0f && Now >= _screenHardExitTime) EndTweenOut();
                else if (_screenSoftExitTime >= 0f && Now >= _screenSoftExitTime)
                {
                    // Once: the hard exit still to come asks for it again, and then there is nothing left to call.
                    _screenSoftExitTime = -1f;
                    OnScreenSoftExitComplete();
                }
                break;
        }
    }

    /// <summary>Ends a running tween-in (called by tweeners that report their own end).</summary>
    public void EndTweenIn()
    {
        if (_tweenType != ScreenTweenType.TweenIn)
        {
            Log.Error(LOG_TAG + "EndTweenIn - Tween state = " + _tweenType, this);
            return;
        }
        _tweenType = ScreenTweenType.Idle;
        OnScreenShowComplete();
    }

    /// <summary>Ends a running tween-out (called by tweeners that report their own end).</summary>
    public void EndTweenOut()
    {
        if (_tweenType != ScreenTweenType.TweenOut)
        {
            Log.Error(LOG_TAG + "EndTweenOut - Tween state = " + _tweenType, this);
            return;
        }
        _tweenType = ScreenTweenType.Idle;
        OnScreenExitComplete();
    }

    // ---- the back button ----

    /// <summary>Offers an unhandled press to this screen, then to its showing layers until one handles it (layers of layers are not asked).</summary>
    public void NotifyDeviceBackButtonPressed(ref bool isHandled)
    {
        if (isHandled) return;
        OnDeviceBackButtonPressed(ref isHandled);
        if (isHandled || _layers is null) return;
        for (int i = 0; i < _layers.Count && !isHandled; i++)
        {
            var layer = _layers[i];
            if (Alive(layer) && layer._isShowing) layer.OnDeviceBackButtonPressed(ref isHandled);
        }
    }

    /// <summary>What "back" means for this screen; set <paramref name="isHandled"/> when it used the press.</summary>
    protected virtual void OnDeviceBackButtonPressed(ref bool isHandled) { }

    public void NotifyLayoutChanged(bool hasContentChanged) => _onLayoutChanged?.Invoke(hasContentChanged);

    internal static int DepthChangedHandlerCount => _onScreenDepthChanged?.GetInvocationList().Length ?? 0;

    internal static void ResetStatics() => _onScreenDepthChanged = null;
}
