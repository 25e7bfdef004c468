/*
 * Builds the colliders used by the physics tests and records the trigger callbacks they cause.
 * Make creates a new object per call, places it and adds one configured collider; Sensor adds a
 * TriggerProbe beside a trigger box, and the engine then calls that probe during a step. The
 * helpers do not step, so a host must exist before them and the test decides when frames run.
 */
using System.Numerics;

namespace Forecourt.Engine.Tests.Physics;

/// <summary>Records what a trigger's object hears, with the frame it heard it in.</summary>
sealed class TriggerProbe : Component
{
    /// <summary>
    /// Grows until a test clears it. Stay is true for an OnTriggerStay call and false for an
    /// OnTriggerExit, in the order they were heard.
    /// </summary>
    public readonly List<(int Frame, bool Stay, Collider Other)> Heard = new();

    /// <summary>
    /// Counts callbacks, not distinct contacts, so a contact heard in three frames counts three
    /// times.
    /// </summary>
    public int StaysWith(Collider other) => Heard.Count(h => h.Stay && h.Other == other);
    public int ExitsWith(Collider other) => Heard.Count(h => !h.Stay && h.Other == other);

    protected internal override void OnTriggerStay(Collider other) => Heard.Add((Time.FrameCount, true, other));
    protected internal override void OnTriggerExit(Collider other) => Heard.Add((Time.FrameCount, false, other));
}

static class Make
{
    public static BoxCollider Box(string name, Vector3 position, Vector3? size = null, bool trigger = false, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        // No size means a unit cube, which reaches 0.5 from its centre on each axis.
        box.Size = size ?? Vector3.One;
        box.IsTrigger = trigger;
        return box;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, bool trigger = false, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var s = obj.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = trigger;
        return s;
    }

    public static CapsuleCollider Capsule(string name, Vector3 position, float radius, float height, int direction, bool trigger = false)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var c = obj.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        // The axis the capsule lies along: 0 is x and 1 is y. The collider throws on a value such
        // as 3.
        c.Direction = direction;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>A trigger box with a probe on its object.</summary>
    public static (BoxCollider Trigger, TriggerProbe Probe) Sensor(string name, Vector3 position, Vector3? size = null, int layer = 0)
    {
        var box = Box(name, position, size, trigger: true, layer: layer);
        // The probe has to sit on the same object as the trigger, since it records what that
        // object hears.
        return (box, box.SceneObject.AddComponent<TriggerProbe>());
    }
}
