using Forecourt.Engine;

namespace Forecourt.App;

/// <summary>
/// Plays as a simple player would, for balancing and long runs: between frames, whenever the balance covers the
/// cheapest purchase on offer (ties go to the first area in the station's order: pumps, tills, car washes), it
/// opens the area panel on that area and presses its buy button, so every purchase takes the panel's own checks,
/// deduction and save. It can also pause and resume the game every so many simulated seconds, as a player who
/// minimises the window. It notes when the second pump, every area and every top level were first reached.
/// </summary>
public sealed class Autoplay(float? pauseEvery, TextWriter output)
{
    double _nextPause = pauseEvery ?? double.PositiveInfinity;

    /// <summary>Simulated seconds since the run started; null until it happened.</summary>
    public double? SecondPumpAt { get; private set; }
    public double? AllBoughtAt { get; private set; }
    public double? AllTopLevelAt { get; private set; }

    public int Purchases { get; private set; }

    public void BeforeFrame()
    {
        if (pauseEvery is { } every && Time.Elapsed >= _nextPause)
        {
            FrameLoop.SendApplicationPause(true);
            FrameLoop.SendApplicationPause(false);
            _nextPause += every;
        }
        if (GameController._pInstance is not { } controller || CurrencyController._pInstance is not { } currency) return;
        if (ScreenInGame._pInstance is { _pIsShowing: true, _areaPanel: { } panel } screen) TryBuy(controller, currency, screen, panel);
        Observe(controller);
    }

    void TryBuy(GameController controller, CurrencyController currency, ScreenInGame screen, AreaPanel panel)
    {
        AreaBase? cheapest = null;
        double price = double.PositiveInfinity;
        Cheapest(controller._areaPumps, ref cheapest, ref price);
        Cheapest(controller._areaPays, ref cheapest, ref price);
        Cheapest(controller._areaCarWashes, ref cheapest, ref price);
        if (cheapest is null || price > currency._pMoney) return;

        int level = cheapest._pLevel;
        screen.ShowAreaPanel(cheapest);
        panel.BtnOnPurchase();
        screen.HideAreaPanel();
        if (cheapest._pLevel == level) return;
        Purchases++;
        output.WriteLine(FormattableString.Invariant($"forecourt: autoplay bought {cheapest.Name} level {cheapest._pLevel} for {price} at {Time.Elapsed:F1} s, balance {currency._pMoney}"));
    }

    static void Cheapest(AreaBase?[]? areas, ref AreaBase? cheapest, ref double price)
    {
        if (areas is null || GlobalDataManager._pUpgradeData is not { } data) return;
        foreach (var area in areas)
        {
            if (area is null || GlobalDataManager.IsAreaMaxLevel(area)) continue;
            double cost = data.GetAreaUpgradeCost(area._pType, area._pLevel + 1);
            if (cost < 0 || cost >= price) continue;
            cheapest = area;
            price = cost;
        }
    }

    void Observe(GameController controller)
    {
        double now = Time.Elapsed;
        if (SecondPumpAt is null && Count(controller._areaPumps, static a => !a._pIsLocked) >= 2) SecondPumpAt = now;
        if (AllBoughtAt is null && All(controller, static a => !a._pIsLocked)) AllBoughtAt = now;
        if (AllTopLevelAt is null && All(controller, GlobalDataManager.IsAreaMaxLevel)) AllTopLevelAt = now;
    }

    static bool All(GameController controller, Func<AreaBase, bool> holds) =>
        Count(controller._areaPumps, holds) == Length(controller._areaPumps)
        && Count(controller._areaPays, holds) == Length(controller._areaPays)
        && Count(controller._areaCarWashes, holds) == Length(controller._areaCarWashes);

    static int Count(AreaBase?[]? areas, Func<AreaBase, bool> holds)
    {
        int n = 0;
        if (areas is null) return 0;
        foreach (var area in areas)
            if (area is not null && holds(area)) n++;
        return n;
    }

    static int Length(AreaBase?[]? areas) => Count(areas, static _ => true);
}
