using System.Diagnostics;
using Forecourt.Engine;
using GameDefines;

/// <summary>
/// A service area of the station: the road, a pump, a till, a car wash or the car-wash lane. It has a kind,
/// a level (-1 while locked, 0 once bought, one more per upgrade), the objects shown while locked and once
/// bought, the paths into and out of it, and the two world buttons among its children: the upgrade button
/// and the speed-boost button.
/// </summary>
public class AreaBase : Component
{
    public const string DEBUG_LOG_PREFIX = "[AreaBase] ";

    public EAreaType _type;

    /// <summary>Shown while locked, hidden once bought; null entries are skipped.</summary>
    public SceneObject?[]? _lockedObjs;

    /// <summary>Hidden while locked, shown once bought; null entries are skipped.</summary>
    public SceneObject?[]? _unlockedObjs;

    /// <summary>The way in: into a pump's bay, the car-wash lane or a wash bay; on the road the whole road.</summary>
    public List<Transform> _nodePathIn = new();

    /// <summary>The way out: back to the road, out of a wash bay, out of the shop from a till.</summary>
    public List<Transform> _nodePathOut = new();

    /// <summary>Bought from the start, at level 0.</summary>
    public bool _isInitUnlocked;

    /// <summary>Where the area panel shows and the camera glides to.</summary>
    public Transform? _upgradePanelPoint;

    UpgradeTappable? _upgradeTappable;
    SpeedBoostTappable? _speedBoostTappable;
    int _level = -1;

    /// <summary>Raised by a press on the area's speed-boost button (cars listen to the road's).</summary>
    public event Action? _OnSpeedBoostPressed;

    public EAreaType _pType => _type;
    public bool _pIsLocked => _level == -1;
    public bool _pIsInitUnlocked => _isInitUnlocked;
    public Transform? _pUpgradePanelPoint => _upgradePanelPoint;
    public List<Transform> _pNodePathIn => _nodePathIn;
    public List<Transform> _pNodePathOut => _nodePathOut;

    public int _pLevel
    {
        get => _level;
        set => _level = value;
    }

    /// <summary>Held by a car (a pump or a car wash in the game controller's used list).</summary>
    internal bool IsAllocated { get; set; }

    /// <summary>Subscribers of <see cref="_OnSpeedBoostPressed"/>; a car is to be counted at most once.</summary>
    internal int SpeedBoostSubscriberCount => _OnSpeedBoostPressed?.GetInvocationList().Length ?? 0;

    protected override void Awake()
    {
        _upgradeTappable = GetComponentInChildren<UpgradeTappable>(includeInactive: true);
        _speedBoostTappable = GetComponentInChildren<SpeedBoostTappable>(includeInactive: true);
        if (_upgradeTappable is not null) _upgradeTappable._OnPressed += UpgradeTappable_OnPressed;
        if (_speedBoostTappable is not null) _speedBoostTappable._OnPressed += SpeedBoostTappable_OnPressed;
    }

    protected sealed override void OnDestroy()
    {
        if (_upgradeTappable is not null) _upgradeTappable._OnPressed -= UpgradeTappable_OnPressed;
        if (_speedBoostTappable is not null) _speedBoostTappable._OnPressed -= SpeedBoostTappable_OnPressed;
    }

    /// <summary>Raises the level by one, unlocking first; the caller has checked money and the top level.</summary>
    public virtual void UpgradeLevel()
    {
        if (_level == -1)
        {
            SetAll(_lockedObjs, false);
            SetAll(_unlockedObjs, true);
        }
        _level++;
        StationEvents.OnAreaUpgraded(this);
    }

    /// <summary>
    /// Called once by the game controller after the saved levels are loaded: an area bought from the start goes to
    /// level 0 unless a level was saved, and the locked or bought look is shown.
    /// </summary>
    public virtual void Initialise()
    {
        if (_isInitUnlocked && _level == -1) _level = 0;
        SetAll(_lockedObjs, _level == -1);
        SetAll(_unlockedObjs, _level != -1);
    }

    public virtual void UpgradeTappable_OnPressed()
    {
        if (_upgradePanelPoint is null) return;
        ScreenInGame._pInstance?.ShowAreaPanel(this);
        InputController._pInstance?.AutoMoveCamera(_upgradePanelPoint.Position);
    }

    public virtual void SpeedBoostTappable_OnPressed() => _OnSpeedBoostPressed?.Invoke();

    static void SetAll(SceneObject?[]? objects, bool active)
    {
        if (objects is null) return;
        foreach (var o in objects)
            if (o is not null) o.SetActive(active);
    }

    [Conditional("DEBUG")]
    protected static void DebugLog(string prefix, string message) => Log.Debug(prefix + message);
}
