/// <summary>The customer walks out of the shop from its till.</summary>
public sealed class JobExitShop : JobBase
{
    public JobExitShop(Character character, Action onFinish) : base(character, onFinish) { }

    protected override void OnStart()
    {
        if (!Exists(_character)) return;
        // JobPay made its till the current area, so the way out is the one belonging to that till.
        // With any other area the cast gives null, and OnUpdate does nothing.
        _currentArea = _character!._pCurrentArea as AreaPay;
        _character._pCurrentSpeed = 0f;
        if (_currentArea is not null) _character.SetPath(_currentArea._pNodePathOut, 0);
    }

    protected override void OnUpdate()
    {
        if (!Exists(_currentArea) || !Exists(_character)) return;
        _character!.Move();
        if (_character._pHasReachedEndNode) OnFinish();
    }
}
