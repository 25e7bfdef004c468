namespace Forecourt.Engine;

/// <summary>
/// The physics queries' broad phase: the taking-part colliders in the cells of a <see cref="BroadPhaseGrid"/>,
/// so a query tests the colliders near it instead of all. The index is fresh while nothing has moved and no
/// collider came, went or changed since it was built. A query on a stale index tests every collider, as a
/// rebuild would cost more than that for one query; a run of queries between moves (a path-finder's grid scan)
/// rebuilds after the first few and shares the build. If queries were made in a frame, the frame's physics
/// step rebuilds the index, so queries from another thread while nothing moves only read; only the main
/// thread rebuilds.
/// </summary>
internal static class QueryIndex
{
    const int StaleQueriesBeforeRebuild = 8;

    static readonly BroadPhaseGrid _grid = new();
    static Collider[] _items = new Collider[16];
    static long _builtChanges = -1;
    static int _builtWorld = -1, _staleQueries;
    static bool _queried;
    static int _mainThread = Environment.CurrentManagedThreadId;

    // One of each per thread: a query from another thread must not share the main thread's lists.
    [ThreadStatic] static List<int>? _indices;
    [ThreadStatic] static List<Collider>? _found;

    /// <summary>The colliders that may touch the box, in the physics world's order (as a test of every collider would meet them).</summary>
    public static List<Collider> Near(in Bounds query)
    {
        var found = Begin(out bool indexed);
        if (indexed)
        {
            var indices = _indices ??= new List<int>(64);
            indices.Clear();
            _grid.Near(query, indices);
            Collect(indices, found);
        }
        return found;
    }

    /// <summary>The colliders whose cells the ray crosses before <paramref name="maxDistance"/>, in the physics world's order.</summary>
    public static List<Collider> Along(in Ray ray, float maxDistance)
    {
        var found = Begin(out bool indexed);
        if (indexed)
        {
            var indices = _indices ??= new List<int>(64);
            indices.Clear();
            _grid.Along(ray.Origin, ray.Direction, maxDistance, indices);
            Collect(indices, found);
        }
        return found;
    }

    /// <summary>An empty list to fill from the index, or, when the index is stale and not rebuilt, every collider.</summary>
    static List<Collider> Begin(out bool indexed)
    {
        var found = _found ??= new List<Collider>(64);
        found.Clear();
        bool main = Environment.CurrentManagedThreadId == _mainThread;
        if (main) _queried = true;
        indexed = IsFresh() || (main && ++_staleQueries >= StaleQueriesBeforeRebuild && Build());
        if (!indexed) found.AddRange(PhysicsWorld.Colliders);
        return found;
    }

    /// <summary>Sorted, each once (a box sharing several cells with the query came once per cell).</summary>
    static void Collect(List<int> indices, List<Collider> found)
    {
        indices.Sort();
        for (int i = 0; i < indices.Count; i++)
            if (i == 0 || indices[i] != indices[i - 1]) found.Add(_items[indices[i]]);
    }

    static bool IsFresh() => _builtChanges == Transform.ChangeCount && _builtWorld == PhysicsWorld.Version;

    /// <summary>At the frame's physics step: a game that queries gets a fresh index for the frame.</summary>
    public static void AfterStep()
    {
        if (_queried && !IsFresh()) Build();
        _queried = false;
    }

    static bool Build()
    {
        var colliders = PhysicsWorld.Colliders;
        if (_items.Length < colliders.Count) _items = new Collider[Math.Max(colliders.Count, _items.Length * 2)];
        _grid.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            _items[i] = c;
            _grid.Add(c.WorldShape.Bounds, sensing: false);
        }
        Array.Clear(_items, colliders.Count, _items.Length - colliders.Count);
        _grid.Build();
        _builtChanges = Transform.ChangeCount;
        _builtWorld = PhysicsWorld.Version;
        _staleQueries = 0;
        return true;
    }

    public static void Reset()
    {
        _grid.Clear();
        Array.Clear(_items);
        _builtChanges = -1;
        _builtWorld = -1;
        _staleQueries = 0;
        _queried = false;
        _mainThread = Environment.CurrentManagedThreadId;
    }
}
