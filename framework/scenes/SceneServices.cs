using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>The statics of scene loading and the one way back to their start state; see <see cref="NetServices"/>.</summary>
public static class SceneServices
{
    public const string SERVICE_NAME = "KeltraEngine.Scenes";

    public static void Register() => EngineServices.Register(SERVICE_NAME, static () => { }, Reset);

    public static void Reset()
    {
        SceneLoader.ResetStatics();
        DefaultSceneLoader.ResetStatics();
    }
}
