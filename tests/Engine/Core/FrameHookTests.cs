/*
 * Pins down the order in which FrameLoop runs its hooks and how EngineServices adds hooks of its
 * own. Hooks and components write names into Recorder.Journal, Host.Step runs a frame, and
 * Recorder.Take returns the entries and empties the journal for the next check. Hooks added with
 * AddHook are lost on FrameLoop.Reset, while registered services outlive it and get theirs back. A
 * test that registers a service with hooks therefore has to remove it again.
 */
namespace Forecourt.Engine.Tests.Core;

public sealed class FrameHookTests : EngineTest
{
    [Fact]
    public void Hooks_run_at_their_points_between_the_component_phases_lower_order_first()
    {
        // A creates N in the middle of its own Update, to show that N wakes and is enabled at once
        // but neither starts nor updates in this frame.
        Make("A").Do = hook => { if (hook == "Update") Make("N"); };
        // Goes through the enum, so a newly added point shows up in the journal and has to be
        // placed in the expected list.
        foreach (var point in Enum.GetValues<FramePoint>())
            FrameLoop.AddHook(point, () => Recorder.Journal.Add(point.ToString()));
        // The hook added above without an order sorts between -1 and 1.
        FrameLoop.AddHook(FramePoint.FrameStart, () => Recorder.Journal.Add("early"), order: -1);
        FrameLoop.AddHook(FramePoint.FrameStart, () => Recorder.Journal.Add("late"), order: 1);
        // Discards what was journaled while setting up, such as A waking.
        Recorder.Take();

        Host.Step();
        Assert.Equal(
        [
            // The world's phases are the world's hooks at their points; a hook added there runs after them.
            "BeginFrame", "early", "FrameStart", "late", "StepStart", "A:Start", "Starts", "BeforeUpdate", "A:Update", "N:Awake", "N:OnEnable",
            "Updates", "AfterUpdate", "Coroutines", "AfterCoroutines", "A:LateUpdate", "LateUpdates", "AfterLateUpdate", "A:OnEndOfFrame",
            "EndOfFrame", "AfterEndOfFrame", "Destruction", "FrameEnd",
        ], Recorder.Take());
    }

    [Fact]
    public void Hooks_added_or_removed_while_their_point_runs_neither_repeat_nor_skip_others()
    {
        // Declared before First, which captures it, and assigned before the first step runs First.
        Action? second = null;
        void First()
        {
            Recorder.Journal.Add("first");
            // Order -5 sorts ahead of the hook now running. It must wait for the next frame, and
            // its insertion must not shift the list so that First runs twice.
            FrameLoop.AddHook(FramePoint.FrameStart, () => Recorder.Journal.Add("added"), order: -5);
            // Naming the method makes a new delegate, which still matches the added one because
            // delegates are equal when target and method are.
            FrameLoop.RemoveHook(FramePoint.FrameStart, First);
            // second has not had its turn yet, so this removal already takes effect in the current
            // frame.
            FrameLoop.RemoveHook(FramePoint.FrameStart, second!);
        }
        second = () => Recorder.Journal.Add("second");
        FrameLoop.AddHook(FramePoint.FrameStart, First);
        FrameLoop.AddHook(FramePoint.FrameStart, second);
        FrameLoop.AddHook(FramePoint.FrameStart, () => Recorder.Journal.Add("third"));

        Host.Step();
        Assert.Equal(["first", "third"], Recorder.Take());
        Host.Step();
        Assert.Equal(["added", "third"], Recorder.Take());
    }

    [Fact]
    public void Reset_drops_hooks_and_a_step_inside_a_step_is_refused()
    {
        int runs = 0;
        FrameLoop.AddHook(FramePoint.FrameEnd, () => runs++);
        Exception? nested = null;
        // Record.Exception catches the refusal inside the hook, so the outer step goes on to
        // FrameEnd. The ??= keeps the first result.
        FrameLoop.AddHook(FramePoint.FrameStart, () => nested ??= Record.Exception(() => FrameLoop.Step(0.1f)));
        Host.Step();
        Assert.IsType<InvalidOperationException>(nested);

        FrameLoop.Reset();
        Host.Step();
        // One run from the first frame; the refused inner step added none, nor did the frame after
        // the reset.
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Services_come_back_to_their_start_state_on_reset()
    {
        int installs = 0, resets = 0;
        string name = $"probe-{Guid.NewGuid()}";
        EngineServices.Register(name, () => installs++, () => resets++);
        // A second registration under a taken name is ignored; had it run, installs would be 101.
        EngineServices.Register(name, () => installs += 100, () => { });
        Assert.Equal((1, 0), (installs, resets));

        FrameLoop.Reset();
        // The reset called the service's reset once and installed it once more, which makes two
        // installs.
        Assert.Equal((2, 1), (installs, resets));
        Assert.True(EngineServices.IsRegistered(name));
    }

    /// <summary>
    /// One array of names per point, in enum order, so two snapshots can be compared whole.
    /// </summary>
    static string[][] AllHookNames() => Enum.GetValues<FramePoint>().Select(FrameLoop.HookNames).ToArray();

    [Fact]
    public void Service_hooks_run_in_list_order_whatever_code_touched_first()
    {
        var before = AllHookNames();
        Assert.Equal(["Screen", "Scenes"], FrameLoop.HookNames(FramePoint.BeginFrame));
        Assert.Equal(["Input"], FrameLoop.HookNames(FramePoint.FrameStart));
        Assert.Equal(["Jobs"], FrameLoop.HookNames(FramePoint.StepStart));
        Assert.Equal(["UI", "Physics"], FrameLoop.HookNames(FramePoint.BeforeUpdate));

        // Touch the fronts in an order unlike the list's, then start over: the same hooks in the same order.
        _ = Engine.Audio.ActiveSourceCount;
        _ = Tween.PlayingCount;
        _ = Engine.Physics.CheckSphere(System.Numerics.Vector3.Zero, 1f, LayerMask.Everything);
        _ = Engine.Gui.Commands;
        _ = Engine.Input.GetKey(Key.A);
        FrameLoop.Reset();
        // Compared with the snapshot from before the services were touched, over all points and
        // not just the four above.
        Assert.Equal(before, AllHookNames());
    }

    [Fact]
    public void Services_of_layers_above_run_after_the_engine_s_in_the_order_they_were_added()
    {
        // The names sort against the order of adding ("earlier" is added second), so sorting by
        // name would fail the test.
        string first = $"later-{Guid.NewGuid():N}", second = $"earlier-{Guid.NewGuid():N}";
        EngineServices.Register(new EngineServices.Service(first, () => { }, new EngineServices.Hook(FramePoint.FrameStart, () => Recorder.Journal.Add("first"))));
        EngineServices.Register(new EngineServices.Service(second, () => { }, new EngineServices.Hook(FramePoint.FrameStart, () => Recorder.Journal.Add("second"))));
        // A plain hook of order 0 still runs after the services' hooks at the same point.
        FrameLoop.AddHook(FramePoint.FrameStart, () => Recorder.Journal.Add("input seen"), order: 0);

        try
        {
            Host.Step();
            Assert.Equal(["first", "second", "input seen"], Recorder.Take());
            Assert.Equal(["Input", first, second], FrameLoop.HookNames(FramePoint.FrameStart)[..3]);

            FrameLoop.Reset();
            Host.Step();
            // The services' hooks came back after the reset and the plain hook did not.
            Assert.Equal(["first", "second"], Recorder.Take());
        }
        finally
        {
            // Removal comes before the last reset, which would otherwise install the hooks again
            // and leave their entries in later tests' journals.
            EngineServices.Remove(first);
            EngineServices.Remove(second);
            FrameLoop.Reset();
        }
    }
}
