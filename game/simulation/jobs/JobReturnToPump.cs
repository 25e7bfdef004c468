/// <summary>The customer walks from the shop back to its pump.</summary>
public sealed class JobReturnToPump : JobBase
{
    public JobReturnToPump(Character character, Action onFinish) : base(character, onFinish) { }

    protected override void OnStart()
    {
        if (_character?._pAreaPump is AreaPump pump) _character.SetPath(pump._pNodesFromShop, 0);
    }

    protected override void OnUpdate()
    {
        if (!Exists(_character)) return;
        _character!.Move();
        if (_character._pHasReachedEndNode) OnFinish();
    }
}
