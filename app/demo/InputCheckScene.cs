using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.App;

/// <summary>
/// A check scene for driving the app from outside (the window tests use xdotool): it says on standard output
/// every press and where, every F1 going down, every UI button click, each change of screen size, the frame
/// rate once a second, pause, resume and quit. It shows a red sphere in the middle of a black screen and a green button in the top-left
/// corner, so a screenshot tells whether the view and the UI follow the window.
/// </summary>
public static class InputCheckScene
{
    public const string Name = "InputCheck";

    /// <summary>The button's size, from the window's top-left corner.</summary>
    public static readonly Vector2 ButtonSize = new(160, 90);

    public static void Build(Scene scene)
    {
        var cameraObject = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Color.Black;
        camera.FieldOfView = 40f;
        cameraObject.Transform.Position = new Vector3(0, 0, -10);

        var sun = new SceneObject("Sun").AddComponent<DirectionalLight>();
        sun.Transform.Rotation = Quat.Euler(20f, 10f, 0f);
        var sphere = new SceneObject("Sphere").AddComponent<MeshRenderer>();
        sphere.Mesh = Primitives.UnitSphere;
        sphere.Material = new Material("Check red", new Color(1, 0, 0));
        sphere.Transform.LocalScale = new Vector3(3);

        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var rt = WorldUi.Rect(canvas.Transform, "Corner button", new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, ButtonSize);
        WorldUi.Panel(rt, new Color(0, 1, 0), 0f);
        rt.SceneObject.AddComponent<Button>().OnClick.AddListener(() => Console.WriteLine("check: button clicked"));

        new SceneObject("Echo").AddComponent<InputEcho>();
    }

    sealed class InputEcho : Component
    {
        int _presses, _f1, _frames;
        float _rateSince;
        (int, int) _size;

        protected override void Start() => Console.WriteLine($"check: ready {Screen.Width}x{Screen.Height}");

        protected override void Update()
        {
            if (Input.PointerPressed)
            {
                var p = Screen.FlipY(Input.PointerPosition);
                Console.WriteLine($"check: press {++_presses} at {p.X:F0} {p.Y:F0}");
            }
            if (Input.GetKeyDown(Key.F1)) Console.WriteLine($"check: F1 {++_f1}");
            // Frames per second of real time, once a second: tells a focused window from one that saves power.
            _frames++;
            if (Time.RealtimeSinceStartup - _rateSince >= 1f)
            {
                Console.WriteLine($"check: rate {_frames / (Time.RealtimeSinceStartup - _rateSince):F0}");
                _frames = 0;
                _rateSince = Time.RealtimeSinceStartup;
            }
            if (_size != (Screen.Width, Screen.Height))
            {
                _size = (Screen.Width, Screen.Height);
                Console.WriteLine($"check: screen {Screen.Width}x{Screen.Height}");
            }
        }

        protected override void OnApplicationPause(bool paused) => Console.WriteLine(paused ? "check: paused" : "check: resumed");

        protected override void OnApplicationQuit() => Console.WriteLine("check: quit");
    }
}
