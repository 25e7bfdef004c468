/*
 * Runs scenes in a headless host and checks what a trigger's probe hears: a stay for a frame with
 * overlap, and an exit once the contact ends. A test builds colliders, steps the host, changes
 * something between steps and then reads the probe's Heard list, which keeps growing until it is
 * cleared. The counts asserted are therefore totals since the start of the test, not per step.
 * Changes made between steps show up at the next step, so frame numbers in the assertions follow
 * from the number of steps run.
 */
using System.Numerics;

namespace Forecourt.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Far enough from the origin to end an overlap with the shapes placed there.
    /// </summary>
    static readonly Vector3 Far = new(100, 0, 0);

    [Fact]
    public void Stay_comes_every_frame_of_the_overlap_and_exit_once_after_it()
    {
        using var host = new HeadlessHost();
        var (_, probe) = Make.Sensor("sensor", Vector3.Zero);
        var other = Make.Box("other", new Vector3(0.8f, 0, 0));

        host.RunFrames(3);
        Assert.Equal(new[] { 1, 2, 3 }, probe.Heard.Where(h => h.Stay && h.Other == other).Select(h => h.Frame));

        // Frames 1 to 3 overlapped, so the exit belongs to frame 4, and frames 5 and 6 must add
        // nothing.
        other.Transform.Position = Far;
        host.RunFrames(3);
        Assert.Equal(3, probe.StaysWith(other));
        var exit = Assert.Single(probe.Heard, h => !h.Stay);
        Assert.Equal((4, other), (exit.Frame, exit.Other));

        // Coming back is an ordinary stay again: frame 7 brings the total from 3 to 4.
        other.Transform.Position = Vector3.Zero;
        host.Step();
        Assert.Equal(4, probe.StaysWith(other));
    }

    public static TheoryData<string> WaysToStopTakingPart => new()
    {
        "deactivate object", "deactivate parent", "disable collider", "destroy object", "destroy collider", "destroy immediately",
    };

    /// <summary>
    /// The names are shared by two theories. A new name needs its own case here, because one
    /// without a match changes nothing and the test would go on with the collider still taking
    /// part.
    /// </summary>
    static void StopTakingPart(Collider c, string how)
    {
        switch (how)
        {
            case "deactivate object": c.SceneObject.SetActive(false); break;
            // Needs a collider with a parent, which is why the theory about the trigger itself
            // leaves this way out.
            case "deactivate parent": c.Transform.Parent!.SceneObject.SetActive(false); break;
            case "disable collider": c.Enabled = false; break;
            case "destroy object": EngineObject.Destroy(c.SceneObject); break;
            case "destroy collider": EngineObject.Destroy(c); break;
            case "destroy immediately": EngineObject.DestroyImmediate(c.SceneObject); break;
        }
    }

    /// <summary>
    /// Whatever the way out, the result is the same: stays in frames 1 and 2, one exit in frame 3,
    /// and silence in frames 4 and 5.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaysToStopTakingPart))]
    public void A_collider_that_stops_taking_part_inside_a_trigger_leaves_it(string how)
    {
        using var host = new HeadlessHost();
        var (_, probe) = Make.Sensor("sensor", Vector3.Zero);
        var parent = new SceneObject("parent");
        var other = Make.Box("other", new Vector3(0, 0, 0.5f));
        other.Transform.SetParent(parent.Transform, true);
        host.RunFrames(2);

        StopTakingPart(other, how);
        host.RunFrames(3);

        Assert.Equal(2, probe.StaysWith(other));
        Assert.Equal(1, probe.ExitsWith(other));
        Assert.Equal(3, probe.Heard.Single(h => !h.Stay).Frame);
    }

    /// <summary>
    /// Destroy is called in the Update of frame 2, yet that frame still reports a stay. The exit
    /// follows in frame 3 and still carries the collider, although it is no longer alive by then,
    /// so a handler has to expect a dead Other.
    /// </summary>
    [Fact]
    public void A_collider_destroyed_during_an_update_leaves_the_trigger_on_the_next_frame()
    {
        using var host = new HeadlessHost();
        var (_, probe) = Make.Sensor("sensor", Vector3.Zero);
        var other = Make.Box("other", Vector3.Zero);
        other.SceneObject.AddComponent<DestroyOnFrame>().Frame = 2;

        host.RunFrames(4);

        Assert.Equal(new[] { (1, true), (2, true), (3, false) }, probe.Heard.Select(h => (h.Frame, h.Stay)));
        Assert.False(EngineObject.Alive(probe.Heard[^1].Other));
    }

    sealed class DestroyOnFrame : Component
    {
        public int Frame;
        protected internal override void Update()
        {
            if (Time.FrameCount == Frame) Destroy(SceneObject);
        }
    }

    /// <summary>
    /// Here the sensor goes away, not its visitor. The probe still hears one exit when its object
    /// is inactive or has lost its collider, but none when the object itself was destroyed, since
    /// the probe went with it.
    /// </summary>
    [Theory]
    [InlineData("deactivate object", 1)]
    [InlineData("disable collider", 1)]
    [InlineData("destroy collider", 1)]
    [InlineData("destroy object", 0)]
    public void A_trigger_that_stops_taking_part_tells_its_own_live_components_once(string how, int exits)
    {
        using var host = new HeadlessHost();
        var (sensor, probe) = Make.Sensor("sensor", Vector3.Zero);
        var other = Make.Box("other", Vector3.Zero);
        host.RunFrames(2);

        StopTakingPart(sensor, how);
        host.RunFrames(3);

        Assert.Equal(2, probe.StaysWith(other));
        Assert.Equal(exits, probe.ExitsWith(other));
    }

    /// <summary>
    /// Contacts are judged by the state found at a step, not by the switching in between. Off and
    /// on again before the next step therefore counts as an unbroken overlap: two stays and no
    /// exit.
    /// </summary>
    [Fact]
    public void A_trigger_switched_off_and_on_between_frames_while_still_overlapping_keeps_its_contact()
    {
        using var host = new HeadlessHost();
        var (sensor, probe) = Make.Sensor("sensor", Vector3.Zero);
        var other = Make.Box("other", Vector3.Zero);
        host.Step();
        sensor.SceneObject.SetActive(false);
        sensor.SceneObject.SetActive(true);
        host.Step();
        Assert.Equal(2, probe.StaysWith(other));
        Assert.Equal(0, probe.ExitsWith(other));
    }

    /// <summary>
    /// Two overlapping triggers each hear the other, two plain boxes hear nothing, and a trigger
    /// ignores a collider on its own object.
    /// </summary>
    [Fact]
    public void Which_pairs_report()
    {
        using var host = new HeadlessHost();
        var (a, probeA) = Make.Sensor("a", Vector3.Zero);
        var (b, probeB) = Make.Sensor("b", new Vector3(0.9f, 0, 0));
        var plain1 = Make.Box("plain1", new Vector3(0, 0, 10));
        var plain1Probe = plain1.SceneObject.AddComponent<TriggerProbe>();
        Make.Box("plain2", new Vector3(0, 0, 10.5f));
        // Kept small so that b, 0.9 away, does not touch it and hear a second contact.
        var sameObject = a.SceneObject.AddComponent<SphereCollider>();
        sameObject.Radius = 0.1f; // inside a only

        host.Step();

        Assert.Equal(new[] { (true, (Collider)b) }, probeA.Heard.Select(h => (h.Stay, h.Other)));
        Assert.Equal(new[] { (true, (Collider)a) }, probeB.Heard.Select(h => (h.Stay, h.Other)));
        Assert.Empty(plain1Probe.Heard);
        Assert.Equal(0, probeA.StaysWith(sameObject));

        // A side that stops being a trigger stops hearing: that is its exit; the other side carries on.
        b.IsTrigger = false;
        host.Step();
        Assert.Equal(2, probeA.StaysWith(b));
        Assert.Equal(new[] { (true, (Collider)a), (false, a) }, probeB.Heard.Select(h => (h.Stay, h.Other)));
    }

    /// <summary>
    /// A listener that sets a flag on a stay and clears it on an exit would end the frame with the
    /// flag cleared if the exit came last, despite the contact that remains.
    /// </summary>
    [Fact]
    public void Exits_come_before_stays_so_a_sensor_with_one_contact_left_ends_the_frame_sensing()
    {
        using var host = new HeadlessHost();
        var (_, probe) = Make.Sensor("sensor", Vector3.Zero);
        var stays = Make.Box("stays", Vector3.Zero);
        var leaves = Make.Box("leaves", Vector3.Zero);
        host.Step();
        leaves.Transform.Position = Far;
        // Drops the stays of the first frame, so the list shows the order within the second frame
        // alone.
        probe.Heard.Clear();
        host.Step();
        Assert.Equal(new[] { (false, (Collider)leaves), (true, stays) }, probe.Heard.Select(h => (h.Stay, h.Other)));
    }

    [Fact]
    public void Ignored_layer_pairs_do_not_report_until_restored_and_a_new_host_forgets_the_setting()
    {
        using (var host = new HeadlessHost())
        {
            var (_, probe) = Make.Sensor("sensor", Vector3.Zero, layer: 3);
            var sameLayer = Make.Box("same", Vector3.Zero, layer: 3);
            var otherLayer = Make.Box("other", Vector3.Zero, layer: 5);
            // The full name is needed: inside this namespace, plain Physics means the test
            // namespace. The pair is set as (3, 5) and read as (5, 3) because order must not
            // matter.
            Forecourt.Engine.Physics.IgnoreLayerCollision(3, 5);
            Assert.True(Forecourt.Engine.Physics.GetIgnoreLayerCollision(5, 3));

            host.Step();
            Assert.Equal(1, probe.StaysWith(sameLayer));
            Assert.Equal(0, probe.StaysWith(otherLayer));

            Forecourt.Engine.Physics.IgnoreLayerCollision(5, 3, false);
            host.Step();
            Assert.Equal(1, probe.StaysWith(otherLayer));

            // Ignoring a pair in the middle of a contact ends it with an exit, as moving away
            // would.
            Forecourt.Engine.Physics.IgnoreLayerCollision(3, 5);
            host.Step();
            Assert.Equal(1, probe.ExitsWith(otherLayer));
        }
        // The first host must be gone before this one starts; the setting is static and would
        // otherwise leak into later tests.
        using (new HeadlessHost())
            Assert.False(Forecourt.Engine.Physics.GetIgnoreLayerCollision(3, 5));
    }

    [Theory]
    // Two cubes whose nearest edges cross: along A's z edge and B's y edge. Turned as a whole so that no world
    // axis and no face separates them; only the axis across both edges does.
    [InlineData(1.45f, false)]
    [InlineData(1.38f, true)]
    public void Rotated_boxes_overlap_only_where_their_shapes_do(float gap, bool overlap)
    {
        using var host = new HeadlessHost();
        var turn = Quat.Euler(20, 30, 40);
        var (a, probe) = Make.Sensor("a", Vector3.Zero);
        // Concatenate applies its first rotation first: the 45 degrees bring an edge to face the
        // other cube, then the common turn follows. With cubes of side 1 the half diagonals add up
        // to 1.414, so a gap of 1.45 separates them and 1.38 does not.
        a.Transform.Rotation = Quaternion.Concatenate(Quat.Euler(0, 0, 45), turn);
        var b = Make.Box("b", Vector3.Transform(new Vector3(gap, 0, 0), turn));
        b.Transform.Rotation = Quaternion.Concatenate(Quat.Euler(0, 45, 0), turn);

        host.Step();

        // Shows that the bounds meet in both cases, so the missing stay at 1.45 must come from the
        // exact shape test.
        Assert.True(a.Bounds.Intersects(b.Bounds));
        Assert.Equal(overlap ? 1 : 0, probe.StaysWith(b));
    }

    [Fact]
    public void A_trigger_follows_its_parents_scale_and_rotation()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        parent.Transform.LocalScale = new Vector3(1, 1, 6);
        parent.Transform.Rotation = Quat.Euler(0, 90, 0); // the long side now runs along x
        var (sensor, probe) = Make.Sensor("sensor", Vector3.Zero);
        sensor.Transform.SetParent(parent.Transform, false);
        // Scaled by 6, a side of 1 reaches 3 from the centre, so a sphere at 2.9 is inside along
        // the long axis and well outside along the others.
        var alongX = Make.Sphere("x", new Vector3(2.9f, 0, 0), 0.05f);
        var alongZ = Make.Sphere("z", new Vector3(0, 0, 2.9f), 0.05f);

        host.Step();
        Assert.Equal(1, probe.StaysWith(alongX));
        Assert.Equal(0, probe.StaysWith(alongZ));

        // The parent alone turns; the sensor's own transform is not touched, yet its contacts must
        // swap.
        parent.Transform.Rotation = Quaternion.Identity;
        host.Step();
        Assert.Equal(1, probe.ExitsWith(alongX));
        Assert.Equal(1, probe.StaysWith(alongZ));
    }
}
