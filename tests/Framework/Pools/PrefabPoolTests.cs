/*
 * Checks a pool that clones template objects up front, hands the copies out and takes them back.
 * The tests build pools through PoolFixture: Pool leaves initialisation to the settings, while
 * Cars initialises and numbers each instance by its index, so a serial tells where an instance or
 * its clone came from. Allocation, return, growth and shuffling are then judged by the instance
 * list, the active count, the state events and the log. Handlers are mostly attached after the
 * set-up steps, so that they record only the action under test. The fixture's host and log are
 * shared within a test and disposed after it.
 */
using System.Numerics;
using Forecourt.Engine;
using KeltraEngine;
using static Forecourt.Framework.Tests.Pools.PoolFixture;
using Policy = KeltraEngine.PrefabPool.EInstantiateFailedPolicy;

namespace Forecourt.Framework.Tests.Pools;

public sealed class PrefabPoolTests : IDisposable
{
    readonly PoolFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Initialising_copies_every_template_inactive_under_the_pool_and_hands_them_out_active()
    {
        var pool = Pool(null, (Template("Car"), 2), (Template("Van"), 1));
        pool.Initialize();

        var instances = pool._instances!;
        // Templates are copied in the order of their entries, as many times as each count says,
        // and the copies keep the template's name with "(Clone)" added.
        Assert.Equal(["Car(Clone)", "Car(Clone)", "Van(Clone)"], instances.Select(i => i.Name));
        Assert.All(instances, i => Assert.False(i.ActiveSelf));
        Assert.All(instances, i => Assert.Same(pool.Transform, i.Transform.Parent));
        Assert.Equal(0, pool._pActiveCount);

        var allocated = new List<SceneObject>();
        pool._OnSetInstanceStateAllocated += allocated.Add;
        var car = pool.AllocateFromPool();

        // The first allocation takes the instance at index 0.
        Assert.Same(instances[0], car);
        Assert.True(car!.ActiveInHierarchy);
        Assert.Equal([car], allocated);
        Assert.Equal(1, pool._pActiveCount);
    }

    [Fact]
    public void Instances_take_the_instance_name_and_live_under_the_container_override()
    {
        var container = new SceneObject("Parking");
        // These settings are applied while the pool's object is still inactive, before its
        // creation hook can run.
        var pool = Pool(p =>
        {
            p._instanceName = "Customer car";
            p._instanceContainerOverride = container.Transform;
        }, (Template("Car"), 2));
        pool.Initialize();

        Assert.Equal(["Customer car", "Customer car"], container.Transform.Children.Select(c => c.Name));
        Assert.Same(container.Transform, pool._pInstanceContainerTransform);
    }

    /// <summary>
    /// The three flags say whether the pool is initialised after creation, after one frame and
    /// after SafeInitialize. AWAKE is ready at once, START needs the frame and MANUAL needs the
    /// call. INIT_FACADE stays uninitialised even after SafeInitialize.
    /// </summary>
    [Theory]
    [InlineData(EInitializeType.AWAKE, true, true, true)]
    [InlineData(EInitializeType.START, false, true, true)]
    [InlineData(EInitializeType.MANUAL, false, false, true)]
    [InlineData(EInitializeType.INIT_FACADE, false, false, false)]
    public void A_pool_initialises_itself_at_the_moment_its_setting_names(EInitializeType type, bool atCreation, bool afterFirstFrame, bool afterSafeInitialize)
    {
        var pool = Pool(p => p._initType = type, (Template("Car"), 1));
        Assert.Equal(atCreation, pool._pIsInitialised);

        _f.Host.Step();
        Assert.Equal(afterFirstFrame, pool._pIsInitialised);

        pool.SafeInitialize();
        Assert.Equal(afterSafeInitialize, pool._pIsInitialised);
    }

    [Fact]
    public void Initialising_twice_makes_no_second_set()
    {
        var pool = Cars(2);
        pool.Initialize();

        Assert.Equal(2, pool._instances!.Count);
        // The child count would show a second set of clones even if the list had simply been
        // replaced.
        Assert.Equal(2, pool.Transform.ChildCount);
    }

    [Theory]
    [InlineData(Policy.FAIL)]
    [InlineData(Policy.USE_OLDEST)]
    [InlineData(Policy.GROW_DOUBLE)]
    public void A_pool_that_is_not_initialised_says_so_and_hands_out_nothing_whatever_its_policy(Policy policy)
    {
        var pool = Pool(p => p._onInstantiateFailed = policy, (Template("Car"), 2));

        Assert.Null(pool.AllocateFromPool());
        Assert.Equal(["[PrefabPool:Pool] Not initialized"], _f.Log.Errors);
        // The instance list does not exist before initialisation, so the reuse and growth policies
        // have nothing to work on and the check has to come before them.
        Assert.Null(pool._instances);
    }

    [Fact]
    public void An_exhausted_pool_under_FAIL_hands_out_nothing_and_says_nothing()
    {
        var pool = Cars(1);
        pool.AllocateFromPool();

        // Running out is an ordinary result under this policy, so the caller must handle null and
        // gets no hint from the log.
        Assert.Null(pool.AllocateFromPool());
        Assert.Empty(_f.Log.All);
    }

    [Fact]
    public void USE_OLDEST_hands_the_first_instance_out_again_without_telling_its_holder()
    {
        var pool = Cars(3, p => p._onInstantiateFailed = Policy.USE_OLDEST);
        var first = pool.AllocateFromPool();
        pool.AllocateFromPool();
        pool.AllocateFromPool();
        var events = new List<string>();
        pool._OnSetInstanceStateFree += i => events.Add("free " + SerialOf(i));
        pool._OnSetInstanceStateAllocated += i => events.Add("allocated " + SerialOf(i));

        var fourth = pool.AllocateFromPool();

        Assert.Same(first, fourth);
        // Only an allocation is reported, with no "free" before it, so the earlier holder keeps a
        // reference to an instance now used elsewhere. The active count stays at 3 because nothing
        // was added.
        Assert.Equal(["allocated 0"], events);
        Assert.Equal(3, pool._pActiveCount);
        Assert.True(pool._pCanReuseInstances);
    }

    /// <summary>
    /// A warning needs both usage tracking and growth that was not declared acceptable. Either one
    /// missing gives none.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1)]
    [InlineData(true, true, 0)]
    [InlineData(false, false, 0)]
    public void GROW_DOUBLE_doubles_an_exhausted_pool_and_warns_once_when_growth_is_unexpected(bool trackUsage, bool growOk, int warnings)
    {
        var pool = Cars(3, p =>
        {
            p._onInstantiateFailed = Policy.GROW_DOUBLE;
            p._isTrackUsage = trackUsage;
            p._isGrowOk = growOk;
        });
        for (int i = 0; i < 3; i++) pool.AllocateFromPool();

        var fourth = pool.AllocateFromPool();

        Assert.Equal(6, pool._instances!.Count);
        // The three new clones take indices 3 to 5, and the request that caused the growth gets
        // the first of them. That leaves 4 active and 2 free.
        Assert.Same(pool._instances[3], fourth);
        Assert.Equal((4, 2), (pool._pActiveCount, 6 - pool._pActiveCount));
        Assert.Equal(Enumerable.Repeat("[PrefabPool:Pool] - Has grown 1 times; currSize=6, origSize=3", warnings), _f.Log.Warnings);
        Assert.True(pool._pCanGrow);
    }

    [Fact]
    public void GROW_BY_ONE_clones_the_originals_in_turn_and_never_a_clone()
    {
        var pool = Cars(3, p => p._onInstantiateFailed = Policy.GROW_BY_ONE);
        for (int i = 0; i < 3; i++) pool.AllocateFromPool();

        var clones = Enumerable.Range(0, 5).Select(_ => SerialOf(pool.AllocateFromPool())).ToArray();

        // A clone carries the serial of its source, so the list shows the turn through the three
        // originals: after 2 it starts again at 0.
        Assert.Equal([0, 1, 2, 0, 1], clones);
        Assert.Equal(8, pool._instances!.Count);
    }

    [Fact]
    public void GROW_BY_ORIG_grows_by_the_number_first_created()
    {
        var pool = Cars(2, p => p._onInstantiateFailed = Policy.GROW_BY_ORIG);
        for (int i = 0; i < 3; i++) pool.AllocateFromPool();
        // The third allocation finds both instances taken and adds 2, giving 4. The fifth adds 2
        // again and gives 6, where doubling would have given 8.
        Assert.Equal(4, pool._instances!.Count);

        for (int i = 0; i < 2; i++) pool.AllocateFromPool();
        Assert.Equal(6, pool._instances.Count);
        Assert.Equal(5, pool._pActiveCount);
    }

    [Fact]
    public void A_clone_copies_its_original_as_it_is_at_that_moment()
    {
        var pool = Cars(1, p => p._onInstantiateFailed = Policy.GROW_BY_ONE);
        var original = pool.AllocateFromPool()!;
        // The serial is changed after initialisation, so 42 can reach the clone only from the live
        // instance and not from the template.
        original.GetComponent<Serial>()!.Value = 42;

        var clone = pool.AllocateFromPool()!;

        Assert.Equal(42, SerialOf(clone));
        // The source is in use while it is copied, and copying must not switch it off for its
        // holder.
        Assert.True(original.ActiveSelf);
        Assert.Same(pool.Transform, clone.Transform.Parent);
    }

    [Theory]
    [InlineData(2, 0)]
    [InlineData(2, 7)]
    [InlineData(5, 0)]
    [InlineData(5, 3)]
    [InlineData(9, 11)]
    public void A_shuffle_moves_every_instance_from_its_creation_place(int count, int seed)
    {
        Rng.Seed(seed);
        // One copy per distinctly named template makes the name a record of the creation index.
        var templates = Enumerable.Range(0, count).Select(i => (Template("T" + i), 1)).ToArray();
        var pool = Pool(p => p._isShuffleInstances = true, templates);

        pool.Initialize();

        var names = pool._instances!.Select(i => i.Name).ToArray();
        // Checked first so that an instance lost or listed twice can't pass as a moved one. With
        // two instances the only valid result is the swap.
        Assert.Equal(count, names.Distinct().Count());
        for (int i = 0; i < count; i++) Assert.NotEqual("T" + i + "(Clone)", names[i]);
    }

    [Fact]
    public void A_shuffle_of_one_instance_leaves_it_where_it_is()
    {
        var pool = Pool(p => p._isShuffleInstances = true, (Template("Solo"), 1));
        // A single instance has no other place to go, so the shuffle must end without finding one.
        pool.Initialize();
        Assert.Equal("Solo(Clone)", pool._instances!.Single().Name);
    }

    [Fact]
    public void Returning_an_instance_twice_counts_once_but_frees_its_state_each_time()
    {
        var pool = Cars(2);
        var car = pool.AllocateFromPool()!;
        int frees = 0;
        pool._OnSetInstanceStateFree += _ => frees++;

        pool.ReturnToPool(car);
        pool.ReturnToPool(car);

        // Subscribers hear about both returns, so their handlers have to bear a repeat. The count
        // drops only once and ends at 0, not at -1.
        Assert.Equal(2, frees);
        Assert.Equal(0, pool._pActiveCount);
        Assert.False(car.ActiveSelf);
        // The other instance has been free longer and goes out first; the returned one waits
        // behind it.
        Assert.Same(pool._instances![1], pool.AllocateFromPool());
        Assert.Same(car, pool.AllocateFromPool());
    }

    [Fact]
    public void A_returned_instance_is_back_under_the_container_at_its_origin_keeping_its_world_turn_and_size()
    {
        var pool = Cars(1);
        // Moving the pool away from the world origin keeps local and world positions apart in the
        // checks below.
        pool.Transform.Position = new Vector3(100, 0, 0);
        var car = pool.AllocateFromPool(new Vector3(3, 0, 7), Quat.Euler(0, 90, 0))!;
        Assert.Equal(new Vector3(3, 0, 7), car.Transform.Position);
        var lane = new SceneObject("Lane");
        lane.Transform.LocalScale = new Vector3(2);
        // The true keeps the world pose, so the car's local scale is halved under the lane of
        // scale 2. Returning it must undo that to keep the world size.
        car.Transform.SetParent(lane.Transform, true);
        var turn = car.Transform.Rotation;
        var size = car.Transform.LossyScale;

        pool.ReturnToPool(car);

        Assert.Same(pool.Transform, car.Transform.Parent);
        // Position is reset relative to the pool, which puts the car at (100, 0, 0) in the world.
        Assert.Equal(Vector3.Zero, car.Transform.LocalPosition);
        // The dot product of two unit quaternions is 1 for the same rotation; the margin allows
        // for rounding.
        Assert.True(Quaternion.Dot(turn, car.Transform.Rotation) > 0.9999f);
        Assert.Equal(size, car.Transform.LossyScale);
        Assert.False(car.ActiveSelf);
    }

    [Fact]
    public void Returning_all_frees_the_longest_held_first()
    {
        var pool = Cars(3);
        var order = new List<int>();
        pool.AllocateFromPool();
        pool.AllocateFromPool();
        pool.AllocateFromPool();
        pool.ReturnToPool(pool._instances![0]);
        // Instance 0 is the only free one, so it goes out again and is now the most recently
        // allocated. That gives the return order 1, 2, 0 instead of the list order.
        pool.AllocateFromPool();
        pool._OnSetInstanceStateFree += i => order.Add(SerialOf(i));

        pool.ReturnAllToPool();

        Assert.Equal([1, 2, 0], order);
        Assert.Equal(0, pool._pActiveCount);
        Assert.All(pool._instances, i => Assert.False(i.ActiveSelf));
    }

    [Fact]
    public void Without_the_default_state_handling_the_pool_leaves_activation_to_its_subscribers()
    {
        var pool = Cars(1, p => p._isEnableDefaultInstanceStateSetting = false);
        var shown = new List<bool>();
        pool._OnSetInstanceStateAllocated += i => shown.Add(true);

        var car = pool.AllocateFromPool()!;

        // The allocation event still runs, but the instance stays inactive unless a subscriber
        // activates it.
        Assert.False(car.ActiveSelf);
        Assert.Equal([true], shown);
    }

    [Fact]
    public void A_template_that_cannot_be_copied_is_skipped_with_a_warning()
    {
        var broken = Template("Broken");
        EngineObject.Destroy(broken);
        var pool = Pool(null, (Template("Car"), 1), (broken, 2));

        pool.Initialize();

        Assert.Single(pool._instances!);
        // Each of the two failed copies warns. Both name instance 1 because one car exists by then
        // and a failure does not advance the number.
        Assert.Equal(Enumerable.Repeat("[PrefabPool:Pool] Failed to instantiate instance 1 from prefab 'Broken'", 2), _f.Log.Warnings);
    }

    [Fact]
    public void Empty_entries_and_templates_are_skipped_silently()
    {
        var pool = Pool(null, (Template("Car"), 1));
        // The pool is not initialised yet, so its entries can still be replaced. The valid entry
        // comes last to show that the empty ones don't end the loop.
        pool._prefabs = [null, new PrefabPool.PrefabInfo { _prefab = null, _count = 3 }, pool._prefabs![0]];

        pool.Initialize();

        Assert.Single(pool._instances!);
        Assert.Empty(_f.Log.All);
    }

    /// <summary>
    /// The pool starts with 3 instances. One allocation leaves 2 unused, three use them all, and a
    /// fourth doubles the pool to 6, which is reported as growth.
    /// </summary>
    [Theory]
    [InlineData(1, "[PrefabPool:Pool] - Has NOT Used Some Allocations: 2")]
    [InlineData(3, "[PrefabPool:Pool] - Has Used ALL Allocations, Consider Raising")]
    [InlineData(4, "[PrefabPool:Pool] - Has grown 1 times; currSize=6, origSize=3")]
    public void The_usage_report_says_how_much_of_the_pool_was_used(int allocations, string report)
    {
        var pool = Cars(3, p =>
        {
            p._isTrackUsage = true;
            p._isGrowOk = true;
            p._onInstantiateFailed = Policy.GROW_DOUBLE;
        });
        for (int i = 0; i < allocations; i++) pool.AllocateFromPool();
        // With everything returned the active count is 0, so the report must rest on the usage
        // recorded earlier.
        pool.ReturnAllToPool();

        pool.ReportUsage();

        Assert.Equal([report], _f.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_copy_of_a_pool_starts_uninitialised_and_keeps_its_own_books()
    {
        var pool = Cars(2);
        pool.AllocateFromPool();

        // The source pool is initialised and has one instance out, which is the state the copy
        // must not inherit.
        var copy = EngineObject.Instantiate(pool.SceneObject).GetComponent<PrefabPool>()!;

        Assert.False(copy._pIsInitialised);
        Assert.Equal(0, copy._pActiveCount);
        copy.Initialize();
        Assert.All(copy._instances!, i => Assert.Same(copy.Transform, i.Transform.Parent));
        copy.AllocateFromPool();
        copy.AllocateFromPool();
        // Two allocations from the copy leave the source at 1, so the two pools share neither list
        // nor count.
        Assert.Equal((1, 2), (pool._pActiveCount, copy._pActiveCount));
    }

    [Fact]
    public void The_pool_stands_in_for_plain_creation_and_destruction()
    {
        IObjectInstantiator pool = Cars(1);

        var car = pool.CreateInstance()!;
        Assert.True(car.ActiveSelf);
        // Through this interface, destroying means returning: the car is switched off but stays
        // alive for the next request.
        pool.DestroyInstance(car);

        Assert.False(car.ActiveSelf);
        Assert.False(car.IsDestroyed);
        // Reuse of handed-out instances is reported only under a policy such as USE_OLDEST, and
        // this pool keeps the default.
        Assert.False(pool._pCanReuseInstances);
    }

    [Fact]
    public void Instances_destroyed_with_a_level_the_pool_outlives_are_never_taken_back_or_handed_out()
    {
        var pool = Cars(4);
        var level = new SceneObject("Level");
        var inLevel = pool.AllocateFromPool()!;
        var kept = pool.AllocateFromPool()!;
        // Destroying a parent takes its children along, so this instance dies while the pool still
        // counts it as handed out.
        inLevel.Transform.SetParent(level.Transform);
        // A free instance the level took over too, such as one under a container the level owned.
        pool._instances![3].Transform.SetParent(level.Transform);

        EngineObject.Destroy(level);
        pool.FreeInstance(inLevel);
        pool.FreeInstance(kept);

        var handedOut = new List<SceneObject?>();
        for (int i = 0; i < 4; i++) handedOut.Add(pool.AllocateFromPool());
        // Instances 0 and 3 died with the level. Instance 2 was free all along and goes first,
        // then 1, which came back later. The last two requests get null, which SerialOf turns into
        // -1.
        Assert.Equal([2, 1, -1, -1], handedOut.Select(SerialOf));
        Assert.All(handedOut.OfType<SceneObject>(), o => Assert.True(EngineObject.Alive(o)));
        // A further frame gives anything left over from the destruction a chance to log an error.
        _f.Host.Step();
        Assert.Empty(_f.Log.Errors);
    }
}
