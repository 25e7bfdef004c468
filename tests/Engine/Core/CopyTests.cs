/*
 * Pins down what Instantiate copies, what it shares and what it leaves out. The constructor builds
 * a template, T with an active child C and an inactive child Off, plus an outside object E, and
 * fills a Holder with references to them in many shapes. Tests copy it and look at three things:
 * where references point, the order in which the copies wake, and where the copy is placed.
 * Recorder logs lifecycle calls and Take empties that log, so it is called before the step under
 * test to drop earlier lines.
 */
using System.Collections;
using System.Numerics;

namespace Forecourt.Engine.Tests.Core;

/// <summary>Stands for a data asset: a plain class without [Serializable], so copies share it.</summary>
public sealed class DataAssetLike
{
    public int Price = 5;
}

/// <summary>
/// The attribute makes a copy get its own instance, with the references inside it redirected as
/// well.
/// </summary>
[Serializable]
public sealed class Settings
{
    public int Speed;
    public Transform? Target;
    public List<int> Values = new();
    /// <summary>
    /// Left out of copying, so a copy shows the initial 7 and not the template's 99.
    /// </summary>
    [NonSerialized] public int Cache = 7;
}

/// <summary>
/// Has no parameterless constructor, so a copier can't rely on one. The copy must still carry Id
/// over and have Owner redirected.
/// </summary>
[Serializable]
public sealed class WithoutDefaultConstructor(int id)
{
    public int Id = id;
    public SceneObject? Owner;
}

/// <summary>
/// As a struct inside an array, it has to be copied, redirected and stored back element by element.
/// </summary>
[Serializable]
public struct Waypoint
{
    public Transform? Point;
    public float Wait;
}

/// <summary>
/// Carries fields for the different cases of copying: references inside and outside the hierarchy,
/// arrays, lists, nested data, and kinds that don't carry over, such as the dictionary, the
/// delegate and the coroutine.
/// </summary>
public sealed class Holder : Recorder
{
    public int Count;
    public string Label = "";
    public Vector3 Offset;
    public Transform? Child;
    public SceneObject? ChildObject;
    public Recorder? Sibling;
    public Holder? Self;
    public SceneObject? External;
    public Recorder? ExternalComponent;
    public Transform[] Points = [];
    public List<Transform> PointList = new();
    public SceneObject[] Objects = [];
    public List<Component> Parts = new();
    public DataAssetLike? Data;
    public Settings Settings = new();
    public WithoutDefaultConstructor? Odd;
    public Waypoint[] Path = [];
    public int[,] Grid = new int[0, 0];
    public Dictionary<string, int> Table = new();
    public Action? Callback;
    /// <summary>
    /// Both point to one list in the template, to check that a copy again has one list behind both
    /// fields and not two.
    /// </summary>
    public List<Transform>? SharedA, SharedB;
    public Coroutine? Running;
    public bool ChildWasTheCopyAtAwake;

    protected internal override void Awake()
    {
        // True only if Child already points below this very object. If Awake ran before the
        // references were redirected, Child would still be the template's and this would be false.
        ChildWasTheCopyAtAwake = Child is not null && Child.IsChildOf(Transform);
        base.Awake();
    }
}

/// <summary>Fails to construct while armed, to break a copy half-way.</summary>
public sealed class Fragile : Component
{
    /// <summary>
    /// Static, so it affects every new Fragile until it is cleared again.
    /// </summary>
    public static bool Armed;

    public Fragile()
    {
        if (Armed) throw new InvalidOperationException("armed");
    }
}

public sealed class CopyTests : EngineTest
{
    readonly Holder _holder;
    readonly Recorder _sibling, _external;
    readonly SceneObject _off;
    readonly DataAssetLike _asset = new();

    public CopyTests()
    {
        _holder = new SceneObject("T").AddComponent<Holder>();
        var t = _holder.Transform;
        _sibling = Make("C", t);
        _off = new SceneObject("Off", t);
        // Switched off before the recorder is added, so that recorder hasn't woken and its copy
        // shouldn't either.
        _off.SetActive(false);
        _off.AddComponent<Recorder>();
        _external = Make("E");

        var h = _holder;
        h.Count = 3;
        h.Label = "pump";
        h.Offset = new Vector3(1, 2, 3);
        h.Child = _sibling.Transform;
        h.ChildObject = _off;
        h.Sibling = _sibling;
        h.Self = h;
        h.External = _external.SceneObject;
        h.ExternalComponent = _external;
        // Mixes a child, an outsider and the object itself, so that the choice between redirecting
        // and sharing is tested element by element.
        h.Points = [_sibling.Transform, _external.Transform, t];
        h.PointList = [_off.Transform, _external.Transform];
        h.Objects = [_off, _external.SceneObject];
        h.Parts = [_sibling, _external, h];
        h.Data = _asset;
        h.Settings = new Settings { Speed = 4, Target = _sibling.Transform, Values = [1, 2], Cache = 99 };
        h.Odd = new WithoutDefaultConstructor(8) { Owner = _off };
        h.Path = [new Waypoint { Point = _sibling.Transform, Wait = 0.5f }, new Waypoint { Point = _external.Transform, Wait = 1 }];
        h.Grid = new[,] { { 1, 2 }, { 3, 4 } };
        h.Table["x"] = 1;
        h.Callback = () => { };
        h.SharedA = h.SharedB = [_sibling.Transform];
        // Never finishes, so there is a live coroutine at the time of copying, which the copy must
        // not claim as its own.
        h.Running = h.StartCoroutine(Forever());
        Recorder.Take();
    }

    static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    [Fact]
    public void References_into_the_copied_hierarchy_point_to_the_copies_and_others_are_shared()
    {
        var copy = EngineObject.Instantiate(_holder);
        var root = copy.SceneObject;
        // Finding the children by their old names works because only the root's name gets the
        // (Clone) ending.
        var c = root.Transform.Find("C")!;
        var off = root.Transform.Find("Off")!.SceneObject;

        Assert.Equal("T(Clone)", root.Name);
        Assert.Equal((3, "pump", new Vector3(1, 2, 3)), (copy.Count, copy.Label, copy.Offset));
        Assert.Same(c, copy.Child);
        Assert.Same(off, copy.ChildObject);
        Assert.Same(c.SceneObject.GetComponent<Recorder>(), copy.Sibling);
        Assert.Same(copy, copy.Self);
        Assert.Same(_external.SceneObject, copy.External);
        Assert.Same(_external, copy.ExternalComponent);

        Assert.NotSame(_holder.Points, copy.Points);
        Assert.Equal([c, _external.Transform, root.Transform], copy.Points);
        Assert.NotSame(_holder.PointList, copy.PointList);
        Assert.Equal([off.Transform, _external.Transform], copy.PointList);
        Assert.Equal([off, _external.SceneObject], copy.Objects);
        Assert.Equal([copy.Sibling!, _external, copy], copy.Parts);
        // One shared list must be copied once. Two equal lists would pass a check of contents but
        // break code that changes one and reads the other.
        Assert.Same(copy.SharedA, copy.SharedB);
        Assert.NotSame(_holder.SharedA, copy.SharedA);
        Assert.Equal([c], copy.SharedA!);

        Assert.Same(_asset, copy.Data);
        Assert.NotSame(_holder.Settings, copy.Settings);
        Assert.Equal((4, c), (copy.Settings.Speed, copy.Settings.Target));
        Assert.NotSame(_holder.Settings.Values, copy.Settings.Values);
        Assert.Equal([1, 2], copy.Settings.Values);
        Assert.Equal(7, copy.Settings.Cache); // not copied: the constructor's value
        Assert.NotSame(_holder.Odd, copy.Odd);
        Assert.Equal((8, off), (copy.Odd!.Id, copy.Odd.Owner));
        Assert.Equal([(c, 0.5f), (_external.Transform, 1f)], copy.Path.Select(w => (w.Point!, w.Wait)));
        Assert.NotSame(_holder.Grid, copy.Grid);
        Assert.Equal(4, copy.Grid[1, 1]);

        // The template's table holds an entry, so an empty one shows that dictionaries aren't
        // copied and keep what the field initializer made.
        Assert.Empty(copy.Table);
        Assert.Null(copy.Callback);
        Assert.Null(copy.Running);

        // The template still points at itself.
        Assert.Same(_sibling.Transform, _holder.Child);
        Assert.Same(_sibling.Transform, _holder.Path[0].Point);
        Assert.Same(_sibling.Transform, _holder.Settings.Target);
    }

    [Fact]
    public void The_copy_wakes_after_all_fields_are_set_and_its_inactive_child_waits_for_activation()
    {
        // Lets the template's own Start calls happen now. Its child and the copy's child are both
        // named C, so a late C:Start from the template would be mistaken for the copy's.
        Host.Step();
        Recorder.Take();

        var copy = EngineObject.Instantiate(_holder);
        Assert.True(copy.ChildWasTheCopyAtAwake);
        // Each object gets Awake and then OnEnable before its child's turn. Off is missing because
        // it is inactive, and Start waits for the next frame.
        Assert.Equal(["T(Clone):Awake", "T(Clone):OnEnable", "C:Awake", "C:OnEnable"], Recorder.Take());
        var off = copy.Transform.Find("Off")!.SceneObject;
        Assert.False(off.ActiveSelf);
        Assert.False(off.ActiveInHierarchy);

        Host.Step();
        Assert.Equal(["T(Clone):Start", "C:Start"], Recorder.Take().Where(l => l.EndsWith("Start") && !l.StartsWith("T:")));
        off.SetActive(true);
        Assert.Equal(["Off:Awake", "Off:OnEnable"], Recorder.Take());
    }

    [Fact]
    public void Enabled_flags_layers_and_tags_are_copied()
    {
        // The copied component must be born disabled. Enabling it first and switching it off
        // afterwards would leave an OnEnable line in the log.
        _sibling.Enabled = false;
        _sibling.SceneObject.Layer = 5;
        _sibling.SceneObject.Tag = "Nozzle";
        Recorder.Take();

        var c = EngineObject.Instantiate(_holder).Transform.Find("C")!.SceneObject;
        Assert.False(c.GetComponent<Recorder>()!.Enabled);
        Assert.Equal((5, "Nozzle"), (c.Layer, c.Tag));
        Assert.DoesNotContain("C:OnEnable", Recorder.Take());
    }

    [Fact]
    public void Copying_a_component_returns_the_matching_component_of_the_copy()
    {
        // Copying a component copies its whole object. C sits under T, but without a given parent
        // its copy becomes a root.
        var copy = EngineObject.Instantiate(_sibling);
        Assert.Equal("C(Clone)", copy.Name);
        Assert.NotSame(_sibling, copy);
        Assert.Null(copy.Transform.Parent);
    }

    public static TheoryData<bool, bool> Placements => new() { { false, false }, { true, false }, { true, true } };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_copy_takes_the_world_placement_or_under_a_parent_the_local_values(bool withParent, bool worldPositionStays)
    {
        var holder = _holder.Transform;
        holder.Position = new Vector3(0, 0, 10);
        holder.Rotation = Quat.Euler(0, 90, 0);
        // The holder's turn and scale keep local and world values apart: the child has local scale
        // 3 but world scale 2 * 3 = 6.
        holder.LocalScale = new Vector3(2);
        var template = _sibling.Transform; // a child: local and world placement differ
        template.LocalPosition = new Vector3(1, 0, 0);
        template.LocalScale = new Vector3(3);
        var parent = new SceneObject("Parent").Transform;
        parent.Position = new Vector3(5, 0, 0);

        var copy = EngineObject.Instantiate(template.SceneObject, withParent ? parent : null, worldPositionStays).Transform;
        Assert.Same(withParent ? parent : null, copy.Parent);
        // Only here are the local values kept, so the copy lands at world x = 5 + 1 = 6 beside its
        // new parent. In the other two cases it stays where the template is in the world.
        if (withParent && !worldPositionStays)
        {
            Assert.Equal((template.LocalPosition, template.LocalRotation, template.LocalScale),
                (copy.LocalPosition, copy.LocalRotation, copy.LocalScale));
        }
        else
        {
            Assert.True(Vector3.Distance(template.Position, copy.Position) < 1e-4f);
            Assert.True(Quat.Angle(template.Rotation, copy.Rotation) < 0.01f);
            Assert.True(Vector3.Distance(template.LossyScale, copy.LossyScale) < 1e-4f);
        }
    }

    [Fact]
    public void A_copy_under_a_parent_joins_the_parents_scene()
    {
        var keeper = new SceneObject("Keeper");
        SceneManager.DontDestroyOnLoad(keeper);
        var copy = EngineObject.Instantiate(_holder.SceneObject, keeper.Transform);
        // Checks the descendants too, since moving just the root to the parent's scene would leave
        // its children behind.
        Assert.All(copy.Transform.SelfAndDescendants(), t => Assert.Same(keeper.Scene, t.SceneObject.Scene));
    }

    [Fact]
    public void A_copy_that_fails_half_way_leaves_nothing_behind()
    {
        // Added while unarmed, since the template's own component must be constructed without
        // trouble. It sits on the second child, inside the hierarchy, to make the copy fail below
        // its root.
        _off.AddComponent<Fragile>();
        var scene = _holder.SceneObject.Scene;
        // A snapshot, so the later comparison isn't the live collection against itself.
        var roots = scene.RootObjects.ToArray();
        Recorder.Take();
        Fragile.Armed = true;
        try
        {
            Assert.ThrowsAny<Exception>(() => EngineObject.Instantiate(_holder));
        }
        finally
        {
            // The flag is static, so leaving it set would make later constructions fail as well.
            Fragile.Armed = false;
        }
        Assert.Equal(roots, scene.RootObjects);
        // No Awake was logged, so nothing wakes until the whole copy has been built.
        Assert.Empty(Recorder.Take());

        // The engine is still sound afterwards: the next copy wakes normally.
        EngineObject.Instantiate(_sibling);
        Assert.Equal(["C(Clone):Awake", "C(Clone):OnEnable"], Recorder.Take());
    }

    [Fact]
    public void Copying_a_destroyed_template_or_under_a_destroyed_parent_is_refused()
    {
        EngineObject.Destroy(_external.SceneObject);
        // No frame has passed since Destroy, so the refusal must go by the destroyed mark and not
        // wait for cleanup. The template is still alive here, which leaves the parent as the only
        // reason.
        var e = Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(_holder, _external.Transform));
        Assert.Equal("Can't copy 'T' under destroyed object 'E'. (Parameter 'parent')", e.Message);
        EngineObject.Destroy(_holder.SceneObject);
        e = Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(_holder));
        Assert.Equal("Can't copy destroyed object 'T'. (Parameter 'template')", e.Message);
    }
}
