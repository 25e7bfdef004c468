using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Pools;

/// <summary>Marks an instance, so a test can tell which original a clone was copied from.</summary>
public sealed class Serial : Component
{
    public int Value;
}

/// <summary>A headless host with a log capture, inactive templates and pools built on them.</summary>
sealed class PoolFixture : IDisposable
{
    public PoolFixture(int seed = 0)
    {
        Host = new HeadlessHost(1f / 60f, seed);
        Log = new LogCapture();
    }

    public HeadlessHost Host { get; }
    public LogCapture Log { get; }

    /// <summary>An inactive template object (inactive, so it runs no hooks of its own).</summary>
    public static SceneObject Template(string name)
    {
        var template = new SceneObject(name);
        template.AddComponent<Serial>();
        template.SetActive(false);
        return template;
    }

    /// <summary>
    /// A pool named "Pool" over the templates, set up by <paramref name="setUp"/> before its creation hook runs.
    /// Not initialised unless its settings say so.
    /// </summary>
    public static PrefabPool Pool(Action<PrefabPool>? setUp, params (SceneObject Template, int Count)[] prefabs)
    {
        var holder = new SceneObject("Pool");
        holder.SetActive(false);
        var pool = holder.AddComponent<PrefabPool>();
        pool._prefabs = prefabs.Select(p => new PrefabPool.PrefabInfo { _prefab = p.Template, _count = p.Count }).ToArray();
        setUp?.Invoke(pool);
        holder.SetActive(true);
        return pool;
    }

    /// <summary>An initialised pool of <paramref name="count"/> copies of one template "Car", each instance's serial set to its index.</summary>
    public static PrefabPool Cars(int count, Action<PrefabPool>? setUp = null)
    {
        var pool = Pool(setUp, (Template("Car"), count));
        pool.Initialize();
        for (int i = 0; i < pool._instances!.Count; i++) pool._instances[i].GetComponent<Serial>()!.Value = i;
        return pool;
    }

    public static int SerialOf(SceneObject? instance) => instance?.GetComponent<Serial>()?.Value ?? -1;

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}
