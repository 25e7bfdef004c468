using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// A boot job: a component that queues itself with the <see cref="InitialisationFacade"/> at creation and is
/// started once every job in <see cref="_initDepends"/> has finished.
/// </summary>
/// <remarks>
/// Derived jobs override <see cref="startInitialising"/>, setting <see cref="_currentState"/> to INITIALISING
/// (work goes on over later frames) or FINISHED (done at once); left at WAITING_TO_START, it is asked again next
/// frame. While it runs, <see cref="updateInitialisation"/> is called once per frame and returns the new state.
/// Overrides of the creation or destruction hook call the base hook.
/// </remarks>
public class InitialisationObject : Component, JobManager.IJob
{
    public const string LOG_TAG = "[InitialisationObject] ";

    /// <summary>The boot jobs that must finish first.</summary>
    public List<InitialisationObject> _initDepends = new();

    protected InitialisationState _currentState;

    public InitialisationState _pInitialisationState => _currentState;

    public string _pName => SceneObject.Name;

    public bool _pIsFinished => _currentState == InitialisationState.FINISHED;

    bool JobManager.IJob.Start()
    {
        startInitialising();
        return _currentState != InitialisationState.WAITING_TO_START;
    }

    void JobManager.IJob.Update() => _currentState = updateInitialisation();

    /// <summary>Adds a job to wait for; the manager learns of it when this job is next queued.</summary>
    public void AddInitialisationDependency(InitialisationObject newDep)
    {
        if (_currentState == InitialisationState.FINISHED)
            Log.Warning(LOG_TAG + "Adding dependency: New dependency will have no effect because initialisaion has already finished", this);
        if (!_initDepends.Contains(newDep)) _initDepends.Add(newDep);
    }

    protected override void Awake()
    {
        InitialisationFacade._pInstance?.addToQueue(this);
        _currentState = InitialisationState.WAITING_TO_START;
    }

    protected override void OnDestroy()
    {
        _currentState = InitialisationState.FINISHED;
        if (InitialisationFacade._pExists) InitialisationFacade._pInstance!.removeFromQueue(this);
    }

    protected virtual void startInitialising() { }

    protected virtual InitialisationState updateInitialisation() => _currentState;
}
