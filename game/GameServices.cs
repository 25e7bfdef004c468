using Forecourt.Engine;
using KeltraEngine;

/// <summary>
/// The game's services: every class of the game with static state, one entry each, after the framework's; and the
/// game's simulation step (<see cref="Time.SimulationStep"/>), set again after every engine reset.
/// <see cref="Install"/> once at start-up, before the first scene (it installs the framework's first): the app
/// does, and so does every test fixture before it creates its host. From then on each engine reset resets them,
/// last to first.
/// </summary>
public static class GameServices
{
    // A reset runs last to first: the save's listeners and the money go first, then the loaded data, the
    // simulation, input and the pools, and the path-finder last.
    static readonly EngineServices.Service[] _game =
    [
        new("Simulation step",          static () => { }) { Install = static () => Time.SimulationStep = StationScene.SimulationStep },
        new("Path request manager",     AmbitPathfinding.PathRequestManager.ResetInstance),
        new("Pathfinding",              AmbitPathfinding.Pathfinding.ResetInstance),
        new("Keyed pools",              ObjectPoolProject.ResetStatics),
        new("Coroutine host",           CorountineHelper.ResetStatics),
        new("Keyboard play",            KeyboardPlay.ResetStatics),
        new("Input controller",         InputController.ResetStatics),
        new("Station events",           StationEvents.ResetStatics),
        new("Station stats",            StationStats.ResetStatics),
        new("Cars out",                 Car.ResetStatics),
        new("Game controller",          GameController.ResetStatics),
        new("Data manager",             GlobalDataManager.ResetStatics),
        new("Welcome back",             ScreenWelcomeBack.ResetStatics),
        new("Station records",          StationRecords.ResetStatics),
        new("Franchise",                Franchise.ResetStatics),
        new("Offline earnings",         OfflineEarnings.ResetStatics),
        new("Money",                    CurrencyController.ResetStatics),
        new("Save store",               SaveManager.ResetStatics),
        new("Pause manager",            OnApplicationPauseManager.ResetStatics),
    ];

    /// <summary>The game's services, in list order.</summary>
    public static IReadOnlyList<EngineServices.Service> All => _game;

    public static void Install()
    {
        FrameworkServices.Install();
        foreach (var service in _game) EngineServices.Register(service);
    }
}
