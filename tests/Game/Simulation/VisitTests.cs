/*
 * Plays whole car visits on a simulated station and checks the order of jobs, the money and the
 * visit counters. A test sets its conditions on the shared run, calls Load, then advances the
 * simulation through RunUntil, which also takes a time limit and a description of what is awaited.
 * The condition lambdas do double duty: they pick out the car or customer to follow and sample its
 * state on each evaluation, and they decide when to stop. Assertions then compare the collected
 * timelines and samples with the expected visit.
 */
using Forecourt.Engine;

namespace Forecourt.Game.Tests.Simulation;

/// <summary>Whole visits on the real station: a fill-up and payment, a wash, and the cars that are not served.</summary>
public sealed class VisitTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each data row, so no run, balance or pump
    /// allocation carries over.
    /// </summary>
    readonly StationRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>Follows the first car that gets hold of a pump, and its customer, until the car is back in its pool.</summary>
    (Timeline Car, Timeline Customer, double MoneyWhenPaid) FollowFirstFuelVisit()
    {
        var car = new Timeline();
        var customer = new Timeline();
        Car? followed = null;
        Character? walker = null;
        // NaN means not sampled yet; zero would not do, because it could be a real balance.
        double moneyWhenPaid = double.NaN;
        _run.RunUntil(() =>
        {
            // Once set, the choice sticks, so the same car is followed after its job changes.
            followed ??= _run.Cars.FirstOrDefault(c => c._pCurrentJob is JobEnterGasStation);
            if (followed is null) return false;
            // The customer is matched by its car and may turn up later than it, so its timeline
            // starts only once it is found.
            walker ??= _run.Customers.FirstOrDefault(c => c._pCar == followed);
            car.Note(followed);
            if (walker is not null) customer.Note(walker);
            // Taken once, at the first payment, so later earnings cannot alter the figure.
            if (StationStats._pCustomersPaid == 1 && double.IsNaN(moneyWhenPaid)) moneyWhenPaid = _run.Money;
            return !followed.SceneObject.ActiveSelf;
        }, 180, "a fuel visit from turn-in to leaving the scene");
        return (car, customer, moneyWhenPaid);
    }

    [Fact]
    public void A_clean_car_parks_its_customer_fills_up_pays_walks_back_and_the_car_leaves_earning_the_tills_reward()
    {
        _run.WithDirtyCarChance(0).Load();

        var (car, customer, moneyWhenPaid) = FollowFirstFuelVisit();

        Assert.Equal(["JobEnterGasStation", "-", "JobExitGasStation", "JobExitScene"], car.Steps);
        Assert.Equal(["JobFillUp", "JobWalkToShop", "JobPay", "JobExitShop", "JobReturnToPump"], customer.Steps);
        // Fuelling earns nothing; the till pays its level-0 reward.
        Assert.Equal(50 + StationRun.PayRewards[0], moneyWhenPaid);
        // 50 is the opening balance. This comparison holds however many customers have paid by the
        // time the followed car is gone.
        Assert.Equal(StationStats._pMoneyEarned, _run.Money - 50);
        Assert.Empty(_run.Log.Warnings);
    }

    [Fact]
    public void When_the_customer_is_back_the_pump_is_free_for_the_next_car_in_the_same_frame()
    {
        _run.WithDirtyCarChance(0).Load();
        var pump = _run.Parts.Pumps[0];
        Character? customer = null;
        _run.RunUntil(() => (customer = _run.Customers.FirstOrDefault(c => c._pCurrentJob is JobReturnToPump)) is not null, 120, "a customer walking back");

        _run.RunUntil(() => !customer!.SceneObject.ActiveSelf, 60, "the customer going back to its pool");

        // Its car is driving off, and the pump is free or already taken by a car turning in.
        Assert.IsType<JobExitGasStation>(customer!._pCar!._pCurrentJob);
        // The "or" is part of the type pattern, so the checks on car and pump apply to both jobs.
        bool retaken = _run.Cars.Any(c => c != customer._pCar && c._pCurrentArea == pump && c._pCurrentJob is JobSpawn or JobEnterGasStation);
        Assert.True(retaken || !_run.Controller._pUsedAreaPumps.Contains(pump));
    }

    [Fact]
    public void A_dirty_car_queues_is_washed_while_the_brushes_run_and_earns_the_washs_reward()
    {
        _run.WithDirtyCarChance(100).WithSavedLevels(washes: [0, -1]).WithEmptyOpening().Load();
        var wash = _run.Parts.CarWashes[0];
        var timeline = new Timeline();
        Car? car = null;
        // Each starting value is the failing one, so a sample that is never taken fails its
        // assertion.
        bool dirtyAtSpawn = false, brushesRan = false, dirtAfterWash = true;
        double moneyAfterWash = double.NaN;

        _run.RunUntil(() =>
        {
            // Dirt is read in the same evaluation that picks the car, before the wash can remove
            // it.
            if (car is null && (car = _run.Cars.FirstOrDefault()) is not null) dirtyAtSpawn = car._dirtProjector!.ActiveSelf;
            if (car is null) return false;
            timeline.Note(car);
            // One sighting of moving brushes is enough; later samples cannot clear it.
            if (car._pCurrentJob is JobUseCarWash) brushesRan |= wash._brushAnimations![0]!.IsPlaying;
            if (car._pCurrentJob is JobExitCarWash && double.IsNaN(moneyAfterWash))
            {
                moneyAfterWash = _run.Money;
                dirtAfterWash = car._dirtProjector!.ActiveSelf;
            }
            return !car.SceneObject.ActiveSelf;
        }, 240, "the first car's wash");

        Assert.Equal(["JobSpawn", "JobEnterCarWashQueue", "JobUseCarWash", "JobExitCarWash", "JobExitGasStation", "JobExitScene"], timeline.Steps);
        Assert.True(dirtyAtSpawn);
        Assert.False(dirtAfterWash);
        Assert.True(brushesRan);
        Assert.Equal(50 + StationRun.WashRewards[0], moneyAfterWash);
    }

    [Fact]
    public void With_no_wash_bought_dirty_cars_fill_the_lane_and_the_next_ones_drive_on_past_the_free_pump()
    {
        _run.WithDirtyCarChance(100).Load();
        var lane = _run.Parts.WashQueue;
        _run.RunUntil(() => lane._pUsedWaitNodes.Count == lane._pQueueNodes.Length, 120, "the wash lane filling up");

        var turnedAway = new Timeline();
        Car? next = null;
        // ToHashSet fixes the membership now; a lazy query would follow the cars' later jobs.
        var queued = _run.Cars.Where(c => c._pCurrentJob is JobEnterCarWashQueue).ToHashSet();
        _run.RunUntil(() =>
        {
            // The car is picked when already leaving, so its timeline should hold that single job.
            next ??= _run.Cars.FirstOrDefault(c => !queued.Contains(c) && c._pCurrentJob is JobExitScene);
            if (next is null) return false;
            turnedAway.Note(next);
            return !next.SceneObject.ActiveSelf;
        }, 60, "a dirty car turned away");

        Assert.Equal(["JobExitScene"], turnedAway.Steps);
        // The pump stayed free all along: dirty cars never stop for fuel.
        Assert.Empty(_run.Controller._pUsedAreaPumps);
        Assert.Equal(0, StationStats._pCarsRefuelled);
        // Other cars may have been turned away too, so only a minimum is certain.
        Assert.True(StationStats._pCarsLeftUnserved >= 1);
        Assert.Equal(lane._pQueueNodes.Length, queued.Count);
        Assert.All(queued, c => Assert.IsType<JobEnterCarWashQueue>(c._pCurrentJob));
    }

    [Theory]
    [InlineData(false, "JobSpawn")]
    [InlineData(true, "JobEnterGasStation")]
    public void A_clean_car_finding_every_pump_taken_drives_on_unless_one_frees_up_before_its_decision_point(bool freed, string after)
    {
        _run.WithDirtyCarChance(0).Load();
        var pump = _run.Parts.Pumps[0];
        // Reserved by hand with no car there, so the pump stays taken until the test releases it.
        _run.Controller.AllocateAreaPump(pump);
        Car? car = null;
        _run.RunUntil(() => (car = _run.Cars.FirstOrDefault(c => _run.Parts.Road.CanEnterGasStation(c))) is not null, 30, "a car on the pump stretch");
        // Released between two runs, while the car can still turn in.
        if (freed) _run.Controller.DeAllocateAreaPump(pump);

        var timeline = new Timeline();
        _run.RunUntil(() =>
        {
            timeline.Note(car!);
            // The unfreed case ends when the car disappears, the freed one as soon as it turns in.
            return !car!.SceneObject.ActiveSelf || car._pCurrentJob is JobEnterGasStation;
        }, 60, "the car leaving or turning in");

        Assert.Equal(after, timeline.Steps[^1]);
        Assert.Equal(freed ? 0 : 1, StationStats._pCarsLeftUnserved);
    }
}
