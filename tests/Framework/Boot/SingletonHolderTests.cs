/*
 * Tests three small holders of shared references: a singleton slot that refuses to be overwritten,
 * a static facade registry, and a weak reference that reads as null once its target is gone. The
 * registry is static, so its last check opens a new BootHost to show that an engine reset empties
 * it.
 */
using System.Runtime.CompilerServices;
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Boot;

public sealed class SingletonHolderTests : IDisposable
{
    readonly BootHost _boot = new();

    public void Dispose() => _boot.Dispose();

    sealed class Service;

    [Fact]
    public void A_singleton_value_is_set_only_while_empty_and_cleared_only_by_its_holder()
    {
        var first = new Service();
        var second = new Service();
        var holder = new Singleton<Service>();

        Assert.False(holder.Set(null));
        Assert.True(holder.Set(first));
        Assert.False(holder.Set(second));
        // The setter follows the same rule as Set but returns no result: the slot is taken, so the
        // write is dropped.
        holder._pInstance = second;
        Assert.Same(first, holder._pInstance);

        Assert.False(holder.Unset(second));
        Assert.False(holder.Unset(null));
        Assert.True(holder._pExists);
        // Assigning null does clear the slot, unlike Unset(null) above, which returns false and
        // leaves it filled.
        holder._pInstance = null;
        Assert.False(holder._pExists);

        Service? owned = null;
        Assert.True(Singleton<Service>.Set(ref owned, second));
        Assert.True(Singleton<Service>.Unset(ref owned, second));
        Assert.Null(owned);
    }

    [Fact]
    public void A_facade_registration_warns_when_it_replaces_one_and_null_clears_it()
    {
        var first = new Service();
        var second = new Service();

        Facades<Service>.Register(first);
        Facades<Service>.Register(second);

        Assert.Same(second, Facades<Service>.Instance);
        Assert.Equal(["Overwritten pre-existing singleton reference for " + typeof(Service).FullName], _boot.Log.Warnings);

        Facades<Service>.Register(null);
        Assert.Null(Facades<Service>.Instance);
        Facades<Service>.Register(first);
        // Still the one warning from before: registering null had emptied the slot, so nothing was
        // replaced.
        Assert.Single(_boot.Log.Warnings);

        using (new BootHost()) Assert.Null(Facades<Service>.Instance);
    }

    [Fact]
    public void A_weak_reference_holds_nothing_before_a_write_and_after_its_target_is_gone()
    {
        var weak = new NullableWeakRef<object>();
        Assert.Null(weak._pTarget);

        SetCollectableTarget(ref weak);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.Null(weak._pTarget);

        var kept = new object();
        weak._pTarget = kept;
        Assert.Same(kept, weak._pTarget);
        weak._pTarget = null;
        Assert.Null(weak._pTarget);

        var obj = new SceneObject("Gone");
        var engineRef = new NullableWeakRef<SceneObject> { _pTarget = obj };
        EngineObject.Destroy(obj);
        // Destruction alone empties the reference; no collection is needed.
        Assert.Null(engineRef._pTarget);
    }

    /// <summary>
    /// Kept out of line so that no stack slot or register of the caller still refers to the new
    /// object, which could let it survive the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void SetCollectableTarget(ref NullableWeakRef<object> weak) => weak._pTarget = new object();
}
