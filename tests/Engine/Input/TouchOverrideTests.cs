/*
 * Checks that a UiInputSource set as a module's InputOverride replaces the touches seen by the UI,
 * and that the engine's own touches return when the override or its module drops out. The static
 * members of UiInputModule answer for the module in Current, while UiPointer.Current shows what
 * the event system made of those touches during a step. Engine touches come from _src, so a test
 * can tell the two apart by finger id, position or count.
 */
using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.Engine.Tests.Input;

using Input = Forecourt.Engine.Input;

/// <summary>Code replacing the touches the UI event system sees.</summary>
public sealed class TouchOverrideTests : ScriptedInputTest
{
    /// <summary>One touch that begins on the first query and ends on the second, then the engine's again.</summary>
    sealed class OneTapSource : UiInputSource
    {
        public Vector2 At;
        /// <summary>
        /// Counts the GetTouch calls since Arm: -1 is idle, 0 gives Began, 1 gives Ended, and from
        /// 2 on the base class answers again.
        /// </summary>
        int _queries = -1;

        public void Arm() => _queries = 0;

        bool Armed => _queries is 0 or 1;

        public override int TouchCount => Armed ? 1 : base.TouchCount;

        public override Touch GetTouch(int index)
        {
            if (!Armed) return base.GetTouch(index);
            // The post-increment makes each call use up one phase, so an extra GetTouch from a
            // test while armed would eat the press or the release. Reading TouchCount uses up
            // nothing.
            var phase = _queries++ == 0 ? TouchPhase.Began : TouchPhase.Ended;
            return new Touch(1, At, Vector2.Zero, phase, 0);
        }
    }

    [Fact]
    public void The_event_system_sees_the_override_while_it_is_set_and_the_engine_touches_otherwise()
    {
        var obj = new SceneObject("EventSystem");
        var module = obj.AddComponent<UiInputModule>();
        var tap = obj.AddComponent<OneTapSource>();
        tap.At = new Vector2(50, 60);
        module.InputOverride = tap;
        _src.SetTouch(4, new Vector2(1, 2));
        _host.Step();

        Assert.Same(module, UiInputModule.Current);
        Assert.Equal(1, UiInputModule.TouchCount);
        Assert.Equal(4, UiInputModule.GetTouch(0).FingerId);

        tap.Arm();
        var seen = new List<UiPointerState>();
        for (int i = 0; i < 3; i++)
        {
            _host.Step();
            // Read from UiPointer and not through GetTouch, which would advance the tap. The third
            // frame returns to finger 4, which was held all along, so it shows as held without a
            // new press.
            seen.Add(UiPointer.Current);
        }
        Assert.Equal([new(tap.At, true, true, false), new(tap.At, false, false, true), new(new Vector2(1, 2), false, true, false)], seen);
        Assert.Equal(new Vector2(1, 2), UiInputModule.GetTouch(0).Position);
    }

    [Fact]
    public void A_destroyed_override_or_a_disabled_module_gives_the_engine_touches_back()
    {
        var obj = new SceneObject("EventSystem");
        var module = obj.AddComponent<UiInputModule>();
        var fake = obj.AddComponent<FixedSource>();
        module.InputOverride = fake;
        _host.Step();
        Assert.Equal(3, UiInputModule.TouchCount);

        EngineObject.Destroy(fake);
        // No step lies between the destruction and this check: the override must stop counting at
        // once. The script holds no touches, so the engine's count is 0.
        Assert.Equal(0, UiInputModule.TouchCount);

        module.InputOverride = obj.AddComponent<FixedSource>();
        Assert.Equal(3, UiInputModule.TouchCount);
        // The override is still assigned, but a disabled module is no longer Current, so the
        // static count comes from the engine.
        module.Enabled = false;
        Assert.Null(UiInputModule.Current);
        Assert.Equal(0, UiInputModule.TouchCount);
    }

    sealed class FixedSource : UiInputSource
    {
        public override int TouchCount => 3;

        public override Touch GetTouch(int index) => new(index, new Vector2(index, index), Vector2.Zero, TouchPhase.Stationary);
    }

    [Fact]
    public void The_most_recently_enabled_module_is_in_charge()
    {
        var first = new SceneObject("A").AddComponent<UiInputModule>();
        var second = new SceneObject("B").AddComponent<UiInputModule>();
        Assert.Same(second, UiInputModule.Current);

        // Deactivating the object takes its module out of charge just as disabling would, and the
        // module enabled before it takes over.
        second.SceneObject.SetActive(false);
        Assert.Same(first, UiInputModule.Current);

        // The first module is still enabled in the old host, yet the new host must start with none
        // in charge.
        using var fresh = new HeadlessHost();
        Assert.Null(UiInputModule.Current);
    }
}
