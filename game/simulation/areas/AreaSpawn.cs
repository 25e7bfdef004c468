using System.Numerics;
using Forecourt.Engine;

/// <summary>
/// The road: its in-path runs from where cars appear to where they leave the scene. Past the car-wash stretch,
/// up to <see cref="_decisionPoint"/> (inclusive), a clean car turns in when a pump is free. Keeps the cars
/// driving on it, so a tap on the road can boost them all.
/// </summary>
public class AreaSpawn : AreaBase
{
    public new const string DEBUG_LOG_PREFIX = "[AreaSpawn] ";

    public Transform? _decisionPoint;
    /// <summary>A car joins the road only where no road car would reach it within this many seconds at its present speed.</summary>
    public float _giveWaySeconds = 1f;

    readonly List<Car> _carsOnRoad = new();

    public Transform? _pDecisionPoint => _decisionPoint;
    public List<Car> _pCarsOnRoad => _carsOnRoad;

    public void AddCarToRoad(Car car)
    {
        if (!_carsOnRoad.Contains(car)) _carsOnRoad.Add(car);
    }

    public void RemoveCarFromRoad(Car car) => _carsOnRoad.Remove(car);

    /// <summary>
    /// Whether <paramref name="car"/> may drive onto the road at <paramref name="joinPoint"/>: no road car is level
    /// with it (within the two cars' half lengths and the joining car's gap, along the road), and none behind it
    /// would reach that place within <see cref="_giveWaySeconds"/> at its present speed.
    /// </summary>
    public bool IsClearToJoin(Vector3 joinPoint, Car car)
    {
        foreach (var other in _carsOnRoad)
        {
            if (other == car) continue;
            float along = other.Transform.Position.Z - joinPoint.Z;
            float room = (car._pLength + other._pLength) / 2f + car._followGap;
            if (along < room && along > -room - other._pCurrentSpeed * _giveWaySeconds) return false;
        }
        return true;
    }

    /// <summary>Beyond the car-wash stretch and not past the decision point.</summary>
    public bool CanEnterGasStation(Car car)
    {
        if (_decisionPoint is null) return false;
        // A station without a car-wash lane has no car-wash stretch to leave behind first.
        float after = GameController._pInstance?._pAreaCarWashQueue is AreaCarWashQueue queue ? queue._pDecisionPoints[1].Position.Z : float.NegativeInfinity;
        float z = car.Transform.Position.Z;
        return z > after && z <= _decisionPoint.Position.Z;
    }
}
