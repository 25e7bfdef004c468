/*
 * Measures the same 32 searches with the engine's A* and with QuikGraph's. Setup builds a seeded
 * obstacle grid, copies its walkable nodes and their links into a directed graph, picks pairs that
 * the engine's search can connect, and throws if the two path costs differ on any pair. The pairs
 * are held twice, as world points for Ours and as vertex numbers for QuikGraphAStar, index for
 * index. Results of the engine's search arrive through a callback that stores them in a field,
 * read straight after each call.
 */
using System.Numerics;
using AmbitPathfinding;
using BenchmarkDotNet.Attributes;
using Forecourt.Engine;
using QuikGraph;
using QuikGraph.Algorithms.Observers;
using QuikGraph.Algorithms.ShortestPath;

namespace Forecourt.Bench;

/// <summary>
/// Grid searches on a 256 x 256 grid with 30 % random obstacles (seeded): our A* against QuikGraph's A*
/// on the same 8-connected graph (14 per diagonal, 10 per straight step) with the same octile heuristic.
/// Each operation is one search; the pairs are random walkable nodes that are connected.
/// dotnet run -c Release --project bench -- --filter '*GridPathfinding*'
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class GridPathfindingBenchmarks
{
    const int Size = 256;
    const int Searches = 32;
    const double ObstacleShare = 0.3;

    HeadlessHost _host = null!;
    AmbitPathfinding.Pathfinding _pathfinding = null!;
    readonly Action<PathResult> _onResult;
    PathResult _last;

    AdjacencyGraph<int, TaggedEdge<int, int>> _graph = null!;
    (Vector3 From, Vector3 To)[] _points = null!;
    (int From, int To)[] _vertices = null!;

    /// <summary>
    /// One delegate made up front serves every search, so the measured loop does not create one per
    /// call. Reading _last after FindPath relies on the callback having run before FindPath
    /// returns.
    /// </summary>
    public GridPathfindingBenchmarks() => _onResult = r => _last = r;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var root = new SceneObject("Pathfinder");
        // The object stays inactive until the grid's size is set and both components are added, so
        // that activation finds them configured. A radius of 0.5 makes nodes one unit wide, giving
        // the 256 per side that the walkable array has.
        root.SetActive(false);
        var grid = root.AddComponent<Grid>();
        grid._gridWorldSize = new Vector2(Size, Size);
        grid._nodeRadius = 0.5f;
        _pathfinding = root.AddComponent<AmbitPathfinding.Pathfinding>();
        root.SetActive(true);

        // One generator draws the obstacles first and the pairs later, so an extra draw anywhere
        // changes everything after it.
        var random = new Random(20240611);
        var walkable = new bool[Size, Size];
        for (int x = 0; x < Size; x++)
            for (int y = 0; y < Size; y++)
                walkable[x, y] = random.NextDouble() >= ObstacleShare;
        grid.SetNodes(walkable);

        _graph = new AdjacencyGraph<int, TaggedEdge<int, int>>(allowParallelEdges: false, Size * Size);
        // All vertices go in before any edge, since an edge may lead to a node that a single pass
        // would not have reached yet.
        for (int x = 0; x < Size; x++)
            for (int y = 0; y < Size; y++)
                if (walkable[x, y]) _graph.AddVertex(Vertex(x, y));
        for (int x = 0; x < Size; x++)
            for (int y = 0; y < Size; y++)
            {
                if (!walkable[x, y]) continue;
                var node = grid.NodeAt(x, y);
                // Neighbours and step costs come from the grid's own methods, so both searches
                // follow the same rules. Each direction gets its own edge, carrying the penalty of
                // the node being entered.
                foreach (var n in grid.GetNeighbours(node))
                    if (n._walkable)
                        _graph.AddEdge(new TaggedEdge<int, int>(Vertex(x, y), Vertex(n._gridX, n._gridY),
                            AmbitPathfinding.Pathfinding.GetDistance(node, n) + n._movementPenalty));
            }

        var points = new List<(Vector3, Vector3)>();
        var vertices = new List<(int, int)>();
        while (points.Count < Searches)
        {
            var a = grid.NodeAt(random.Next(Size), random.Next(Size));
            var b = grid.NodeAt(random.Next(Size), random.Next(Size));
            if (!a._walkable || !b._walkable) continue;
            _pathfinding.FindPath(new PathRequest(a._worldPosition, b._worldPosition, null), _onResult);
            if (!_last.success) continue;
            points.Add((a._worldPosition, b._worldPosition));
            vertices.Add((Vertex(a._gridX, a._gridY), Vertex(b._gridX, b._gridY)));
        }
        _points = points.ToArray();
        _vertices = vertices.ToArray();

        // Both must be solving the same problem: equal path costs on every pair.
        for (int i = 0; i < Searches; i++)
        {
            _pathfinding.FindPath(new PathRequest(_points[i].From, _points[i].To, null), _onResult);
            // The cost is left on the target node by the search just run, so it must be read
            // before the next one.
            int ours = grid.NodeFromWorldPoint(_points[i].To)!._gCost;
            QuikGraphSearch(_vertices[i].From, _vertices[i].To, out double theirs);
            // Edge tags are integers, so QuikGraph's double holds a whole number and the cast
            // loses nothing.
            if (ours != (int)theirs) throw new InvalidOperationException($"Pair {i}: our cost {ours}, QuikGraph's {theirs}.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>
    /// Numbers nodes column by column: (3, 5) becomes 3 * 256 + 5 = 773. Octile undoes this with /
    /// and %, so the two must change together.
    /// </summary>
    static int Vertex(int x, int y) => x * Size + y;

    /// <summary>
    /// Takes the shorter side in diagonal steps and the rest straight: from (0, 0) to (5, 2) gives
    /// 14 * 2 + 10 * 3 = 58. It never exceeds the true cost as long as no penalty is negative,
    /// which the early stop in QuikGraphSearch depends on.
    /// </summary>
    static int Octile(int a, int b)
    {
        int dx = Math.Abs(a / Size - b / Size), dy = Math.Abs(a % Size - b % Size);
        return dx > dy ? 14 * dy + 10 * (dx - dy) : 14 * dx + 10 * (dy - dx);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Searches)]
    public int Ours()
    {
        int waypoints = 0;
        foreach (var (from, to) in _points)
        {
            _pathfinding.FindPath(new PathRequest(from, to, null), _onResult);
            waypoints += _last.path.Length;
        }
        return waypoints;
    }

    [Benchmark(OperationsPerInvoke = Searches)]
    public int QuikGraphAStar()
    {
        int edges = 0;
        foreach (var (from, to) in _vertices) edges += QuikGraphSearch(from, to, out _);
        return edges;
    }

    int QuikGraphSearch(int from, int to, out double cost)
    {
        // The search and its recorder are created per call, so their allocations count in the
        // measured result.
        var search = new AStarShortestPathAlgorithm<int, TaggedEdge<int, int>>(_graph, e => e.Tag, v => Octile(v, to));
        var predecessors = new VertexPredecessorRecorderObserver<int, TaggedEdge<int, int>>();
        using (predecessors.Attach(search))
        {
            // Stop once the target is taken from the open set, as ours does.
            search.ExamineVertex += v =>
            {
                if (v == to) search.Abort();
            };
            try
            {
                search.Compute(from);
            }
            catch (OperationCanceledException)
            {
            }
        }
        // Distances and predecessors recorded before the abort remain readable. An unreached
        // target gives a path length of 0.
        search.TryGetDistance(to, out cost);
        return predecessors.TryGetPath(to, out var path) ? path.Count() : 0;
    }
}
