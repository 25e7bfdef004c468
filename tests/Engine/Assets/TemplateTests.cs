/*
 * Checks templates, objects that are kept out of play and copied into it, registered either as a
 * factory or as a finished object. BuildCar makes a car with a HookCounter that refers to its
 * wheel, and the static counters show whether hooks ran on the template or on its copies. Both the
 * counters and a factory registration outlive a single test, so they are cleared around each one.
 */
namespace Forecourt.Engine.Tests.AssetLoading;

public sealed class HookCounter : Component
{
    /// <summary>
    /// Static, so the counts add up over the template and its copies alike.
    /// </summary>
    public static int Awakes, Starts, Updates;
    /// <summary>
    /// Points into the object's own hierarchy, which lets a test see whether copying redirects the
    /// reference to the copied child.
    /// </summary>
    public Transform? Wheel;

    protected internal override void Awake() => Awakes++;
    protected internal override void Start() => Starts++;
    protected internal override void Update() => Updates++;

    public static void Clear() => Awakes = Starts = Updates = 0;
}

public sealed class TemplateTests : IDisposable
{
    public TemplateTests() => HookCounter.Clear();

    public void Dispose()
    {
        // Disposing the host is not enough here, because a factory registration survives an engine
        // reset.
        Assets.UnregisterTemplate("Car");
        HookCounter.Clear();
    }

    static SceneObject BuildCar()
    {
        var car = new SceneObject("Car");
        var wheel = new SceneObject("Wheel", car.Transform);
        car.AddComponent<HookCounter>().Wheel = wheel.Transform;
        return car;
    }

    [Fact]
    public void A_factory_template_is_built_once_runs_no_hooks_and_stays_out_of_the_scenes()
    {
        using var host = new HeadlessHost();
        Assets.RegisterTemplate("Car", BuildCar);

        var template = Assets.LoadTemplate("Car");
        Assert.NotNull(template);
        Assert.Same(template, Assets.LoadTemplate("Car"));
        host.RunFrames(2);

        Assert.Equal(0, HookCounter.Awakes);
        // The template itself stays switched on and is inactive only through its place in the
        // hierarchy, so a copy is active without another call.
        Assert.True(template.ActiveSelf);
        Assert.False(template.ActiveInHierarchy);
        Assert.Null(SceneManager.FindFirst<HookCounter>(includeInactive: true));
        Assert.Null(SceneManager.FindObject("Car"));

        var copy = EngineObject.Instantiate(template);
        host.Step();
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal((1, 1, 1), (HookCounter.Awakes, HookCounter.Starts, HookCounter.Updates));
        // The copy must refer to its own wheel; a plain copy of the field would still point at the
        // template's.
        Assert.Equal(copy.Transform.Find("Wheel"), copy.GetComponent<HookCounter>()!.Wheel);

        // Loading another scene leaves the template in place.
        SceneManager.Register("Empty", _ => { });
        SceneManager.Load("Empty");
        Assert.True(EngineObject.Alive(Assets.LoadTemplate("Car")));
    }

    [Fact]
    public void A_registered_object_leaves_play_and_its_registration_ends_with_the_world()
    {
        SceneObject template;
        using (var host = new HeadlessHost())
        {
            template = BuildCar();
            host.Step();
            Assert.Equal(1, HookCounter.Updates);

            // Registering takes a live object out of play: the next step leaves the count at 1,
            // and the second update comes from the copy made below.
            Assets.RegisterTemplate("Car", template);
            host.Step();
            Assert.Equal(1, HookCounter.Updates);
            Assert.Same(template, Assets.LoadTemplate("Car"));
            EngineObject.Instantiate(template);
            host.Step();
            Assert.Equal(2, HookCounter.Updates);
        }

        // A registered object belongs to the world it was built in, so once that host is disposed
        // the name is unknown again.
        using var next = new HeadlessHost();
        Assert.False(Assets.HasTemplate("Car"));
        Assert.Null(Assets.LoadTemplate("Car"));
    }

    [Fact]
    public void A_factory_outlives_a_reset_and_builds_again()
    {
        SceneObject first;
        using (new HeadlessHost())
        {
            Assets.RegisterTemplate("Car", BuildCar);
            first = Assets.LoadTemplate("Car")!;
        }
        using var host = new HeadlessHost();
        // The factory is still registered, but what it built went with the first host, so it runs
        // again and gives a new object.
        var second = Assets.LoadTemplate("Car");
        Assert.NotNull(second);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void Unknown_names_and_empty_factories_give_null()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        Assert.Null(Assets.LoadTemplate("Nothing"));
        Assert.Empty(log.Errors);

        // A factory that gives nothing is logged as an error, whereas an unknown name quietly
        // returns null.
        Assets.RegisterTemplate("Car", () => null!);
        Assert.Null(Assets.LoadTemplate("Car"));
        Assert.Equal("Template 'Car': its factory gave no live scene object.", Assert.Single(log.Errors));
    }
}
