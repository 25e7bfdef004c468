using Forecourt.Engine;
using Forecourt.Game.Tests.Fixtures;
using GameDefines;

namespace Forecourt.Game.Tests.Simulation;

/// <summary>
/// The real station scene on the headless host at 1/60 s frames (or others asked for), with a data folder of its
/// own. Saved levels and replaced data files go in before <see cref="Load"/>, as they would be on the player's device.
/// </summary>
sealed class StationRun(float frameTime = StationRun.Frame) : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly GameHost Game = new(frameTime: frameTime);
    public StationParts Parts = null!;

    public HeadlessHost Host => Game.Host;
    public LogCapture Log => Game.Log;
    public GameController Controller => Parts.Controller;

    /// <summary>Cars come clean (0) or dirty (100) as asked, with the shipped start money and tables.</summary>
    public StationRun WithDirtyCarChance(float percent)
    {
        TestAssets.Use(Game, ("GameData", $$"""{ "_startMoney": 50, "_carWashProbability": {{percent}}, "_offlineEarningsFactor": 0.5, "_offlineEarningsMaxHours": 8, "_starEarningsDivisor": 5600, "_starRewardShare": 0.1 }"""));
        return this;
    }

    /// <summary>Opens on an empty road with no car parked, for a test that places or follows its own cars from the start.</summary>
    public StationRun WithEmptyOpening()
    {
        _emptyOpening = true;
        return this;
    }

    bool _emptyOpening;

    /// <summary>The station just built, to open as asked; for a fixture that builds it through another scene.</summary>
    public StationParts Opened(StationParts parts)
    {
        if (_emptyOpening) (parts.Controller.StartTrafficReach, parts.Controller.ParkCarOnFreshStart) = (0f, false);
        return parts;
    }

    /// <summary>Saves levels as a earlier run would have: pumps, tills and washes by index.</summary>
    public StationRun WithSavedLevels(int[]? pumps = null, int[]? tills = null, int[]? washes = null)
    {
        Save(GlobalDefines.SK_PUMP_AREA_LEVEL, pumps);
        Save(GlobalDefines.SK_PAY_AREA_LEVEL, tills);
        Save(GlobalDefines.SK_CARWASH_AREA_LEVEL, washes);
        PlayerPrefs.Save();
        return this;
    }

    static void Save(string prefix, int[]? levels)
    {
        if (levels is null) return;
        for (int i = 0; i < levels.Length; i++) PlayerPrefs.SetInt(prefix + i, levels[i]);
    }

    /// <param name="configure">Runs inside the scene build, after the station is laid out and before any creation hook.</param>
    public StationRun Load(StationLayout? layout = null, Action<StationParts>? configure = null)
    {
        Game.Load(_ =>
        {
            Parts = Opened(StationScene.Build(layout ?? StationLayout.Standard));
            configure?.Invoke(Parts);
        }, StationScene.SceneName);
        return this;
    }

    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>Runs until the condition holds; fails the test with <paramref name="what"/> when it does not within the time.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds, string what)
    {
        if (!Host.RunUntil(condition, (int)(maxSeconds / frameTime))) Assert.Fail($"Within {maxSeconds} s of play: {what} did not happen.");
    }

    /// <summary>The cars and customers out of their pools now.</summary>
    public IEnumerable<Car> Cars => Parts.Pools.Transform.FindDeep("CAR") is { } holder ? ActiveIn<Car>(holder) : [];
    public IEnumerable<Character> Customers => Parts.Pools.Transform.FindDeep("CHARACTER") is { } holder ? ActiveIn<Character>(holder) : [];

    static IEnumerable<T> ActiveIn<T>(Transform holder) where T : Component =>
        holder.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject.GetComponent<T>()!).Where(c => c is not null).ToList();

    public double Money => Parts.Currency._pMoney;

    public static double[] PayRewards => GlobalDataManager._pUpgradeData!._pPayRewardLevels!;
    public static double[] WashRewards => GlobalDataManager._pUpgradeData!._pCarWashRewardLevels!;

    public void Dispose() => Game.Dispose();
}
