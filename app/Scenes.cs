using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.App;

/// <summary>The scenes the app can start in.</summary>
public static class Scenes
{
    public static readonly string[] Names = ["Demo", UiCheckScenes.Fill, UiCheckScenes.Mask, UiCheckScenes.Texture, UiCheckScenes.Slider, WorldButtonCheck.SceneName];

    public static void RegisterAll()
    {
        SceneManager.Register("Demo", DemoScene.Build);
        SceneManager.Register(UiCheckScenes.Fill, UiCheckScenes.BuildFill);
        SceneManager.Register(UiCheckScenes.Mask, UiCheckScenes.BuildMask);
        SceneManager.Register(UiCheckScenes.Texture, UiCheckScenes.BuildTexture);
        SceneManager.Register(UiCheckScenes.Slider, UiCheckScenes.BuildSlider);
        SceneManager.Register(WorldButtonCheck.SceneName, WorldButtonCheck.Build);
        // What DefaultSceneLoader.ClearScene loads; not a scene to start in.
        DefaultSceneLoader.RegisterEmptyScene();
    }
}
