using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.App;

/// <summary>The scenes the app can start in.</summary>
public static class Scenes
{
    // One line per scene: its name and its builder.
    static readonly (string Name, Action<Scene> Build)[] All =
    [
        ("Demo", DemoScene.Build),
        (BootScene.SceneName, BootScene.Build),
        (StationScene.SceneName, StationScene.Build),
        (UiCheckScenes.Fill, UiCheckScenes.BuildFill),
        (UiCheckScenes.Mask, UiCheckScenes.BuildMask),
        (UiCheckScenes.Texture, UiCheckScenes.BuildTexture),
        (UiCheckScenes.Slider, UiCheckScenes.BuildSlider),
        (WorldButtonCheck.SceneName, WorldButtonCheck.Build),
        (InputCheckScene.Name, InputCheckScene.Build),
        (FocusCheckScene.Name, FocusCheckScene.Build),
        (CameraCheckScene.Name, CameraCheckScene.Build),
    ];

    public static readonly string[] Names = All.Select(s => s.Name).ToArray();

    public static void RegisterAll()
    {
        foreach (var (name, build) in All) SceneManager.Register(name, build);
        // What DefaultSceneLoader.ClearScene loads; not a scene to start in.
        DefaultSceneLoader.RegisterEmptyScene();
    }
}
