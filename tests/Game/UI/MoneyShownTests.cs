/*
 * Runs the game headless and checks how money and purchases look to the player: the sums that
 * float up, the counting balance, the rate line and the pop of a bought model. A test first
 * prepares the run if it has to, since dirty-car chance and saved levels are set before the start,
 * then starts the game, advances it through the host or the run, and reads labels and counters.
 * Tests that compare formatted amounts set the en-US culture first, because the expected strings
 * are written in that format.
 */
using Forecourt.Engine;
using Forecourt.Game.Tests.Fixtures;
using GameDefines;

namespace Forecourt.Game.Tests.UI;

/// <summary>Where the money comes from and where it goes, as the player sees it: floating sums and the counting balance.</summary>
public sealed class MoneyShownTests : IDisposable
{
    readonly GameBoot _game = new();

    public void Dispose() => _game.Dispose();

    BalanceCounter Balance => _game.InGame._balance!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_payment_floats_one_sum_of_what_was_paid_from_its_area_and_the_sum_goes_after_about_a_second(bool wash)
    {
        GameHost.UseCulture("en-US");
        // A chance of 100 or 0 takes the luck out of who pays first: the car wash in one case, the
        // till in the other.
        _game.Run.WithDirtyCarChance(wash ? 100 : 0);
        // The first wash is saved at level 2, which is why entry 2 of the wash rewards is expected
        // below, against entry 0 of the pay rewards otherwise.
        if (wash) _game.Run.WithSavedLevels(washes: [2, -1]);
        _game.Start();
        var floats = _game.Parts.Floats;
        AreaBase? paidAt = null;
        double paid = 0;
        Action<AreaBase, double> onPaid = (area, amount) => (paidAt, paid) = (area, amount);
        // The event is static, so a handler left attached would outlive this test. The finally
        // block removes it even when the wait fails.
        StationEvents.Paid += onPaid;
        try
        {
            _game.Run.RunUntil(() => paidAt is not null, 120, "a payment");
        }
        finally
        {
            StationEvents.Paid -= onPaid;
        }

        var rewards = wash ? Simulation.StationRun.WashRewards : Simulation.StationRun.PayRewards;
        Assert.Equal(rewards[wash ? 2 : 0], paid);
        Assert.Equal(wash ? EAreaType.CAR_WASH : EAreaType.PAY, paidAt!._pType);
        Assert.Equal(1, floats._pShowingCount);
        // The "<" that follows the amount ends the number: a paid sum of 5 gives "+$5<", which a
        // label of $50 does not match.
        Assert.StartsWith("+$" + paid + "<", Assert.Single(floats.ShowingTexts()));

        _game.Host.RunSeconds(floats._duration + 0.05f);
        Assert.True(floats._pShowingCount <= 1, "only a later payment may be in the air");
    }

    [Fact]
    public void More_payments_than_labels_reuse_the_oldest_and_a_payment_of_nothing_floats_nothing()
    {
        _game.Start();
        var floats = _game.Parts.Floats;
        var till = _game.Parts.Tills[0];
        floats.Show(till, 0);
        Assert.Equal(0, floats._pShowingCount);

        // Three sums more than the pool holds push out 1, 2 and 3, each the oldest at its turn,
        // and leave 4 to POOL_SIZE + 3 showing.
        for (int i = 1; i <= PaymentFloats.POOL_SIZE + 3; i++) floats.Show(till, i);

        Assert.Equal(PaymentFloats.POOL_SIZE, floats._pShowingCount);
        Assert.DoesNotContain(floats.ShowingTexts(), t => t.StartsWith("+$1<") || t.StartsWith("+$3<"));
    }

    [Fact]
    public void A_gain_counts_up_within_a_third_of_a_second_and_a_spend_shows_at_once()
    {
        GameHost.UseCulture("en-US");
        _game.StartInView();
        _game.SetMoney(100);
        // Half a second outlasts the count, so the balance rests on 100 before the gain is timed.
        _game.Host.RunSeconds(0.5f);
        Assert.StartsWith("$100<", _game.InGame._moneyText!.Value);

        _game.Parts.Currency.AddMoney(20, EMoneyAddedAction.IN_GAME_EARNINGS);
        _game.Host.RunSeconds(0.12f);
        Assert.InRange(Balance._pShown, 100.01, 119.99);
        Assert.False(Balance._pIsPulsing);
        // Together with the 0.12 s above this makes COUNT_SECONDS + 0.02 s, just past the end of
        // the count.
        _game.Host.RunSeconds(BalanceCounter.COUNT_SECONDS - 0.1f);
        Assert.Equal(120, Balance._pShown);
        Assert.StartsWith("$120<", _game.InGame._moneyText.Value);

        _game.Parts.Currency.DeductMoney(70, EMoneyDeductedAction.AREA_UPGRADE);
        // No frame is stepped between the spend and this check, so the new balance must be there
        // when DeductMoney returns.
        Assert.Equal(50, Balance._pShown);
        Assert.StartsWith("$50<", _game.InGame._moneyText.Value);

        // A large gain also pulses the balance.
        _game.Parts.Currency.AddMoney(500, EMoneyAddedAction.IN_GAME_EARNINGS);
        _game.Host.Step();
        Assert.True(Balance._pIsPulsing);
    }

    [Fact]
    public void The_rate_line_is_blank_in_the_first_minute_then_shows_the_recent_earning_rate_per_minute()
    {
        GameHost.UseCulture("en-US");
        _game.StartInView();
        var rate = Balance._rateText!;
        _game.Host.RunSeconds(50);
        Assert.Equal("", rate.Value);

        _game.Host.RunSeconds(15);
        // The line is refreshed every few seconds: a payment since the last refresh shows at the next.
        string Shown() => "$" + Math.Round(OfflineEarnings._pInstance!._pRecentRate!.Value * 60).ToString("N0");
        // Shown is worked out again at each check because the rate moves while the station runs.
        // It scales a rate per second to a minute: 2.5 becomes $150.
        _game.Run.RunUntil(() => rate.Value.StartsWith(Shown()), 5.1f, "the rate line showing the recent rate");
        Assert.EndsWith("/min", rate.Value);
    }

    [Fact]
    public void A_purchase_pops_the_bought_model_in_and_leaves_it_at_its_size_merged_again()
    {
        _game.Start();
        var pump = _game.Parts.Pumps[1];
        var model = pump._unlockedObjs![0]!.Transform;
        // The size is noted before the purchase, as the pop changes the scale and must end on
        // exactly this value.
        var size = model.LocalScale;
        var renderers = model.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        Assert.All(renderers, r => Assert.True(r.IsStatic));
        _game.InGame.ShowAreaPanel(pump);
        // The cost is read from the panel, so the panel has to be showing this pump first. The
        // money then covers the price exactly.
        _game.SetMoney(_game.Panel._pCost);
        _game.Panel.BtnOnPurchase();
        _game.Host.Step();

        Assert.Same(model, _game.Parts.Pop._pModel);
        Assert.True(model.LocalScale.X < size.X, "it starts small");
        Assert.All(renderers, r => Assert.False(r.IsStatic));

        _game.Host.RunSeconds(1f);
        Assert.False(_game.Parts.Pop._pIsPopping);
        Assert.Equal(size, model.LocalScale);
        Assert.All(renderers, r => Assert.True(r.IsStatic));
    }
}
