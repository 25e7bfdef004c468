using Forecourt.Engine;

/// <summary>
/// The waiting lane in front of the car washes, and the stretch of road (from decision point 0, inclusive, to
/// decision point 1, exclusive, on the z axis) on which a dirty car decides to join it.
/// </summary>
public class AreaCarWashQueue : AreaQueueBase
{
    public new const string DEBUG_LOG_PREFIX = "[AreaCarWashQueue] ";

    public Transform[] _decisionPoints = [];

    public Transform[] _pDecisionPoints => _decisionPoints;

    public bool CanEnter(Car car)
    {
        float z = car.Transform.Position.Z;
        return z >= _decisionPoints[0].Position.Z && z < _decisionPoints[1].Position.Z;
    }
}
