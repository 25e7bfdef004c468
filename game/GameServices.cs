using Forecourt.Engine;
using KeltraEngine;

/// <summary>
/// The game's static state (the registered controllers and the offline earnings, the cars out, the loaded data assets, the save store's key list,
/// the pause and resume lists, the input controller and keyboard play, the coroutine host, the keyed pools and the path-finder's instances) and its way back to the start state,
/// and the game's simulation step (<see cref="Time.SimulationStep"/>), set again after every engine reset. <see cref="Install"/> once at start-up,
/// before the first scene (it installs the framework too): the app does, and so does every test fixture before
/// it creates its host. From then on each engine reset resets the game's statics.
/// </summary>
public static class GameServices
{
    public const string ServiceName = "Forecourt.Game";

    public static void Install()
    {
        FrameworkServices.Install();
        EngineServices.Register(ServiceName, static () => Time.SimulationStep = StationScene.SimulationStep, Reset);
    }

    public static void Reset()
    {
        OnApplicationPauseManager.ResetStatics();
        SaveManager.ResetStatics();
        CurrencyController.ResetStatics();
        OfflineEarnings.ResetStatics();
        Franchise.ResetStatics();
        StationRecords.ResetStatics();
        ScreenWelcomeBack.ResetStatics();
        GlobalDataManager.ResetStatics();
        GameController.ResetStatics();
        Car.ResetStatics();
        StationStats.ResetStatics();
        StationEvents.ResetStatics();
        InputController.ResetStatics();
        KeyboardPlay.ResetStatics();
        CorountineHelper.ResetStatics();
        ObjectPoolProject.ResetStatics();
        AmbitPathfinding.Pathfinding.ResetInstance();
        AmbitPathfinding.PathRequestManager.ResetInstance();
    }
}
