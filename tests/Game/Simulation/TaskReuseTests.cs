/*
 * Checks that restarting a task object gives a clean run, first on the tasks alone and then in a
 * played station. The first test finds the task kinds by reflection, fills a used task's fields
 * with junk and compares it after a restart with one started once. The other two play a station
 * with one car and one customer, so repeated visits must go through the same movers. They read the
 * outcome from task order, run counts and money.
 */
using System.Numerics;
using System.Reflection;
using Forecourt.Engine;
using Forecourt.Game.Tests.Fixtures;

namespace Forecourt.Game.Tests.Simulation;

/// <summary>
/// A car or a customer keeps one task of each kind and starts it again at every visit: each run starts clean, its
/// finish counts once, and a task kept past its finish does nothing.
/// </summary>
public sealed class TaskReuseTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case plays on in another's
    /// station.
    /// </summary>
    readonly StationRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Found by reflection, so a new concrete subclass of JobBase in that assembly is tested
    /// without being listed here.
    /// </summary>
    public static TheoryData<Type> TaskKinds() =>
        new(typeof(JobBase).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(JobBase)) && !t.IsAbstract).OrderBy(t => t.Name));

    // Bound to the mover for good, or the run count itself.
    static readonly string[] KeptAcrossRuns = ["_car", "_character", "_OnFinish", "_runs"];

    static IEnumerable<FieldInfo> RunFields(Type kind)
    {
        // Reflection on a derived type leaves out its base types' private fields, so each level is
        // asked for its own; DeclaredOnly keeps inherited ones from coming twice.
        for (var t = kind; t != typeof(object); t = t.BaseType!)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly))
                if (!KeptAcrossRuns.Contains(f.Name)) yield return f;
    }

    /// <summary>A value a run could have left in a field of this type.</summary>
    static object Spoilt(FieldInfo field) => field.FieldType switch
    {
        var t when t == typeof(bool) => true,
        var t when t == typeof(int) => 5,
        var t when t == typeof(float) => 7.5f,
        var t when t == typeof(Vector3) => new Vector3(1f, 2f, 3f),
        var t when t.IsSubclassOf(typeof(Component)) && !t.IsAbstract => new SceneObject(field.Name).AddComponent(t),
        _ => throw new InvalidOperationException($"No left-over value for '{field.Name}' of {field.FieldType.Name}: add one here."),
    };

    [Theory]
    [MemberData(nameof(TaskKinds))]
    public void A_task_started_again_holds_nothing_its_last_run_left(Type kind)
    {
        using var game = new GameHost(frameTime: StationRun.Frame);
        // Relies on each kind having one public constructor that takes its mover first and the
        // finish callback second; Single throws on a second constructor.
        var moverType = kind.GetConstructors().Single().GetParameters()[0].ParameterType;
        JobBase Make() => (JobBase)Activator.CreateInstance(kind, new SceneObject(kind.Name).AddComponent(moverType), (Action)(() => { }))!;
        var fresh = Make();
        fresh.Start();
        var used = Make();
        used.Start();

        // Spoilt after the first start, so only the second Start can clear the values.
        foreach (var field in RunFields(kind)) field.SetValue(used, Spoilt(field));
        used.Start();

        foreach (var field in RunFields(kind)) Assert.True(Equals(field.GetValue(fresh), field.GetValue(used)), $"{kind.Name}.{field.Name} kept {field.GetValue(used)} into its next run.");
        Assert.Equal(2, used._pRuns);
    }

    [Fact]
    public void The_one_car_and_customer_of_a_station_run_the_same_tasks_every_visit_and_each_payment_counts_once()
    {
        // One pump, one till, no wash, one car and one customer: every visit is made by the same two movers.
        _run.WithDirtyCarChance(0).WithEmptyOpening().Load(new StationLayout(1, 1, 0, 1, 1));
        var car = new Timeline();
        var customer = new Timeline();
        var spawns = new List<(JobBase Task, int Run)>();
        // The condition also does the recording: it notes the movers each time it is asked, then
        // says whether to stop.
        _run.RunUntil(() =>
        {
            foreach (var c in _run.Cars)
            {
                car.Note(c);
                // A spawn seen over many frames is added once, because its run number changes only
                // when it starts again.
                if (c._pCurrentJob is JobSpawn spawn && (spawns.Count == 0 || spawns[^1].Run != spawn._pRuns)) spawns.Add((spawn, spawn._pRuns));
            }
            foreach (var c in _run.Customers) customer.Note(c);
            // Payment comes before the walk back and the drive off, so the road must also be empty
            // or the third visit would be cut short.
            return StationStats._pCustomersPaid == 3 && !_run.Cars.Any();
        }, 240, "three fuel visits");

        string[] carVisit = ["JobSpawn", "JobEnterGasStation", "-", "JobExitGasStation", "JobExitScene"];
        string[] customerVisit = ["JobFillUp", "JobWalkToShop", "JobPay", "JobExitShop", "JobReturnToPump"];
        Assert.Equal([.. carVisit, .. carVisit, .. carVisit], car.Steps);
        Assert.Equal([.. customerVisit, .. customerVisit, .. customerVisit], customer.Steps);
        Assert.Equal([1, 2, 3], spawns.Select(s => s.Run));
        Assert.All(spawns, s => Assert.Same(spawns[0].Task, s.Task));
        Assert.Equal(50 + 3 * StationRun.PayRewards[0], _run.Money);
        Assert.Empty(_run.Log.Warnings);
    }

    [Fact]
    public void A_finished_task_kept_by_its_caller_neither_finishes_again_nor_moves_its_customer()
    {
        _run.WithDirtyCarChance(0).WithEmptyOpening().Load(new StationLayout(1, 1, 0, 1, 1));
        Character? customer = null;
        _run.RunUntil(() => (customer = _run.Customers.FirstOrDefault()) is { _pCurrentJob: JobFillUp }, 60, "a customer filling up");
        var fill = customer!._pCurrentJob!;
        _run.RunUntil(() => customer._pCurrentJob is JobWalkToShop, 60, "the fill-up done");
        var walk = customer._pCurrentJob!;
        float timer = fill._pJobTimer;
        var at = customer.Transform.Position;

        fill.BoostJobTime();
        fill.OnFinish();
        fill.Update();

        Assert.False(fill._pIsRunning);
        Assert.Equal(timer, fill._pJobTimer);
        Assert.Same(walk, customer._pCurrentJob);
        // The same object could have been started again, which only the run count would show.
        Assert.Equal(1, walk._pRuns);
        Assert.Equal(at, customer.Transform.Position);
        // The walk goes on as before: the customer reaches the till and pays once.
        _run.RunUntil(() => StationStats._pCustomersPaid == 1, 60, "the payment");
        Assert.Equal(50 + StationRun.PayRewards[0], _run.Money);
    }
}
