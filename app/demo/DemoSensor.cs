using Forecourt.Engine;

namespace Forecourt.App;

/// <summary>The trigger in front of a demo car: while it touches another car's body, the car brakes.</summary>
internal sealed class DemoSensor : Component
{
    public DemoCar? Car;
    bool _sensing;

    protected override void OnTriggerStay(Collider other)
    {
        if (Car is null || other.IsTrigger) return;
        var otherCar = other.GetComponentInParent<DemoCar>(includeInactive: true);
        if (otherCar is null || otherCar == Car) return;
        Car.CarInFront = true;
        if (_sensing) return;
        _sensing = true;
        Console.WriteLine($"demo: {Car.Name} brakes for {otherCar.Name}");
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!_sensing || other.IsTrigger) return;
        _sensing = false;
        Console.WriteLine($"demo: {Car?.Name} has a clear road");
    }
}
