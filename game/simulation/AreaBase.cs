using Forecourt.Engine;
using GameDefines;

/// <summary>
/// A service area of the station: its kind and its level (-1 while locked, 0 once bought, one more per
/// upgrade). Only what the upgrade tables read for now; the simulation grows it into the full area.
/// </summary>
public class AreaBase : Component
{
    public const string DEBUG_LOG_PREFIX = "[AreaBase] ";

    public EAreaType _type;

    /// <summary>Where the area panel shows and the camera glides to.</summary>
    public Transform? _upgradePanelPoint;

    int _level = -1;

    public Transform? _pUpgradePanelPoint => _upgradePanelPoint;

    public EAreaType _pType => _type;

    public int _pLevel
    {
        get => _level;
        set => _level = value;
    }

    public bool _pIsLocked => _level == -1;

    /// <summary>Raises the level by one (a locked area becomes bought); the caller has checked money and the top level.</summary>
    public virtual void UpgradeLevel() => _level++;
}
