/*
 * Compares two snapshots of the static fields, each keyed by type and field name with the value as
 * text: one taken after a first reset, the other after the game has booted, run and been reset
 * again. A field whose text differs, or that has no start value, fails the test unless Exempt
 * lists it. Generic types first used during the run are missing from the first snapshot, so their
 * default values are added to it before the comparison.
 */
using Forecourt.Engine;
using Forecourt.Game.Tests.Fixtures;
using Forecourt.Game.Tests.UI;
using KeltraEngine;

namespace Forecourt.Game.Tests;

/// <summary>
/// The service lists are whole: after a minute of the booted game, an engine reset puts every static field of the
/// project's own code back as it was at the start, unless it is exempt here with the reason.
/// </summary>
public sealed class StaticStateTests
{
    const string Counter = "a change counter that caches compare against: it must never repeat a value, so it never goes back";
    const string Scratch = "a scratch buffer, rewritten before each use and kept at its size so the frame allocates nothing";
    const string Code = "made from code once a process and never changed: the same in every run";
    const string TypeCache = "what reflection found out about a type: the same in every run";

    /// <summary>
    /// Keys must match the names StaticState.Record gives the fields; the reasons are for the
    /// reader and the test does not look at them. A key that matches no recorded field fails the
    /// test, so renaming or removing a field means editing this table too.
    /// </summary>
    static readonly Dictionary<string, string> Exempt = new()
    {
        ["PhysicsWorld.Version"] = Counter,
        ["MeshRenderer.StaticVersion"] = Counter,
        ["MeshRenderer.Version"] = Counter,
        ["Transform._clock"] = Counter,
        ["Transform._rectClock"] = Counter,
        ["World.StructureVersion"] = Counter,
        ["Ui._version"] = Counter,
        ["SilentAudioDevice.Instance"] = "the silent device's voice numbers only need to differ while it lives, which is the whole process",
        ["Audio._device"] = "the silent device by default (see SilentAudioDevice.Instance)",
        ["TriggerStep._grid"] = Scratch,
        ["TriggerStep._sweep"] = "scratch buffers and the order its sort starts from: the pairs it finds are the same from any start",
        ["TriggerStep._items"] = Scratch,
        ["TriggerStep._sortKeys"] = Scratch,
        ["Canvas._keys"] = Scratch,
        ["Ui.ScratchLayout"] = Scratch,
        ["Primitives._box"] = Code,
        ["Primitives._cylinder"] = Code,
        ["Primitives._cone"] = Code,
        ["Primitives._plane"] = Code,
        ["StationModels._sphere"] = Code,
        ["StationModels._smallSphere"] = Code,
        ["StationModels._thinCylinder"] = Code,
        ["AssetJson.Options"] = TypeCache,
        ["FrameHooks._byType"] = TypeCache,
        ["ObjectCopier._fieldCache"] = TypeCache,
        ["FileKinds._nativeWorks"] = "whether the platform's own file checks work here: a fact about the machine",
        ["SceneManager._builders"] = "scene builders are code registered by name, kept across resets as documented",
        ["SceneManager._builderOrder"] = "the order of the scene builders (see SceneManager._builders)",
        ["Assets._factories"] = "template builders are code registered by name, like the scene builders",
        ["GenericSingletons._types"] = "the resets of the generic types used so far: the types stay in use for the whole process",
    };

    [Fact]
    public void After_a_minute_of_the_booted_game_an_engine_reset_puts_every_static_field_back_as_it_was()
    {
        // Without this reset, whatever earlier tests left in static fields would be taken for the
        // start state.
        FrameLoop.Reset();
        var inUseBefore = GenericSingletons.InUse();
        var before = StaticState.Record(inUseBefore);

        // The block ends before the second reset, so the game is already disposed when the fields
        // are recorded again.
        using (var boot = new GameBoot())
        {
            boot.StartInView();
            boot.SetMoney(5000);
            // Buy through the area panel with the keyboard, look at the developer overlay, minimise and come back.
            foreach (var key in new[] { Key.Tab, Key.Enter, Key.Enter, Key.Escape, Key.F1, Key.F1 })
            {
                boot.Tap(key);
                boot.Host.RunSeconds(0.5f);
            }
            FrameLoop.SendApplicationPause(true);
            FrameLoop.SendApplicationPause(false);
            // With the half second after each of the six keys this makes 58 seconds, on top of the
            // boot itself.
            boot.Host.RunSeconds(55);
        }
        FrameLoop.Reset();

        var inUse = GenericSingletons.InUse();
        // TryAdd keeps a value that was really recorded at the start and fills in only the fields
        // that have none.
        foreach (var (field, value) in StaticState.Defaults(inUse.Except(inUseBefore))) before.TryAdd(field, value);
        var after = StaticState.Record(inUse);
        // A field still missing from the start snapshot counts as changed and is reported as
        // "(absent)".
        var changed = after.Where(f => !Exempt.ContainsKey(f.Key) && (!before.TryGetValue(f.Key, out var was) || was != f.Value))
            .Select(f => $"{f.Key}: was {Short(before.GetValueOrDefault(f.Key, "(absent)"))}, now {Short(f.Value)}").ToArray();
        Assert.Empty(Exempt.Keys.Except(after.Keys)); // an exemption for a field that is gone goes too
        Assert.True(changed.Length == 0, $"{changed.Length} static fields are not back at the start after a reset:\n" + string.Join("\n", changed));
    }

    /// <summary>
    /// A value of 300 characters is shown whole; one of 301 is cut to its first 300 and gets three
    /// dots.
    /// </summary>
    static string Short(string value) => value.Length <= 300 ? value : value[..300] + "...";
}
