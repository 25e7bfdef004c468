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

    int _level = -1;

    public EAreaType _pType => _type;

    public int _pLevel
    {
        get => _level;
        set => _level = value;
    }

    public bool _pIsLocked => _level == -1;
}
