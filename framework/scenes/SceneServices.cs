namespace KeltraEngine;

/// <summary>The statics of scene loading and the one way back to their start state; see <see cref="NetServices"/>.</summary>
public static class SceneServices
{
    public static void Reset()
    {
        SceneLoader.ResetStatics();
        DefaultSceneLoader.ResetStatics();
    }
}
