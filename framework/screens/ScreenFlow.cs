using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// One navigation stack: one screen shown at a time, a history of the screens it came from (oldest first), and
/// a <see cref="ScreenTransition"/> for every move. A request during the OUT stage of a move redirects that move;
/// one during its IN stage cancels the incoming screen at once and brings the new one in without an OUT stage.
/// </summary>
/// <remarks>
/// The facade lends flows for popup overlays from a pool. A flow in the pool ignores requests (with a warning),
/// and each lending counts up <see cref="_pLending"/>, so a screen of an earlier lending can tell the flow is no
/// longer its own.
/// </remarks>
public sealed class ScreenFlow
{
    public const string LOG_TAG = "[ScreenFlow] ";

    ScreenBase? _currentScreen;
    readonly List<ScreenBase?> _screenHistory = new();
    readonly ScreenTransition _screenTransition;
    Action? _onScreenChanged, _onEnd;
    bool _isInPool;
    int _lending;

    public ScreenFlow() => _screenTransition = new ScreenTransition(this);

    /// <summary>Raised whenever the current screen changes (a move ended), before the mover's own callback.</summary>
    public event Action _pOnScreenChanged { add => _onScreenChanged += value; remove => _onScreenChanged -= value; }

    /// <summary>Raised when the flow is ended; <see cref="Reset"/> drops its subscribers.</summary>
    public event Action _pOnEnd { add => _onEnd += value; remove => _onEnd -= value; }

    /// <summary>The screen shown; during a move, the one going out or coming in.</summary>
    public ScreenBase? _pCurrentScreen => EngineObject.Alive(_currentScreen) ? _currentScreen : _screenTransition._pCurrentScreen;

    public IReadOnlyList<ScreenBase?> _pScreenHistory => _screenHistory;
    public ScreenTransition _pTransition => _screenTransition;
    public IScreenTransitionManager _pTransitionManager => _screenTransition;
    public bool _pIsTransitioning => _screenTransition._pCurrentStage != ScreenTransition.EStage.NULL;
    public bool _pIsTransitioningIn => _screenTransition._pCurrentStage == ScreenTransition.EStage.IN;
    public bool _pIsTransitioningOut => _screenTransition._pCurrentStage == ScreenTransition.EStage.OUT;

    /// <summary>Waiting in the facade's pool, not lent out.</summary>
    public bool _pIsInPool => _isInPool;

    /// <summary>How many times the flow has been lent out.</summary>
    public int _pLending => _lending;

    internal void OnLent()
    {
        _isInPool = false;
        _lending++;
    }

    internal void OnReturnedToPool()
    {
        Reset();
        _isInPool = true;
    }

    public void ShowScreen(ScreenBase? nextScreen, bool doClearHistory, bool doAddCurrentScreenToHistory, Action? onComplete)
    {
        if (IsStale(nameof(ShowScreen))) return;
        if (!EngineObject.Alive(nextScreen))
        {
            Log.Error(LOG_TAG + "Null nextScreen");
            return;
        }
        DoScreenTransition(doClearHistory, doAddCurrentScreenToHistory && !doClearHistory, nextScreen, onComplete);
    }

    public void ShowNoScreen(bool doClearHistory, bool doAddCurrentScreenToHistory, Action? onComplete)
    {
        if (IsStale(nameof(ShowNoScreen))) return;
        DoScreenTransition(doClearHistory, doAddCurrentScreenToHistory && !doClearHistory, null, onComplete);
    }

    /// <summary>Back to the last screen of the history; the screen left is not put into the history.</summary>
    public void ShowPreviousScreen(Action? onComplete)
    {
        if (IsStale(nameof(ShowPreviousScreen))) return;
        if (!EngineObject.Alive(_currentScreen) || _screenHistory.Count == 0)
        {
            onComplete?.Invoke();
            return;
        }
        var previous = _screenHistory[^1];
        _screenHistory.RemoveAt(_screenHistory.Count - 1);
        if (!EngineObject.Alive(previous))
        {
            Log.Error(LOG_TAG + "Null prevScreen");
            return;
        }
        DoScreenTransition(false, false, previous, onComplete);
    }

    /// <summary>Takes the screen out (into the history), then raises <see cref="_pOnEnd"/>, then calls <paramref name="onComplete"/>.</summary>
    public void End(Action? onComplete)
    {
        if (IsStale(nameof(End))) return;
        DoScreenTransition(false, true, null, () =>
        {
            Callbacks.InvokeEach(_onEnd, LOG_TAG);
            onComplete?.Invoke();
        });
    }

    /// <summary>Back to empty: no screen, no history, an idle transition and no end subscribers (screen-change subscribers stay).</summary>
    public void Reset()
    {
        _onEnd = null;
        _currentScreen = null;
        _screenHistory.Clear();
        _screenTransition.Reset();
    }

    bool IsStale(string request)
    {
        if (!_isInPool) return false;
        Log.Warning(LOG_TAG + request + ": the flow has ended and is back in the pool; the request is ignored.");
        return true;
    }

    void DoScreenTransition(bool doClearHistory, bool doAddCurrScreenToHistory, ScreenBase? nextScreen, Action? onComplete)
    {
        if (doClearHistory) _screenHistory.Clear();
        Action done = () =>
        {
            _currentScreen = nextScreen;
            Callbacks.InvokeEach(_onScreenChanged, LOG_TAG);
            onComplete?.Invoke();
        };

        switch (_screenTransition._pCurrentStage)
        {
            case ScreenTransition.EStage.IN:
                _screenTransition.Cancel(nextScreen);
                break;
            case ScreenTransition.EStage.OUT:
                _screenTransition.Modify(nextScreen, done);
                return;
        }

        if (EngineObject.Alive(_currentScreen))
        {
            var outgoing = _currentScreen!;
            if (doAddCurrScreenToHistory) _screenHistory.Add(outgoing);
            _currentScreen = null;
            _screenTransition.Init(outgoing, nextScreen, done);
            return;
        }
        _currentScreen = null;
        _screenTransition.Init(this, nextScreen, done);
    }

    /// <summary>
    /// The flow's column of the developer overlay: during a move the incoming and then the outgoing screen,
    /// otherwise the current one; from the third line down the history, newest first.
    /// </summary>
    public void DebugRender(int leftX, int topY, int columnWidth, int lineHeight)
    {
        if (_pIsTransitioning)
        {
            Gui.Box(new Rect(leftX, topY, columnWidth, lineHeight), NameOf(_screenTransition._pScreenIn));
            Gui.Box(new Rect(leftX, topY + lineHeight, columnWidth, lineHeight), NameOf(_screenTransition._pScreenOut));
        }
        else
        {
            Gui.Box(new Rect(leftX, topY, columnWidth, lineHeight), NameOf(_currentScreen));
        }
        int y = topY + 2 * lineHeight;
        for (int i = _screenHistory.Count - 1; i >= 0; i--, y += lineHeight)
            Gui.Box(new Rect(leftX, y, columnWidth, lineHeight), EngineObject.Alive(_screenHistory[i]) ? _screenHistory[i]!._pScreenName : "null");
    }

    static string NameOf(ScreenBase? screen) => EngineObject.Alive(screen) ? screen!._pScreenName : "";
}
