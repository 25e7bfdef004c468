namespace KeltraEngine;

/// <summary>
/// The statics of downloads, web queues and form scrambling, and the one way back to their start state.
/// <see cref="FrameworkServices.Reset"/> calls <see cref="Reset"/>, so an engine reset puts them back too.
/// The shared HTTP client is left alone: it holds no game state, only a connection pool.
/// </summary>
public static class NetServices
{
    public static void Reset()
    {
        BasicEncryption.ResetStatics();
        InternetCheckFacade.ResetStatics();
    }
}
