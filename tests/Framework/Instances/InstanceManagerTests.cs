/*
 * Checks how an instance manager turns pooled objects into live instances and takes them back. A
 * typical test builds a pool and a manager through the fixture, empties the shared journal,
 * performs one action and compares the lines it wrote. Pool events, manager hooks and token hooks
 * write into that one journal, so the expected lists state the order of calls across all three.
 * The list of live instances and the pool's active count are checked beside it, because the two
 * must stay in step. Later tests cover when a manager initialises, changing its pool, start-up
 * through the facade and the single-instance variant.
 */
using Forecourt.Engine;
using KeltraEngine;
using static Forecourt.Framework.Tests.Instances.InstanceFixture;
using Policy = KeltraEngine.PrefabPool.EInstantiateFailedPolicy;

namespace Forecourt.Framework.Tests.Instances;

public sealed class InstanceManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new object of this class for each test case, so journal, log and engine host
    /// start afresh and Dispose ends them.
    /// </summary>
    readonly InstanceFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Created_instances_are_live_in_creation_order_and_know_their_destroyer()
    {
        var pool = _f.Tokens(3);
        var manager = _f.Manager<TokenManager>(pool);
        // Creating the manager may already have written set-up lines; without this the exact
        // comparison below would include them.
        _f.Journal.Lines.Clear();

        var a = manager.CreateInstance()!;
        var b = manager.CreateInstance()!;

        Assert.Equal([0, 1], Serials(manager._pInstances));
        Assert.Same(manager, a.Destroyer);
        Assert.True(b.SceneObject.ActiveInHierarchy);
        // For one creation the pool's event comes first, then the manager's hook, then the token's
        // own, and the second creation starts only after the first has finished all three.
        Assert.Equal(["allocated 0", "manager saw 0 created", "token 0 created", "allocated 1", "manager saw 1 created", "token 1 created"], _f.Journal.Lines);
        Assert.Equal(2, pool._pActiveCount);
    }

    [Fact]
    public void Destroying_runs_the_instances_hook_before_the_managers_and_gives_the_object_back()
    {
        var pool = _f.Tokens(2);
        var manager = _f.Manager<TokenManager>(pool);
        var a = manager.CreateInstance()!;
        manager.CreateInstance();
        _f.Journal.Lines.Clear();

        // The call goes through the instance's own reference to its manager. It has to be read
        // before the destruction, which sets it to null.
        a.Destroyer!.DestroyObject(a);

        // The object returns to the pool last, so both hooks run while it still counts as handed
        // out.
        Assert.Equal(["token 0 destroyed", "manager saw 0 destroyed", "free 0"], _f.Journal.Lines);
        Assert.Equal([1], Serials(manager._pInstances));
        Assert.Null(a.Destroyer);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.Equal(1, pool._pActiveCount);
    }

    [Fact]
    public void An_exhausted_pool_that_fails_gives_nothing_and_changes_no_list()
    {
        var manager = _f.Manager<TokenManager>(_f.Tokens(1));
        manager.CreateInstance();
        _f.Journal.Lines.Clear();

        // The single object is out, so the request yields null. No "allocated" line follows
        // either, as the pool handed out nothing.
        Assert.Null(manager.CreateInstance());
        Assert.Equal([0], Serials(manager._pInstances));
        Assert.Empty(_f.Journal.Lines);
    }

    [Fact]
    public void A_pool_taking_over_its_oldest_object_ends_that_instances_old_life_first()
    {
        var manager = _f.Manager<TokenManager>(_f.Tokens(3, Policy.USE_OLDEST));
        for (int i = 0; i < 3; i++) manager.CreateInstance();
        _f.Journal.Lines.Clear();

        // All three objects are out, so the fourth request takes over serial 0, the first one
        // created.
        var taken = manager.CreateInstance()!;

        Assert.Equal(0, taken.Serial);
        // The pool announces the hand-out before the manager learns which object it got.
        Assert.Equal(["allocated 0", "token 0 destroyed", "manager saw 0 destroyed", "manager saw 0 created", "token 0 created"], _f.Journal.Lines);
        // Serial 0 leaves the front of [0, 1, 2] and joins at the end as the newest instance,
        // which also makes serial 1 the next oldest. No "free 0" was written, because the object
        // passed straight from one life to the next.
        Assert.Equal([1, 2, 0], Serials(manager._pInstances));
        // Ending the old life clears this reference, so the new life has to set it again.
        Assert.Same(manager, taken.Destroyer);
    }

    /// <summary>
    /// The names select a branch of the switch in the test below; "null" has no branch of its own
    /// and falls to the default.
    /// </summary>
    public static TheoryData<string> NotLiveHere => ["twice", "foreign", "never created", "null"];

    [Theory]
    [MemberData(nameof(NotLiveHere))]
    public void Destroying_an_instance_that_is_not_live_here_changes_nothing(string which)
    {
        var pool = _f.Tokens(3);
        var manager = _f.Manager<TokenManager>(pool);
        var other = _f.Manager<TokenManager>(_f.Tokens(1, name: "Other pool"), name: "Other");
        var kept = manager.CreateInstance()!;
        var gone = manager.CreateInstance()!;
        // One of two instances is given back beforehand, so the state to preserve is one live
        // instance and an active count of 1.
        manager.DestroyInstance(gone);
        // "twice" is an instance already given back, "foreign" is live but belongs to another
        // manager, and "never created" is the third object of the pool, which the two creations
        // above did not reach.
        Token? target = which switch
        {
            "twice" => gone,
            "foreign" => other.CreateInstance(),
            "never created" => pool._instances![2].GetComponent<Token>(),
            _ => null,
        };
        // Clearing must wait until the target is chosen, since the "foreign" case creates an
        // instance and that writes lines of its own.
        _f.Journal.Lines.Clear();

        manager.DestroyInstance(target);

        Assert.Empty(_f.Journal.Lines);
        Assert.Equal([kept.Serial], Serials(manager._pInstances));
        Assert.Equal(1, pool._pActiveCount);
    }

    [Fact]
    public void An_object_without_the_instance_component_goes_back_to_its_pool()
    {
        // The template carries no Token, so the pool can hand out a copy but the manager finds no
        // instance component on it.
        var template = new SceneObject("Plain");
        template.SetActive(false);
        var pool = new SceneObject("Plain pool").AddComponent<PrefabPool>();
        pool._prefabs = [new PrefabPool.PrefabInfo { _prefab = template, _count = 1 }];
        pool.Initialize();
        var manager = _f.Manager<TokenManager>(pool);

        Assert.Null(manager.CreateInstance());
        // The pool holds one object. That the second call draws it again and logs the same warning
        // shows that the first call had put it back.
        Assert.Null(manager.CreateInstance());
        Assert.Equal(0, pool._pActiveCount);
        Assert.Equal(Enumerable.Repeat("[InstanceManager] CreateInstance: 'Plain(Clone)' has no Token; returned to its pool", 2), _f.Log.Warnings);
    }

    [Fact]
    public void Destroying_all_goes_front_to_back_even_when_a_hook_destroys_the_next()
    {
        var manager = _f.Manager<TokenManager>(_f.Tokens(3));
        var tokens = Enumerable.Range(0, 3).Select(_ => manager.CreateInstance()!).ToArray();
        // Token 0's hook destroys token 1 while the manager is still working through its list, so
        // the loop must cope with the list shrinking under it.
        tokens[0].WhenDestroyed = () => manager.DestroyInstance(tokens[1]);
        _f.Journal.Lines.Clear();

        manager.DestroyAllInstances();

        Assert.Empty(manager._pInstances);
        // Token 1's whole destruction is nested inside token 0's: it starts after "token 0
        // destroyed" and ends with "free 1" before the manager hears of 0. The loop then goes on
        // with token 2 and does not visit token 1 a second time.
        Assert.Equal(["token 0 destroyed", "token 1 destroyed", "manager saw 1 destroyed", "free 1", "manager saw 0 destroyed", "free 0",
            "token 2 destroyed", "manager saw 2 destroyed", "free 2"], _f.Journal.Lines);
    }

    /// <summary>
    /// The two flags are the expected state right after creation and after one frame. AWAKE is
    /// ready at once and START needs the frame, while MANUAL and INIT_FACADE wait for a call from
    /// outside.
    /// </summary>
    [Theory]
    [InlineData(EInitializeType.AWAKE, true, true)]
    [InlineData(EInitializeType.START, false, true)]
    [InlineData(EInitializeType.MANUAL, false, false)]
    [InlineData(EInitializeType.INIT_FACADE, false, false)]
    public void A_manager_initialises_itself_at_the_moment_its_setting_names(EInitializeType type, bool atCreation, bool afterFirstFrame)
    {
        var manager = _f.Manager<TokenManager>(_f.Tokens(1), type);
        Assert.Equal(atCreation, manager._pIsInitialized);

        _f.Host.Step();
        Assert.Equal(afterFirstFrame, manager._pIsInitialized);
    }

    [Theory]
    [InlineData(EInitializeType.AWAKE)]
    [InlineData(EInitializeType.START)]
    [InlineData(EInitializeType.INIT_FACADE)]
    public void Asking_a_manager_to_initialise_that_initialises_itself_is_an_error(EInitializeType type)
    {
        var manager = _f.Manager<TokenManager>(_f.Tokens(1), type);
        _f.Journal.Lines.Clear();

        // The setting decides the refusal, not whether the work is already done: a START manager
        // is still uninitialised here, as no frame has run, and gets the same error as an AWAKE
        // one.
        manager.Initialize();

        Assert.Equal(["[InstanceManager] Initialize: Unexpected init type: " + type], _f.Log.Errors);
        Assert.DoesNotContain("initialising", _f.Journal.Lines);
    }

    [Fact]
    public void A_manual_manager_initialises_on_request_and_prepares_a_pool_that_waits_for_it()
    {
        // The pool is put together by hand and its Initialize is not called, so that the manager
        // is the one to prepare it.
        var template = new SceneObject("Token");
        template.AddComponent<Token>();
        template.SetActive(false);
        var pool = new SceneObject("Manual pool").AddComponent<PrefabPool>();
        pool._prefabs = [new PrefabPool.PrefabInfo { _prefab = template, _count = 2 }];
        var manager = _f.Manager<TokenManager>(pool, EInitializeType.MANUAL);
        Assert.False(pool._pIsInitialised);

        // The manager must listen to the pool before initialising it, otherwise the two "free"
        // lines would be missing between its own first and last line.
        manager.Initialize();

        // The pool, initialised in between, puts its new copies into the free state.
        Assert.Equal(["initialising", "free 0", "free 0", "initialised"], _f.Journal.Lines);
        Assert.True(pool._pIsInitialised);
        Assert.NotNull(manager.CreateInstance());
    }

    [Fact]
    public void Initialising_again_warns_and_still_hears_each_pool_event_once()
    {
        var manager = _f.Manager<TokenManager>(_f.Tokens(1), EInitializeType.MANUAL);
        manager.Initialize();
        // The second call is allowed but warned about. If it subscribed again without dropping the
        // first subscription, the creation below would write "allocated 0" twice.
        manager.Initialize();
        _f.Journal.Lines.Clear();

        manager.CreateInstance();

        Assert.Equal(["[InstanceManager] _Initialize: Reinitializing"], _f.Log.Warnings);
        Assert.Single(_f.Journal.Lines, "allocated 0");
    }

    [Fact]
    public void Switching_pools_sends_the_live_instances_home_and_listens_to_the_new_pool_only()
    {
        var oldPool = _f.Tokens(2, name: "Old");
        var newPool = _f.Tokens(2, name: "New");
        var manager = _f.Manager<TokenManager>(oldPool);
        manager.CreateInstance();
        manager.CreateInstance();
        _f.Journal.Lines.Clear();

        // Changing the pool first destroys the live instances front to back, with the usual hooks,
        // so the old pool gets its objects back before the manager turns to the new one.
        manager.SetPrefabPool(newPool);

        Assert.Equal(["token 0 destroyed", "manager saw 0 destroyed", "free 0", "token 1 destroyed", "manager saw 1 destroyed", "free 1"], _f.Journal.Lines);
        Assert.Equal(0, oldPool._pActiveCount);
        Assert.Equal(["[InstanceManager] SetPrefabPool: Reinitializing prefab pool"], _f.Log.Warnings);

        _f.Journal.Lines.Clear();
        // Drawing from the old pool directly would write "allocated 0" if the manager were still
        // subscribed to it.
        oldPool.AllocateFromPool();
        Assert.Empty(_f.Journal.Lines);
        // Pooled objects hang below their pool's scene object, so the parent tells which pool the
        // new instance came from.
        Assert.Same(newPool.SceneObject, manager.CreateInstance()!.SceneObject.Transform.Parent!.SceneObject);
        Assert.Contains("allocated 0", _f.Journal.Lines);

        _f.Log.Clear();
        // Setting the pool that is already in use logs nothing, unlike a real change.
        manager.SetPrefabPool(newPool);
        Assert.Empty(_f.Log.All);
    }

    [Fact]
    public void A_destroyed_manager_stops_listening_to_its_pool()
    {
        var pool = _f.Tokens(1);
        var manager = _f.Manager<TokenManager>(pool);
        EngineObject.Destroy(manager.SceneObject);
        _f.Host.Step();
        _f.Journal.Lines.Clear();

        // The pool is still usable after its manager is gone; a leftover subscription would write
        // into the journal here.
        pool.AllocateFromPool();

        Assert.Empty(_f.Journal.Lines);
    }

    [Fact]
    public void A_boot_job_manager_initialises_when_the_facade_starts_it()
    {
        var pool = _f.Tokens(1);
        // Both variables are filled by the callback that builds the scene. Load has to run it
        // before returning, as the manager is read right afterwards.
        TokenManager manager = null!;
        InitialisationProxy proxy = null!;
        SceneManager.Register("Boot", _ =>
        {
            manager = _f.Manager<TokenManager>(pool, EInitializeType.INIT_FACADE);
            var facade = new SceneObject("Boot").AddComponent<InitialisationFacade>();
            proxy = new SceneObject("Managers", facade.Transform).AddComponent<InitialisationProxy>();
            proxy._targetScript = manager;
        });
        SceneManager.Load("Boot");
        // Loading the scene is not enough: the manager stays uninitialised until the running
        // frames let the facade reach it through the proxy.
        Assert.False(manager._pIsInitialized);

        Assert.True(_f.Host.RunUntil(() => proxy._pIsFinished, 10));
        Assert.True(manager._pIsInitialized);
        Assert.Equal(InitialisationState.FINISHED, manager._pInitialisationState);
    }

    [Fact]
    public void A_boot_job_manager_of_another_init_type_finishes_at_once_without_initialising_again()
    {
        var manager = _f.Manager<TokenManager>(_f.Tokens(1));
        _f.Journal.Lines.Clear();

        // This manager has already initialised itself, so the job has nothing to do and must
        // report FINISHED on its first update. Otherwise a facade would wait for it, or the set-up
        // lines would appear again.
        manager.OnStartInitialising();

        Assert.Equal(InitialisationState.FINISHED, manager.OnUpdateInitialising());
        Assert.Empty(_f.Journal.Lines);
    }

    [Fact]
    public void A_second_single_manager_destroys_its_whole_object_at_creation()
    {
        var first = _f.Manager<SingleTokenManager>(_f.Tokens(1));
        // The newcomer loses: the static reference stays with the first manager, and the second's
        // scene object is marked destroyed before the call returns.
        var second = _f.Manager<SingleTokenManager>(_f.Tokens(1, name: "Second pool"), name: "Second");

        Assert.Same(first, SingleTokenManager._pInstance);
        Assert.True(second.SceneObject.IsDestroyed);
        // The frame lets the second object's destruction run through. It must not clear the static
        // reference, which belongs to the first.
        _f.Host.Step();
        Assert.Same(first, SingleTokenManager._pInstance);

        // Once the registered manager itself is destroyed the reference becomes null, so a third
        // one can take the place.
        EngineObject.Destroy(first.SceneObject);
        _f.Host.Step();
        Assert.Null(SingleTokenManager._pInstance);
        var third = _f.Manager<SingleTokenManager>(_f.Tokens(1, name: "Third pool"), name: "Third");
        Assert.Same(third, SingleTokenManager._pInstance);
    }

    [Fact]
    public void A_single_manager_is_forgotten_when_the_engine_starts_again()
    {
        _f.Manager<SingleTokenManager>(_f.Tokens(1));

        // A static field outlives an engine run, so starting a new host has to reset it even
        // though the first manager was not destroyed.
        using var again = new HeadlessHost();

        Assert.Null(SingleTokenManager._pInstance);
    }
}
