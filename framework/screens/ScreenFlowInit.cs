using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// The boot job that shows the first screen, by name, in the facade's main flow. It waits for the screen loaders
/// of the loaded scenes, so the screen it names is registered by then, and, while the facade is missing, stays
/// initialising (saying so once) until it appears. A name that no screen has is logged by the facade, and the job
/// finishes all the same.
/// </summary>
public sealed class ScreenFlowInit : InitialisationObject
{
    public new const string LOG_TAG = "[ScreenFlowInit] ";

    public string _screenName = "";
    public bool _doClearHistory;

    [NonSerialized] bool _saidFacadeMissing;

    protected override void Awake()
    {
        foreach (var loader in SceneManager.FindAll<ScreenLoader>(includeInactive: true))
            AddInitialisationDependency(loader);
        base.Awake();
    }

    protected override void startInitialising()
    {
        _currentState = InitialisationState.INITIALISING;
        TryShow();
    }

    protected override InitialisationState updateInitialisation()
    {
        if (_currentState == InitialisationState.INITIALISING) TryShow();
        return _currentState;
    }

    void TryShow()
    {
        var facade = Facades<ScreenFacade>.Instance;
        if (!Alive(facade))
        {
            if (!_saidFacadeMissing) Log.Error(LOG_TAG + "Screen Facade not found!", this);
            _saidFacadeMissing = true;
            return;
        }
        // The job does not wait for the show to complete.
        facade!.ShowScreen(_screenName, _doClearHistory, true, null);
        _currentState = InitialisationState.FINISHED;
    }
}
