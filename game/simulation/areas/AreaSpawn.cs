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

    readonly List<Car> _carsOnRoad = new();

    public Transform? _pDecisionPoint => _decisionPoint;
    public List<Car> _pCarsOnRoad => _carsOnRoad;

    public void AddCarToRoad(Car car)
    {
        if (!_carsOnRoad.Contains(car)) _carsOnRoad.Add(car);
    }

    public void RemoveCarFromRoad(Car car) => _carsOnRoad.Remove(car);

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
