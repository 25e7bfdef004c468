using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// Reads the device back button (Escape on the desktop, or a game pad's east button) once a frame and
/// announces a press to the static <see cref="_pOnDeviceBackButtonPressed"/>, whose handlers share one
/// "handled" flag in subscription order.
/// Any code can block the button for as long as it needs, as one request per source: it stays blocked while
/// any source holds a request. Presses while blocked are dropped, not queued.
/// </summary>
/// <remarks>
/// Its request set is also the one the debug menu holds a request on while it is open, so the Escape that
/// closes the menu never reaches a game screen too.
/// </remarks>
public sealed class BackButtonHandler : Component
{
    public const string LOG_TAG = "[BackButtonHandler] ";

    public delegate void DOnDeviceBackButtonPressed(ref bool isHandled);

    static DOnDeviceBackButtonPressed? _onDeviceBackButtonPressed;

    [NonSerialized] BooleanStateRequests? _backButtonDisableRequests;
    bool _isBackButtonDisabled;

    /// <summary>Outlives scene changes; each subscriber removes itself when it goes.</summary>
    public static event DOnDeviceBackButtonPressed _pOnDeviceBackButtonPressed
    {
        add => _onDeviceBackButtonPressed += value;
        remove => _onDeviceBackButtonPressed -= value;
    }

    public BooleanStateRequests? _pBackButtonDisableRequests => _backButtonDisableRequests;

    public bool _pIsBackButtonDisabled => _isBackButtonDisabled;

    protected override void Awake()
    {
        _backButtonDisableRequests = new BooleanStateRequests(
            state => _isBackButtonDisabled = state,
            () => _isBackButtonDisabled,
            false,
            BooleanStateRequests.ERequestField.SOURCE);
        KeltraDebugMenuManager._pBackButtonRequests = _backButtonDisableRequests;
    }

    protected override void OnDestroy()
    {
        if (KeltraDebugMenuManager._pBackButtonRequests == _backButtonDisableRequests) KeltraDebugMenuManager._pBackButtonRequests = null;
    }

    protected override void Update() => HandleDeviceBackButton();

    public void HandleDeviceBackButton()
    {
        if (!_isBackButtonDisabled && Input.BackButtonPressed) OnDeviceBackButtonPressed();
    }

    public void OnDeviceBackButtonPressed()
    {
        bool isHandled = false;
        var handlers = _onDeviceBackButtonPressed;
        if (handlers is null) return;
        // One by one, so a handler that throws can't keep the press from the rest.
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((DOnDeviceBackButtonPressed)handler)(ref isHandled);
            }
            catch (Exception e) when (e is not HookException)
            {
                HookFailures.Report(handler, LOG_TAG + "A back-button handler", e);
            }
        }
    }

    /// <summary>Blocks (or lifts this source's block on) the button; a source blocking twice holds one request.</summary>
    public void BlockBackButton(bool wantBlocked, object? source)
    {
        if (_backButtonDisableRequests is null) return;
        Log.Info("[ScreenFacade] BlockBackButton: " + (wantBlocked ? "True" : "False") + ", " + (source?.ToString() ?? ""));
        _backButtonDisableRequests.RequestState(wantBlocked, source, BooleanStateRequests.DEFAULT_PRIORITY, true);
    }

    internal static int HandlerCount => _onDeviceBackButtonPressed?.GetInvocationList().Length ?? 0;

    internal static void ResetStatics() => _onDeviceBackButtonPressed = null;
}
