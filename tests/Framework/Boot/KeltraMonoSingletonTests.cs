/*
 * Exercises the life cycle of component singletons: how the instance is resolved on first read,
 * when it is initialised, what happens to a second component and what remains after destruction.
 * Counter keeps the default behaviour, Tolerant accepts rivals, Replaceable may be destroyed, and
 * Manual does not initialise itself. The state under test is static per singleton type, so the
 * tests rely on the new BootHost made for each of them to start from nothing, which the last test
 * checks.
 */
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Boot;

public sealed class Counter : KeltraMonoSingleton<Counter>
{
    public int Initialisations;
    protected override void OnInitialise() => Initialisations++;
}

public sealed class Tolerant : KeltraMonoSingleton<Tolerant>
{
    public readonly List<Tolerant> Met = new();

    /// <summary>
    /// Returning true settles the conflict: the newcomer and its object stay, while this instance
    /// remains the singleton.
    /// </summary>
    protected override bool OnResolveSingletonConflict(Tolerant newInstance)
    {
        Met.Add(newInstance);
        return true;
    }
}

public sealed class Replaceable : KeltraMonoSingleton<Replaceable>
{
    public int Initialisations;
    /// <summary>
    /// Set in the constructor so that it already holds before an engine hook runs on the component.
    /// </summary>
    public Replaceable() => _allowBeingDestroyed = true;
    protected override void OnInitialise() => Initialisations++;
}

public sealed class Manual : KeltraMonoSingleton<Manual>
{
    public Manual() => _isAutoInitialise = false;
}

public sealed class KeltraMonoSingletonTests : IDisposable
{
    readonly BootHost _boot = new();

    public void Dispose()
    {
        // The template case leaves a registration behind under this name; removing it keeps later
        // tests from cloning it.
        Assets.UnregisterTemplate(nameof(Counter));
        _boot.Dispose();
    }

    public static TheoryData<string> Sources => new() { "scene", "template", "nothing" };

    [Theory]
    [MemberData(nameof(Sources))]
    public void The_instance_is_found_in_the_scenes_then_copied_from_a_template_then_made_and_initialised_once(string source)
    {
        Counter? resolvedWhileBuilding = null;
        if (source == "template") Assets.RegisterTemplate(nameof(Counter), () => new SceneObject("Designed").AddComponent<Counter>().SceneObject);
        _boot.Load(_ =>
        {
            if (source == "scene")
            {
                new SceneObject("Placed").AddComponent<Counter>();
                // Read while the scene is built, before the component's own creation hook has run.
                resolvedWhileBuilding = Counter._pInstance;
            }
        });

        // In the scene case this read must return the component already resolved during the build;
        // in the other two it is the first read and brings the instance into being.
        var instance = Counter._pInstance!;
        _boot.Host.Step();

        string expectedName = source switch
        {
            "scene" => "Placed",
            "template" => "Designed(Clone)",
            _ => typeof(Counter).FullName!,
        };
        Assert.Equal(expectedName, instance.Name);
        Assert.Same(instance, Counter._pInstance);
        if (resolvedWhileBuilding is not null) Assert.Same(instance, resolvedWhileBuilding);
        Assert.Equal(1, instance.Initialisations);
        Assert.True(Counter._pIsInitialised);
        Assert.Same(SceneManager.PersistentScene, instance.SceneObject.Scene);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_second_component_is_destroyed_with_its_object_unless_the_instance_settles_the_conflict(bool tolerant)
    {
        Component first = tolerant ? Tolerant._pInstance! : Counter._pInstance!;
        var secondObject = new SceneObject("Second");
        Component second = tolerant ? secondObject.AddComponent<Tolerant>() : secondObject.AddComponent<Counter>();
        _boot.Host.Step();

        // The object survives only in the tolerant case. Otherwise it goes with its component,
        // whose count of 0 below shows that it was turned away without being initialised.
        Assert.Equal(tolerant, EngineObject.Alive(secondObject));
        Assert.Same(first, tolerant ? Tolerant._pInstance : Counter._pInstance);
        if (tolerant) Assert.Equal([second], ((Tolerant)first).Met);
        else Assert.Equal(0, ((Counter)second).Initialisations);
    }

    [Fact]
    public void A_destroyed_instance_ends_the_singleton_for_the_rest_of_the_run()
    {
        var first = Counter._pInstance!;
        EngineObject.Destroy(first.SceneObject);
        _boot.Host.Step();

        Assert.False(Counter._pExists);
        Assert.Null(Counter._pInstance);

        // The newcomer is left alive but not adopted: with the default settings a destroyed
        // instance gets no successor.
        var later = new SceneObject("Later").AddComponent<Counter>();
        _boot.Host.Step();
        Assert.Null(Counter._pInstance);
        Assert.False(Counter._pIsInitialised);
        Assert.Equal(0, later.Initialisations);
        Assert.True(EngineObject.Alive(later));
    }

    [Fact]
    public void A_replaceable_singleton_comes_back_initialised_after_its_instance_is_destroyed()
    {
        var first = Replaceable._pInstance!;
        EngineObject.Destroy(first.SceneObject);
        // No step has run since Destroy, so the static state must drop at once and not at the end
        // of the frame.
        Assert.False(Replaceable._pExists);
        Assert.False(Replaceable._pIsInitialised);

        // The newcomer arrives in the same frame, before the old instance's destruction hook has run.
        var second = new SceneObject("Second").AddComponent<Replaceable>();
        // The old instance's destruction hook runs in this step and must not clear the second
        // instance, which has taken over.
        _boot.Host.Step();

        Assert.Same(second, Replaceable._pInstance);
        Assert.Equal(1, second.Initialisations);
        Assert.True(Replaceable._pIsInitialised);

        EngineObject.Destroy(second.SceneObject);
        _boot.Host.Step();
        var third = Replaceable._pInstance!;
        Assert.NotSame(second, third);
        Assert.Equal(1, third.Initialisations);
    }

    [Fact]
    public void An_instance_that_does_not_initialise_itself_is_reported_when_read_and_still_returned()
    {
        var instance = Manual._pInstance;

        Assert.NotNull(instance);
        Assert.Equal([typeof(Manual).FullName + " was not initialised before it's instance was accessed!"], _boot.Log.Errors);
        Assert.True(Manual._pExists);
        Assert.False(Manual._pIsInitialised);

        instance.Initialise();
        Assert.True(Manual._pIsInitialised);
    }

    [Fact]
    public void Reading_whether_it_exists_creates_nothing()
    {
        Assert.False(Counter._pExists);
        Assert.False(Counter._pIsInitialised);
        Assert.Null(SceneManager.FindFirst<Counter>());
    }

    [Fact]
    public void An_engine_reset_starts_every_singleton_afresh()
    {
        var before = Counter._pInstance!;

        // The outer host is still open here. Creating another one is what resets the singletons,
        // so the earlier instance is not carried over.
        using (new BootHost())
        {
            Assert.False(Counter._pExists);
            var after = Counter._pInstance!;
            Assert.NotSame(before, after);
            Assert.Equal(1, after.Initialisations);
        }
    }
}
