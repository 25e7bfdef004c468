using System.Numerics;
using Forecourt.Engine;

/// <summary>
/// A small check scene for the world buttons: one pump on a patch of forecourt, an orange "UPGRADE" button
/// floating over it at the centre of the view, and a progress popup above the button that the button opens
/// and closes. Drag to pan, turn the wheel to zoom. What happens is reported on standard output ("check: ..."),
/// so a window test can drive it with an input script.
/// </summary>
public static class WorldButtonCheck
{
    public const string SceneName = "UiCheckWorldButtons";

    /// <summary>The button's centre is on the camera's centre ray, this high above the ground.</summary>
    const float ButtonHeight = 3.2f;

    static readonly Vector3 CameraOffset = new(0, 12, -11);
    const float CameraPitch = 45f;
    const float CameraFov = 45f;

    static readonly Material Grass = new("Grass", new Color(0.42f, 0.64f, 0.35f));
    static readonly Material Concrete = new("Concrete", new Color(0.78f, 0.78f, 0.76f));
    static readonly Material Asphalt = new("Asphalt", new Color(0.27f, 0.28f, 0.31f));
    static readonly Material PumpRed = new("Pump red", new Color(0.85f, 0.2f, 0.17f));
    static readonly Material PumpWhite = new("Pump white", new Color(0.95f, 0.95f, 0.93f));
    static readonly Material Screen = new("Pump screen", new Color(0.2f, 0.75f, 0.95f)) { Emissive = new Color(0.1f, 0.3f, 0.4f) };


    public static void Build(Scene scene)
    {
        var rig = new SceneObject("Camera Rig").Transform;
        var cameraObject = new SceneObject("Main Camera", rig) { Tag = Camera.MainCameraTag };
        cameraObject.Transform.LocalPosition = CameraOffset;
        cameraObject.Transform.LocalRotation = Quat.Euler(CameraPitch, 0, 0);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = CameraFov;
        camera.BackgroundColor = new Color(0.62f, 0.78f, 0.93f);

        var sun = new SceneObject("Sun");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.Rotation = Quat.Euler(50f, -30f, 0f);

        var input = new SceneObject("Input").AddComponent<InputController>();
        input._cameraRig = rig;
        input._cameraMinX = input._cameraMinZ = -10f;
        input._cameraMaxX = input._cameraMaxZ = 10f;

        // The point on the centre ray at the button's height; the pump stands right under it.
        float along = (CameraOffset.Y - ButtonHeight) / MathF.Sin(CameraPitch * Mathf.Deg2Rad);
        var buttonAt = new Vector3(0, ButtonHeight, CameraOffset.Z + along * MathF.Cos(CameraPitch * Mathf.Deg2Rad));
        Forecourt(new Vector3(buttonAt.X, 0, buttonAt.Z));

        var canvas = WorldCanvas(buttonAt, cameraObject.Transform);
        var upgrade = UpgradeButton(canvas.Transform);
        var popup = ProgressPopup(canvas.Transform);
        var reporter = canvas.SceneObject.AddComponent<WorldButtonCheckReporter>();
        reporter._upgrade = upgrade;
        reporter._popup = popup;
        reporter._input = input;
        reporter._camera = camera;
    }

    static void Forecourt(Vector3 pump)
    {
        MeshParts.Part(null, "Grass", Primitives.UnitPlane, Grass, Vector3.Zero, new Vector3(6, 1, 6));
        MeshParts.Part(null, "Road", Primitives.UnitBox, Asphalt, new Vector3(0, 0.02f, pump.Z + 5), new Vector3(60, 0.04f, 5));
        MeshParts.Part(null, "Island", Primitives.UnitBox, Concrete, pump + new Vector3(0, 0.1f, 0), new Vector3(4, 0.2f, 1.8f));
        MeshParts.Part(null, "Pump", Primitives.UnitBox, PumpRed, pump + new Vector3(0, 1.1f, 0), new Vector3(1.1f, 1.8f, 0.7f));
        MeshParts.Part(null, "Pump top", Primitives.UnitBox, PumpWhite, pump + new Vector3(0, 2.1f, 0), new Vector3(1.2f, 0.25f, 0.8f));
        MeshParts.Part(null, "Pump screen", Primitives.UnitBox, Screen, pump + new Vector3(0, 1.45f, -0.36f), new Vector3(0.7f, 0.4f, 0.02f));
    }

    /// <summary>300 x 300 canvas units at 0.012 world units each, kept turned to the camera.</summary>
    static Canvas WorldCanvas(Vector3 at, Transform camera)
    {
        var o = new SceneObject("World Canvas");
        o.Transform.Position = at;
        o.Transform.Rotation = camera.Rotation;
        o.AddComponent<LookAtCamera>()._cameraTrans = camera;
        o.Transform.LocalScale = new Vector3(0.012f);
        var canvas = o.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = new Vector2(300, 300);
        o.AddComponent<WorldSpaceUI>()._canvas = canvas;
        return canvas;
    }

    /// <summary>220 x 70 at the canvas centre.</summary>
    static UpgradeTappable UpgradeButton(Transform canvas)
    {
        var rt = WorldUi.Rect(canvas, "Upgrade", WorldUi.Centre, WorldUi.Centre, Vector2.Zero, new Vector2(220, 70));
        WorldUi.Panel(rt, UiPalette.Orange, 16f);
        var button = rt.SceneObject.AddComponent<Button>();
        WorldUi.Label(rt.Transform, "UPGRADE", 34f);
        var tappable = rt.SceneObject.AddComponent<UpgradeTappable>();
        button.OnClick.AddPersistentListener(tappable.BtnOnPressed);
        return tappable;
    }

    /// <summary>260 x 100, its bottom edge 50 units above the canvas centre; it grows from there.</summary>
    static Popup ProgressPopup(Transform canvas) =>
        WorldUi.ProgressPopup(canvas.SceneObject.GetComponent<Canvas>()!, 50, new Vector2(260, 100), "Filling up", 28f, Color.White);
}
