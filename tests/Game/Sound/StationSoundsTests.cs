/*
 * Plays the real station with a recording audio device and compares the sounds heard with what
 * happened in the game. Started loads the scene and waits for the sound facade, and OpenCarWash
 * can then open a wash in the loaded station. One-shot sounds are checked by counting started
 * voices against StationStats, loops by looking at the voices still sounding. Both the run and the
 * recorder belong to a single test, so counts start from nothing each time.
 */
using Forecourt.Engine;
using Forecourt.Game.Tests.Simulation;
using GameDefines;
using KeltraEngine;

namespace Forecourt.Game.Tests.Sound;

/// <summary>The station's sounds, heard through a recording device while the real station plays on the headless host.</summary>
public sealed class StationSoundsTests : IDisposable
{
    readonly StationRun _run = new();
    readonly HeardSounds _heard = new();

    public void Dispose()
    {
        // Puts the silent device back first, so the recorder is no longer in use while the game
        // shuts down.
        _heard.Dispose();
        _run.Dispose();
    }

    StationRun Started(float dirtyPercent = 0f)
    {
        _run.WithDirtyCarChance(dirtyPercent).Load();
        // Waits until the facade is initialised, so that a test does not act before sounds can be
        // played.
        _run.RunUntil(() => SoundFacade._pInstance is { _pInitialised: true }, 5, "the sound facade starting");
        return _run;
    }

    void OpenCarWash()
    {
        // The scene is already loaded, so setting the level is not enough: Initialise has to run
        // again for the wash to take up level 0.
        var wash = _run.Parts.CarWashes[0];
        wash._pLevel = 0;
        wash.Initialise();
    }

    bool AnyCustomerFilling => _run.Customers.Any(c => c._pCurrentJob is JobFillUp);

    [Fact]
    public void Every_payment_rings_the_till_every_paid_wash_chimes_a_coin_and_every_customer_stepping_out_thumps_a_door()
    {
        // A share of 40% dirty cars brings both fuel customers and washes into the same run.
        Started(dirtyPercent: 40f);
        OpenCarWash();
        _run.RunSeconds(150f);

        // Guards the equalities below, which would also hold if nothing had happened and both
        // sides were 0.
        Assert.True(StationStats._pCustomersPaid > 2 && StationStats._pCarsWashed > 1, "the run saw payments and washes");
        Assert.Equal(StationStats._pCustomersPaid, _heard.Count(GameSounds.TILL));
        Assert.Equal(StationStats._pCarsWashed, _heard.Count(GameSounds.COIN));
        // A door for every customer that filled up, and for those still filling.
        Assert.InRange(_heard.Count(GameSounds.DOOR), StationStats._pCarsRefuelled, StationStats._pCarsRefuelled + _run.Parts.Pumps.Count);
        Assert.Equal(0, _heard.Count(GameSounds.HORN) - StationStats._pHeroCars);
    }

    [Fact]
    public void The_pump_hums_once_while_any_customer_fills_up_and_falls_silent_when_none_does()
    {
        Started();
        _run.RunUntil(() => AnyCustomerFilling, 60, "a customer filling up");
        // The hum is one voice shared by the pumps, not one for each customer.
        Assert.Single(_heard.Sounding(GameSounds.PUMP_LOOP));

        int mostAtOnce = 0;
        _run.RunUntil(() =>
        {
            // Keeps the highest number seen in any frame, so a second hum is caught even if it
            // sounds only briefly.
            mostAtOnce = Math.Max(mostAtOnce, _heard.Sounding(GameSounds.PUMP_LOOP).Count());
            return !AnyCustomerFilling;
        }, 60, "the pumps falling idle");
        Assert.Equal(1, mostAtOnce);
        Assert.False(_heard.IsSounding(GameSounds.PUMP_LOOP));
        // Single also demands that the loop was started just once, so it did not break off and
        // begin again during the fill.
        Assert.True(_heard.Started.Single(v => v.Clip == GameSounds.PUMP_LOOP).Loop);
    }

    [Fact]
    public void The_brushes_swish_while_a_car_is_washed_and_stop_as_it_drives_out()
    {
        Started(dirtyPercent: 100f);
        OpenCarWash();
        // A car has this job while it is still driving in, so reaching the end node is what marks
        // the washing itself.
        var washing = () => _run.Cars.Any(c => c._pCurrentJob is JobUseCarWash && c._pHasReachedEndNode);
        _run.RunUntil(washing, 90, "a car being washed");
        Assert.True(_heard.IsSounding(GameSounds.BRUSH_LOOP));

        // The next car may already be in the wash when this one drives out; the brushes need to be
        // silent only when none is being washed.
        _run.RunUntil(() => _run.Cars.Any(c => c._pCurrentJob is JobExitCarWash) && !washing(), 60, "the washed car driving out");
        Assert.False(_heard.IsSounding(GameSounds.BRUSH_LOOP));
    }

    [Fact]
    public void A_hero_car_honks_once_it_has_driven_into_view()
    {
        // The interval is set inside the scene build, before creation hooks run, so a hero car is
        // due at once.
        _run.WithDirtyCarChance(0f).Load(configure: parts => parts.Controller._heroCarInterval = 0f);
        _run.RunUntil(() => StationStats._pHeroCars == 1, 5, "a hero car");
        // The same unscaled clock as the recorder's StartedAt, so the two times can be subtracted.
        float arrived = Time.UnscaledElapsed;

        _run.RunUntil(() => _heard.Count(GameSounds.HORN) == 1, 5, "the horn");
        Assert.InRange(_heard.Started.Single(v => v.Clip == GameSounds.HORN).StartedAt - arrived, 2f, 3f);
    }

    [Fact]
    public void Quick_taps_climb_a_semitone_each_up_to_an_octave_and_a_pause_starts_the_run_again()
    {
        Started();
        var tillButton = _run.Parts.Tills[0].GetComponentInChildren<SpeedBoostTappable>(includeInactive: true)!;
        for (int i = 0; i < 15; i++)
        {
            tillButton.BtnOnPressed();
            _run.RunSeconds(0.1f);
        }
        // A second without taps ends the run, so the next tap is back at the base pitch.
        _run.RunSeconds(1f);
        tillButton.BtnOnPressed();

        var pitches = _heard.Started.Where(v => v.Clip == GameSounds.TAP).Select(v => v.Mix.Pitch).ToArray();
        // Tap i, counted from 0, has pitch 2^(i/12), held from i = 12: 1, about 1.059 and so on up
        // to 2, which the last three quick taps share. The final 1 is the tap after the pause.
        float[] expected = [.. Enumerable.Range(0, 15).Select(i => MathF.Pow(2f, Math.Min(i, 12) / 12f)), 1f];
        Assert.Equal(expected, pitches, (a, b) => MathF.Abs(a - b) < 1e-4f);
    }

    [Fact]
    public void The_road_boost_whooshes_and_a_tap_on_a_progress_bubble_ticks()
    {
        Started();
        _run.Parts.Road.GetComponentInChildren<SpeedBoostTappable>(includeInactive: true)!.BtnOnPressed();
        // The road's button has a sound of its own and must not add the ordinary tap.
        Assert.Equal((1, 0), (_heard.Count(GameSounds.WHOOSH), _heard.Count(GameSounds.TAP)));

        _run.RunUntil(() => AnyCustomerFilling, 60, "a customer filling up");
        _run.Customers.First(c => c._pCurrentJob is JobFillUp)._pPopup!.BtnOnPressed();
        Assert.Equal((1, 1), (_heard.Count(GameSounds.WHOOSH), _heard.Count(GameSounds.TAP)));
    }

    public static TheoryData<string, int, string> Purchases => new()
    {
        { "a locked pump bought", -1, GameSounds.UNLOCK },
        { "a bought pump upgraded", 0, GameSounds.UPGRADE },
        { "a pump upgraded to its top level", -2, GameSounds.TOP_LEVEL },
    };

    /// <param name="level">The level before the purchase; -2 for one below the top.</param>
    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_purchase_chimes_for_what_it_bought(string what, int level, string sound)
    {
        Started();
        var pump = _run.Parts.Pumps[1];
        // Levels count from 0, so the top is Length - 1 and one below it is Length - 2: with 5
        // levels, the pump goes from 3 to 4.
        pump._pLevel = level == -2 ? GlobalDataManager._pUpgradeData!.SpeedLevelsFor(EAreaType.PUMP)!.Length - 2 : level;
        pump.UpgradeLevel();
        _run.RunSeconds(0.1f);

        Assert.True(_heard.Count(sound) == 1, what);
        // The sum makes sure that neither of the other two chimes rang along with the expected
        // one.
        Assert.Equal(1, _heard.Count(GameSounds.UNLOCK) + _heard.Count(GameSounds.UPGRADE) + _heard.Count(GameSounds.TOP_LEVEL));
    }

    [Fact]
    public void A_station_loaded_again_rings_once_per_payment_and_the_old_one_leaves_no_loop_behind()
    {
        Started();
        _run.RunUntil(() => AnyCustomerFilling, 60, "a customer filling up");
        // Loads again while the hum is sounding, the case in which a loop could be left behind.
        _run.Load();
        Assert.False(_heard.IsSounding(GameSounds.PUMP_LOOP));

        int paidBefore = StationStats._pCustomersPaid, ringsBefore = _heard.Count(GameSounds.TILL);
        _run.RunUntil(() => StationStats._pCustomersPaid >= paidBefore + 2, 120, "two payments in the new station");
        // Only the growth since the reload is compared. If the old station were still listening,
        // two payments would ring four times.
        Assert.Equal(StationStats._pCustomersPaid - paidBefore, _heard.Count(GameSounds.TILL) - ringsBefore);
    }
}
