/*
 * Drives SceneManager through registering, loading, unloading and searching scenes, and checks the
 * hooks, events and active scene that result. The constructor registers three builders, each
 * making one recorder root named after its scene, such as "StationRoot", and Dispose unregisters
 * them because the registry is static. Load and Unload do their work before they return, so those
 * tests need no frame. LoadAsync advances only as Host steps frames, so its tests count steps.
 * Hook order comes from the shared Recorder journal, which tests empty after setup.
 */
namespace Forecourt.Engine.Tests.Core;

public sealed class SceneTests : EngineTest
{
    public SceneTests()
    {
        foreach (var name in new[] { "Station", "Shop", "Menu" })
            SceneManager.Register(name, scene => Make($"{scene.Name}Root"));
    }

    public override void Dispose()
    {
        // "Built" is registered by one test only, so Unregister has to accept a name that isn't
        // there. The names go before the base class disposes the host.
        foreach (var name in new[] { "Station", "Shop", "Menu", "Built" }) SceneManager.Unregister(name);
        base.Dispose();
    }

    /// <summary>
    /// Names come in the order of LoadedScenes, so comparing the string checks both which scenes
    /// are loaded and their order.
    /// </summary>
    static string Loaded() => string.Join(",", SceneManager.LoadedScenes.Select(s => s.Name));

    [Fact]
    public void Single_load_replaces_the_loaded_scenes_and_additive_load_adds_beside_them()
    {
        var start = Make("Start");
        Recorder.Take();

        var station = SceneManager.Load("Station")!;
        Assert.Equal("Station", Loaded());
        Assert.Same(station, SceneManager.ActiveScene);
        Assert.False(EngineObject.Alive(start));
        // The old scene's objects are torn down before the new scene's objects wake, and both
        // happen inside Load, without a frame step.
        Assert.Equal(["Start:OnDisable", "Start:OnDestroy", "StationRoot:Awake", "StationRoot:OnEnable"], Recorder.Take());

        var shop = SceneManager.Load("Shop", SceneLoadMode.Additive)!;
        Assert.Equal("Station,Shop", Loaded());
        Assert.Same(station, SceneManager.ActiveScene); // additive keeps the active scene
        // Station is still the active scene, yet the root made by the builder belongs to Shop:
        // objects go to the scene being built.
        Assert.Equal("ShopRoot", shop.RootObjects.Single().Name);
        Assert.Same(shop, SceneManager.GetSceneByName("Shop"));

        SceneManager.Load("Menu");
        Assert.Equal("Menu", Loaded());
        Assert.False(station.IsLoaded);
        Assert.False(shop.IsLoaded);
    }

    [Fact]
    public void Unknown_scenes_are_refused_with_an_error()
    {
        // The capture collects the errors, one for the plain load and one for the async load; both
        // calls return null rather than throw.
        using var log = new LogCapture();
        Assert.Null(SceneManager.Load("Nowhere"));
        Assert.Null(SceneManager.LoadAsync("Nowhere"));
        Assert.Equal(
            ["Scene 'Nowhere' couldn't be loaded because it has not been registered.",
             "Scene 'Nowhere' couldn't be loaded because it has not been registered."],
            log.Errors);
        Assert.False(SceneManager.Unload("Nowhere"));
    }

    [Fact]
    public void Registering_a_scene_without_a_builder_is_refused_at_once()
    {
        // The null is caught when registering, not at a later Load, and the name must not stay
        // behind in the registry.
        var e = Assert.Throws<ArgumentNullException>(() => SceneManager.Register("Built", null!));
        Assert.Equal("builder", e.ParamName);
        Assert.False(SceneManager.IsRegistered("Built"));
    }

    [Fact]
    public void Unload_destroys_the_scenes_objects_with_their_hooks_and_picks_another_active_scene()
    {
        var station = SceneManager.Load("Station")!;
        var shop = SceneManager.Load("Shop", SceneLoadMode.Additive)!;
        // Making Shop active forces the unload below to choose another active scene.
        SceneManager.ActiveScene = shop;
        Recorder.Take();
        Scene? unloaded = null;
        SceneManager.SceneUnloaded += s => unloaded = s;

        Assert.True(SceneManager.Unload("Shop"));
        Assert.Same(shop, unloaded);
        Assert.Equal(["ShopRoot:OnDisable", "ShopRoot:OnDestroy"], Recorder.Take());
        Assert.Equal("Station", Loaded());
        Assert.Same(station, SceneManager.ActiveScene);

        // Unloading the last scene still leaves one loaded scene, which becomes the active one, so
        // code can rely on ActiveScene being loaded. Setting ActiveScene to the unloaded Station
        // throws.
        SceneManager.Unload(station);
        Assert.Single(SceneManager.LoadedScenes);
        Assert.Same(SceneManager.LoadedScenes[0], SceneManager.ActiveScene);
        Assert.True(SceneManager.ActiveScene.IsLoaded);
        Assert.Throws<InvalidOperationException>(() => SceneManager.ActiveScene = station);
    }

    [Theory]
    [InlineData("single load")]
    [InlineData("unload")]
    public void An_object_made_by_a_destruction_hook_while_a_scene_goes_lands_in_a_loaded_scene(string way)
    {
        var shop = SceneManager.Load("Shop")!;
        var root = shop.RootObjects[0].GetComponent<Recorder>()!;
        SceneManager.Load("Station", SceneLoadMode.Additive);
        // The scene that goes away is also the active one at that moment, which is the hard case
        // for an object created without a parent in a destruction hook.
        SceneManager.ActiveScene = shop;
        SceneObject? spawned = null;
        root.Do = hook => { if (hook == "OnDestroy") spawned = new SceneObject("Smoke"); };

        // A single load removes both Shop and Station, so Smoke has to end up in Menu. With a
        // plain unload, Station is still there to take it.
        if (way == "single load") SceneManager.Load("Menu");
        else SceneManager.Unload(shop);

        Assert.True(EngineObject.Alive(spawned));
        Assert.True(spawned!.Scene.IsLoaded);
        Assert.Contains(spawned.Scene, SceneManager.LoadedScenes);
        Assert.Same(spawned, SceneManager.FindObject("Smoke"));
    }

    [Fact]
    public void An_object_marked_to_survive_outlives_single_loads_with_its_children()
    {
        var keeper = Make("Keeper");
        var child = Make("Child", keeper.Transform);
        SceneManager.DontDestroyOnLoad(child.SceneObject); // marking a child keeps its whole root
        Recorder.Take();

        SceneManager.Load("Station");
        SceneManager.Load("Menu");
        Assert.True(EngineObject.Alive(keeper));
        Assert.True(EngineObject.Alive(child));
        Assert.Equal(SceneManager.PersistentSceneName, keeper.SceneObject.Scene.Name);
        Assert.Same(keeper.SceneObject.Scene, child.SceneObject.Scene);
        // The persistent scene stays loaded through single loads and is listed before the scene
        // loaded last.
        Assert.Equal($"{SceneManager.PersistentSceneName},Menu", Loaded());
        // Moving to the persistent scene and surviving two loads runs no hooks at all, not even
        // OnDisable followed by OnEnable.
        Assert.DoesNotContain(Recorder.Take(), l => l.StartsWith("Keeper:") || l.StartsWith("Child:"));
    }

    [Fact]
    public void Unloading_the_surviving_scene_lets_a_later_mark_make_a_new_one()
    {
        SceneManager.DontDestroyOnLoad(new SceneObject("First"));
        // The second mark must not reuse the unloaded persistent scene, or Second would sit in a
        // scene that look-ups no longer reach.
        SceneManager.Unload(SceneManager.PersistentSceneName);
        var second = new SceneObject("Second");
        SceneManager.DontDestroyOnLoad(second);

        Assert.True(second.Scene.IsLoaded);
        Assert.Contains(second.Scene, SceneManager.LoadedScenes);
        Assert.Same(second, SceneManager.FindObject("Second"));
    }

    [Fact]
    public void Async_load_reports_progress_holds_back_activation_and_completes_once()
    {
        SceneManager.AsyncLoadFrames = 3;
        var op = SceneManager.LoadAsync("Station")!;
        // Has to be set before the frames run; otherwise the scene would activate on the fourth
        // step.
        op.AllowSceneActivation = false;
        int completions = 0;
        op.Completed += o => { completions++; Assert.Same(op, o); };

        var progress = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            Host.Step();
            progress.Add(op.Progress);
        }
        // Three loading frames share the range up to 0.9, so each adds 0.3. Progress then waits at
        // 0.9 until activation is allowed. Rounding hides float error.
        Assert.Equal([0.3f, 0.6f, 0.9f, 0.9f, 0.9f, 0.9f], progress.Select(p => MathF.Round(p, 3)));
        Assert.False(op.IsDone);
        Assert.Null(op.Scene);
        Assert.Null(SceneManager.GetSceneByName("Station"));

        // Allowing activation does nothing by itself; the next step builds the scene and raises
        // Completed.
        op.AllowSceneActivation = true;
        Host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Station", op.Scene!.Name);
        Assert.Equal("Station", Loaded());
        Assert.Equal(1, completions);

        // Extra frames would expose a second call of Completed.
        Host.RunFrames(3);
        int late = 0;
        op.Completed += _ => late++; // subscribing after completion calls back at once
        Assert.Equal((1, 1), (completions, late));
    }

    [Fact]
    public void A_routine_that_yields_an_async_load_resumes_only_once_the_scene_is_activated()
    {
        SceneManager.AsyncLoadFrames = 3;
        var loader = Make("Loader");
        // A single load destroys the objects of the old scene, and the loader's coroutine must
        // outlive that to resume.
        SceneManager.DontDestroyOnLoad(loader.SceneObject);
        SceneLoadOperation? op = null;
        bool sceneThereOnResume = false;
        System.Collections.IEnumerator Load()
        {
            op = SceneManager.LoadAsync("Station");
            yield return op;
            sceneThereOnResume = SceneManager.GetSceneByName("Station") is not null;
        }
        var co = loader.StartCoroutine(Load())!;

        // Three frames load and the fourth activates. The routine must still be waiting after the
        // third and finish within the fourth.
        Host.RunFrames(3);
        Assert.False(co.IsDone);
        Host.Step();
        Assert.True(op!.IsDone);
        Assert.True(co.IsDone);
        Assert.True(sceneThereOnResume);
    }

    [Fact]
    public void Async_additive_load_builds_in_the_frame_it_activates_and_its_objects_run_that_frame()
    {
        SceneManager.AsyncLoadFrames = 1;
        var op = SceneManager.LoadAsync("Shop", SceneLoadMode.Additive)!;
        Scene? loaded = null;
        SceneLoadMode? mode = null;
        SceneManager.SceneLoaded += (s, m) => (loaded, mode) = (s, m);
        // With one loading frame, the first step only finishes loading and the second activates.
        Host.Step();
        Assert.False(op.IsDone);
        Host.Step();
        Assert.True(op.IsDone);
        Assert.Same(op.Scene, loaded);
        Assert.Equal(SceneLoadMode.Additive, mode);
        // The second Take is LINQ's and keeps the first four lines, leaving out later hooks of the
        // same frame. Start and Update follow OnEnable without waiting for another step.
        Assert.Equal(["ShopRoot:Awake", "ShopRoot:OnEnable", "ShopRoot:Start", "ShopRoot:Update"], Recorder.Take().Take(4));
    }

    [Fact]
    public void A_scene_builders_objects_wake_together_once_it_has_finished()
    {
        var seen = new List<string>();
        SceneManager.Register("Built", _ =>
        {
            var a = Make("A");
            // The hook can be set after Make because Awake is held back until the builder returns.
            // By then B exists, so A finds it.
            a.Do = hook => { if (hook == "Awake") seen.Add($"A sees B: {SceneManager.FindObject("B") is not null}"); };
            Make("B", a.Transform);
            EngineObject.Instantiate(a.SceneObject); // a copy made inside the builder waits too
            Recorder.Journal.Add("builder done");
        });
        SceneManager.Load("Built");
        // Each object gets Awake and OnEnable before the next one, parents first. Only the root of
        // the copy is renamed; its child is still "B".
        Assert.Equal(["builder done", "A:Awake", "A:OnEnable", "B:Awake", "B:OnEnable",
            "A(Clone):Awake", "A(Clone):OnEnable", "B:Awake", "B:OnEnable"], Recorder.Take());
        // One line, although the clone wakes too: the copy doesn't carry A's Do callback.
        Assert.Equal(["A sees B: True"], seen);
    }

    [Fact]
    public void Find_looks_across_loaded_scenes_for_live_components_and_active_objects()
    {
        SceneManager.Load("Station");
        var hidden = new SceneObject("Hidden");
        hidden.AddComponent<OtherRecorder>();
        hidden.SetActive(false);
        SceneManager.Load("Shop", SceneLoadMode.Additive);

        Assert.Equal("StationRoot", SceneManager.FindFirst<Recorder>()!.Name);
        Assert.Null(SceneManager.FindFirst<OtherRecorder>());
        Assert.Equal("Hidden", SceneManager.FindFirst<OtherRecorder>(includeInactive: true)!.Name);
        Assert.Equal(["StationRoot", "ShopRoot"], SceneManager.FindAll<Recorder>().Select(r => r.Name));
        // The three are StationRoot, ShopRoot and Hidden, whose OtherRecorder counts as a
        // Recorder.
        Assert.Equal(3, SceneManager.FindAll<Recorder>(includeInactive: true).Length);
        Assert.Equal("ShopRoot", SceneManager.FindObject("ShopRoot")!.Name);
        Assert.Null(SceneManager.FindObject("Hidden"));

        // No frame is stepped, so the look-ups below must skip an object that is destroyed but not
        // yet removed.
        EngineObject.Destroy(SceneManager.FindObject("StationRoot"));
        Assert.Equal("ShopRoot", SceneManager.FindFirst<Recorder>()!.Name);
        Assert.Null(SceneManager.FindObject("StationRoot"));
    }

    [Fact]
    public void A_change_of_active_scene_is_told_once_with_the_scene_before_and_after_but_an_additive_load_changes_nothing()
    {
        var changes = new List<string>();
        SceneManager.ActiveSceneChanged += (before, after) => changes.Add(before.Name + ">" + after.Name);

        var station = SceneManager.Load("Station")!;
        SceneManager.Load("Shop", SceneLoadMode.Additive);
        var shop = SceneManager.GetSceneByName("Shop")!;
        SceneManager.ActiveScene = shop;
        SceneManager.ActiveScene = shop;
        SceneManager.Unload(shop);

        // Setting Shop twice reports one change, and unloading it reports the fall back to
        // Station. "Untitled" is the scene that is active before anything is loaded.
        Assert.Equal(["Untitled>Station", "Station>Shop", "Shop>Station"], changes);
        Assert.Same(station, SceneManager.ActiveScene);
    }
}
