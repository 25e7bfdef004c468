using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Game.Tests.Fixtures;

/// <summary>
/// The economy of a station scene: the station's own services (<see cref="StationServices.Make"/>, in the game's
/// order) on an empty site, with no areas, camera or pools, so what is left to run is the money, the saves and
/// the boot jobs, under the initialisation facade made for it.
/// </summary>
sealed class Station
{
    public StationParts Parts = null!;
    public GlobalDataManager Data => Parts.Data;
    public OnApplicationPauseManager Pause => Parts.Pause;
    public GameController Controller => Parts.Controller;
    public CurrencyController Currency => Parts.Currency;
    public InitialisationFacade Facade => Parts.Facade!;

    /// <param name="configure">Runs inside the scene build, before any creation hook.</param>
    public static Station Load(GameHost game, Action<Station>? configure = null)
    {
        var station = new Station();
        game.Load(_ =>
        {
            station.Parts = new StationParts();
            StationServices.Make(station.Parts, new StationSite());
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
