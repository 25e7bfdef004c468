using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Game.Tests.Fixtures;

/// <summary>
/// The economy of a station scene: the data manager first (so a first start finds the start money), the pause
/// manager, the game controller and the currency controller, the last driven by a proxy under an
/// initialisation facade.
/// </summary>
sealed class Station
{
    public GlobalDataManager Data = null!;
    public OnApplicationPauseManager Pause = null!;
    public GameController Controller = null!;
    public CurrencyController Currency = null!;
    public InitialisationFacade Facade = null!;

    /// <param name="configure">Runs inside the scene build, before any creation hook.</param>
    public static Station Load(GameHost game, Action<Station>? configure = null)
    {
        var station = new Station();
        game.Load(_ =>
        {
            station.Data = new SceneObject("Data").AddComponent<GlobalDataManager>();
            station.Pause = new SceneObject("Pause").AddComponent<OnApplicationPauseManager>();
            station.Controller = new SceneObject("GameController").AddComponent<GameController>();
            station.Currency = new SceneObject("Currency").AddComponent<CurrencyController>();
            station.Facade = new SceneObject("Boot").AddComponent<InitialisationFacade>();
            var proxy = new SceneObject("Currency boot", station.Facade.Transform).AddComponent<InitialisationProxy>();
            proxy._targetScript = station.Currency;
            configure?.Invoke(station);
        });
        return station;
    }

    /// <summary>Starts noting balances told to listeners (subscribe before the load to see the first one too).</summary>
    public static List<double> Listen()
    {
        var told = new List<double>();
        CurrencyController._OnMoneyValueChanged += told.Add;
        return told;
    }
}
