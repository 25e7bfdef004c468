/*
 * Checks when components get their lifecycle hooks: creation, enabling, the phases of a frame,
 * destruction, and the application's pause and quit. Recorder components write "name:hook" to a
 * shared journal, and their Do callback lets a test act from inside a hook. Tests clear the
 * journal with Recorder.Take after the set-up, make one change or step the Host, and compare the
 * lines in order. Awake and OnEnable normally come within the call that makes a component active,
 * while Start waits for a frame, and destruction hooks wait for the end of one unless
 * DestroyImmediate is used.
 */
namespace Forecourt.Engine.Tests.Core;

public sealed class LifecycleTests : EngineTest
{
    [Fact]
    public void Hooks_run_phase_by_phase_in_creation_order_across_objects()
    {
        Make("A");
        Make("B");
        // These come before any step, so creation hooks run inside Make, and A is finished before
        // B begins.
        Assert.Equal(["A:Awake", "A:OnEnable", "B:Awake", "B:OnEnable"], Recorder.Take());

        Host.Step();
        Assert.Equal(
        [
            "A:Start", "B:Start",
            "A:Update", "B:Update",
            "A:LateUpdate", "B:LateUpdate",
            "A:OnEndOfFrame", "B:OnEndOfFrame",
        ], Recorder.Take());

        // A second step shows that Start is not repeated.
        Host.Step();
        Assert.Equal(
        [
            "A:Update", "B:Update",
            "A:LateUpdate", "B:LateUpdate",
            "A:OnEndOfFrame", "B:OnEndOfFrame",
        ], Recorder.Take());
    }

    public static TheoryData<string> WaysToActivate => new() { "self", "parent", "reparent" };

    [Theory]
    [MemberData(nameof(WaysToActivate))]
    public void Creation_on_an_inactive_object_waits_until_it_becomes_active(string way)
    {
        var inactiveParent = new SceneObject("P");
        inactiveParent.SetActive(false);
        var activeParent = new SceneObject("Q");
        var obj = new SceneObject("X", inactiveParent.Transform);
        // For "self" the object leaves the inactive parent and is switched off itself, so that its
        // own flag is what holds it back. This happens before the Recorder is added, so nothing is
        // journaled.
        if (way == "self")
        {
            obj.Transform.SetParent(null);
            obj.SetActive(false);
        }
        obj.AddComponent<Recorder>();

        Host.RunFrames(2);
        Assert.Empty(Recorder.Take());

        switch (way)
        {
            case "self": obj.SetActive(true); break;
            case "parent": inactiveParent.SetActive(true); break;
            case "reparent": obj.Transform.SetParent(activeParent.Transform); break;
        }
        Assert.True(obj.ActiveInHierarchy);
        // The creation hooks run within the activating call, before the next step. Start then
        // follows in that step.
        Assert.Equal(["X:Awake", "X:OnEnable"], Recorder.Take());

        Host.Step();
        Assert.Equal(["X:Start", "X:Update", "X:LateUpdate", "X:OnEndOfFrame"], Recorder.Take());
    }

    /// <summary>Hides its own object from its creation hook, as a "start hidden" component does.</summary>
    public sealed class HidesItself : Recorder
    {
        protected internal override void Awake()
        {
            // Journals first, so the "Awake" line is written before the object goes inactive.
            base.Awake();
            SceneObject.SetActive(false);
        }
    }

    public static TheoryData<string> WaysToCreate => new() { "activation", "copy", "scene build" };

    [Theory]
    [MemberData(nameof(WaysToCreate))]
    public void A_creation_hook_that_deactivates_its_object_holds_back_the_creation_of_the_later_components(string way)
    {
        // HidesItself has to be added first, since the point is what its Awake does to the
        // component after it.
        static SceneObject Build(string name, Transform? parent = null)
        {
            var obj = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
            obj.AddComponent<HidesItself>();
            obj.AddComponent<OtherRecorder>();
            return obj;
        }
        SceneObject obj;
        switch (way)
        {
            case "activation":
                var sleeper = new SceneObject("X");
                // Adding both components while the object is inactive leaves their creation to the
                // single SetActive(true) below.
                sleeper.SetActive(false);
                sleeper.AddComponent<HidesItself>();
                sleeper.AddComponent<OtherRecorder>();
                sleeper.SetActive(true);
                obj = sleeper;
                break;
            case "copy":
                // Under the inactive shelf the original never wakes, so the journal holds lines
                // from the copy alone.
                var shelf = new SceneObject("Shelf");
                shelf.SetActive(false);
                obj = EngineObject.Instantiate(Build("X", shelf.Transform));
                break;
            default:
                // Creation hooks of objects made in a builder wait until it returns, so both
                // components exist when the first Awake runs.
                SceneManager.Register("Hidden", _ => Build("X"));
                SceneManager.Load("Hidden");
                obj = SceneManager.GetSceneByName("Hidden")!.RootObjects[0];
                break;
        }
        // Read from the object, so the test does not depend on how a copy is named.
        string n = obj.Name;
        Assert.False(obj.ActiveSelf);
        // Awake has run for the first component, but neither its OnEnable nor any hook of the
        // second one, as the object was inactive by then.
        Assert.Equal([$"{n}:Awake"], Recorder.Take());

        obj.SetActive(true);
        // The first component goes on with OnEnable and does not repeat Awake; the second now gets
        // both.
        Assert.Equal([$"{n}:OnEnable", $"{n}:Awake", $"{n}:OnEnable"], Recorder.Take());
    }

    [Fact]
    public void Enable_and_disable_follow_every_activation_change_and_creation_runs_once()
    {
        var parent = new SceneObject("P");
        var rec = Make("X", parent.Transform);
        var obj = rec.SceneObject;
        Host.Step();
        Recorder.Take();

        (string change, Action act, string[] expected)[] table =
        [
            ("disable component", () => rec.Enabled = false, ["X:OnDisable"]),
            ("enable component", () => rec.Enabled = true, ["X:OnEnable"]),
            ("deactivate object", () => obj.SetActive(false), ["X:OnDisable"]),
            ("disable while inactive", () => rec.Enabled = false, []),
            ("activate while disabled", () => obj.SetActive(true), []),
            ("enable again", () => rec.Enabled = true, ["X:OnEnable"]),
            ("deactivate parent", () => parent.SetActive(false), ["X:OnDisable"]),
            ("deactivate self under inactive parent", () => obj.SetActive(false), []),
            ("activate parent, self still inactive", () => parent.SetActive(true), []),
            ("activate self", () => obj.SetActive(true), ["X:OnEnable"]),
            ("same value again", () => obj.SetActive(true), []),
        ];
        // Each row starts from the state the row before left behind, so rows can't be reordered or
        // dropped alone. OnEnable or OnDisable is expected only where the component's own switch
        // and the activity of its object and parents together change the outcome.
        foreach (var (change, act, expected) in table)
        {
            act();
            Assert.True(expected.SequenceEqual(Recorder.Take()), change);
        }

        Host.Step();
        // No Start here: it ran in the first step, and the many changes since have not brought it
        // back.
        Assert.Equal(["X:Update", "X:LateUpdate", "X:OnEndOfFrame"], Recorder.Take());
    }

    [Fact]
    public void Disabled_or_inactive_components_get_no_per_frame_hooks()
    {
        var a = Make("A");
        var b = Make("B");
        Host.Step();
        Recorder.Take();
        a.Enabled = false;
        b.SceneObject.SetActive(false);
        // Drops the two OnDisable lines so that the step is judged alone.
        Recorder.Take();

        Host.Step();
        Assert.Empty(Recorder.Take());
    }

    public static TheoryData<string> PhasesThatAdd => new() { "Start", "Update", "LateUpdate", "OnEndOfFrame" };

    [Theory]
    [MemberData(nameof(PhasesThatAdd))]
    public void A_component_added_mid_frame_starts_next_frame_before_its_first_update(string phase)
    {
        var a = Make("A");
        Recorder? added = null;
        a.Do = hook =>
        {
            // The null check keeps the handler from creating another N when the phase comes round
            // in the second step.
            if (hook == phase && added is null) added = Make("N");
        };
        Host.Step();

        var frame = Recorder.Take();
        var n = frame.Where(l => l.StartsWith("N:")).ToArray();
        Assert.Equal(["N:Awake", "N:OnEnable"], n);
        // N's Awake stands directly after A's own line for the phase, so creation happens inside
        // the hook and is not put off.
        Assert.Equal(Array.IndexOf(frame, $"A:{phase}") + 1, Array.IndexOf(frame, "N:Awake"));

        Host.Step();
        // Even an N added during the Start phase waits for the next frame, where its Start comes
        // before any Update.
        Assert.Equal(
            ["N:Start", "A:Update", "N:Update", "A:LateUpdate", "N:LateUpdate", "A:OnEndOfFrame", "N:OnEndOfFrame"],
            Recorder.Take());
    }

    [Fact]
    public void A_component_disabled_before_its_first_frame_starts_only_once_enabled()
    {
        var a = Make("A");
        a.Enabled = false;
        Host.RunFrames(2);
        Assert.Equal(["A:Awake", "A:OnEnable", "A:OnDisable"], Recorder.Take());

        a.Enabled = true;
        Host.Step();
        Assert.Equal(["A:OnEnable", "A:Start", "A:Update", "A:LateUpdate", "A:OnEndOfFrame"], Recorder.Take());
        // Switching off and on again after the first frame must not bring Start back.
        a.Enabled = false;
        a.Enabled = true;
        Host.Step();
        Assert.DoesNotContain("A:Start", Recorder.Take());
    }

    public static TheoryData<string, string> DestroyDuringUpdate => new()
    {
        { "B", "object" },
        { "B", "component" },
        { "A", "object" }, // A destroys itself
        { "A", "component" },
    };

    [Theory]
    [MemberData(nameof(DestroyDuringUpdate))]
    public void Destroying_during_a_step_stops_further_hooks_at_once_and_retires_at_frame_end(string target, string what)
    {
        var a = Make("A");
        var b = Make("B");
        var c = Make("C");
        Host.Step();
        Recorder.Take();

        // Destroying B catches it before its own Update in this frame, while A destroys itself
        // from within its Update.
        var victim = target == "A" ? a : b;
        a.Do = hook =>
        {
            if (hook != "Update") return;
            EngineObject.Destroy(what == "object" ? victim.SceneObject : victim);
            // The victim stops counting as alive within the Destroy call, though its OnDisable and
            // OnDestroy come only at the end of the frame.
            Assert.False(EngineObject.Alive(victim));
        };
        Host.Step();

        string v = victim.Name;
        var expected = new List<string>();
        // Builds the full frame without the victim's lines, except A's own Update, which was
        // journaled before the callback ran. For B this gives A and C in each of the three phases,
        // then "B:OnDisable" and "B:OnDestroy".
        foreach (var hook in new[] { "Update", "LateUpdate", "OnEndOfFrame" })
            foreach (var name in new[] { "A", "B", "C" })
                if (name != v || (hook == "Update" && name == "A"))
                    expected.Add($"{name}:{hook}");
        expected.Add($"{v}:OnDisable");
        expected.Add($"{v}:OnDestroy");
        Assert.Equal(expected, Recorder.Take());

        Host.Step();
        Assert.DoesNotContain(Recorder.Take(), l => l.StartsWith(v + ":"));
        Assert.True(EngineObject.Alive(c));
    }

    [Fact]
    public void Destroying_a_parent_retires_the_whole_subtree_and_only_awoken_components_hear_it()
    {
        var root = Make("R");
        var child = Make("C", root.Transform);
        // Never active, so its Recorder never gets Awake and must stay silent when it is destroyed
        // along with the root.
        var sleeper = new SceneObject("S", root.Transform);
        sleeper.SetActive(false);
        sleeper.AddComponent<Recorder>();
        Recorder.Take();

        EngineObject.Destroy(root.SceneObject);
        Assert.False(EngineObject.Alive(child));
        // The whole subtree already counts as dead, yet the hooks wait for the step below, where
        // the parent's pair comes before the child's.
        Assert.Empty(Recorder.Take());

        Host.Step();
        Assert.Equal(["R:OnDisable", "R:OnDestroy", "C:OnDisable", "C:OnDestroy"], Recorder.Take());
    }

    [Fact]
    public void A_destroyed_component_that_was_never_enabled_still_gets_its_destruction_hook()
    {
        var a = Make("A");
        // Make has already enabled the component once, so this is where its OnDisable falls. The
        // destruction afterwards therefore brings OnDestroy alone.
        a.Enabled = false;
        Recorder.Take();
        // Retires the component within the call, with no step needed, and takes it off its object.
        EngineObject.DestroyImmediate(a);
        Assert.Equal(["A:OnDestroy"], Recorder.Take());
        Assert.Null(a.SceneObject.GetComponent<Recorder>());
    }

    [Fact]
    public void Pause_resume_and_quit_reach_every_awoken_live_component_active_or_not()
    {
        Make("Active");
        Make("Disabled").Enabled = false;
        var wasActive = Make("Deactivated");
        wasActive.SceneObject.SetActive(false);
        // Inactive before the Recorder is added, so it never gets Awake and hears none of the
        // messages, unlike "Deactivated", which was awake before.
        var neverActive = new SceneObject("Never");
        neverActive.SetActive(false);
        neverActive.AddComponent<Recorder>();
        // No step follows, so this component is destroyed but not yet retired, and must already be
        // left out.
        EngineObject.Destroy(Make("Doomed"));
        Make("Persistent").SceneObject.Transform.SetParent(null);
        SceneManager.DontDestroyOnLoad(SceneManager.FindObject("Persistent")!);
        Recorder.Take();

        string[] everyone = ["Active", "Disabled", "Deactivated", "Persistent"];
        FrameLoop.SendApplicationPause(true);
        Assert.Equal(everyone.Select(n => n + ":Pause"), Recorder.Take());
        Assert.True(FrameLoop.IsPaused);
        FrameLoop.SendApplicationPause(false);
        Assert.Equal(everyone.Select(n => n + ":Resume"), Recorder.Take());
        FrameLoop.SendApplicationQuit();
        // The repeated call must add nothing: each name is expected with "Quit" once.
        FrameLoop.SendApplicationQuit();
        Assert.Equal(everyone.Select(n => n + ":Quit"), Recorder.Take());
    }

    [Fact]
    public void Work_on_live_objects_inside_a_scene_builder_gets_its_hooks_at_once()
    {
        var live = Make("Live");
        var other = new SceneObject("Other");
        // Keeps both objects alive through the scene load below, so that the builder works on
        // objects that have already had their first frame.
        SceneManager.DontDestroyOnLoad(live.SceneObject);
        SceneManager.DontDestroyOnLoad(other);
        Host.Step();
        Recorder.Take();

        SceneManager.Register("Built", _ =>
        {
            live.SceneObject.SetActive(false);
            other.AddComponent<OtherRecorder>();
            Make("New");
            Recorder.Journal.Add("builder done");
        });
        SceneManager.Load("Built");
        // Hooks of objects that were live before the load come while the builder runs; those of
        // "New", made by the builder, come only after its last line.
        Assert.Equal(["Live:OnDisable", "Other:Awake", "Other:OnEnable", "builder done", "New:Awake", "New:OnEnable"],
            Recorder.Take());

        Host.Step();
        // Live is inactive and gets nothing. The first four lines are enough to show both new
        // components getting Start before either gets Update.
        Assert.Equal(["Other:Start", "New:Start", "Other:Update", "New:Update"], Recorder.Take().Take(4));
    }
}
