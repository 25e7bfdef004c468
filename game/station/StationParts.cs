using KeltraEngine;

/// <summary>What the station builder made: its services, areas and pools, for the code that drives or watches the station.</summary>
public sealed class StationParts
{
    public GlobalDataManager Data = null!;
    public OnApplicationPauseManager Pause = null!;
    public CurrencyController Currency = null!;
    public GameController Controller = null!;
    public OfflineEarnings Offline = null!;
    public Franchise Franchise = null!;
    public StationRecords Records = null!;
    public FirstMinuteGuide Guide = null!;
    public PaymentFloats Floats = null!;
    public PurchasePop Pop = null!;
    public ObjectPoolProject Pools = null!;
    public AreaSpawn Road = null!;
    public AreaCarWashQueue WashQueue = null!;
    public readonly List<AreaPump> Pumps = new();
    public readonly List<AreaPay> Tills = new();
    public readonly List<AreaCarWash> CarWashes = new();

    /// <summary>The facade made for the station; null when one from an earlier scene runs the boot jobs.</summary>
    public InitialisationFacade? Facade;

    /// <summary>The sound facade made for the station; null when one from an earlier scene plays its sound.</summary>
    public SoundFacade? SoundFacade;

    public StationSounds Sounds = null!;

    public IEnumerable<AreaBase> LevelledAreas => Pumps.Cast<AreaBase>().Concat(Tills).Concat(CarWashes);
}
