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
    /// <summary>About how long a car joining the road takes from its give-way point onto it, in seconds.</summary>
    public float _joinSeconds = 0.5f;

    readonly List<Car> _carsOnRoad = new();

    public Transform? _pDecisionPoint => _decisionPoint;
    public List<Car> _pCarsOnRoad => _carsOnRoad;

    public void AddCarToRoad(Car car)
    {
        if (!_carsOnRoad.Contains(car)) _carsOnRoad.Add(car);
    }

    public void RemoveCarFromRoad(Car car) => _carsOnRoad.Remove(car);

    /// <summary>
    /// Whether <paramref name="car"/> may drive onto the road at <paramref name="joinPoint"/>, measured along the
    /// road: no road car will still be level with that place when the car gets there (<see cref="_joinSeconds"/>
    /// from now, at the road car's present speed), and none behind it is closer than it needs to brake to a stop
    /// behind the car. Road cars keep braking for what is in front of them, so the car may pull out in front of one
    /// that has room to stop: on a busy road that is the only way in.
    /// </summary>
    public bool IsClearToJoin(Vector3 joinPoint, Car car)
    {
        foreach (var other in _carsOnRoad)
        {
            if (other == car) continue;
            float along = other.Transform.Position.Z - joinPoint.Z;
            float speed = MathF.Max(other._pCurrentSpeed, 0f);
            float level = (car._pLength + other._pLength) / 2f + car._followGap;
            float braking = speed * speed / (2f * MathF.Max(other._brakeDeceleration, 1e-3f));
            if (along < level - speed * _joinSeconds && along > -level - braking) return false;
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
