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

        var sun = new SceneObject("Sun");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.Rotation = Quat.Euler(50f, 35f, 0f);

        Shape("Ground", Primitives.UnitPlane, DemoPalette.Ground, new Vector3(0, 0, 0), new Vector3(8, 1, 8)).CastShadows = false;
        Shape("Road", Primitives.UnitBox, DemoPalette.Asphalt, new Vector3(0, 0.02f, -6), new Vector3(34, 0.04f, 4)).CastShadows = false;
        Shape("Box", Primitives.UnitBox, DemoPalette.Red, new Vector3(-7, 1, 4), new Vector3(2));
        Shape("Cylinder", Primitives.UnitCylinder, DemoPalette.Blue, new Vector3(-2.5f, 1.5f, 5), new Vector3(2, 3, 2));
        Shape("Cone", Primitives.UnitCone, DemoPalette.Yellow, new Vector3(2, 1, 4), new Vector3(2));
        Shape("Sphere", Primitives.UnitSphere, DemoPalette.White, new Vector3(6, 1, 5), new Vector3(2));
        Shape("Capsule", Primitives.UnitCapsule, DemoPalette.Purple, new Vector3(10, 1.5f, 3), new Vector3(1.5f));
        Shape("Lamp", Primitives.UnitSphere, DemoPalette.Glow, new Vector3(-2.5f, 3.6f, 5), new Vector3(0.8f));

        Car("Car A", new Vector3(-10, 0.6f, -5.2f), 1f, 5f, DemoPalette.Blue);
        Car("Car B", new Vector3(-4, 0.6f, -5.2f), 1f, 2.5f, DemoPalette.Red);
    }

    static MeshRenderer Shape(string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    static DemoCar Car(string name, Vector3 position, float direction, float speed, Material body)
    {
        var car = new SceneObject(name);
        car.Transform.Position = position;
        car.Transform.Rotation = Quat.LookRotation(new Vector3(direction, 0, 0));
        var c = car.AddComponent<DemoCar>();
        c.Direction = direction;
        c.TopSpeed = speed;
        var bodyObj = new SceneObject("Body", car.Transform);
        bodyObj.Transform.LocalScale = new Vector3(1.6f, 0.8f, 3f);
        var r = bodyObj.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.UnitBox;
        r.Material = body;
        var cabin = new SceneObject("Cabin", car.Transform);
        cabin.Transform.LocalPosition = new Vector3(0, 0.65f, -0.2f);
        cabin.Transform.LocalScale = new Vector3(1.4f, 0.5f, 1.6f);
        var cr = cabin.AddComponent<MeshRenderer>();
        cr.Mesh = Primitives.UnitBox;
        cr.Material = DemoPalette.White;
        bodyObj.AddComponent<BoxCollider>();
        var sensor = new SceneObject("Sensor", car.Transform);
        sensor.Transform.LocalPosition = new Vector3(0, 0, 2.6f);
        var trigger = sensor.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(1.2f, 1f, 2f);
        sensor.AddComponent<DemoSensor>().Car = c;
        return c;
    }
}
