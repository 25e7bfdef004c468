/*
 * Plays whole stations to check the game controller's timers, counters, saved levels and choices,
 * and the road's stretches and lists. A test sets up its StationRun with the With methods, calls
 * Load, and only then reads Controller and Parts. Time passes through Host.Step, RunFrames or
 * RunSeconds. Saved levels travel through PlayerPrefs, where -1 stands for an area not bought, and
 * totals are read from the static StationStats.
 */
using System.Numerics;
using Forecourt.Engine;
using GameDefines;

namespace Forecourt.Game.Tests.Simulation;

/// <summary>The game controller's hero cars, saved levels and purchase counters, choices of area, and the road's subscribers.</summary>
public sealed class ControllerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one plays its own
    /// station.
    /// </summary>
    readonly StationRun _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void A_hero_comes_first_after_the_interval_one_at_a_time_and_the_next_one_interval_after_it_left()
    {
        const float interval = 30f;
        _run.Load(configure: p => p.Controller._heroCarInterval = interval);
        var heroes = new List<(Car Car, float Spawned, float Left)>();
        Car? inScene = null;
        // 200 seconds at sixty frames a second, room for several intervals of 30 s plus the
        // heroes' own visits.
        for (int frame = 0; frame < 60 * 200; frame++)
        {
            _run.Host.Step();
            float now = Time.Elapsed;
            // A pooled car can return as an ordinary one, so a hero has left when its object is
            // inactive or its hero flag is down. This is checked before looking for a new hero, so
            // that one arriving in the same frame is not missed.
            if (inScene is not null && (!inScene.SceneObject.ActiveSelf || !inScene._pIsHeroCar))
            {
                heroes[^1] = heroes[^1] with { Left = now };
                inScene = null;
            }
            var hero = _run.Cars.Where(c => c._pIsHeroCar).ToList();
            Assert.True(hero.Count <= 1, "two hero cars at once");
            if (hero.Count == 1 && inScene is null)
            {
                inScene = hero[0];
                // Left stays NaN until the hero goes. The next hero is added only after that, so
                // the interval check below never reads a NaN.
                heroes.Add((inScene, now, float.NaN));
                // A hero shows one hero look and none of the ordinary ones.
                Assert.Equal(1, inScene._heroCars.Count(l => l.ActiveSelf));
                Assert.DoesNotContain(inScene._variants, l => l.ActiveSelf);
            }
        }

        Assert.True(heroes.Count >= 2, $"{heroes.Count} hero cars in 200 s");
        // Cars appear about once a second, so a hero due at 30 s may wait for the next spawn:
        // anything from 30 to 31.1 s is right.
        Assert.InRange(heroes[0].Spawned, interval, interval + 1.1f);
        for (int i = 1; i < heroes.Count; i++) Assert.InRange(heroes[i].Spawned - heroes[i - 1].Left, interval, interval + 1.1f);
        Assert.Equal(heroes.Count, StationStats._pHeroCars);
    }

    [Fact]
    public void A_fresh_station_counts_the_areas_it_comes_with_from_the_first_frame_and_each_purchase_at_once_and_a_resume_counts_the_same()
    {
        _run.Load();
        var c = _run.Controller;
        var parts = _run.Parts;
        // The first pump and the first till come bought, with nothing saved yet.
        Assert.Equal((1, 1, 0), (c._pNumOfPumpsPurchased, c._pNumOfPayPurchased, c._pNumOfCarWashesPurchased));
        Assert.False(PlayerPrefs.HasKey(GlobalDefines.SK_PUMP_AREA_LEVEL + 0));

        // Two upgrades take this pump from -1 to 1 but count as one purchase, so pumps go from 1
        // to 2, as do tills, and washes from 0 to 1.
        parts.Pumps[2].UpgradeLevel();
        parts.Pumps[2].UpgradeLevel();
        parts.Tills[1].UpgradeLevel();
        parts.CarWashes[1].UpgradeLevel();
        Assert.Equal((2, 2, 1), (c._pNumOfPumpsPurchased, c._pNumOfPayPurchased, c._pNumOfCarWashesPurchased));
        Assert.False(parts.Pumps[2]._lockedObjs![0]!.ActiveSelf);
        Assert.True(parts.Pumps[2]._unlockedObjs![0]!.ActiveSelf);

        // Pausing saves the levels and resuming reads them back. The 7 set in between is never
        // saved, so it must give way to the saved 1.
        FrameLoop.SendApplicationPause(true);
        parts.Pumps[2]._pLevel = 7;
        FrameLoop.SendApplicationPause(false);

        Assert.Equal(1, parts.Pumps[2]._pLevel);
        Assert.Equal((2, 2, 1), (c._pNumOfPumpsPurchased, c._pNumOfPayPurchased, c._pNumOfCarWashesPurchased));
        // The first pump is now saved at level 0, though it had no key at the start; the pumps not
        // bought are saved as -1.
        Assert.Equal([0, -1, 1, -1], Enumerable.Range(0, 4).Select(i => PlayerPrefs.GetInt(GlobalDefines.SK_PUMP_AREA_LEVEL + i)));
    }

    [Fact]
    public void The_next_start_shows_bought_areas_as_bought_and_locked_ones_for_sale()
    {
        _run.WithSavedLevels(pumps: [3, -1, 0, -1], tills: [0, 2, -1], washes: [-1, 4]).Load();
        var p = _run.Parts;

        Assert.Equal([3, -1, 0, -1], p.Pumps.Select(a => a._pLevel));
        Assert.Equal([true, false, true, false], p.Pumps.Select(a => a._unlockedObjs!.All(o => o!.ActiveSelf)));
        Assert.Equal([false, true, false, true], p.Pumps.Select(a => a._lockedObjs!.All(o => o!.ActiveSelf)));
        Assert.Equal([-1, 4], p.CarWashes.Select(a => a._pLevel));
        // Levels of 0 and up count as bought: pumps 3 and 0, tills 0 and 2, wash 4. The level
        // itself does not add to the count.
        Assert.Equal((2, 2, 1), (_run.Controller._pNumOfPumpsPurchased, _run.Controller._pNumOfPayPurchased, _run.Controller._pNumOfCarWashesPurchased));
    }

    [Fact]
    public void A_saved_level_beyond_the_tables_plays_at_the_top_level_and_is_named_once()
    {
        int top = GlobalDataManagerTopLevel();
        _run.WithSavedLevels(tills: [top + 3, -1, -1]).Load();
        // The resume reads the saved levels a second time, which must not repeat the warning.
        FrameLoop.SendApplicationPause(true);
        FrameLoop.SendApplicationPause(false);

        var till = _run.Parts.Tills[0];
        // The level is kept as saved; only the look-up in the tables is held to the last entry.
        Assert.Equal(top + 3, till._pLevel);
        Assert.Equal(GlobalDataManager._pUpgradeData!._pPaySpeedLevels![top], GlobalDataManager.GetJobTimeForArea(till));
        Assert.Single(_run.Log.Warnings, w => w == $"[GameController] The saved level {top + 3} of 'Till 1' is beyond the top level {top} of its tables; it plays at the top level.");
    }

    static int GlobalDataManagerTopLevel()
    {
        // The upgrade data must be loaded before its tables can be read, and this runs before the
        // station's own Load.
        GlobalDataManager.LoadDataAssets();
        return GlobalDataManager._pUpgradeData!._pPaySpeedLevels!.Length - 1;
    }

    /// <summary>
    /// In the first case pump 0 is held and pump 1 not bought, which leaves pump 2. In the last,
    /// pump 0 counts as bought but is held, so none is free and -1 stands for a null result.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, -1, 0 }, new[] { 0 }, 2)]
    [InlineData(new[] { 0, -1, 0, 0 }, new[] { 0, 2 }, 3)]
    [InlineData(new[] { 0, 0, 0, 0 }, new[] { 0, 1, 2, 3 }, -1)]
    [InlineData(new[] { -1, -1, -1, -1 }, new[] { 0 }, -1)]
    public void The_free_pump_is_the_first_bought_one_no_car_holds(int[] levels, int[] held, int free)
    {
        // The first pump comes bought whatever its saved level: a saved -1 reads as never bought.
        _run.WithSavedLevels(pumps: [.. levels, .. Enumerable.Repeat(-1, 4 - levels.Length)]).Load();
        foreach (int i in held) _run.Controller.AllocateAreaPump(_run.Parts.Pumps[i]);

        bool found = _run.Controller.TryGetFreePumpArea(out var pump);

        Assert.Equal(free >= 0, found);
        Assert.Same(free >= 0 ? _run.Parts.Pumps[free] : null, pump);
    }

    /// <summary>
    /// With 3, 3 and 0 taken and the third till locked, the first two tie and till 0 wins. With 4,
    /// 4 and 2, the third till is chosen if open; if locked, no till is left and the result is
    /// null.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 0, 0 }, new[] { 0, 0, 0 }, 1)]
    [InlineData(new[] { 3, 3, 0 }, new[] { 0, 0, -1 }, 0)]
    [InlineData(new[] { 1, 1, 1 }, new[] { 0, 0, 0 }, 0)]
    [InlineData(new[] { 4, 4, 2 }, new[] { 0, 0, -1 }, -1)]
    [InlineData(new[] { 4, 4, 2 }, new[] { 0, 0, 0 }, 2)]
    public void Customers_are_sent_to_the_open_till_with_the_shortest_queue_earlier_tills_winning_ties(int[] taken, int[] levels, int chosen)
    {
        // A till's queue has four places; a till with all four taken is never chosen.
        _run.WithSavedLevels(tills: levels).Load();
        // Takes the places from the front of each queue, 0 up to one less than the number taken.
        for (int t = 0; t < 3; t++)
            for (int n = 0; n < taken[t]; n++) _run.Parts.Tills[t].AddUsedWaitNode(n);

        Assert.Same(chosen >= 0 ? _run.Parts.Tills[chosen] : null, _run.Controller.GetPayArea());
    }

    [Fact]
    public void A_frame_of_two_and_a_half_seconds_plays_as_its_steps_and_keeps_the_time_past_its_second_car()
    {
        _run.WithEmptyOpening().Load();
        // Three frames put about 0.05 s on the spawn timer, and the count taken next is the base
        // for the checks below.
        _run.Host.RunFrames(3);
        int before = StationStats._pCarsSpawned;
        _run.Host.FixedDeltaTime = 2.5f;
        // 0.05 s plus 2.5 s makes 2.55 s: two cars, with 0.55 s left over.
        _run.Host.Step();
        Assert.Equal(before + 2, StationStats._pCarsSpawned);

        // The spawn timer stands at about 0.55 s: the next car comes a little under half a second later.
        _run.Host.FixedDeltaTime = StationRun.Frame;
        // The next car is due in about 0.45 s, so it must be missing after 0.4 s and there after
        // 0.6 s.
        _run.RunSeconds(0.4f);
        Assert.Equal(before + 2, StationStats._pCarsSpawned);
        _run.RunSeconds(0.2f);
        Assert.Equal(before + 3, StationStats._pCarsSpawned);
    }

    [Trait("Category", "Slow")]
    [Fact]
    public void Ten_minutes_of_play_bring_six_hundred_cars()
    {
        // A timer set back to 0 at each car loses the sliver by which sixty 1/60 s steps fall short of a
        // second, and waits a 61st step for every car: 590 in ten minutes.
        _run.WithEmptyOpening().Load();
        // The extra half second lets the six-hundredth car arrive a little late and still ends
        // before another is due.
        _run.RunSeconds(600.5f);
        Assert.Equal(600, StationStats._pCarsSpawned);
    }

    [Fact]
    public void Each_car_listens_to_the_road_once_however_often_it_comes_back_from_its_pool()
    {
        // A pool of three makes the same cars come back again and again, and with no dirty cars
        // none has a reason to go to a wash.
        _run.WithDirtyCarChance(0).Load(new StationLayout(1, 1, 0, CarPoolSize: 3, CustomerPoolSize: 1));
        var road = _run.Parts.Road;
        _run.RunSeconds(120);

        // Three cars, each spawned many times, each subscribed once.
        Assert.True(StationStats._pCarsSpawned > 12, $"{StationStats._pCarsSpawned} spawns");
        // If each spawn subscribed again, this would be above twelve instead of three.
        Assert.Equal(3, road.SpeedBoostSubscriberCount);
    }
}

/// <summary>Where along the road a car decides, and the road's list of the cars on it.</summary>
public sealed class RoadTests : IDisposable
{
    readonly StationRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>Decision points: the wash stretch from -60 (inclusive) to -52 (exclusive), the pump stretch on to -6 (inclusive).</summary>
    [Theory]
    [InlineData(-60.5f, false, false)]
    [InlineData(-60f, true, false)]
    [InlineData(-52.01f, true, false)]
    [InlineData(-52f, false, false)]
    [InlineData(-51.99f, false, true)]
    [InlineData(-6f, false, true)]
    [InlineData(-5.99f, false, false)]
    public void A_car_is_on_the_wash_stretch_the_pump_stretch_or_neither_by_its_z_alone(float z, bool wash, bool pumps)
    {
        // The car is a bare component at a fixed x, outside any pool or path, so only its z can
        // decide.
        _run.Load();
        var car = new SceneObject("Car").AddComponent<Car>();
        car.Transform.Position = new Vector3(30f, 0, z);

        // Both answers are compared together, since the stretches must not overlap. At exactly -52
        // the car has left the wash stretch and is not yet on the pump stretch, so both are false.
        Assert.Equal((wash, pumps), (_run.Parts.WashQueue.CanEnter(car), _run.Parts.Road.CanEnterGasStation(car)));
    }

    [Fact]
    public void A_car_is_on_the_road_list_at_most_once_and_removing_one_not_on_it_changes_nothing()
    {
        _run.Load();
        var road = _run.Parts.Road;
        var car = new SceneObject("Car").AddComponent<Car>();
        var other = new SceneObject("Other").AddComponent<Car>();

        // One entry in the final list shows that the second add was ignored and that removing the
        // other car took nothing away.
        road.AddCarToRoad(car);
        road.AddCarToRoad(car);
        road.RemoveCarFromRoad(other);

        Assert.Equal([car], road._pCarsOnRoad);
    }
}
