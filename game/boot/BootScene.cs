using System.Numerics;
using Forecourt.Engine;
using KeltraEngine;

/// <summary>
/// The scene the game starts in: the screen facade on the UI canvas with the back button, and the boot jobs
/// under the initialisation facade (both survive scene changes): the screen loader, which makes the game's
/// other screens from their templates behind the loading cover (placed below the facade, shown from the first
/// frame), and the fidelity facade, which decides the
/// quality level the game runs at. When those jobs have finished the
/// station is loaded in its place; its own boot jobs (the pools, the money) join the same facade, and once they
/// have finished the in-game screen is shown.
/// </summary>
public static class BootScene
{
    public const string SceneName = "Boot";

    /// <summary>The UI is laid out for this screen and scaled to the window, halfway between fitting its width and its height.</summary>
    static readonly Vector2 ReferenceResolution = new(1280, 720);
    const float MatchWidthOrHeight = 0.5f;

    /// <summary>The frame rate the game asks for, and the quality level it runs at on a device rated low (a software renderer always is).</summary>
    public const int TargetFrameRate = 60;
    public const string LowFidelityQuality = "Medium";

    public static void Build(Scene scene)
    {
        GameScreens.RegisterTemplates();

        var facadeObject = new SceneObject("ScreenFacade");
        var facade = facadeObject.AddComponent<ScreenFacade>();
        facadeObject.AddComponent<BackButtonHandler>();
        var canvasObject = new SceneObject("UI Canvas", facadeObject.Transform);
        var canvas = canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.MatchWidthOrHeight = MatchWidthOrHeight;
        facade._uguiMainCanvas = canvas;

        // The loading cover is placed below the facade now, so the facade registers it in its first frame and the
        // station start shows it in that frame: the first frame drawn is the cover, never a black window while the
        // other screens load behind it, one a frame.
        var coverTemplate = GameScreens.Template(GameScreens.LoadingTemplate);
        var cover = EngineObject.Instantiate(coverTemplate, canvasObject.Transform);
        cover.SceneObject.Name = coverTemplate.SceneObject.Name;
        cover.SceneObject.SetActive(false);

        var boot = new SceneObject("InitialisationFacade");
        boot.AddComponent<InitialisationFacade>()._orderByNumberPrefix = true;
        Fidelity(boot.Transform);
        var loader = new SceneObject("1 Screens", boot.Transform).AddComponent<ScreenLoader>();
        loader.screensToLoad =
        [
            new(GameScreens.Template(GameScreens.InGameTemplate)), new(GameScreens.Template(GameScreens.SettingsTemplate)),
            new(GameScreens.Template(GameScreens.WelcomeBackTemplate)), new(GameScreens.Template(GameScreens.FranchiseTemplate)),
            new(GameScreens.Template(GameScreens.StatsTemplate)),
        ];

        // The clips are made after the loading cover shows (it takes a moment); the sound facade waits for them.
        GameSounds.CreateFacade(loaderName: "2 Sound clips");
        new SceneObject("Station start").AddComponent<StationStart>();
    }

    /// <summary>
    /// The fidelity facade and its boot job: it rates the device once and, rated low, runs the game at
    /// <see cref="LowFidelityQuality"/> (a level given on the command line holds over it) and has the
    /// low-fidelity components adapt what they sit on.
    /// </summary>
    public static FidelityFacade Fidelity(Transform bootJobs)
    {
        var facade = new SceneObject("FidelityFacade").AddComponent<FidelityFacade>();
        facade._targetFrameRate = TargetFrameRate;
        facade._lowFidelityQuality = LowFidelityQuality;
        facade._isForceLowFidelity = Device.Graphics.IsSoftwareRenderer;
        new SceneObject("Fidelity", bootJobs).AddComponent<InitialisationProxy>()._targetScript = facade;
        return facade;
    }
}
