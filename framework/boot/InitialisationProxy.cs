using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// A boot job that drives a service which can't derive from <see cref="InitialisationObject"/> because it has
/// another base class: the service implements <see cref="ITarget"/> and <see cref="_targetScript"/> points at it.
/// </summary>
public class InitialisationProxy : InitialisationObject
{
    public new const string LOG_TAG = "[InitialisationProxy] ";

    /// <summary>
    /// The boot-job side of a service. Its state is set to WAITING_TO_START when the proxy is created and to
    /// FINISHED when the proxy is destroyed. <see cref="OnStartInitialising"/> is called once per frame while the
    /// job may start and has not; the state it leaves decides as for <see cref="InitialisationObject"/>. Once
    /// started, <see cref="OnUpdateInitialising"/> is called once per frame and its result is the job's state.
    /// </summary>
    public interface ITarget
    {
        InitialisationState _pInitialisationState { get; set; }

        void OnStartInitialising();

        InitialisationState OnUpdateInitialising();
    }

    /// <summary>The service to drive; it must implement <see cref="ITarget"/>.</summary>
    public Component? _targetScript;

    protected ITarget? _target;

    protected override void Awake()
    {
        if (_targetScript is not null)
        {
            _target = _targetScript as ITarget;
            if (_target is null)
            {
                Log.Error(LOG_TAG + "Target script '" + _targetScript.Name + "' does not implement ITarget interface", this);
                return;
            }
        }
        if (_target is not null) _target._pInitialisationState = InitialisationState.WAITING_TO_START;
        base.Awake();
    }

    protected override void OnDestroy()
    {
        if (_target is not null) _target._pInitialisationState = InitialisationState.FINISHED;
        base.OnDestroy();
    }

    protected override void startInitialising()
    {
        if (_target is null) return;
        _target.OnStartInitialising();
        _currentState = _target._pInitialisationState;
    }

    protected override InitialisationState updateInitialisation()
    {
        if (_target is null) return _currentState;
        _currentState = _target.OnUpdateInitialising();
        return _currentState;
    }
}
