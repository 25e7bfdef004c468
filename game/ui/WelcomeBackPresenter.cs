using Forecourt.Engine;
using KeltraEngine;

/// <summary>
/// Shows the welcome-back panel for the grant the start paid, as soon as the player can see it: the in-game
/// screen is the current one, nothing is fading, and an overlay flow is free. Until then it waits; the money is
/// the player's either way.
/// </summary>
public class WelcomeBackPresenter : Component
{
    public const string DEBUG_LOG_PREFIX = "[WelcomeBackPresenter] ";

    protected override void Update()
    {
        if (OfflineEarnings._pInstance is not { _pPendingWelcome: not null } offline) return;
        if (ScreenWelcomeBack._pInstance is not { _pIsShowing: false } screen) return;
        if (Facades<ScreenFacade>.Instance is not { } facade || !CanShowOverlay(facade)) return;
        var grant = offline.TakePendingWelcome()!;
        screen.SetGrant(grant);
        facade.ShowPopupOverlay(screen, null, null);
        Log.Info(DEBUG_LOG_PREFIX + $"Welcome back: {screen._awayText?.Value} The station earned {grant._pAmount}.", this);
    }

    static bool CanShowOverlay(ScreenFacade facade) =>
        facade._pCurrentScreen is ScreenInGame
        && !facade._pIsAnyScreenTweening
        && facade._pActiveScreenFlows.Count < facade._screenFlowCountMax;
}
