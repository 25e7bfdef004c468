/*
 * Checks how transforms place, orient, order and find scene objects, against expected values
 * worked out by hand. Node builds the objects, and TurnedParent supplies a parent whose position,
 * rotation and scale all differ from identity, so that a conversion step left out changes the
 * result. Near compares vectors within a tolerance, while sibling orders, versions and kept local
 * values are compared exactly.
 */
using System.Numerics;

namespace Forecourt.Engine.Tests.Core;

public sealed class TransformTests : EngineTest
{
    const float Tol = 1e-4f;

    /// <summary>
    /// The comparison is strict, so a NaN distance fails as well, because NaN is not less than any
    /// number.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = Tol) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    static Transform Node(string name, Transform? parent = null) =>
        (parent is null ? new SceneObject(name) : new SceneObject(name, parent)).Transform;

    /// <summary>A parent at (1,2,3), turned 90 degrees about y, scaled 2.</summary>
    static Transform TurnedParent()
    {
        // Under this parent a local point is doubled, then its z turns into world x and its x into
        // world -z, and last (1,2,3) is added.
        var p = Node("P");
        p.Position = new Vector3(1, 2, 3);
        p.Rotation = Quat.Euler(0, 90, 0);
        p.LocalScale = new Vector3(2);
        return p;
    }

    [Fact]
    public void The_axes_follow_x_right_y_up_z_forward_and_a_positive_turn_swings_forward_toward_x()
    {
        var t = Node("T");
        Near(Vector3.UnitZ, t.Forward);
        Near(Vector3.UnitX, t.Right);
        Near(Vector3.UnitY, t.Up);
        t.Rotation = Quat.Euler(0, 90, 0);
        Near(Vector3.UnitX, t.Forward);
        Near(-Vector3.UnitZ, t.Right);
        t.Rotation = Quat.Euler(-90, 0, 0);
        Near(Vector3.UnitY, t.Forward); // pitching up by a negative x turn, as the convention has it
    }

    [Fact]
    public void World_and_local_placement_convert_through_the_parent()
    {
        var p = TurnedParent();
        var c = Node("C", p);
        // (1,0,0) doubles to (2,0,0), turns to (0,0,-2) and lands at (1,2,1) once the parent's
        // position is added.
        c.LocalPosition = new Vector3(1, 0, 0);
        Near(new Vector3(1, 2, 1), c.Position);
        Assert.Equal(new Vector3(2), c.LossyScale);
        Near(Vector3.UnitX, c.Forward);

        // Setting a world position runs the steps backwards: (1,2,7) less (1,2,3) is (0,0,4),
        // which turns back to (-4,0,0) and halves to (-2,0,0).
        c.Position = new Vector3(1, 2, 7);
        Near(new Vector3(-2, 0, 0), c.LocalPosition);
        // For the world rotation to be identity, the local one has to undo the parent's turn, and
        // a turn of -90 degrees about y takes z to -x.
        c.Rotation = Quaternion.Identity;
        Near(-Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, c.LocalRotation));
        Near(new Vector3(1, 2, 7), Vector3.Transform(Vector3.Zero, c.LocalToWorldMatrix));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_either_the_world_placement_or_the_local_values(bool worldPositionStays)
    {
        var p = TurnedParent();
        var c = Node("C");
        c.Position = new Vector3(5, 0, 0);
        c.Rotation = Quat.Euler(0, 45, 0);
        c.LocalScale = new Vector3(4);
        // Both snapshots are taken while c has no parent, when its world and local values agree.
        // SetParent then has to keep one set and let the other change.
        var world = (c.Position, c.Forward, c.LossyScale);
        var local = (c.LocalPosition, c.LocalRotation, c.LocalScale);

        c.SetParent(p, worldPositionStays);
        Assert.Same(p, c.Parent);
        Assert.Equal(0, c.SiblingIndex);
        Assert.DoesNotContain(c.SceneObject, c.SceneObject.Scene.RootObjects);
        if (worldPositionStays)
        {
            // Keeping the world scale of 4 under a parent scaled 2 means that the local scale has
            // to become 2.
            Near(world.Position, c.Position);
            Near(world.Forward, c.Forward);
            Near(world.LossyScale, c.LossyScale);
        }
        else
        {
            // The local values must come through untouched, hence the exact comparison. The object
            // moves in the world instead: local (5,0,0) now stands for (1,2,-7).
            Assert.Equal(local, (c.LocalPosition, c.LocalRotation, c.LocalScale));
            Near(p.TransformPoint(local.LocalPosition), c.Position);
        }

        c.SetParent(null, worldPositionStays);
        Assert.Contains(c.SceneObject, c.SceneObject.Scene.RootObjects);
    }

    [Fact]
    public void A_transform_cannot_become_a_child_of_its_own_descendant()
    {
        var a = Node("A");
        var b = Node("B", a);
        // Either call would close a loop in the parent chain, and a walk up to the root would then
        // never end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
    }

    public static TheoryData<Vector3, Vector3> LookAtCases => new()
    {
        { new Vector3(5, 0, 0), Vector3.UnitY },
        { new Vector3(3, 4, -2), Vector3.UnitY },
        { new Vector3(0, 0, -1), Vector3.UnitX },
        { new Vector3(0, 9, 0), Vector3.UnitY }, // straight along the up vector
    };

    [Theory]
    [MemberData(nameof(LookAtCases))]
    public void Look_at_points_forward_at_the_target_with_up_as_close_to_the_given_up_as_it_can_be(Vector3 target, Vector3 up)
    {
        var t = Node("T", TurnedParent());
        // The position is set in world space, so the goal is simply the direction of the target.
        // The parent is still turned, and LookAt must allow for that to get the world direction
        // right.
        t.Position = new Vector3(0, 0, 0);
        var goal = Vector3.Normalize(target - t.Position);
        t.LookAt(target, up);
        Near(goal, t.Forward);
        Assert.True(MathF.Abs(Vector3.Dot(t.Up, t.Forward)) < Tol);
        Near(Vector3.Cross(t.Up, t.Forward), t.Right);
        // Taking away the part of up that lies along goal leaves the closest up at right angles to
        // it. For target (0,9,0) with up y nothing is left, so there the up axis is only checked
        // to be perpendicular to forward.
        var upInPlane = up - Vector3.Dot(up, goal) * goal;
        if (upInPlane.Length() > 1e-3f) Near(Vector3.Normalize(upInPlane), t.Up);
    }

    [Fact]
    public void Points_directions_and_vectors_transform_both_ways()
    {
        var p = TurnedParent();
        var c = Node("C", p);
        c.LocalPosition = new Vector3(0, 1, 0);
        var local = new Vector3(1, 2, 3);

        var world = c.TransformPoint(local);
        // The offset of c gives (1,3,3), the parent's scale (2,6,6), its turn (6,6,-2) and its
        // position (7,8,1).
        Near(new Vector3(1 + 6, 2 + 2 + 4, 3 - 2), world);
        Near(local, c.InverseTransformPoint(world));

        var dir = c.TransformDirection(Vector3.UnitZ);
        Near(Vector3.UnitX, dir); // rotation only: no scale, no move
        Near(Vector3.UnitZ, c.InverseTransformDirection(dir));
        // A vector takes the scale as well as the rotation, but still no move, so its length
        // doubles.
        Near(new Vector3(2, 0, 0), c.TransformVector(Vector3.UnitZ));
    }

    [Fact]
    public void Cached_world_matrix_follows_changes_above_and_the_version_rises()
    {
        var a = Node("A");
        var b = Node("B", a);
        var c = Node("C", b);
        c.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(0, 0, 1), c.Position);
        // The world position has just been read, so a matrix cached by that read would be stale
        // after the change to a, two levels up.
        long version = c.Version;

        a.Position = new Vector3(10, 0, 0);
        Assert.True(c.Version > version);
        Near(new Vector3(10, 0, 1), c.Position);

        version = c.Version;
        b.LocalRotation = Quat.Euler(0, 90, 0);
        b.LocalRotation = Quat.Euler(0, 180, 0); // a second change before anything reads the matrix
        // Two changes must raise the version by at least 2, though nothing read the matrix between
        // them. Skipping the second change because the matrix is already out of date would fail
        // here.
        Assert.True(c.Version > version + 1);
        Near(new Vector3(10, 0, -1), c.Position);
        Near(new Vector3(10, 0, -1), Vector3.Transform(Vector3.Zero, c.LocalToWorldMatrix));
        Near(Vector3.Zero, Vector3.Transform(c.Position, c.WorldToLocalMatrix));

        // A new sibling and a renamed ancestor move nothing, so neither may raise the version.
        version = c.Version;
        Node("Sibling", b);
        a.SceneObject.Name = "renamed";
        Assert.Equal(version, c.Version);
    }

    [Fact]
    public void Sibling_index_reads_and_writes_the_order_of_children_and_of_scene_roots()
    {
        var p = Node("P");
        var kids = new[] { "a", "b", "c", "d" }.Select(n => Node(n, p)).ToArray();
        string Order() => string.Concat(p.Children.Select(t => t.Name));

        (Action act, string expected)[] table =
        [
            (() => kids[3].SiblingIndex = 0, "dabc"),
            (() => kids[3].SetAsLastSibling(), "abcd"),
            (() => kids[2].SetAsFirstSibling(), "cabd"),
            (() => kids[0].SiblingIndex = 99, "cbda"),
            (() => kids[0].SiblingIndex = -5, "acbd"),
            (() => kids[1].SetParent(null), "acd"),
        ];
        // The rows build on each other, each starting from the order the last one left. An index
        // out of range is clamped: 99 puts a last, and -5 puts it first. Checking every child's
        // index after each row catches one left stale by a move.
        foreach (var (act, expected) in table)
        {
            act();
            Assert.Equal(expected, Order());
            for (int i = 0; i < p.ChildCount; i++) Assert.Equal(i, p.GetChild(i).SiblingIndex);
        }

        // The roots are fetched before the move and read after it, so this list has to reflect the
        // new order.
        var roots = p.SceneObject.Scene.RootObjects;
        kids[1].SiblingIndex = 0;
        Assert.Same(kids[1].SceneObject, roots[0]);
        Assert.Equal(0, kids[1].SiblingIndex);
    }

    [Fact]
    public void Descendants_enumerate_depth_first_with_children_in_sibling_order()
    {
        var a = Node("A");
        var b = Node("B", a);
        Node("D", b);
        Node("E", b);
        var c = Node("C", a);
        Node("F", c);
        var g = Node("G", c);
        // G is created after F and then moved ahead of it, so a walk in creation order would give
        // the wrong string.
        g.SiblingIndex = 0;

        Assert.Equal("ABDECGF", string.Concat(a.SelfAndDescendants().Select(t => t.Name)));
        Assert.Equal("BDECGF", string.Concat(a.Descendants().Select(t => t.Name)));
        var into = new List<Transform>();
        a.CollectDescendants(into);
        Assert.Equal("BDECGF", string.Concat(into.Select(t => t.Name)));
        into.Clear();
        a.CollectDescendants(into, includeSelf: true);
        Assert.Equal("ABDECGF", string.Concat(into.Select(t => t.Name)));
    }

    [Fact]
    public void Find_looks_among_direct_children_by_name_path_or_depth()
    {
        var a = Node("A");
        var panel = Node("Panel", a);
        var button = Node("Button", panel);
        Node("Button", a);

        Assert.Same(panel, a.Find("Panel"));
        Assert.NotSame(button, a.Find("Button"));
        Assert.Null(a.Find("Missing"));
        Assert.Same(button, a.FindPath("Panel/Button"));
        Assert.Null(a.FindPath("Panel/Missing"));
        // The nested button wins over the direct child of the same name because Panel comes first
        // and is searched to its full depth. A breadth-first search would return the other one.
        Assert.Same(button, a.FindDeep("Button"));
        Assert.True(button.IsChildOf(a));
        Assert.Same(a, button.Root);
    }

    public static TheoryData<Vector3> EulerAngles => new()
    {
        new Vector3(0, 0, 0), new Vector3(0, 90, 0), new Vector3(30, 45, 60), new Vector3(10, 200, 350),
        new Vector3(300, 10, 20), new Vector3(0, 0, 180),
    };

    [Theory]
    [MemberData(nameof(EulerAngles))]
    public void Euler_angles_read_back_as_the_same_rotation(Vector3 degrees)
    {
        var q = Quat.Euler(degrees);
        var back = Quat.ToEuler(q);
        // Different angles can describe one rotation, such as 300 and -60 degrees about x, so the
        // rotations are compared and not the numbers.
        Assert.True(Quat.Angle(q, Quat.Euler(back)) < 0.01f, $"{degrees} read back as {back}");
        var t = Node("T");
        t.EulerAngles = degrees;
        Assert.True(Quat.Angle(q, t.Rotation) < 0.01f);
    }
}
