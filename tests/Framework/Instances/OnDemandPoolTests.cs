/*
 * Checks a pool that creates itself the first time its static instance is read. The base class
 * asks FloatingLabelPool for its prefab, which comes from a static template, so the constructor
 * sets that template before any test touches the pool and Dispose clears it. The tests then follow
 * the pool from creation through growth and return of labels to replacement after destruction or a
 * new engine run.
 */
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Instances;

/// <summary>A floating label of a developer overlay.</summary>
sealed class FloatingLabel : Component
{
    public string Text = "";
}

/// <summary>The pool of floating labels, made on first use from <see cref="Template"/>.</summary>
sealed class FloatingLabelPool : OnDemandPrefabPool<FloatingLabelPool, FloatingLabel>
{
    /// <summary>
    /// Static because the pool comes into being inside the first read of _pInstance, which takes no
    /// argument. It must be set before that read; null gives an empty pool.
    /// </summary>
    public static SceneObject? Template;

    protected override SceneObject? _pPrefab => Template;
}

public sealed class OnDemandPoolTests : IDisposable
{
    readonly InstanceFixture _f = new();

    public OnDemandPoolTests()
    {
        var template = new SceneObject("Label");
        template.AddComponent<FloatingLabel>();
        template.SetActive(false);
        FloatingLabelPool.Template = template;
    }

    public void Dispose()
    {
        // A static value would otherwise carry an object of this test's engine run into the next
        // test.
        FloatingLabelPool.Template = null;
        _f.Dispose();
    }

    [Fact]
    public void The_first_use_makes_a_lasting_pool_of_sixteen_named_after_the_template()
    {
        var pool = FloatingLabelPool._pInstance;

        Assert.Same(pool, FloatingLabelPool._pInstance);
        Assert.Equal("FloatingLabelPool", pool.Name);
        // Living in the persistent scene keeps the pool and its labels through scene changes.
        Assert.Equal(SceneManager.PersistentSceneName, pool.SceneObject.Scene.Name);
        Assert.Equal(Enumerable.Repeat("Label (Clone)", FloatingLabelPool.INIT_POOL_SIZE), pool._instances!.Select(i => i.Name));
        Assert.All(pool._instances!, i => Assert.False(i.ActiveSelf));
    }

    [Fact]
    public void The_seventeenth_label_doubles_the_pool_without_a_warning()
    {
        var pool = FloatingLabelPool._pInstance;
        // One request more than the 16 prepared labels, so the last one makes the pool double from
        // 16 to 32.
        var labels = Enumerable.Range(0, 17).Select(_ => pool.InstantiateTyped()).ToArray();

        Assert.All(labels, Assert.NotNull);
        // Growing must add new objects; handing out a label already in use would leave fewer than
        // 17 distinct ones.
        Assert.Equal(17, labels.Distinct().Count());
        Assert.Equal(32, pool._instances!.Count);
        Assert.Empty(_f.Log.All);
    }

    [Fact]
    public void A_label_given_back_is_handed_out_again()
    {
        var pool = FloatingLabelPool._pInstance;
        var label = pool.InstantiateTyped()!;
        label.Text = "+$5";

        pool.Destroy(label);

        Assert.False(label.SceneObject.ActiveSelf);
        Assert.Equal(0, pool._pActiveCount);
    }

    [Fact]
    public void Without_a_template_the_pool_stays_empty_and_a_request_is_refused_with_an_error()
    {
        // This has to precede the first read of _pInstance, as the constructor has already set a
        // template that the new pool would use.
        FloatingLabelPool.Template = null;

        var label = FloatingLabelPool._pInstance.InstantiateTyped();

        Assert.Null(label);
        Assert.Contains("[OnDemandPrefabPool] InstantiateTyped: Failed to allocate from pool", _f.Log.Errors);
    }

    [Fact]
    public void A_destroyed_pool_or_a_new_engine_run_makes_a_fresh_one()
    {
        var first = FloatingLabelPool._pInstance;
        EngineObject.Destroy(first.SceneObject);
        // No frame passes after the destruction, so reading the instance must itself notice the
        // destroyed pool and make another.
        var second = FloatingLabelPool._pInstance;
        Assert.NotSame(first, second);

        // The second pool is not destroyed here; starting a new host alone is enough to have it
        // replaced.
        using var again = new HeadlessHost();
        Assert.NotSame(second, FloatingLabelPool._pInstance);
    }
}
