using Forecourt.Engine;

namespace Forecourt.App;

/// <summary>
/// Plays as a simple player would, for balancing and long runs: between frames, whenever the balance covers the
/// cheapest purchase on offer (ties go to the first area in the station's order: pumps, tills, car washes), it
/// opens the area panel on that area and presses its buy button, so every purchase takes the panel's own checks,
/// deduction and save. It can also pause and resume the game every so many simulated seconds, as a player who
/// minimises the window. It notes when the second pump, every area and every top level were first reached.
/// </summary>
/// <remarks>
/// It franchises as a simple player would, through the franchise panel's own buttons: the first sale as soon as
/// every area is at its top level, later ones when a sale would at least double the stars owned; and notes when
/// each run of the station started, had every area bought and every area at its top level.
/// </remarks>
public sealed class Autoplay(float? pauseEvery, TextWriter output)
{
    double _nextPause = pauseEvery ?? double.PositiveInfinity;

    /// <summary>Simulated seconds since the run started; null until it happened.</summary>
    public double? SecondPumpAt { get; private set; }
    public double? AllBoughtAt { get; private set; }
    public double? AllTopLevelAt { get; private set; }

    public int Purchases { get; private set; }

    /// <summary>One run of the station: from the start or a sale to the next sale.</summary>
    public sealed class Run(double startedAt)
    {
        public double StartedAt { get; } = startedAt;
        public double? AllBoughtAt { get; set; }
        public double? AllTopLevelAt { get; set; }
    }

    readonly List<Run> _runs = [new Run(0)];

    /// <summary>Every run so far, the first from the start; the last is under way.</summary>
    public IReadOnlyList<Run> Runs => _runs;

    public void BeforeFrame()
    {
        if (pauseEvery is { } every && Time.Elapsed >= _nextPause)
        {
            FrameLoop.SendApplicationPause(true);
            FrameLoop.SendApplicationPause(false);
            _nextPause += every;
        }
        if (GameController._pInstance is not { } controller || CurrencyController._pInstance is not { } currency) return;
        NoteSale();
        Observe(controller);
        if (ScreenFranchise._pInstance is { _pIsShowing: true } franchisePanel)
        {
            // Pressed again each frame (the question takes its press a moment after it is asked), on the panel it opened.
            if (_isSelling) franchisePanel.BtnOnSell();
            return;
        }
        _isSelling = false;
        if (ScreenInGame._pInstance is not { _pIsShowing: true, _areaPanel: { } panel } screen) return;
        if (WantsToSell(controller))
        {
            ScreenFranchise.Open();
            _isSelling = true;
            return;
        }
        TryBuy(controller, currency, screen, panel);
    }

    /// <summary>The first sale once every area is at its top level; later ones when a sale at least doubles the stars.</summary>
    static bool WantsToSell(GameController controller)
    {
        if (Franchise._pInstance is not { _pStarsForSale: > 0 and var gain } franchise) return false;
        return franchise._pStars == 0 ? controller.IsEveryArea(GlobalDataManager.IsAreaMaxLevel) : gain >= franchise._pStars;
    }

    /// <summary>A sale counted since the last frame starts the next run (the count survives the station's reload).</summary>
    void NoteSale()
    {
        if (Franchise._pInstance is not { } franchise) return;
        _franchises ??= franchise._pFranchises;
        if (franchise._pFranchises <= _franchises) return;
        _franchises = franchise._pFranchises;
        output.WriteLine(FormattableString.Invariant($"forecourt: autoplay franchised the station at {Time.Elapsed:F1} s, {franchise._pStars} stars in all, {franchise._pLifetimeEarnings} earned in all"));
        _runs.Add(new Run(Time.Elapsed));
    }

    int? _franchises;
    bool _isSelling;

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
        if (AllBoughtAt is null && controller._pIsEveryAreaBought) AllBoughtAt = now;
        if (AllTopLevelAt is null && controller.IsEveryArea(GlobalDataManager.IsAreaMaxLevel)) AllTopLevelAt = now;
        var run = _runs[^1];
        run.AllBoughtAt ??= controller._pIsEveryAreaBought ? now : null;
        run.AllTopLevelAt ??= controller.IsEveryArea(GlobalDataManager.IsAreaMaxLevel) ? now : null;
    }

    static int Count(AreaBase?[]? areas, Func<AreaBase, bool> holds)
    {
        int n = 0;
        if (areas is null) return 0;
        foreach (var area in areas)
            if (area is not null && holds(area)) n++;
        return n;
    }
}
