/*
 * Adds up frame time while a customer stands at a pump, and finishes once the sum reaches the
 * area's service time; OnFilling goes out true at the start and false at the end, for the same
 * pump.
 */
using Forecourt.Engine;

/// <summary>The customer fills the tank for the pump level's service time, shown on its progress popup. Fuelling earns nothing.</summary>
public sealed class JobFillUp : JobBase
{
    public JobFillUp(Character character, Action onFinish) : base(character, onFinish) { }

    protected override void OnStart()
    {
        if (!Exists(_character)) return;
        _currentArea = _character!._pCurrentArea as AreaPump;
        if (_currentArea is null) return;
        _jobTimer = 0f;
        _character._pPopup?.ShowPopup();
        StationEvents.OnFilling(_currentArea, true);
    }

    protected override void OnUpdate()
    {
        if (!Exists(_currentArea) || !Exists(_character)) return;
        // Read each frame, so a changed time counts at once: with 3 seconds done, a drop from 5 to
        // 2 finishes in this frame.
        _totalJobTime = GlobalDataManager.GetJobTimeForArea(_currentArea);
        _jobTimer += Time.DeltaTime;
        _character!._pPopup?.UpdateProgressBar(_jobTimer, _totalJobTime);
        if (_jobTimer >= _totalJobTime) OnFinish();
    }

    protected override void OnFinished()
    {
        if (_currentArea is not null) StationEvents.OnFilling(_currentArea, false);
        if (Exists(_character))
        {
            _character!._pPopup?.HidePopup();
            _character.MakeComment();
            StationStats.CarRefuelled();
        }
    }
}
