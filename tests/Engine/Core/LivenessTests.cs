/*
 * Pins down when a destroyed engine object stops counting as alive, when it leaves its scene, and
 * how component look-ups walk the object tree. Destroy takes effect for look-ups at once, but
 * hooks and removal wait for the end of the frame, so the tests assert both before and after
 * Host.Step(). Hook order is read from the journal shared by the recorders; Recorder.Take()
 * empties it, so an assertion on it covers what happened since the last Take(). LookupTests builds
 * one fixed tree in its constructor and then just queries it.
 */
namespace Forecourt.Engine.Tests.Core;

public sealed class LivenessTests : EngineTest
{
    [Fact]
    public void Alive_is_false_for_null_and_true_for_live_objects()
    {
        var rec = Make("A");
        Assert.False(EngineObject.Alive(null));
        Assert.True(EngineObject.Alive(rec));
        Assert.True(EngineObject.Alive(rec.SceneObject));
    }

    [Fact]
    public void A_destroyed_object_counts_as_absent_at_once_and_leaves_the_scene_at_frame_end()
    {
        var parent = new SceneObject("P");
        var rec = Make("A", parent.Transform);
        var grandchild = Make("G", rec.Transform);
        var scene = parent.Scene;

        EngineObject.Destroy(parent);
        foreach (EngineObject o in new EngineObject[] { parent, rec.SceneObject, rec, grandchild })
            Assert.False(EngineObject.Alive(o), o.ToString());
        Assert.False(parent.ActiveInHierarchy);
        Assert.False(rec.IsActiveAndEnabled);
        Assert.Null(rec.SceneObject.GetComponent<Recorder>());
        Assert.Null(SceneManager.FindObject("A"));
        Assert.Null(SceneManager.FindFirst<Recorder>(includeInactive: true));
        Assert.Contains(parent, scene.RootObjects); // still there until the frame ends
        // Taking the journal here also drops the Awake and OnEnable lines from setup, so the check
        // after the step sees nothing but the destruction hooks.
        Assert.DoesNotContain(Recorder.Take(), l => l.EndsWith("OnDestroy"));

        Host.Step();
        Assert.DoesNotContain(parent, scene.RootObjects);
        // P has no recorder and adds no line. A finishes both of its hooks before its child G
        // starts, and no Update appears because the objects were already dead when the frame ran.
        Assert.Equal(["A:OnDisable", "A:OnDestroy", "G:OnDisable", "G:OnDestroy"], Recorder.Take());

        EngineObject.Destroy(parent); // a second destroy is harmless
        Host.Step();
        Assert.Empty(Recorder.Take());
    }

    [Fact]
    public void A_destroyed_component_leaves_its_object_at_frame_end()
    {
        var rec = Make("A");
        var other = rec.SceneObject.AddComponent<OtherRecorder>();
        EngineObject.Destroy(rec);
        // OtherRecorder derives from Recorder, so the look-up skips the dead first component and
        // matches the second. The component list still holds both until the frame ends.
        Assert.Same(other, rec.SceneObject.GetComponent<Recorder>());
        Assert.Equal(2, rec.SceneObject.Components.Count);
        Assert.True(EngineObject.Alive(rec.SceneObject));

        Host.Step();
        Assert.Equal([other], rec.SceneObject.Components);
    }

    [Fact]
    public void Destroy_immediate_runs_the_hooks_and_removes_now()
    {
        var parent = new SceneObject("P");
        var rec = Make("A", parent.Transform);
        Recorder.Take();

        EngineObject.DestroyImmediate(rec.SceneObject);
        Assert.Equal(["A:OnDisable", "A:OnDestroy"], Recorder.Take());
        Assert.Empty(parent.Transform.Children);
        Assert.Null(rec.Transform.Parent);
        Assert.False(EngineObject.Alive(rec));

        // Destroying an object that is already waiting for the frame end runs its hooks once, and
        // the later step must not run them again.
        var pending = Make("B");
        EngineObject.Destroy(pending.SceneObject);
        EngineObject.DestroyImmediate(pending.SceneObject);
        Host.Step();
        Assert.Equal(["B:Awake", "B:OnEnable", "B:OnDisable", "B:OnDestroy"], Recorder.Take());
    }

    [Fact]
    public void A_destruction_hook_may_destroy_more_and_that_too_happens_in_the_same_frame()
    {
        var a = Make("A");
        var b = Make("B");
        a.Do = hook => { if (hook == "OnDestroy") EngineObject.Destroy(b.SceneObject); };
        // This frame gets Start out of the way for both objects, so it cannot show up in the
        // expected lines below.
        Host.Step();
        Recorder.Take();

        EngineObject.Destroy(a);
        Host.Step();
        // A was destroyed before the frame and gets no Update. B is alive until A's OnDestroy, so
        // it runs the whole frame and is then destroyed within the same step.
        Assert.Equal(["B:Update", "B:LateUpdate", "B:OnEndOfFrame", "A:OnDisable", "A:OnDestroy", "B:OnDisable", "B:OnDestroy"],
            Recorder.Take());
    }

    [Fact]
    public void Adding_to_a_destroyed_object_is_refused()
    {
        var obj = new SceneObject("X");
        EngineObject.Destroy(obj);
        Assert.Throws<InvalidOperationException>(() => obj.AddComponent<Recorder>());
    }
}

/// <summary>
/// Sits on R alone, so finding it from B1 proves that the search climbs more than one level.
/// </summary>
public sealed class LookupMarker : Component;

public sealed class LookupTests : EngineTest
{
    // R(Recorder) -> A(inactive, OtherRecorder) -> A1(Recorder)
    //             -> B(Recorder, OtherRecorder) -> B1(OtherRecorder)
    readonly SceneObject _r, _a, _a1, _b, _b1;

    public LookupTests()
    {
        _r = Make("R").SceneObject;
        _r.AddComponent<LookupMarker>();
        _a = new SceneObject("A", _r.Transform);
        _a.AddComponent<OtherRecorder>();
        _a1 = Make("A1", _a.Transform).SceneObject;
        _a.SetActive(false);
        _b = Make("B", _r.Transform).SceneObject;
        _b.AddComponent<OtherRecorder>();
        _b1 = new SceneObject("B1", _b.Transform);
        _b1.AddComponent<OtherRecorder>();
    }

    /// <summary>
    /// A component's Name is that of its object, so an object with two matching components is
    /// listed twice.
    /// </summary>
    static string Names<T>(IEnumerable<T> found) where T : Component => string.Join(",", found.Select(c => c.Name));

    [Fact]
    public void Children_are_searched_depth_first_self_first_with_or_without_inactive_objects()
    {
        Assert.Equal("R", _r.GetComponentInChildren<Recorder>()!.Name);
        Assert.Equal("B", _r.GetComponentInChildren<OtherRecorder>()!.Name);
        Assert.Equal("A", _r.GetComponentInChildren<OtherRecorder>(includeInactive: true)!.Name);
        // A is inactive, which also hides the object the search starts from and A1 below it.
        Assert.Null(_a.GetComponentInChildren<Recorder>());
        Assert.Equal("A", _a.GetComponentInChildren<Recorder>(includeInactive: true)!.Name);
        Assert.Equal("A1", _a1.GetComponentInChildren<Recorder>(includeInactive: true)!.Name);

        // B appears twice because its OtherRecorder is a Recorder too. Including inactive objects
        // adds A and A1 between R and B, in tree order.
        Assert.Equal("R,B,B,B1", Names(_r.GetComponentsInChildren<Recorder>()));
        Assert.Equal("R,A,A1,B,B,B1", Names(_r.GetComponentsInChildren<Recorder>(includeInactive: true)));
        var list = new List<OtherRecorder>();
        _r.GetComponentsInChildren(list, includeInactive: true);
        Assert.Equal("A,B,B1", Names(list));
    }

    [Fact]
    public void Parents_are_searched_from_the_object_upward()
    {
        Assert.Equal("B1", _b1.GetComponentInParent<Recorder>()!.Name);
        Assert.Equal("R", _b1.GetComponentInParent<LookupMarker>()!.Name);
        Assert.Same(_b.GetComponent<OtherRecorder>(), _b.GetComponentInParent<OtherRecorder>());
        // The only OtherRecorder above A1 is on the inactive A, so the plain search climbs past it
        // to the root and finds none.
        Assert.Null(_a1.GetComponentInParent<OtherRecorder>());
        Assert.Equal("A", _a1.GetComponentInParent<OtherRecorder>(includeInactive: true)!.Name);
        Assert.Null(_r.GetComponentInParent<LookupTests>());
    }

    [Fact]
    public void Components_of_one_object_are_found_in_the_order_they_were_added()
    {
        Assert.Equal(2, _b.GetComponents<Recorder>().Length);
        // Make adds the plain Recorder first, which puts the OtherRecorder at index 1.
        Assert.IsType<OtherRecorder>(_b.GetComponents<Recorder>()[1]);
        Assert.True(_b.TryGetComponent<OtherRecorder>(out var found));
        Assert.Same(found, _b.Components[1]);
        Assert.False(_b1.TryGetComponent<LookupTests>(out _));
    }
}
