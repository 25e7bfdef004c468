using Forecourt.Engine;
using KeltraEngine;

/// <summary>
/// The game's services, added to the engine's one service list after the framework's. The app calls
/// <see cref="Register"/> once at start-up, before the first frame, and so does the game's test assembly. A
/// game class with static state (a single instance, a listener list) adds its reset here.
/// </summary>
public static class GameServices
{
    public static void Register()
    {
        FrameworkServices.Register();
        EngineServices.Register(new EngineServices.Service("AmbitPathfinding.Pathfinding", AmbitPathfinding.Pathfinding.ResetInstance));
        EngineServices.Register(new EngineServices.Service("AmbitPathfinding.PathRequestManager", AmbitPathfinding.PathRequestManager.ResetInstance));
    }
}
