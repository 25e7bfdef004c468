using System.Globalization;
using Forecourt.Engine;

// The designer fields are set from the asset file.
#pragma warning disable CS0649

/// <summary>The game's settings: the money a new player starts with and the percentage chance that a car is dirty. Loaded by the name "GameData".</summary>
public sealed class GameData : DataAsset
{
    public const string DEBUG_LOG_PREFIX = "[GameData] ";

    double _startMoney;
    float _carWashProbability = 50f;

    public double _pStartMoney => _startMoney;
    public float _pCarWashProbability => _carWashProbability;

    public DataFault? FindFault()
    {
        if (!(_startMoney >= 0) || !double.IsFinite(_startMoney))
            return new DataFault(nameof(_startMoney), string.Create(CultureInfo.InvariantCulture, $"can't be negative (it is {_startMoney})"));
        if (!(_carWashProbability is >= 0f and <= 100f))
            return new DataFault(nameof(_carWashProbability), string.Create(CultureInfo.InvariantCulture, $"is a percentage from 0 to 100 (it is {_carWashProbability})"));
        return null;
    }
}
