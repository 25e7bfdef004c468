using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// The statics of downloads, web queues and form scrambling, and the one way back to their start state.
/// Start-up adds them to the engine's service list with <see cref="Register"/>, so an engine reset puts them
/// back too. The shared HTTP client is left alone: it holds no game state, only a connection pool.
/// </summary>
public static class NetServices
{
    public const string SERVICE_NAME = "KeltraEngine.Net";

    public static void Register() => EngineServices.Register(SERVICE_NAME, static () => { }, Reset);

    public static void Reset()
    {
        BasicEncryption.ResetStatics();
    }
}
