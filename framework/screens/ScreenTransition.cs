using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// The move of a flow from one screen to the next, in two stages: OUT exits the outgoing screen and its layers
/// and waits for their soft exits; IN shows the incoming screen and its layers and waits for their shows. Layers
/// the two screens share stay shown throughout. One per flow, reused for every move.
/// </summary>
/// <remarks>
/// Each stage counts its jobs on a counter of its own, made and held before any job can end, so a stage that
/// ends at once (screens without tweens) and starts the next move from its callback never has that move's
/// counter overwritten; a counter that is no longer the stage's ends nothing.
/// </remarks>
public sealed class ScreenTransition : IScreenTransitionManager
{
    public const string LOG_TAG = "[ScreenTransition] ";

    public enum EStage
    {
        NULL = 0,
        OUT = 1,
        IN = 2,
    }

    readonly ScreenFlow _ownerFlow;
    ScreenFlow? _screenFlow;
    ScreenBase? _screenOut, _screenIn;
    readonly List<ScreenBase> _keepLayers = new();
    readonly List<ScreenBase> _previousKeepLayers = new();
    Action? _onComplete;
    EStage _currStage;
    JobCounter? _currJobs;

    readonly Action<ScreenBase, Action> _showInStage;
    readonly Predicate<ScreenBase> _isNotKeptLayer;

    public ScreenTransition(ScreenFlow ownerFlow)
    {
        _ownerFlow = ownerFlow;
        _showInStage = ShowInStage;
        _isNotKeptLayer = layer => !_keepLayers.Contains(layer);
    }

    public EStage _pCurrentStage => _currStage;
    public ScreenBase? _pScreenOut => _screenOut;
    public ScreenBase? _pScreenIn => _screenIn;
    public IReadOnlyList<ScreenBase> _pKeepLayers => _keepLayers;

    /// <summary>The screen going out during OUT, the one coming in during IN, otherwise none.</summary>
    public ScreenBase? _pCurrentScreen => _currStage switch
    {
        EStage.OUT => _screenOut,
        EStage.IN => _screenIn,
        _ => null,
    };

    public void Reset()
    {
        _screenFlow = null;
        _screenOut = _screenIn = null;
        _onComplete = null;
        _currJobs = null;
        _keepLayers.Clear();
        _currStage = EStage.NULL;
    }

    /// <summary>A move from nothing: only the IN stage.</summary>
    public void Init(ScreenFlow? screenFlow, ScreenBase? screenIn, Action? onComplete)
    {
        Reset();
        _screenFlow = screenFlow ?? _ownerFlow;
        _screenIn = screenIn;
        _onComplete = onComplete;
        BeginStageIn();
    }

    public void Init(ScreenBase? screenOut, ScreenBase? screenIn, Action? onComplete)
    {
        Reset();
        if (!EngineObject.Alive(screenOut))
        {
            Log.Error(LOG_TAG + "Null screenOut");
            return;
        }
        _screenIn = screenIn;
        // A screen that left its flow by other means still goes out of this flow.
        _screenFlow = screenOut!._pScreenFlow ?? _ownerFlow;
        _screenOut = screenOut;
        FindPersistantLayers();
        _onComplete = onComplete;
        BeginStageOut();
    }

    /// <summary>Redirects a running OUT stage to another incoming screen, with a new completion callback.</summary>
    public void Modify(ScreenBase? screenIn, Action? onComplete)
    {
        if (!CanModify()) return;
        ModifyScreenIn(screenIn);
        _onComplete = onComplete;
    }

    public void Modify(ScreenBase? screenIn)
    {
        if (CanModify()) ModifyScreenIn(screenIn);
    }

    public void Modify(Action? onComplete) => _onComplete = onComplete;

    public void ModifyOnComplete(Action? onComplete) => _onComplete = onComplete;

    bool CanModify()
    {
        if (_currStage == EStage.OUT) return true;
        Log.Error(LOG_TAG + "Can only modify transition in OUT stage!");
        return false;
    }

    /// <summary>Layers kept for the old incoming screen that the new one does not share join the OUT stage.</summary>
    void ModifyScreenIn(ScreenBase? screenIn)
    {
        _screenIn = screenIn;
        _previousKeepLayers.Clear();
        _previousKeepLayers.AddRange(_keepLayers);
        FindPersistantLayers();
        foreach (var layer in _previousKeepLayers)
            if (!_keepLayers.Contains(layer) && EngineObject.Alive(layer)) layer.ExitScreen(true, false);
        _previousKeepLayers.Clear();
    }

    /// <summary>
    /// Takes back a running IN stage: the incoming screen and its layers exit at once, without tweens, and the
    /// caller that started this move is never told of its completion.
    /// </summary>
    public void Cancel() => Cancel(null, isRedirect: false);

    /// <summary>
    /// As <see cref="Cancel()"/>, for a redirect to <paramref name="nextScreen"/>: the layers kept from the
    /// outgoing screen exit too, unless the next screen has them, so only the next screen's layers stay showing.
    /// </summary>
    public void Cancel(ScreenBase? nextScreen) => Cancel(nextScreen, isRedirect: true);

    void Cancel(ScreenBase? nextScreen, bool isRedirect)
    {
        if (_currStage != EStage.IN)
        {
            Log.Error(LOG_TAG + "Can only cancel transition in IN stage!");
            return;
        }
        if (EngineObject.Alive(_screenIn))
        {
            CancelShow(_screenIn!);
            foreach (var layer in _screenIn!._pLayers)
                if (EngineObject.Alive(layer) && !_keepLayers.Contains(layer)) CancelShow(layer);
        }
        if (isRedirect)
            foreach (var layer in _keepLayers)
                if (EngineObject.Alive(layer) && !(EngineObject.Alive(nextScreen) && nextScreen!._pLayers.Contains(layer))) CancelShow(layer);
        _onComplete = null;
        _currStage = EStage.NULL;
        _currJobs = null;
    }

    static void CancelShow(ScreenBase screen)
    {
        if (screen._pIsVisible) screen.CancelShowScreen();
    }

    // ---- the stages ----

    void BeginStageOut()
    {
        _currStage = EStage.OUT;
        if (!EngineObject.Alive(_screenOut))
        {
            _currStage = EStage.NULL;
            _currJobs = null;
            BeginStageIn();
            return;
        }
        var jobs = _currJobs = StageCounter(EndStageOut);
        jobs.BeginJob();
        var screenOut = _screenOut!;
        screenOut.ExitScreen(true, false);
        var layers = screenOut._pLayers;
        for (int i = 0; i < layers.Count; i++)
            if (EngineObject.Alive(layers[i]) && !_keepLayers.Contains(layers[i])) layers[i].ExitScreen(true, false);
        jobs.EndJob();
    }

    void EndStageOut()
    {
        _currStage = EStage.NULL;
        _currJobs = null;
        BeginStageIn();
    }

    void BeginStageIn()
    {
        _currStage = EStage.IN;
        if (!EngineObject.Alive(_screenIn))
        {
            _currStage = EStage.NULL;
            _currJobs = null;
            TakeOnComplete()?.Invoke();
            return;
        }
        var jobs = _currJobs = StageCounter(EndStageIn);
        _screenIn!.ForEachLayerAsync(jobs, includeSelf: true, _showInStage, _isNotKeptLayer);
    }

    /// <summary>A show that is refused (the screen is in another flow) still ends its job, so the stage ends.</summary>
    void ShowInStage(ScreenBase screen, Action done)
    {
        if (!screen.ShowScreen(_screenFlow, false, done)) done();
    }

    void EndStageIn()
    {
        var onComplete = TakeOnComplete();
        _currStage = EStage.NULL;
        _currJobs = null;
        onComplete?.Invoke();
    }

    Action? TakeOnComplete()
    {
        var onComplete = _onComplete;
        _onComplete = null;
        return onComplete;
    }

    JobCounter StageCounter(Action onStageEnd)
    {
        JobCounter? jobs = null;
        jobs = new JobCounter(() =>
        {
            if (jobs == _currJobs) onStageEnd();
        });
        return jobs;
    }

    /// <summary>Layers of the outgoing screen that the incoming screen has too, in the outgoing screen's order.</summary>
    void FindPersistantLayers()
    {
        _keepLayers.Clear();
        if (!EngineObject.Alive(_screenIn) || !EngineObject.Alive(_screenOut)) return;
        var outLayers = _screenOut!._pLayers;
        var inLayers = _screenIn!._pLayers;
        if (outLayers.Count == 0 || inLayers.Count == 0) return;
        for (int i = 0; i < outLayers.Count; i++)
            if (EngineObject.Alive(outLayers[i]) && inLayers.Contains(outLayers[i])) _keepLayers.Add(outLayers[i]);
    }

    // ---- IScreenTransitionManager ----

    public void BeginExitScreenJob() { }

    public void EndExitScreenJob() { }

    public void BeginBlockNextScreenJob()
    {
        if (CheckStageOut()) _currJobs?.BeginJob();
    }

    public void EndBlockNextScreenJob()
    {
        if (CheckStageOut()) _currJobs?.EndJob();
    }

    bool CheckStageOut()
    {
        if (_currStage == EStage.OUT) return true;
        Log.Error(LOG_TAG + "Unexpected stage: " + _currStage);
        return false;
    }
}
