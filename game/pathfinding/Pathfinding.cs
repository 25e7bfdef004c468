using System.Numerics;
using Forecourt.Engine;

namespace AmbitPathfinding;

/// <summary>
/// A* over the <see cref="Grid"/> on the same object: a diagonal step costs 14, a straight one 10, plus
/// the movement penalty of the node stepped onto. Searches on one grid take turns (they share the
/// nodes' search fields); a search reuses its heap and buffers, so only the returned path is allocated.
/// </summary>
public sealed class Pathfinding : Component
{
    const string DEBUG_LOG_PREFIX = "[Pathfinding] ";

    static Pathfinding? _instance;

    Grid? _grid;
    Heap<Node>? _openSet;
    readonly List<Node> _neighbours = new(8);
    readonly List<Node> _pathNodes = new();

    internal static void ResetInstance() => _instance = null;

    public static Pathfinding? _pInstance => Alive(_instance) ? _instance : null;

    protected override void Awake()
    {
        if (!Alive(_instance)) _instance = this;
        _grid = GetComponent<Grid>();
        if (_grid is null) Log.Warning(DEBUG_LOG_PREFIX + "There is no Grid on this object; every search will fail.", this);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Rescans the grid, waiting for a running search to finish first.</summary>
    public void Scan()
    {
        if (!Alive(_grid)) _grid = GetComponent<Grid>();
        _grid?.ScanGrid();
    }

    /// <summary>Runs the search for a request on the calling thread and hands the result to <paramref name="callback"/>.</summary>
    public void FindPath(PathRequest request, Action<PathResult> callback)
    {
        Vector3[] waypoints = [];
        bool success = false;
        var grid = _grid;
        if (grid is not null)
        {
            lock (grid.SyncRoot) success = Search(grid, request.pathStart, request.pathEnd, out waypoints);
        }
        callback(new PathResult(waypoints, success, request.callback));
    }

    bool Search(Grid grid, Vector3 from, Vector3 to, out Vector3[] waypoints)
    {
        waypoints = [];
        var startNode = grid.NodeFromWorldPoint(from);
        var targetNode = grid.NodeFromWorldPoint(to);
        if (startNode is null || targetNode is null) return false;
        startNode._parent = startNode;
        if (!startNode._walkable || !targetNode._walkable) return false;

        if (_openSet is null || _openSet.Capacity < grid.MaxSize) _openSet = new Heap<Node>(grid.MaxSize);
        var openSet = _openSet;
        openSet.Clear();
        int closed = grid.NextSearchStamp();

        // Costs left from an earlier search must not carry over into this one.
        startNode._gCost = 0;
        startNode._hCost = GetDistance(startNode, targetNode);
        openSet.Add(startNode);

        while (openSet.Count > 0)
        {
            var currentNode = openSet.RemoveFirst();
            currentNode._closedBy = closed;

            if (currentNode == targetNode)
            {
                waypoints = RetracePath(startNode, targetNode);
                return waypoints.Length > 0;
            }

            grid.GetNeighbours(currentNode, _neighbours);
            for (int i = 0; i < _neighbours.Count; i++)
            {
                var neighbour = _neighbours[i];
                if (!neighbour._walkable || neighbour._closedBy == closed) continue;

                int newCost = currentNode._gCost + GetDistance(currentNode, neighbour) + neighbour._movementPenalty;
                bool open = openSet.Contains(neighbour);
                if (newCost < neighbour._gCost || !open)
                {
                    neighbour._gCost = newCost;
                    neighbour._hCost = GetDistance(neighbour, targetNode);
                    neighbour._parent = currentNode;
                    if (!open) openSet.Add(neighbour);
                    else openSet.UpdateItem(neighbour);
                }
            }
        }
        return false;
    }

    /// <summary>The simplified waypoints from just after <paramref name="startNode"/> to <paramref name="endNode"/>.</summary>
    internal Vector3[] RetracePath(Node startNode, Node endNode)
    {
        _pathNodes.Clear();
        for (var node = endNode; node != startNode && node is not null; node = node._parent)
            _pathNodes.Add(node);
        var waypoints = SimplifyPath(_pathNodes);
        Array.Reverse(waypoints);
        return waypoints;
    }

    /// <summary>
    /// From nodes in end-to-start order, the world positions of the nodes where the direction changes
    /// (still end to start); the end node itself is never among them.
    /// </summary>
    internal static Vector3[] SimplifyPath(List<Node> path)
    {
        int count = 0;
        int oldX = 0, oldY = 0;
        for (int i = 1; i < path.Count; i++)
        {
            int dx = path[i - 1]._gridX - path[i]._gridX, dy = path[i - 1]._gridY - path[i]._gridY;
            if (dx != oldX || dy != oldY) count++;
            (oldX, oldY) = (dx, dy);
        }
        if (count == 0) return [];

        var waypoints = new Vector3[count];
        int next = 0;
        oldX = oldY = 0;
        for (int i = 1; i < path.Count; i++)
        {
            int dx = path[i - 1]._gridX - path[i]._gridX, dy = path[i - 1]._gridY - path[i]._gridY;
            if (dx != oldX || dy != oldY) waypoints[next++] = path[i]._worldPosition;
            (oldX, oldY) = (dx, dy);
        }
        return waypoints;
    }

    /// <summary>Grid distance: 14 per diagonal step, 10 per straight step.</summary>
    public static int GetDistance(Node nodeA, Node nodeB)
    {
        int dstX = Math.Abs(nodeA._gridX - nodeB._gridX);
        int dstY = Math.Abs(nodeA._gridY - nodeB._gridY);
        return dstX > dstY ? 14 * dstY + 10 * (dstX - dstY) : 14 * dstX + 10 * (dstY - dstX);
    }
}
