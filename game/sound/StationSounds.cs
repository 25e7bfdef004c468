using Forecourt.Engine;
using KeltraEngine;

/// <summary>
/// The station's sound: it listens to what happens on the station and plays the game's sounds for it, so nothing
/// of the simulation changes. A till rings at each payment and a coin chimes at each paid wash; a door thumps as
/// a customer steps out; the pump hums while any customer fills up and the brushes swish while any wash runs; a
/// hero car honks as it comes into view; taps tick, each of a quick run a semitone higher; the road's boost
/// whooshes; buying and upgrading chime; the area panel clicks as it opens and closes; the calm music starts with
/// the in-game screen. It subscribes once, at creation, and leaves with its scene, stopping its loops.
/// </summary>
public sealed class StationSounds : Component
{
    /// <summary>A hero car appears beyond the left of the view; its horn sounds once it is on screen.</summary>
    public float _hornDelay = 2.5f;

    /// <summary>Taps closer together than this climb in pitch; a longer pause starts again from the bottom.</summary>
    public float _tapRunSeconds = 0.6f;

    /// <summary>A run climbs at most this many semitones.</summary>
    public int _tapRunSemitones = 12;

    readonly HashSet<AreaBase> _filling = new();
    readonly HashSet<AreaBase> _washing = new();
    float _lastTapTime = float.NegativeInfinity;
    int _tapRun;
    bool _subscribed;

    [NonSerialized] Action<AreaBase>? _onCustomerPaid, _onCarWashPaid, _onAreaUpgraded;
    [NonSerialized] Action<Character>? _onSteppedOut;
    [NonSerialized] Action<AreaBase, bool>? _onFilling, _onWashing;
    [NonSerialized] Action<Car>? _onHeroCar;
    [NonSerialized] Action<Component>? _onBoostTapped;
    [NonSerialized] Action<bool>? _onAreaPanelShown;
    [NonSerialized] Action? _onCurrentScreenChanged;

    protected override void Awake()
    {
        StationEvents.CustomerPaid += _onCustomerPaid = static _ => GameSounds.Play(GameSounds.TILL);
        StationEvents.CarWashPaid += _onCarWashPaid = static _ => GameSounds.Play(GameSounds.COIN);
        StationEvents.CustomerSteppedOut += _onSteppedOut = static _ => GameSounds.Play(GameSounds.DOOR);
        StationEvents.Filling += _onFilling = (pump, on) => Track(_filling, pump, on, GameSounds.PUMP_LOOP);
        StationEvents.Washing += _onWashing = (wash, on) => Track(_washing, wash, on, GameSounds.BRUSH_LOOP);
        StationEvents.HeroCarArrived += _onHeroCar = _ => GameSounds.Play(GameSounds.HORN, delay: _hornDelay);
        StationEvents.BoostTapped += _onBoostTapped = OnBoostTapped;
        StationEvents.AreaUpgraded += _onAreaUpgraded = OnAreaUpgraded;
        StationEvents.AreaPanelShown += _onAreaPanelShown = static shown => GameSounds.Play(shown ? GameSounds.PANEL_OPEN : GameSounds.PANEL_CLOSE);
        ScreenFacade._pOnCurrentScreenChanged += _onCurrentScreenChanged = OnCurrentScreenChanged;
        _subscribed = true;
    }

    protected override void Start() => OnCurrentScreenChanged();

    /// <summary>The music starts with the in-game screen (asking again while it plays changes nothing).</summary>
    static void OnCurrentScreenChanged()
    {
        if (Facades<ScreenFacade>.Instance?._pCurrentScreen is ScreenInGame) GameSounds.PlayMusic();
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        StationEvents.CustomerPaid -= _onCustomerPaid;
        StationEvents.CarWashPaid -= _onCarWashPaid;
        StationEvents.CustomerSteppedOut -= _onSteppedOut;
        StationEvents.Filling -= _onFilling;
        StationEvents.Washing -= _onWashing;
        StationEvents.HeroCarArrived -= _onHeroCar;
        StationEvents.BoostTapped -= _onBoostTapped;
        StationEvents.AreaUpgraded -= _onAreaUpgraded;
        StationEvents.AreaPanelShown -= _onAreaPanelShown;
        ScreenFacade._pOnCurrentScreenChanged -= _onCurrentScreenChanged;
        // The sound facade outlives the station: its loops would play on over the next scene.
        GameSounds.StopLoop(GameSounds.PUMP_LOOP);
        GameSounds.StopLoop(GameSounds.BRUSH_LOOP);
        _filling.Clear();
        _washing.Clear();
    }

    /// <summary>One loop for the whole station, playing while any of its areas is busy.</summary>
    static void Track(HashSet<AreaBase> busy, AreaBase area, bool on, string loop)
    {
        if (on) busy.Add(area);
        else busy.Remove(area);
        // An area destroyed while busy never says it stopped.
        busy.RemoveWhere(static a => !Alive(a));
        if (busy.Count > 0) GameSounds.StartLoop(loop);
        else GameSounds.StopLoop(loop);
    }

    void OnBoostTapped(Component tapped)
    {
        if (tapped.GetComponentInParent<AreaSpawn>() is not null)
        {
            GameSounds.Play(GameSounds.WHOOSH);
            return;
        }
        float now = Time.UnscaledElapsed;
        _tapRun = now - _lastTapTime < _tapRunSeconds ? Math.Min(_tapRun + 1, _tapRunSemitones) : 0;
        _lastTapTime = now;
        GameSounds.Play(GameSounds.TAP, TapPitch(_tapRun));
    }

    float TapPitch(int semitones) => MathF.Pow(2f, Math.Min(semitones, _tapRunSemitones) / 12f);

    static void OnAreaUpgraded(AreaBase area)
    {
        string sound = GlobalDataManager.IsAreaMaxLevel(area) ? GameSounds.TOP_LEVEL : area._pLevel == 0 ? GameSounds.UNLOCK : GameSounds.UPGRADE;
        GameSounds.Play(sound);
    }
}
