/*
 * Fills a scene entirely from code: Build makes the camera and light, then the shapes and cars,
 * and leaves the two canvases to WorldPopup and ScreenUi. Order matters where one object is handed
 * to another: the world canvas takes the camera, and the overlay takes both cars. The class keeps
 * no state. Once Build returns, the attached components carry on by themselves, with DemoCar
 * driving and ClickCounter answering clicks.
 */
using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.App;

/// <summary>
/// The engine's visual test bench: lit low-poly shapes on the ground, two cars that brake for each other,
/// world-space and screen-space UI, and the developer overlay (F1).
/// </summary>
public static class DemoScene
{
    public static void Build(Scene scene)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.BackgroundColor = new Color(0.62f, 0.78f, 0.93f);
        cameraObject.AddComponent<OrbitCamera>();
        cameraObject.AddComponent<AudioListener>();

        var sun = new SceneObject("Sun");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.Rotation = Quat.Euler(50f, 35f, 0f);

        MeshParts.Part(null, "Ground", Primitives.UnitPlane, DemoPalette.Ground, new Vector3(0, 0, 0), new Vector3(8, 1, 8)).CastShadows = false;
        // The box is 0.04 thick and centred at 0.02, so it rests on the ground with its top just
        // above it; at the same height the two surfaces would flicker.
        MeshParts.Part(null, "Road", Primitives.UnitBox, DemoPalette.Asphalt, new Vector3(0, 0.02f, -6), new Vector3(34, 0.04f, 4)).CastShadows = false;
        MeshParts.Part(null, "Box", Primitives.UnitBox, DemoPalette.Red, new Vector3(-7, 1, 4), new Vector3(2));
        MeshParts.Part(null, "Cylinder", Primitives.UnitCylinder, DemoPalette.Blue, new Vector3(-2.5f, 1.5f, 5), new Vector3(2, 3, 2));
        MeshParts.Part(null, "Cone", Primitives.UnitCone, DemoPalette.Yellow, new Vector3(2, 1, 4), new Vector3(2));
        MeshParts.Part(null, "Sphere", Primitives.UnitSphere, DemoPalette.White, new Vector3(6, 1, 5), new Vector3(2));
        MeshParts.Part(null, "Capsule", Primitives.UnitCapsule, DemoPalette.Purple, new Vector3(10, 1.5f, 3), new Vector3(1.5f));
        MeshParts.Part(null, "Lamp", Primitives.UnitSphere, DemoPalette.Glow, new Vector3(-2.5f, 3.6f, 5), new Vector3(0.8f));

        // Both cars share a lane and face +x, the faster one 6 behind. A's sensor reaches 3.6
        // ahead of its centre and B's body 1.5 behind its own, so A starts to brake at about 5.1
        // apart.
        var carA = Car("Car A", new Vector3(-10, 0.6f, -5.2f), 1f, 5f, DemoPalette.Blue);
        var carB = Car("Car B", new Vector3(-4, 0.6f, -5.2f), 1f, 2.5f, DemoPalette.Red);

        WorldPopup(camera, new Vector3(-2.5f, 6.4f, 5f));
        ScreenUi();
        // The overlay gives each car a 24 px row from 78 down and puts its buttons at 150, so
        // three cars fit before the rows run into them.
        new SceneObject("Overlay").AddComponent<DemoOverlay>().Cars = [carA, carB];
    }

    /// <summary>A button floating above the cylinder that pops up a panel with a filling bar.</summary>
    static void WorldPopup(Camera camera, Vector3 position)
    {
        var canvasObject = new SceneObject("World Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldCamera = camera;
        canvas.RectTransform.SizeDelta = new Vector2(260, 230);
        // Scales canvas units to world units: 260 x 230 becomes about 7.3 x 6.4.
        canvasObject.Transform.LocalScale = new Vector3(0.028f);
        canvasObject.Transform.Position = position;
        canvasObject.AddComponent<FaceCamera>();

        // The panel hangs from the top edge and the button stands on the bottom one: 140 and 70 of
        // the 230 leave a gap of 20.
        var panelRt = WorldUi.Rect(canvasObject.Transform, "Panel", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(260, 140));
        WorldUi.Panel(panelRt, new Color(0.1f, 0.13f, 0.2f, 0.92f), 18f);
        WorldUi.Label(WorldUi.Rect(panelRt.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -12), new Vector2(240, 40)).Transform,
            "Filling up", 26f);
        var track = WorldUi.Rect(panelRt.Transform, "Track", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 26), new Vector2(220, 34));
        WorldUi.Panel(track, new Color(0.25f, 0.28f, 0.36f), 17f);
        // Radii are half the heights, for round ends: 17 for the track's 34, and 13 for the bar,
        // which the inset of 4 on each side leaves 26 high.
        var bar = WorldUi.Panel(WorldUi.Fill(track.Transform, "Bar", 4f), new Color(0.3f, 0.85f, 0.45f), 13f);
        bar.FillMethod = ImageFillMethod.Horizontal;

        var buttonRt = WorldUi.Rect(canvasObject.Transform, "Open", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(180, 70));
        WorldUi.RoundButton(buttonRt, new Color(0.95f, 0.55f, 0.15f), 14f, "Open", 30f);
        var popup = buttonRt.SceneObject.AddComponent<PopupPanel>();
        popup.Panel = panelRt;
        popup.Bar = bar;
    }

    /// <summary>The screen-space text with a colour tag and the button whose label counts clicks.</summary>
    static void ScreenUi()
    {
        var canvasObject = new SceneObject("Screen Canvas");
        canvasObject.AddComponent<Canvas>().SortingOrder = 10;

        // Across the top, wrapping on narrow (portrait) windows.
        var title = WorldUi.Fill(canvasObject.Transform, "Title");
        title.AnchorMin = new Vector2(0f, 1f);
        title.Pivot = new Vector2(0.5f, 1f);
        // With the width stretched, -40 means 20 px free on each side. The bar ends 12 + 72 = 84
        // px down, and DemoOverlay.OverlayTop (96) counts on that.
        title.SizeDelta = new Vector2(-40, 72);
        title.AnchoredPosition = new Vector2(0, -12);
        // Shows three ways to write a colour tag: eight hex digits, six, and the long form. Each
        // closes with </color>.
        var text = WorldUi.Label(title.Transform, "Forecourt engine bench: <#FFC83DFF>drag</color> to move, <#7FD4FF>wheel</color> to zoom, <color=#FF8A80>F1</color> for the overlay",
            24f);
        text.Alignment = TextAnchor.UpperLeft;
        text.RichText = true;
        text.Wrap = true;
        text.RectTransform.SizeDelta = new Vector2(-24, -14);
        WorldUi.Panel(title, new Color(0.05f, 0.08f, 0.14f, 0.55f), 12f).RaycastTarget = false;
        title.SceneObject.AddComponent<FitToText>().Text = text;

        // Bottom centre, 260 x 64, its centre 80 px above the bottom edge.
        var buttonRt = WorldUi.Rect(canvasObject.Transform, "Counter", new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(260, 64));
        var (_, label) = WorldUi.RoundButton(buttonRt, new Color(0.16f, 0.5f, 0.9f), 14f, "Click me", 28f);
        // ClickCounter looks for the Button on its own object in Awake, so RoundButton comes
        // first. The AudioSource may follow, as it is looked up at each click.
        buttonRt.SceneObject.AddComponent<ClickCounter>().Label = label;
        var click = buttonRt.SceneObject.AddComponent<AudioSource>();
        click.Clip = DemoSounds.Click;
        click.OutputAudioMixerGroup = DemoSounds.Effects;
    }

    static DemoCar Car(string name, Vector3 position, float direction, float speed, Material body)
    {
        var car = new SceneObject(name);
        car.Transform.Position = position;
        // DemoCar turns the object only at a turn point, so the first heading must be set here to
        // match Direction.
        car.Transform.Rotation = Quat.LookRotation(new Vector3(direction, 0, 0));
        var c = car.AddComponent<DemoCar>();
        c.Direction = direction;
        c.TopSpeed = speed;
        var bodyObj = MeshParts.Part(car.Transform, "Body", Primitives.UnitBox, body, Vector3.Zero, new Vector3(1.6f, 0.8f, 3f)).SceneObject;
        MeshParts.Part(car.Transform, "Cabin", Primitives.UnitBox, DemoPalette.White, new Vector3(0, 0.65f, -0.2f), new Vector3(1.4f, 0.5f, 1.6f));
        bodyObj.AddComponent<BoxCollider>();
        var sensor = new SceneObject("Sensor", car.Transform);
        // The trigger is 2 long, so it spans 1.6 to 3.6 ahead of the centre. The car's own body
        // ends at 1.5, which keeps the sensor from touching it.
        sensor.Transform.LocalPosition = new Vector3(0, 0, 2.6f);
        var trigger = sensor.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(1.2f, 1f, 2f);
        sensor.AddComponent<DemoSensor>().Car = c;
        return c;
    }
}
