/*
 * Plays the fully upgraded station for a long time and looks for movers that get stuck. The first
 * test runs an hour at sixty frames a second, holds each visit to a bound worked out from path
 * lengths and service times, and checks the money against the services counted. The second runs
 * twenty minutes at twelve frames a second while tapping everything shown, and times tasks and
 * pump holds. Both build their station through AtTopLevels and sample it between batches of
 * frames.
 */
using System.Numerics;
using Forecourt.Engine;
using Xunit.Abstractions;

namespace Forecourt.Game.Tests.Simulation;

/// <summary>Long play on the full station, every area bought and at its top level.</summary>
[Trait("Category", "Slow")]
public sealed class SoakTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Each test builds its own run, as they differ in frame time. It is null until then, so
    /// Dispose has to allow for a test that failed earlier.
    /// </summary>
    StationRun _run = null!;

    public void Dispose() => _run?.Dispose();

    /// <summary>The standard station with every pump, till and wash at its top level.</summary>
    static StationRun AtTopLevels(StationRun run)
    {
        // The tables must be loaded first: their lengths give the top levels that are saved before
        // the station loads.
        GlobalDataManager.LoadDataAssets();
        var data = GlobalDataManager._pUpgradeData!;
        int pumpTop = data._pPumpSpeedLevels!.Length - 1, tillTop = data._pPaySpeedLevels!.Length - 1, washTop = data._pCarWashSpeedLevels!.Length - 1;
        return run.WithSavedLevels(pumps: [pumpTop, pumpTop, pumpTop, pumpTop], tills: [tillTop, tillTop, tillTop], washes: [washTop, washTop]).Load();
    }

    /// <summary>
    /// Sums the straight distances between neighbouring nodes; an empty path or a single node gives
    /// 0.
    /// </summary>
    static float Length(IReadOnlyList<Transform> path)
    {
        float length = 0;
        for (int i = 1; i < path.Count; i++) length += Vector3.Distance(path[i - 1].Position, path[i].Position);
        return length;
    }

    [Fact]
    public void Nothing_gets_stuck_the_pools_hold_and_the_money_earned_is_the_rewards_of_the_services_counted()
    {
        _run = AtTopLevels(new StationRun());
        var data = GlobalDataManager._pUpgradeData!;
        int pumpTop = data._pPumpSpeedLevels!.Length - 1, tillTop = data._pPaySpeedLevels!.Length - 1, washTop = data._pCarWashSpeedLevels!.Length - 1;
        var p = _run.Parts;
        var layout = StationLayout.Standard;

        // The longest visits, at the crawl a car keeps behind another (a quarter of its speed is well below it),
        // with every wait in front of them served first.
        var car = Assets.LoadTemplate(StationScene.CarTemplateName)!.GetComponent<Car>()!;
        // Cars are taken at a quarter of their speed and walkers at 1.5 units a second, slow
        // enough that only a real jam exceeds the bounds.
        float carSpeed = car._pSpeed / 4f, walkSpeed = 3f / 2f;
        float road = Length(p.Road._pNodePathIn);
        float pumpVisit = Length(p.Pumps[3]._pNodePathIn) + Length(p.Pumps[3]._pNodePathOut);
        float walk = Length(p.Pumps[3]._pNodesToShop) + Length(p.Pumps[3]._pNodesFromShop) + Length(p.Tills[0]._pNodePathOut) + 20f;
        // Pump time, plus the walk, plus a payment for each queue place times each pump. With 4
        // places and 4 pumps that would be 16 payments, far more than one customer normally waits
        // for.
        float customerBound = data._pPumpSpeedLevels[pumpTop] + walk / walkSpeed + (p.Tills[0]._pQueueNodes.Length * layout.Pumps) * data._pPaySpeedLevels[tillTop];
        float washDrive = Length(p.WashQueue._pNodePathIn) + Length(p.CarWashes[1]._pNodePathIn) + Length(p.CarWashes[1]._pNodePathOut) + Length(p.WashQueue._pNodePathOut) + 25f;
        // The cars in the queue and this one are each given a full wash and the whole drive, one
        // after the other.
        float washBound = (p.WashQueue._pQueueNodes.Length + 1) * (data._pCarWashSpeedLevels[washTop] + washDrive / carSpeed);
        // The longer of the pump visit and the wash visit is added to the drive along the road, so
        // the bound covers either choice.
        float carBound = road / carSpeed + MathF.Max(pumpVisit / carSpeed + customerBound, washBound);

        // Maps each mover on show to the time it was first seen out.
        var outSince = new Dictionary<Moveable, float>();
        float longestCar = 0, longestCustomer = 0;
        int carsOut = 0, customersOut = 0;
        for (int second = 0; second < 3600; second++)
        {
            // Sixty frames make one second, so times out are known to about a second.
            _run.Host.RunFrames(60);
            float now = Time.Elapsed;
            var cars = _run.Cars.ToList();
            var customers = _run.Customers.ToList();
            carsOut = Math.Max(carsOut, cars.Count);
            customersOut = Math.Max(customersOut, customers.Count);
            // TryAdd keeps the first time for a mover already listed; overwriting it would restart
            // its clock at each sample.
            foreach (var m in cars.Cast<Moveable>().Concat(customers)) outSince.TryAdd(m, now);
            // Goes over a copy because entries are removed inside the loop. A mover back in its
            // pool is dropped here, so its next outing starts a new clock.
            foreach (var (m, since) in outSince.ToList())
            {
                if (m.SceneObject.ActiveSelf) continue;
                outSince.Remove(m);
                if (m is Car) longestCar = MathF.Max(longestCar, now - since);
                else longestCustomer = MathF.Max(longestCustomer, now - since);
            }
            // Only movers still out are left, so a stuck one fails during the run, with its task
            // and place in the message, and not after the full hour.
            foreach (var (m, since) in outSince)
            {
                if (m is Car && now - since > carBound) Assert.Fail($"A car out for {now - since:0} s (bound {carBound:0} s) at {now:0} s: {((Car)m)._pCurrentJob?.GetType().Name} at {m.Transform.Position}");
                if (m is Character && now - since > customerBound) Assert.Fail($"A customer out for {now - since:0} s (bound {customerBound:0} s): {((Character)m)._pCurrentJob?.GetType().Name} at {m.Transform.Position}");
            }
        }

        // Sampled once a second here; counted at every hand-out by the game.
        Assert.InRange(StationStats._pMostCarsOut, Math.Max(1, carsOut), layout.CarPoolSize);
        // The game's own peak cannot be lower than the highest sample, and the pool size caps it.
        // The 1 makes sure that somebody came at all.
        Assert.InRange(StationStats._pMostCustomersOut, Math.Max(1, customersOut), layout.CustomerPoolSize);
        // Guards against a quiet station, on which the other checks would pass with little to
        // check.
        Assert.True(StationStats._pCustomersPaid > 500 && StationStats._pCarsWashed > 300, $"{StationStats._pCustomersPaid} paid, {StationStats._pCarsWashed} washed");
        // With each till and wash at its top level, each service pays the same top reward, so
        // counts times rewards give the exact total.
        double rewards = StationStats._pCustomersPaid * data._pPayRewardLevels![tillTop] + StationStats._pCarsWashed * data._pCarWashRewardLevels![washTop];
        Assert.Equal(rewards, StationStats._pMoneyEarned);
        // The station starts with 50, and nothing is spent during the run.
        Assert.Equal(50 + rewards, _run.Money);
        Assert.Empty(_run.Log.Warnings);
        Assert.Empty(_run.Log.Errors);
    }

    /// <summary>
    /// Null means that the mover has no task at the moment. Anything that is not a car must be a
    /// Character, or the cast throws.
    /// </summary>
    static JobBase? TaskOf(Moveable mover) => mover is Car car ? car._pCurrentJob : ((Character)mover)._pCurrentJob;

    /// <summary>What a player hammering the screen taps: every button and progress bubble on show.</summary>
    static void TapEverythingShown()
    {
        // A button counts as shown when its object is active, a bubble when its container is; a
        // bubble without a container is skipped.
        foreach (var button in SceneManager.FindAll<SpeedBoostTappable>())
            if (button.SceneObject.ActiveInHierarchy) button.BtnOnPressed();
        foreach (var bubble in SceneManager.FindAll<Popup>())
            if (bubble._popupContainer is { ActiveInHierarchy: true }) bubble.BtnOnPressed();
    }

    [Fact]
    public void At_twelve_frames_a_second_with_everything_tapped_no_mover_keeps_a_task_and_no_car_a_pump_over_two_minutes()
    {
        const float limit = 120f;
        // Steps of a twelfth of a second move things five times as far per frame as sixty a second
        // would.
        _run = AtTopLevels(new StationRun(frameTime: 1f / 12f));
        var pumps = _run.Parts.Pumps;

        // Holds the task each mover was last seen in and since when; the array below does the same
        // for the car at each pump.
        var inTask = new Dictionary<Moveable, (JobBase? Task, float Since)>();
        var holders = new (Car? Car, float Since)[pumps.Count];
        float longestTask = 0, longestHold = 0;
        string longestTaskWas = "", longestHoldWas = "";
        // 2400 rounds of half a second make twenty minutes of play.
        for (int tap = 0; tap < 20 * 60 * 2; tap++)
        {
            TapEverythingShown();
            _run.RunSeconds(0.5f);
            float now = Time.Elapsed;

            var movers = _run.Cars.Cast<Moveable>().Concat(_run.Customers).ToList();
            // Movers no longer out are forgotten, so one returning from its pool is not charged
            // with the time it was away.
            foreach (var m in inTask.Keys.Except(movers).ToList()) inTask.Remove(m);
            foreach (var m in movers)
            {
                var task = TaskOf(m);
                // Tasks are compared by reference, so a new task restarts the clock even if it is
                // of the same type. Having no task is timed too: no task at 10 s and still none at
                // 12.5 s counts as 2.5 s.
                if (!inTask.TryGetValue(m, out var seen) || seen.Task != task) inTask[m] = (task, now);
                else if (now - seen.Since > longestTask)
                {
                    longestTask = now - seen.Since;
                    longestTaskWas = $"{m.Name} in {task?.GetType().Name ?? "no task"} at {m.Transform.Position} ({now:0} s)";
                }
            }

            // A pump is held from the car's turn-in until it starts to leave, waiting for its customer meanwhile.
            for (int i = 0; i < pumps.Count; i++)
            {
                // A car at the pump has no task while it waits, and JobEnterGasStation while it
                // drives in. Any other task means that it is leaving, so the hold has ended.
                var holder = _run.Controller._pUsedAreaPumps.Contains(pumps[i])
                    ? _run.Cars.FirstOrDefault(c => c._pCurrentArea == pumps[i] && c._pCurrentJob is null or JobEnterGasStation)
                    : null;
                // A change of holder, to another car or to none, restarts the clock; an empty pump
                // never counts as a hold.
                if (holder != holders[i].Car) holders[i] = (holder, now);
                else if (holder is not null && now - holders[i].Since > longestHold)
                {
                    longestHold = now - holders[i].Since;
                    longestHoldWas = $"{pumps[i].Name} by {holder.Name} in {holder._pCurrentJob?.GetType().Name ?? "no task"} at {holder.Transform.Position} ({now:0} s)";
                }
            }
        }

        // Written before the checks, so that the figures are there when one of them fails.
        output.WriteLine($"longest in one task: {longestTask:0.0} s, {longestTaskWas}");
        output.WriteLine($"longest hold of a pump: {longestHold:0.0} s, {longestHoldWas}");
        output.WriteLine($"{StationStats._pCarsSpawned} cars, {StationStats._pCustomersPaid} paid, {StationStats._pCarsWashed} washed");
        Assert.True(longestTask <= limit, $"{longestTask:0} s in one task: {longestTaskWas}");
        Assert.True(longestHold <= limit, $"a pump held {longestHold:0} s: {longestHoldWas}");
        // Without enough finished visits, short tasks and holds would say little.
        Assert.True(StationStats._pCustomersPaid > 300, $"{StationStats._pCustomersPaid} paid");
        Assert.Empty(_run.Log.Errors);
    }
}
