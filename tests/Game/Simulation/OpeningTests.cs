using Forecourt.Engine;

namespace Forecourt.Game.Tests.Simulation;

/// <summary>The station opens as if it had been open a while: traffic on the road, and on a fresh station a car at pump 1.</summary>
public sealed class OpeningTests : IDisposable
{
    readonly StationRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>Runs frames until the pools can hand out cars, then the frame after: the first the station plays.</summary>
    void RunToFirstFrame()
    {
        _run.RunUntil(() => _run.Parts.Pools._pPoolsReadyForUse, 5, "the pools filling");
        _run.Host.RunFrames(1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_its_first_frame_the_road_has_cars_spaced_apart_up_to_the_pumps_and_only_a_fresh_station_has_a_car_at_pump_1(bool fresh)
    {
        if (!fresh) _run.WithSavedLevels(pumps: [0, -1, -1, -1]);
        _run.WithDirtyCarChance(0).Load();

        RunToFirstFrame();

        var road = _run.Parts.Road;
        var onRoad = _run.Cars.Where(c => c._pCurrentJob is JobSpawn).Select(c => c.Transform.Position.Z).Order().ToArray();
        Assert.Equal(onRoad.Length, road._pCarsOnRoad.Count);
        // From where cars appear to the last place a car turns in for a pump, a car about every second's drive.
        Assert.InRange(onRoad.Length, 6, 9);
        Assert.InRange(onRoad[0], road._pNodePathIn[0].Position.Z, road._pNodePathIn[0].Position.Z + 1f);
        Assert.InRange(onRoad[^1], road._pDecisionPoint!.Position.Z - 10f, road._pDecisionPoint.Position.Z);
        float carLength = _run.Cars.First()._pLength;
        Assert.All(onRoad.Zip(onRoad.Skip(1)), pair => Assert.True(pair.Second - pair.First > carLength + 1f, $"cars at z {pair.First} and {pair.Second} stand too close"));

        var pump = _run.Parts.Pumps[0];
        var parked = _run.Cars.Where(c => c._pCurrentArea == pump).ToArray();
        if (fresh)
        {
            var car = Assert.Single(parked);
            Assert.Null(car._pCurrentJob);
            Assert.Equal(pump._pNodePathIn[^1].Position, car.Transform.Position);
            Assert.Contains(pump, _run.Controller._pUsedAreaPumps);
            var customer = Assert.Single(_run.Customers);
            Assert.Same(car, customer._pCar);
        }
        else
        {
            Assert.Empty(parked);
            Assert.Empty(_run.Customers);
        }
        Assert.Empty(_run.Log.Warnings);
    }

    [Fact]
    public void A_fresh_stations_first_customer_pays_within_25_seconds_of_the_start()
    {
        _run.Load();

        _run.RunUntil(() => StationStats._pCustomersPaid > 0, 25, "a first payment");

        Assert.True(_run.Money > 50);
    }
}
