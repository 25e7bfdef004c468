using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.Game.Tests.UI;

/// <summary>
/// The player's view on the headless host: a camera rig on the ground at the origin carrying the main camera
/// (18 up, 14 back, looking down at 52 degrees), an input controller on it, and a scripted mouse and fingers.
/// Points are screen pixels of a 1280 x 720 screen; frames are 1/60 s unless given.
/// </summary>
sealed class StationView : IDisposable
{
    public static readonly Vector2 Centre = new(640, 360);

    public StationView(Action<InputController>? setUp = null, float frameTime = 1f / 60f)
    {
        Host = NewHost(seed: 7, frameTime);
        Screen.SetSize(1280, 720);
        Input.Source = Fingers;
        Rig = new SceneObject("Camera Rig").Transform;
        var cameraObject = new SceneObject("Main Camera", Rig) { Tag = Camera.MainCameraTag };
        cameraObject.Transform.LocalPosition = new Vector3(0, 18, -14);
        cameraObject.Transform.LocalRotation = Quat.Euler(52, 0, 0);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.FieldOfView = 40f;
        Controller = Make<InputController>("Input", c =>
        {
            c._cameraRig = Rig;
            setUp?.Invoke(c);
        });
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public ScriptedInputSource Fingers { get; } = new();
    public Transform Rig { get; }
    public Camera Camera { get; }
    public InputController Controller { get; }

    /// <summary>A fresh engine (at 1/60 s frames unless given), with the game's statics back at their start too.</summary>
    public static HeadlessHost NewHost(int seed = 0, float frameTime = 1f / 60f)
    {
        GameServices.Install();
        return new HeadlessHost(frameTime, seed);
    }

    /// <summary>A component set up before its creation hook runs, as a scene's designer would have it.</summary>
    public static T Make<T>(string name, Action<T> setUp, Transform? parent = null) where T : Component, new()
    {
        var obj = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        obj.SetActive(false);
        var c = obj.AddComponent<T>();
        setUp(c);
        obj.SetActive(true);
        return c;
    }

    public void Down(Vector2 p)
    {
        Fingers.PointerDown(p);
        Host.Step();
    }

    public void MoveTo(Vector2 p)
    {
        Fingers.PointerPosition = p;
        Host.Step();
    }

    public void Up(Vector2? p = null)
    {
        Fingers.PointerUp(p);
        Host.Step();
    }

    /// <summary>Moves a held pointer in equal steps, one a frame.</summary>
    public void DragTo(Vector2 to, int frames)
    {
        var from = Fingers.PointerPosition;
        for (int i = 1; i <= frames; i++) MoveTo(Vector2.Lerp(from, to, i / (float)frames));
    }

    /// <summary>The ground point under a screen point, as the camera sees it now.</summary>
    public Vector3 GroundUnder(Vector2 screenPoint) => Controller.MouseToGroundPlane(screenPoint);

    public Vector2 ScreenPointOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// A world-space canvas facing the camera at <paramref name="at"/> with one 120 x 60 button (2.4 x 1.2 world
    /// units) carrying <typeparamref name="T"/>, whose click is bound to <paramref name="bind"/>.
    /// </summary>
    public T WorldButton<T>(Vector3 at, Func<T, Action> bind) where T : Component, new()
    {
        var canvasObject = new SceneObject("World Canvas");
        canvasObject.SetActive(false); // woken once wired, as a built scene is
        canvasObject.Transform.Position = at;
        canvasObject.Transform.Rotation = Camera.Transform.Rotation;
        canvasObject.Transform.LocalScale = new Vector3(0.02f);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = new Vector2(120, 60);
        canvasObject.AddComponent<WorldSpaceUI>()._canvas = canvas;
        var buttonObject = new SceneObject("Button", canvasObject.Transform);
        var rect = buttonObject.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        buttonObject.AddComponent<Image>();
        var button = buttonObject.AddComponent<Button>();
        var tappable = buttonObject.AddComponent<T>();
        button.OnClick.AddPersistentListener(bind(tappable));
        canvasObject.SetActive(true);
        return tappable;
    }

    public void Dispose() => Host.Dispose();
}
