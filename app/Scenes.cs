using Forecourt.Engine;

namespace Forecourt.App;

/// <summary>The scenes the app can start in.</summary>
public static class Scenes
{
    public static readonly string[] Names = ["Demo"];

    public static void RegisterAll() => SceneManager.Register("Demo", DemoScene.Build);
}
