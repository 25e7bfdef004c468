using Forecourt.Engine;
using GameDefines;

// The designer fields are set from the asset file.
#pragma warning disable CS0649

/// <summary>
/// The upgrade tables, per kind of area: price tiers, seconds of service per level and, for tills and car
/// washes, the reward per level. A kind's speed table fixes its number of levels. Loaded by the name "UpgradeData".
/// </summary>
public sealed class UpgradeData : DataAsset
{
    public const string DEBUG_LOG_PREFIX = "[UpgradeData] ";

    /// <summary>The largest price or reward a table may hold: sums of them stay exact and far from the balance's top.</summary>
    public const double MAX_AMOUNT = 1e15;
    /// <summary>Service times a player can watch: not a blur, not a wait of more than an hour.</summary>
    public const float MIN_SERVICE_SECONDS = 0.05f, MAX_SERVICE_SECONDS = 3600f;

    UpgradeCosts[]? _pumpUpgradeCosts;
    float[]? _pumpSpeedLevels;
    UpgradeCosts[]? _carWashUpgradeCosts;
    float[]? _carWashSpeedLevels;
    double[]? _carWashRewardLevels;
    UpgradeCosts[]? _payUpgradeCosts;
    float[]? _paySpeedLevels;
    double[]? _payRewardLevels;

    public float[]? _pPumpSpeedLevels => _pumpSpeedLevels;
    public float[]? _pPaySpeedLevels => _paySpeedLevels;
    public double[]? _pPayRewardLevels => _payRewardLevels;
    public UpgradeCosts[]? _pCarWashUpgradeCosts => _carWashUpgradeCosts;
    public float[]? _pCarWashSpeedLevels => _carWashSpeedLevels;
    public double[]? _pCarWashRewardLevels => _carWashRewardLevels;

    /// <summary>The seconds of service per level of a kind; null for kinds without levels.</summary>
    public float[]? SpeedLevelsFor(EAreaType type) => type switch
    {
        EAreaType.PUMP => _pumpSpeedLevels,
        EAreaType.PAY => _paySpeedLevels,
        EAreaType.CAR_WASH => _carWashSpeedLevels,
        _ => null,
    };

    /// <summary>The reward per level of a kind; null for pumps (customers pay at the till) and kinds without levels.</summary>
    public double[]? RewardLevelsFor(EAreaType type) => type switch
    {
        EAreaType.PAY => _payRewardLevels,
        EAreaType.CAR_WASH => _carWashRewardLevels,
        _ => null,
    };

    public UpgradeCosts[]? UpgradeCostsFor(EAreaType type) => type switch
    {
        EAreaType.PUMP => _pumpUpgradeCosts,
        EAreaType.PAY => _payUpgradeCosts,
        EAreaType.CAR_WASH => _carWashUpgradeCosts,
        _ => null,
    };

    /// <summary>
    /// The price of taking an area of the kind to <paramref name="upgradeLevel"/> (0 buys a locked one), from the
    /// tier that matches how many areas of the kind are bought; -1 when there is none (no game controller, more
    /// bought than tiers, a level beyond the tier's prices).
    /// </summary>
    public double GetAreaUpgradeCost(EAreaType areaType, int upgradeLevel)
    {
        var controller = GameController._pInstance;
        if (controller is null) return -1;
        int count = areaType switch
        {
            EAreaType.PUMP => controller._pNumOfPumpsPurchased,
            EAreaType.PAY => controller._pNumOfPayPurchased,
            EAreaType.CAR_WASH => controller._pNumOfCarWashesPurchased,
            _ => -1,
        };
        var tiers = UpgradeCostsFor(areaType);
        if (tiers is null || count < 0 || count > tiers.Length) return -1;
        int tier = count == 0 ? 0 : count - 1;
        if (tier >= tiers.Length) return -1;
        var costs = tiers[tier]?._pCosts;
        if (costs is null || upgradeLevel < 0 || upgradeLevel >= costs.Length) return -1;
        return costs[upgradeLevel];
    }

    /// <summary>
    /// The first break of the tables' shape or sense, or null: every table present, service times from
    /// <see cref="MIN_SERVICE_SECONDS"/> to <see cref="MAX_SERVICE_SECONDS"/>, a reward and a price above 0 and at
    /// most <see cref="MAX_AMOUNT"/> for every level, and, given the station's <paramref name="layout"/>, a price
    /// tier for every area of each kind (the tier follows how many are bought, so with fewer the last areas could
    /// never be bought or upgraded).
    /// </summary>
    public DataFault? FindFault(StationLayout? layout = null) =>
        KindFault(nameof(_pumpUpgradeCosts), _pumpUpgradeCosts, nameof(_pumpSpeedLevels), _pumpSpeedLevels, null, null, layout?.Pumps, "pumps")
        ?? KindFault(nameof(_carWashUpgradeCosts), _carWashUpgradeCosts, nameof(_carWashSpeedLevels), _carWashSpeedLevels, nameof(_carWashRewardLevels), _carWashRewardLevels, layout?.CarWashes, "car washes")
        ?? KindFault(nameof(_payUpgradeCosts), _payUpgradeCosts, nameof(_paySpeedLevels), _paySpeedLevels, nameof(_payRewardLevels), _payRewardLevels, layout?.Tills, "tills");

    static DataFault? KindFault(string costsName, UpgradeCosts[]? costs, string speedsName, float[]? speeds, string? rewardsName, double[]? rewards, int? areas, string areasName)
    {
        if (DataFault.Missing(speedsName, speeds) is { } missingSpeeds) return missingSpeeds;
        if (speeds!.Length == 0) return new DataFault(speedsName, "needs at least one level");
        if (DataFault.FirstEntry(speedsName, speeds, t => !(t is >= MIN_SERVICE_SECONDS and <= MAX_SERVICE_SECONDS), "a service time is from 0.05 to 3600 seconds") is { } time) return time;

        if (rewardsName is not null)
        {
            if (DataFault.Missing(rewardsName, rewards) is { } missingRewards) return missingRewards;
            if (rewards!.Length < speeds.Length) return new DataFault(rewardsName, $"has {rewards.Length} rewards for {speeds.Length} levels");
            if (DataFault.FirstEntry(rewardsName, rewards, r => !IsAmount(r), "a reward is above 0 and at most 1e15") is { } reward) return reward;
        }

        if (DataFault.Missing(costsName, costs) is { } missingCosts) return missingCosts;
        if (costs!.Length == 0) return new DataFault(costsName, "needs at least one price tier");
        if (areas is { } count && costs.Length < count)
            return new DataFault(costsName, $"has {costs.Length} price tier{(costs.Length == 1 ? "" : "s")} for {count} {areasName}: each of them needs its own, or the last can't be bought and upgraded");
        for (int i = 0; i < costs.Length; i++)
        {
            string tierName = $"{costsName}[{i}]._costs";
            var prices = costs[i]?._pCosts;
            if (DataFault.Missing(tierName, prices) is { } missingPrices) return missingPrices;
            if (prices!.Length < speeds.Length) return new DataFault(tierName, $"has {prices.Length} prices for {speeds.Length} levels");
            if (DataFault.FirstEntry(tierName, prices, p => !IsAmount(p), "a price is above 0 and at most 1e15") is { } price) return price;
        }
        return null;
    }

    static bool IsAmount(double value) => value > 0 && value <= MAX_AMOUNT;
}
