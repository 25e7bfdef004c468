using Forecourt.Engine;

/// <summary>
/// The statics of the game's input and pool classes, listed in one place with their way back to the start
/// state. Registered once at start-up (the tests register it before their first host), so every engine
/// reset brings them back too.
/// </summary>
public static class GameUiServices
{
    public const string Name = "Game.UI";

    public static void Register() => EngineServices.Register(Name, static () => { }, Reset);

    static void Reset()
    {
        InputController.ResetStatics();
        CorountineHelper.ResetStatics();
    }
}
