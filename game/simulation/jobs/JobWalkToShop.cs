/// <summary>The customer walks from the pump to the front of the shop.</summary>
public sealed class JobWalkToShop : JobBase
{
    AreaPump? _areaPump;

    public JobWalkToShop(Character character, Action onFinish) : base(character, onFinish) { }

    /// <summary>
    /// A pump kept from an earlier run would let OnUpdate move the customer even when the new start
    /// set no path.
    /// </summary>
    protected override void ClearRun() => _areaPump = null;

    protected override void OnStart()
    {
        if (!Exists(_character)) return;
        _areaPump = _character!._pCurrentArea as AreaPump;
        // The pump holds its own way to the shop; JobReturnToPump takes the way back from the pump
        // too.
        if (_areaPump is not null) _character.SetPath(_areaPump._pNodesToShop, 0);
    }

    protected override void OnUpdate()
    {
        if (!Exists(_areaPump) || !Exists(_character)) return;
        _character!.Move();
        if (_character._pHasReachedEndNode) OnFinish();
    }
}
