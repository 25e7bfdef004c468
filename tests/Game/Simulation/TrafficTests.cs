using System.Numerics;
using Forecourt.Engine;
using GameDefines;

namespace Forecourt.Game.Tests.Simulation;

/// <summary>
/// Cars among cars: they stop behind the car in front, give way before they drive onto the road, settle who goes
/// first, and on a busy station never drive through each other or through its solid parts, nor wait for ever.
/// </summary>
public sealed class TrafficTests
{
    static SpeedBoostTappable GoButton(StationRun run) => run.Parts.Road.GetComponentInChildren<SpeedBoostTappable>(includeInactive: true)!;

    static float LaneX(StationRun run) => run.Parts.Road._pNodePathIn[0].Position.X;

    /// <summary>A car out of the pool that has no task: it stands where it is put until it goes back.</summary>
    static Car StandingCar(StationRun run, Vector3 at, float yawDegrees = 0f)
    {
        var car = ObjectPoolProject.GetObjectFromPool(ePooledObjects.CAR)!.GetComponent<Car>()!;
        car.Transform.SetPositionAndRotation(at, Quat.Euler(0, yawDegrees, 0));
        return car;
    }

    /// <summary>Every pump, till and wash bought, at the first level or the top one.</summary>
    static StationRun FullyBought(float frameTime, bool top)
    {
        var run = new StationRun(frameTime);
        GlobalDataManager.LoadDataAssets();
        var data = GlobalDataManager._pUpgradeData!;
        int pump = top ? data._pPumpSpeedLevels!.Length - 1 : 0, till = top ? data._pPaySpeedLevels!.Length - 1 : 0, wash = top ? data._pCarWashSpeedLevels!.Length - 1 : 0;
        var layout = StationLayout.Standard;
        return run.WithSavedLevels(pumps: Enumerable.Repeat(pump, layout.Pumps).ToArray(), tills: Enumerable.Repeat(till, layout.Tills).ToArray(), washes: Enumerable.Repeat(wash, layout.CarWashes).ToArray()).Load();
    }

    [Trait("Category", "Slow")]
    [Theory]
    [InlineData(1f / 60f, false)]
    [InlineData(1f / 60f, true)]
    [InlineData(1f / 12f, false)]
    [InlineData(1f / 12f, true)]
    public void Over_ten_minutes_of_a_fully_bought_station_with_GO_tapped_no_car_drives_through_another_or_into_a_solid_or_waits_for_ever(float frameTime, bool topLevels)
    {
        using var run = FullyBought(frameTime, topLevels);
        var probe = new TrafficProbe(run);
        var waits = new TaskWatch();
        const float tapEvery = 3f;
        float nextTap = tapEvery;

        while (Time.Elapsed < 600f)
        {
            run.Host.Step();
            probe.Check();
            waits.Note(run.Cars, Time.Elapsed);
            if (Time.Elapsed >= nextTap)
            {
                GoButton(run).BtnOnPressed();
                nextTap += tapEvery;
            }
        }

        Assert.True(probe.Solids > 30, $"only {probe.Solids} solid parts found");
        Assert.True(probe.CarCrossings == 0 && probe.SolidCrossings == 0, probe.ToString());
        // Driving off, along the road, and holding a pump from the turn-in to the drive-off.
        Assert.True(waits.Longest<JobExitGasStation>() < 30f && waits.Longest<JobExitScene>() < 30f && waits.Longest<JobSpawn>() < 30f && waits.LongestAtPump < 120f, waits.ToString());
        Assert.True(StationStats._pCarsRefuelled > 50 && StationStats._pCarsWashed > 70, $"{StationStats._pCarsRefuelled} refuelled, {StationStats._pCarsWashed} washed");
    }

    [Fact]
    public void A_car_standing_on_the_road_holds_up_the_cars_behind_it_each_stopping_a_gap_behind_the_one_in_front_until_it_goes()
    {
        using var run = new StationRun().WithDirtyCarChance(0).WithEmptyOpening().Load();
        // The one pump taken: every car drives on along the road.
        run.Controller.AllocateAreaPump(run.Parts.Pumps[0]);
        run.Host.Step();
        var standing = StandingCar(run, new Vector3(LaneX(run), 0, 20f));
        var probe = new TrafficProbe(run);

        for (int i = 0; i < 20 * 60; i++)
        {
            run.Host.Step();
            probe.Check();
        }

        // The queue grows by a car a second; the first few have stood for a while.
        var queue = run.Cars.Where(c => c != standing).OrderByDescending(c => c.Transform.Position.Z).Take(5).ToList();
        Assert.Equal(5, queue.Count);
        var ahead = standing;
        foreach (var car in queue)
        {
            float gap = ahead.Transform.Position.Z - car.Transform.Position.Z - car._pLength;
            Assert.True(MathF.Abs(gap - car._followGap) < 0.05f && car._pCurrentSpeed < 0.01f && car._pCollisionCar == ahead,
                $"a car {gap:0.00} behind the one in front at {car._pCurrentSpeed:0.00} a second, braking for {car._pCollisionCar?.Name ?? "nothing"}");
            Assert.Equal(LaneX(run), car.Transform.Position.X, 2);
            ahead = car;
        }

        ObjectPoolProject.ReturnObjectToPool(ePooledObjects.CAR, standing.SceneObject);
        for (int i = 0; i < 10 * 60; i++)
        {
            run.Host.Step();
            probe.Check();
        }
        Assert.All(queue, c => Assert.True(!c.SceneObject.ActiveSelf || c.Transform.Position.Z > 40f, $"a car still at {c.Transform.Position}"));
        Assert.True(probe.CarCrossings == 0, probe.ToString());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_car_leaving_a_pump_waits_on_its_path_at_its_give_way_point_while_a_road_car_is_level_with_where_it_joins_then_pulls_out(int pumpIndex)
    {
        // The first pump (the one nearest the road) comes straight to the give-way point, the last along the exit lane.
        using var run = new StationRun().WithDirtyCarChance(0).WithSavedLevels(pumps: [0, -1, -1, 0]).Load();
        var pump = run.Parts.Pumps[pumpIndex];
        // The other pump taken: no car but this one leaves.
        run.Controller.AllocateAreaPump(run.Parts.Pumps[3 - pumpIndex]);
        var path = pump._pNodePathOut;
        Car? leaving = null;
        run.RunUntil(() => (leaving = run.Cars.FirstOrDefault(c => c._pCurrentArea == pump && c._pCurrentJob is null)) is not null, 60, "a car parked at the pump");
        var level = StandingCar(run, new Vector3(LaneX(run), 0, path[^1].Position.Z));
        run.Parts.Road.AddCarToRoad(level);
        run.RunUntil(() => leaving!._pCurrentJob is JobExitGasStation, 120, "the customer back at the car");

        run.RunSeconds(15f);
        Assert.IsType<JobExitGasStation>(leaving!._pCurrentJob);
        var giveWay = path[^2].Position;
        Assert.True(Vector3.Distance(leaving.Transform.Position, giveWay) < 0.5f, $"waiting at {leaving.Transform.Position}, its give-way point is {giveWay}");
        Assert.Equal(path.Count - 1, leaving._pNodeIndex);
        // Facing on: turned from its way in toward the road, not away from it.
        var wayIn = Vector3.Normalize(giveWay - path[^3].Position);
        var wayOn = Vector3.Normalize(path[^1].Position - giveWay);
        var facing = Vector3.Transform(Vector3.UnitZ, leaving.Transform.Rotation);
        Assert.True(Vector3.Dot(facing, wayOn) >= Vector3.Dot(wayIn, wayOn) - 0.05f && Vector3.Dot(facing, wayIn) > 0f, $"facing {facing}; in along {wayIn}, on along {wayOn}");
        Assert.Equal(0f, leaving._pCurrentSpeed, 2);

        run.Parts.Road.RemoveCarFromRoad(level);
        ObjectPoolProject.ReturnObjectToPool(ePooledObjects.CAR, level.SceneObject);
        run.RunUntil(() => leaving._pCurrentJob is JobExitScene, 30, "the car pulling out");
    }

    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(-1.5f, false)]
    public void Of_two_cars_heading_for_the_same_place_the_one_further_along_goes_first_and_the_other_waits_for_it(float leftAhead, bool leftFirst)
    {
        // Two cars and no more: the station's spawns wait while both are out.
        using var run = new StationRun().Load(new StationLayout(1, 1, 0, 2, 1));
        run.Host.Step();
        var end = run.Parts.Road._pNodePathIn[^1].Position;
        var left = Converging(run, end, -6f, leftAhead);
        var right = Converging(run, end, 6f, 0f);
        var probe = new TrafficProbe(run);

        var arrived = new List<Car>();
        bool waited = false;
        run.RunUntil(() =>
        {
            probe.Check();
            foreach (var car in new[] { left, right })
            {
                if (arrived.Contains(car)) continue;
                if (!car.SceneObject.ActiveSelf) arrived.Add(car);
                else waited |= car._pCurrentSpeed < 0.01f;
            }
            return arrived.Count == 2;
        }, 30, "both cars reaching the end of the road");

        Assert.Equal(leftFirst ? [left, right] : [right, left], arrived);
        Assert.True(waited);
        Assert.True(probe.CarCrossings == 0, probe.ToString());
    }

    /// <summary>A car across the road from <paramref name="end"/>, driving for it at full speed.</summary>
    static Car Converging(StationRun run, Vector3 end, float across, float ahead)
    {
        var at = new Vector3(end.X + across, 0, end.Z - 8f + ahead);
        var car = StandingCar(run, at, MathF.Atan2(end.X - at.X, end.Z - at.Z) * Mathf.Rad2Deg);
        car._pCurrentSpeed = car._pSpeed;
        car.ExitScene();
        return car;
    }
}
