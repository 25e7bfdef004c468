using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.App;

/// <summary>
/// A box that drives along +x or -x between two turn points and brakes while its sensor trigger
/// touches another car.
/// </summary>
internal sealed class DemoCar : Component
{
    public float TopSpeed = 4f;
    public float Direction = 1f;
    public float TurnAt = 14f;
    public bool CarInFront;
    float _speed;

    public float Speed => _speed;

    /// <summary>Whether the car braked in its last step.</summary>
    public bool Braking { get; private set; }

    protected override void Update()
    {
        Braking = CarInFront;
        float target = CarInFront ? 0.6f : TopSpeed;
        _speed = Mathf.Lerp(_speed, target, Time.DeltaTime * (CarInFront ? 6f : 1.5f));
        var p = Transform.Position + new Vector3(Direction * _speed * Time.DeltaTime, 0, 0);
        if (MathF.Abs(p.X) > TurnAt)
        {
            Direction = -Direction;
            Transform.Rotation = Quat.LookRotation(new Vector3(Direction, 0, 0));
            p.X = MathF.Sign(p.X) * TurnAt;
        }
        Transform.Position = p;
        CarInFront = false; // the sensor sets it again while it still senses a car
    }
}
