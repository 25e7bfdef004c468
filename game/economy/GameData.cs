using System.Globalization;
using Forecourt.Engine;

// The designer fields are set from the asset file.
#pragma warning disable CS0649

/// <summary>
/// The game's settings: the money a new player starts with, the percentage chance that a car is dirty, and what
/// the station earns while the game is closed (a share of its recent rate, for at most a number of hours away), and
/// what a franchise sale pays: how many stars the lifetime earnings are worth and what each star adds to a reward.
/// Loaded by the name "GameData". Every member must be in the file: a missing one would start the game on a
/// default no designer chose.
/// </summary>
public sealed class GameData : DataAsset
{
    public const string DEBUG_LOG_PREFIX = "[GameData] ";

    /// <summary>Hours away beyond which the designers may not pay: a fortnight.</summary>
    const float MAX_OFFLINE_HOURS = 14 * 24;

    /// <summary>A star may at most double a reward on its own.</summary>
    const double MAX_STAR_SHARE = 1;

    // Null until the file sets them, so a missing member is found.
    double? _startMoney;
    float? _carWashProbability;
    float? _offlineEarningsFactor;
    float? _offlineEarningsMaxHours;
    double? _starEarningsDivisor;
    double? _starRewardShare;

    public double _pStartMoney => _startMoney ?? 0;
    public float _pCarWashProbability => _carWashProbability ?? 50f;

    /// <summary>The share (0 to 1) of the recent earning rate paid for each second away.</summary>
    public float _pOfflineEarningsFactor => _offlineEarningsFactor ?? 0f;

    /// <summary>Time away beyond this many hours earns nothing more.</summary>
    public float _pOfflineEarningsMaxHours => _offlineEarningsMaxHours ?? 0f;

    /// <summary>
    /// K of the stars a station is worth: floor(sqrt(lifetime earnings / K)). The larger it is, the more a star
    /// costs; each next star costs more than the one before.
    /// </summary>
    public double _pStarEarningsDivisor => _starEarningsDivisor ?? 1;

    /// <summary>What each star adds to every reward the station pays (0.1: ten stars double them).</summary>
    public double _pStarRewardShare => _starRewardShare ?? 0;

    /// <summary>The first member, in file order, that is missing or out of its range; null when all are sound.</summary>
    public DataFault? FindFault()
    {
        if (_startMoney is not { } startMoney) return Missing(nameof(_startMoney));
        if (!(startMoney >= 0)) return Fault(nameof(_startMoney), $"can't be negative (it is {startMoney})");
        if (!(startMoney <= UpgradeData.MAX_AMOUNT)) return Fault(nameof(_startMoney), $"can be at most {UpgradeData.MAX_AMOUNT:0e0} (it is {startMoney})");
        if (_carWashProbability is not { } probability) return Missing(nameof(_carWashProbability));
        if (!(probability is >= 0f and <= 100f))
            return Fault(nameof(_carWashProbability), $"is a percentage from 0 to 100 (it is {probability})");
        if (_offlineEarningsFactor is not { } factor) return Missing(nameof(_offlineEarningsFactor));
        if (!(factor is >= 0f and <= 1f))
            return Fault(nameof(_offlineEarningsFactor), $"is a share of the earning rate from 0 to 1 (it is {factor})");
        if (_offlineEarningsMaxHours is not { } hours) return Missing(nameof(_offlineEarningsMaxHours));
        if (!(hours is >= 0f and <= MAX_OFFLINE_HOURS))
            return Fault(nameof(_offlineEarningsMaxHours), $"is a number of hours from 0 to {MAX_OFFLINE_HOURS} (it is {hours})");
        if (_starEarningsDivisor is not { } divisor) return Missing(nameof(_starEarningsDivisor));
        if (!(divisor is >= 1 and <= UpgradeData.MAX_AMOUNT))
            return Fault(nameof(_starEarningsDivisor), $"is an amount of money from 1 to {UpgradeData.MAX_AMOUNT:0e0} (it is {divisor})");
        if (_starRewardShare is not { } share) return Missing(nameof(_starRewardShare));
        if (!(share is >= 0 and <= MAX_STAR_SHARE))
            return Fault(nameof(_starRewardShare), $"is a share of a reward from 0 to {MAX_STAR_SHARE} (it is {share})");
        return null;
    }

    static DataFault Missing(string member) => new(member, "is missing");

    static DataFault Fault(string member, FormattableString problem) => new(member, problem.ToString(CultureInfo.InvariantCulture));
}
