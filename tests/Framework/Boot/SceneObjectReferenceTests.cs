/*
 * Covers finding scene objects and components by name through a static registry that reference
 * components fill. Add creates or reuses an object, configures its reference while the object is
 * inactive and then activates it, after which the tests query the static finders. The log captured
 * by the boot host shows refused registrations as errors and failed removals as warnings.
 */
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Boot;

public sealed class SceneObjectReferenceTests : IDisposable
{
    sealed class Pump : Component;

    sealed class Till : Component;

    readonly BootHost _boot = new();

    public void Dispose() => _boot.Dispose();

    static SceneObjectReference Add(string objectName, string nameOverride = "", Component? component = null, SceneObject? on = null)
    {
        var obj = on ?? new SceneObject(objectName);
        // The object is switched off while the reference is added, so that the override and the
        // component are set before it becomes active. Otherwise the reference could register under
        // the object's own name, and "Object 7" would be findable.
        obj.SetActive(false);
        var reference = obj.AddComponent<SceneObjectReference>();
        reference._nameOverride = nameOverride;
        reference._component = component;
        obj.SetActive(true);
        return reference;
    }

    [Fact]
    public void An_object_is_found_by_its_own_name_or_by_its_override()
    {
        var own = Add("Shop");
        var named = Add("Object 7", nameOverride: "CarWash");

        Assert.Same(own.SceneObject, SceneObjectReference.FindGameObject("Shop"));
        Assert.Same(named.SceneObject, SceneObjectReference.FindGameObject("CarWash"));
        // An override replaces the object's own name instead of adding a second one.
        Assert.Null(SceneObjectReference.FindGameObject("Object 7"));
        Assert.Null(SceneObjectReference.FindGameObject(""));
        Assert.Null(SceneObjectReference.FindGameObject(null));
    }

    [Fact]
    public void A_component_look_up_returns_the_set_component_when_its_type_matches_and_else_the_objects_own()
    {
        var obj = new SceneObject("Forecourt");
        var ownPump = obj.AddComponent<Pump>();
        var elsewhere = new SceneObject("Elsewhere");
        var remoteTill = elsewhere.AddComponent<Till>();
        var reference = Add("Forecourt", component: remoteTill, on: obj);

        Assert.Same(remoteTill, SceneObjectReference.FindComponent<Till>("Forecourt"));
        // Till derives from Component, so the set component also answers for its base type, ahead
        // of the components on the object itself.
        Assert.Same(remoteTill, SceneObjectReference.FindComponent<Component>("Forecourt"));
        // Pump is unrelated to the set Till: the first Pump on the reference's own object.
        Assert.Same(ownPump, SceneObjectReference.FindComponent<Pump>("Forecourt"));
        Assert.Null(SceneObjectReference.FindComponent<Camera>("Forecourt"));

        Assert.True(SceneObjectReference.DoesReferenceMatchType(reference, typeof(Component)));
        Assert.False(SceneObjectReference.DoesReferenceExactlyMatchType(reference, typeof(Component)));
        Assert.True(SceneObjectReference.DoesReferenceExactlyMatchType(reference, typeof(Till)));
    }

    [Fact]
    public void A_duplicate_name_is_refused_and_its_destruction_leaves_the_first_findable()
    {
        var first = Add("Till");
        var duplicate = Add("Till");

        Assert.Equal(["[SceneObjectReference] Already registered reference named 'Till'"], _boot.Log.Errors);
        Assert.Same(first.SceneObject, SceneObjectReference.FindGameObject("Till"));

        EngineObject.Destroy(duplicate.SceneObject);
        _boot.Host.Step();
        // The refused duplicate shares the name, so its destruction must neither remove the entry
        // held by the first nor cause a warning.
        Assert.Same(first.SceneObject, SceneObjectReference.FindGameObject("Till"));

        EngineObject.Destroy(first.SceneObject);
        _boot.Host.Step();
        Assert.Null(SceneObjectReference.FindGameObject("Till"));
        Assert.Empty(_boot.Log.Warnings);
    }

    [Fact]
    public void Unregistering_a_name_that_is_not_registered_warns()
    {
        var reference = Add("Pump");
        // This removes the entry early, so the destruction below tries to unregister the same name
        // again and causes the one warning.
        SceneObjectReference.UnregisterReference(reference);

        EngineObject.Destroy(reference.SceneObject);
        _boot.Host.Step();

        Assert.Equal(["[SceneObjectReference] Reference named 'Pump' not registered"], _boot.Log.Warnings);
    }

    [Fact]
    public void A_destroyed_reference_is_not_found_even_before_it_leaves_the_scene()
    {
        var reference = Add("Road");
        // No component was set, so the look-up falls back to the object's own components and finds
        // the reference itself.
        Assert.Same(reference, SceneObjectReference.FindComponent<SceneObjectReference>("Road"));
        EngineObject.Destroy(reference.SceneObject);

        Assert.Null(SceneObjectReference.FindGameObject("Road"));
        Assert.Null(SceneObjectReference.FindComponent<SceneObjectReference>("Road"));
    }
}
