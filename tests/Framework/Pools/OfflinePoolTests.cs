/*
 * Tests PrefabPool when its instances are created during scene building and not in play. Build
 * registers a scene whose callback makes a pool of three cars and runs the test's own step while
 * building is still going on; once Load returns, the scene is in play. Tests then call Initialize
 * or the offline methods on the returned pool and compare its instances, child count and log.
 * Dispose unregisters the scene before it releases the fixture.
 */
using Forecourt.Engine;
using KeltraEngine;
using static Forecourt.Framework.Tests.Pools.PoolFixture;
using Policy = KeltraEngine.PrefabPool.EInstantiateFailedPolicy;

namespace Forecourt.Framework.Tests.Pools;

/// <summary>Pools whose instances are made while the scene is built and stored with it.</summary>
public sealed class OfflinePoolTests : IDisposable
{
    const string SceneName = "OfflinePoolScene";
    readonly PoolFixture _f = new();

    public void Dispose()
    {
        SceneManager.Unregister(SceneName);
        _f.Dispose();
    }

    /// <summary>Builds a scene with one pool of three cars (offline as set) and runs <paramref name="atBuild"/> inside the build.</summary>
    static PrefabPool Build(bool createOffline, Policy policy, Func<PrefabPool, bool>? atBuild = null)
    {
        // Filled in by the scene callback, which runs during Load, so it is set by the time Build
        // returns.
        PrefabPool? pool = null;
        SceneManager.Register(SceneName, _ =>
        {
            pool = Pool(p =>
            {
                p._isCreateOffline = createOffline;
                p._onInstantiateFailed = policy;
                p._isTrackUsage = true;
                p._isGrowOk = true;
            }, (Template("Car"), 3));
            // The step's result is dropped here; a test that needs it stores it in a captured
            // variable.
            atBuild?.Invoke(pool);
        });
        SceneManager.Load(SceneName);
        return pool!;
    }

    [Fact]
    public void Instances_made_while_the_scene_is_built_are_pooled_as_they_are()
    {
        var pool = Build(createOffline: true, Policy.FAIL, p => p.OfflineCreateInstances());
        // A copy of the list, so that a change made by Initialize would show in the comparison.
        var made = pool._instances!.ToArray();

        pool.Initialize();

        Assert.Equal(made, pool._instances);
        Assert.Equal(3, pool.Transform.ChildCount);
        Assert.Same(made[0], pool.AllocateFromPool());
        Assert.Empty(_f.Log.All);
    }

    [Fact]
    public void Offline_instances_can_be_destroyed_and_made_again_while_the_scene_is_built()
    {
        var pool = Build(createOffline: true, Policy.FAIL, p => p.OfflineCreateInstances() && p.OfflineDestroyInstances() && p.OfflineCreateInstances());

        Assert.Equal(3, pool._instances!.Count);
        // Had the first three stayed in the scene, there would be six children.
        Assert.Equal(3, pool.Transform.ChildCount);
    }

    [Theory]
    [InlineData(true, true, "[PrefabPool:Pool] Offline create not allowed when playing", "[PrefabPool:Pool] Offline destroy not allowed when playing")]
    [InlineData(false, false, "[PrefabPool:Pool] Offline create not allowed by settings", "[PrefabPool:Pool] Offline destroy not allowed by settings")]
    public void Offline_creation_is_refused_during_play_and_when_the_pool_is_not_set_up_for_it(bool duringPlay, bool createOffline, string createError, string destroyError)
    {
        // Both start as true, so the checks for false prove that the calls were made and refused.
        bool created = true, destroyed = true;
        var pool = Build(createOffline, Policy.FAIL, p =>
        {
            // For the play case the calls wait until Load has returned, further down.
            if (duringPlay) return true;
            created = p.OfflineCreateInstances();
            destroyed = p.OfflineDestroyInstances();
            return true;
        });
        if (duringPlay)
        {
            created = pool.OfflineCreateInstances();
            destroyed = pool.OfflineDestroyInstances();
        }

        Assert.False(created);
        Assert.False(destroyed);
        Assert.Equal([createError, destroyError], _f.Log.Errors);
        Assert.Equal(0, pool.Transform.ChildCount);
    }

    [Fact]
    public void An_offline_pool_has_no_original_count_in_play_so_it_grows_only_by_cloning_its_first_instance()
    {
        var byOrig = Build(createOffline: true, Policy.GROW_BY_ORIG, p => p.OfflineCreateInstances());
        byOrig.Initialize();
        for (int i = 0; i < 3; i++) byOrig.AllocateFromPool();
        // Growing by the original count adds nothing here, because that count is 0 in play; the
        // fourth request therefore gets null.
        Assert.Null(byOrig.AllocateFromPool());

        var byOne = Build(createOffline: true, Policy.GROW_BY_ONE, p => p.OfflineCreateInstances());
        byOne.Initialize();
        // The values 0, 1 and 2 mark the stored instances, so a clone's value tells which one it
        // was copied from.
        for (int i = 0; i < 3; i++) byOne._instances![i].GetComponent<Serial>()!.Value = i;
        for (int i = 0; i < 3; i++) byOne.AllocateFromPool();
        var clones = Enumerable.Range(0, 3).Select(_ => SerialOf(byOne.AllocateFromPool())).ToArray();
        // Three requests beyond the stored three each add one clone, and the zeros show that the
        // first instance is the source.
        Assert.Equal([0, 0, 0], clones);

        // Clears earlier messages so that just the usage report is compared.
        _f.Log.Clear();
        byOne.ReportUsage();
        // Three stored instances plus three single growths make a current size of 6, against an
        // original size of 0.
        Assert.Equal(["[PrefabPool:Pool] - Has grown 3 times; currSize=6, origSize=0"], _f.Log.Messages(LogLevel.Info));
    }
}
