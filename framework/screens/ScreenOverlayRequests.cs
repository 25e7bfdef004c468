using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// Shows an overlay screen while the requests for it resolve to true (as a popup in a flow of its own) and ends
/// its flow when they resolve to false. An overlay already showing when the requests are made is ended at once,
/// as no request holds yet.
/// </summary>
public sealed class ScreenOverlayRequests : BooleanStateRequests
{
    public new const string LOG_TAG = "[ScreenOverlayRequests] ";

    public ScreenOverlayRequests(ScreenBase? overlay, ERequestField requestIdFields = ERequestField.DEFAULT_ID_FIELDS)
        : base(state => SetOverlayState(overlay, state), () => GetOverlayState(overlay), false, requestIdFields)
    {
    }

    public ScreenOverlayRequests(DSetState setState, DGetState getState, bool defaultState, ERequestField requestIdFields = ERequestField.DEFAULT_ID_FIELDS)
        : base(setState, getState, defaultState, requestIdFields)
    {
    }

    public static void SetOverlayState(ScreenBase? overlay, bool wantShowing)
    {
        if (!EngineObject.Alive(overlay)) return;
        bool showing = overlay!._pIsShowing;
        if (!showing && wantShowing) Facades<ScreenFacade>.Instance?.ShowPopupOverlay(overlay, null, null);
        else if (showing && !wantShowing) overlay.EndFlow(null);
    }

    public static bool GetOverlayState(ScreenBase? overlay) => EngineObject.Alive(overlay) && overlay!._pIsShowing;
}
