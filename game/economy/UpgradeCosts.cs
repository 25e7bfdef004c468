// The designer fields are set from the asset file.
#pragma warning disable CS0649

/// <summary>
/// One price tier of a kind of area: entry 0 buys a locked area, entry n upgrades from level n-1 to level n.
/// </summary>
[Serializable]
public sealed class UpgradeCosts
{
    double[]? _costs;

    public double[]? _pCosts => _costs;
}
