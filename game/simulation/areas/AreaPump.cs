using Forecourt.Engine;

/// <summary>
/// A fuel pump with its parking bay: where the customer steps out, and the walks to the shop and back, each laid
/// out as the children of an empty parent in walking order.
/// </summary>
public class AreaPump : AreaBase
{
    public new const string DEBUG_LOG_PREFIX = "[AreaPump] ";

    public Transform? _characterSpawnPoint;
    public Transform? _nodesToShopRoot;
    public Transform? _nodesFromShopRoot;

    List<Transform> _nodesToShop = new();
    List<Transform> _nodesFromShop = new();

    public Transform? _pCharacterSpawnPoint => _characterSpawnPoint;
    public List<Transform> _pNodesToShop => _nodesToShop;
    public List<Transform> _pNodesFromShop => _nodesFromShop;

    protected override void Awake()
    {
        base.Awake();
        if (_nodesToShopRoot is null || _nodesFromShopRoot is null) return;
        _nodesToShop = Walk(_nodesToShopRoot);
        _nodesFromShop = Walk(_nodesFromShopRoot);
    }

    /// <summary>The root's descendants in depth-first order, the root itself left out.</summary>
    static List<Transform> Walk(Transform root)
    {
        var nodes = new List<Transform>();
        root.CollectDescendants(nodes);
        return nodes;
    }

    public override void UpgradeLevel()
    {
        base.UpgradeLevel();
        if (_pLevel == 0 && GameController._pInstance is { } controller) controller._pNumOfPumpsPurchased++;
    }
}
