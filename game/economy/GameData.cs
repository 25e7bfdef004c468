using System.Globalization;
using Forecourt.Engine;

// The designer fields are set from the asset file.
#pragma warning disable CS0649

/// <summary>
/// The game's settings: the money a new player starts with, the percentage chance that a car is dirty, and what
/// the station earns while the game is closed (a share of its recent rate, for at most a number of hours away).
/// Loaded by the name "GameData".
/// </summary>
public sealed class GameData : DataAsset
{
    public const string DEBUG_LOG_PREFIX = "[GameData] ";

    /// <summary>Hours away beyond which the designers may not pay: a fortnight.</summary>
    const float MAX_OFFLINE_HOURS = 14 * 24;

    double _startMoney;
    float _carWashProbability = 50f;
    float _offlineEarningsFactor = 0.5f;
    float _offlineEarningsMaxHours = 8f;

    public double _pStartMoney => _startMoney;
    public float _pCarWashProbability => _carWashProbability;

    /// <summary>The share (0 to 1) of the recent earning rate paid for each second away.</summary>
    public float _pOfflineEarningsFactor => _offlineEarningsFactor;

    /// <summary>Time away beyond this many hours earns nothing more.</summary>
    public float _pOfflineEarningsMaxHours => _offlineEarningsMaxHours;

    public DataFault? FindFault()
    {
        if (!(_startMoney >= 0) || !double.IsFinite(_startMoney))
            return Fault(nameof(_startMoney), $"can't be negative (it is {_startMoney})");
        if (!(_carWashProbability is >= 0f and <= 100f))
            return Fault(nameof(_carWashProbability), $"is a percentage from 0 to 100 (it is {_carWashProbability})");
        if (!(_offlineEarningsFactor is >= 0f and <= 1f))
            return Fault(nameof(_offlineEarningsFactor), $"is a share of the earning rate from 0 to 1 (it is {_offlineEarningsFactor})");
        if (!(_offlineEarningsMaxHours is >= 0f and <= MAX_OFFLINE_HOURS))
            return Fault(nameof(_offlineEarningsMaxHours), $"is a number of hours from 0 to {MAX_OFFLINE_HOURS} (it is {_offlineEarningsMaxHours})");
        return null;
    }

    static DataFault Fault(string member, FormattableString problem) => new(member, problem.ToString(CultureInfo.InvariantCulture));
}
