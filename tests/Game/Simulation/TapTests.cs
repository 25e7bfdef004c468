/*
 * Plays the station on the headless host, presses the tap buttons in code and checks what follows
 * for banked till taps, job timers and speed boosts. xUnit makes a new instance for each test, so
 * a station run is never shared between tests and is disposed after its own. A test that depends
 * on traffic sets the dirty-car chance before Load, then runs frames until the wanted moment
 * arrives and only then taps. Parts is null until Load, so nothing in the scene can be reached
 * earlier.
 */
using Forecourt.Engine;

namespace Forecourt.Game.Tests.Simulation;

/// <summary>The player's taps: banked payments at a till, the quarter-time boost of a popup, the walking hurry, and the road's boost.</summary>
public sealed class TapTests : IDisposable
{
    readonly StationRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Searches inactive children too, so the button is found even while its object is switched
    /// off.
    /// </summary>
    static SpeedBoostTappable BoostButtonOf(Component area) => area.GetComponentInChildren<SpeedBoostTappable>(includeInactive: true)!;

    [Theory]
    [InlineData(0, 3, 0)]
    [InlineData(2, 3, 2)]
    [InlineData(2, 1, 1)]
    public void Taps_on_a_till_bank_at_most_one_per_customer_queued_there(int queued, int taps, int banked)
    {
        _run.Load();
        var till = _run.Parts.Tills[0];
        // The queue length is set by hand, so the cap is tested without waiting for customers: 2
        // queued and 3 taps bank 2, while 2 queued and 1 tap bank 1.
        till._pCharactersInArea = queued;
        for (int i = 0; i < taps; i++) BoostButtonOf(till).BtnOnPressed();

        // The order of these three checks matters, because one banked tap is spent by the time of
        // the last: 2 banked read as 2, true, then 1, and 0 stays 0.
        Assert.Equal(banked, _run.Controller.TapsFor(till));
        Assert.Equal(banked > 0, _run.Controller.HasTapsForArea(till));
        Assert.Equal(Math.Max(0, banked - 1), _run.Controller.TapsFor(till));
    }

    [Fact]
    public void A_tap_banked_for_another_kind_of_area_is_refused_with_an_error()
    {
        _run.Load();
        _run.Controller.IncreaseAreaTaps(_run.Parts.Pumps[0]);

        Assert.Equal(0, _run.Controller.TapsFor(_run.Parts.Pumps[0]));
        Assert.Contains(_run.Log.Errors, e => e.StartsWith("[GameController] IncreaseAreaTaps takes a till; got 'Pump 1' (PUMP)"));
    }

    [Fact]
    public void A_banked_tap_lets_the_customer_at_the_head_of_the_queue_pay_at_once()
    {
        _run.WithDirtyCarChance(0).Load();
        var till = _run.Parts.Tills[0];
        _run.RunUntil(() => till._pCharactersInArea == 1, 120, "a customer reaching the till's queue");
        BoostButtonOf(till).BtnOnPressed();
        var customer = _run.Customers.Single(c => c._pCurrentJob is JobPay);
        var pay = (JobPay)customer._pCurrentJob!;

        float atHead = float.NaN;
        _run.RunUntil(() =>
        {
            // NaN means not seen at the head yet, so only the first frame at queue node 0 is
            // recorded.
            if (float.IsNaN(atHead) && customer._pCurrentJob == pay && pay._pNodeIndex == 0) atHead = Time.Elapsed;
            return customer._pCurrentJob is not JobPay;
        }, 60, "the payment");

        Assert.Equal(1, StationStats._pCustomersPaid);
        Assert.InRange(Time.Elapsed - atHead, 0f, 0.5f);
        // The normal pay time is over 2 s, so paying within 0.5 s can only come from the tap.
        Assert.True(GlobalDataManager.GetJobTimeForArea(till) > 2f);
        Assert.Equal(0, _run.Controller.TapsFor(till));
    }

    [Fact]
    public void Four_taps_on_the_filling_popup_after_its_first_frame_finish_the_fill_on_the_next_frame()
    {
        _run.WithDirtyCarChance(0).Load();
        Character? customer = null;
        _run.RunUntil(() => (customer = _run.Customers.FirstOrDefault()) is not null, 120, "a customer getting out at the pump");
        var fill = customer!._pCurrentJob!;
        // Before its first frame the fill has no length yet: a tap does nothing.
        customer._pPopup!.BtnOnPressed();
        Assert.Equal(0f, fill._pJobTimer);

        // One frame gives the fill its length; four quarter-time taps then add up to the whole of
        // it, and the next frame moves the customer on.
        _run.Host.Step();
        for (int i = 0; i < 4; i++) customer._pPopup!.BtnOnPressed();
        _run.Host.Step();

        Assert.IsType<JobWalkToShop>(customer._pCurrentJob);
    }

    [Fact]
    public void A_tapped_customer_hurries_to_the_shop_with_a_hop_and_loses_the_hurry_in_the_queue()
    {
        _run.WithDirtyCarChance(0).Load();
        Character? customer = null;
        _run.RunUntil(() => (customer = _run.Customers.FirstOrDefault(c => c._pCurrentJob is JobWalkToShop)) is not null, 120, "a customer walking to the shop");
        var visual = customer!._visualRoot!;

        BoostButtonOf(customer).BtnOnPressed();
        // The hop is caught in the air at 0.1 s and must be over by 0.4 s.
        _run.RunSeconds(0.1f);
        Assert.True(customer._pIsSpeedBoosted);
        Assert.True(visual.LocalPosition.Y > 0.5f);
        _run.RunSeconds(0.3f);
        Assert.Equal(0f, visual.LocalPosition.Y);

        _run.RunUntil(() => customer._pCurrentJob is JobPay, 30, "the customer reaching the shop");
        Assert.False(customer._pIsSpeedBoosted);
    }

    [Fact]
    public void A_tap_on_the_road_boosts_the_cars_driving_on_it_and_not_those_at_the_pumps()
    {
        _run.WithDirtyCarChance(0).Load();
        _run.RunUntil(() => _run.Cars.Any(c => c._pCurrentJob is null), 120, "a car parked at the pump");

        BoostButtonOf(_run.Parts.Road).BtnOnPressed();

        var parked = _run.Cars.Single(c => c._pCurrentJob is null);
        Assert.False(parked._pIsSpeedBoosted);
        Assert.All(_run.Parts.Road._pCarsOnRoad, c => Assert.True(c._pIsSpeedBoosted));
        // Assert.All passes on an empty list, so this makes sure that there were cars to boost.
        Assert.NotEmpty(_run.Parts.Road._pCarsOnRoad);
    }
}
