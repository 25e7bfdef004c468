using System.Globalization;
using Forecourt.Engine;
using GameDefines;
using KeltraEngine;

/// <summary>
/// The "Welcome back" panel: how long the player was away and what the station earned meanwhile, with a
/// "Collect" button that closes it with the coin sound. The money was credited before the panel showed; collecting only closes it,
/// and so does the back button (Escape). While it shows, the keyboard's focus is on "Collect" (Enter collects).
/// </summary>
public class ScreenWelcomeBack : ScreenBaseProject<ScreenWelcomeBack>
{
    public const string DEBUG_LOG_PREFIX = "[ScreenWelcomeBack] ";
    public const string TITLE_TEXT = "Welcome back";
    public const string COLLECT_TEXT = "Collect";

    public Text? _awayText;
    public Text? _earnedText;
    /// <summary>Shown when the time away was longer than the station earns for.</summary>
    public Text? _capText;
    public Button? _collectButton;

    /// <summary>Told each time the panel is collected.</summary>
    public static Action? _OnCollected;

    [NonSerialized] OfflineGrant? _grant;

    public OfflineGrant? _pGrant => _grant;

    /// <summary>Fills the texts for a grant; called before the panel shows.</summary>
    public void SetGrant(OfflineGrant grant)
    {
        _grant = grant;
        if (_awayText is not null) _awayText.Value = "You were away for " + FormatDuration(grant._pSecondsAway) + ".";
        if (_earnedText is not null) _earnedText.Value = "$" + GlobalDefines.DoubleToFormattedString(grant._pAmount, Color.White);
        if (_capText is not null)
        {
            _capText.SceneObject.SetActive(grant._pIsCapped);
            _capText.Value = "The station earns for up to " + FormatDuration(grant._pSecondsPaid) + " while you are away.";
        }
    }

    /// <summary>The keyboard and the game pad reach "Collect" while the panel shows: the focus goes to it, Enter presses it.</summary>
    protected override void OnShowScreen()
    {
        base.OnShowScreen();
        if (KeyboardPlay._pInstance is { } keys && _collectButton is not null) keys.ShowPanel(Transform, _collectButton);
    }

    /// <summary>Bound to the "Collect" button.</summary>
    public void BtnOnCollect()
    {
        if (!_pIsShowing || _pIsTweening) return;
        Log.Info(DEBUG_LOG_PREFIX + "Collected " + _grant?._pAmount, this);
        GameSounds.Play(GameSounds.COIN);
        Callbacks.InvokeEach(_OnCollected, DEBUG_LOG_PREFIX);
        KeyboardPlay._pInstance?.HidePanel();
        EndFlow(null);
    }

    protected override void OnDeviceBackButtonPressed(ref bool isHandled)
    {
        BtnOnCollect();
        isHandled = true;
    }

    /// <summary>"9 hours", "1 hour 5 minutes", "12 minutes": whole minutes, rounded down, as a player reads them.</summary>
    public static string FormatDuration(double seconds)
    {
        long minutes = (long)Math.Floor(Math.Max(0, seconds) / 60);
        long hours = minutes / 60, rest = minutes % 60;
        static string Count(long n, string unit) => n.ToString(CultureInfo.CurrentCulture) + " " + unit + (n == 1 ? "" : "s");
        if (hours == 0) return Count(rest, "minute");
        return rest == 0 ? Count(hours, "hour") : Count(hours, "hour") + " " + Count(rest, "minute");
    }

    internal static void ResetStatics() => _OnCollected = null;
}
