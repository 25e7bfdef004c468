using System.Numerics;
using Forecourt.Engine;

namespace AmbitPathfinding;

/// <summary>
/// The walkable grid in the ground plane: grid x runs along world x, grid y along world z, centred on
/// this object's position when it was last scanned. Nodes touching an unwalkable collider are blocked;
/// the ground under a node gives its movement penalty, and the penalties are blurred so paths keep clear
/// of obstacles and soften at terrain borders.
/// </summary>
public sealed class Grid : Component
{
    const string DEBUG_LOG_PREFIX = "[Grid] ";
    const int SCAN_BLUR_SIZE = 3;
    const float RAY_HEIGHT = 50f;
    const float RAY_LENGTH = 100f;

    /// <summary>A kind of ground: one layer and what walking on it costs.</summary>
    public sealed class TerrainType
    {
        public LayerMask _terrainMask;
        public int _terrainPenalty;
    }

    public bool _displayGridGizmos;
    public LayerMask _unwalkableMask;
    public Vector2 _gridWorldSize;
    public float _nodeRadius;
    public TerrainType[] _walkableRegions = [];
    public int _obstacleProximityPenalty = 10;

    readonly Dictionary<int, int> _walkableRegionsDictionary = new();
    LayerMask _walkableMask;
    Node[,] _grid = new Node[0, 0];
    float _nodeDiameter;
    int _gridSizeX, _gridSizeY;
    int _penaltyMin = int.MaxValue;
    int _penaltyMax = int.MinValue;

    // Taken at scan time on the main thread, so searches on the worker never touch the transform.
    Vector3 _scannedCentre;
    int _walkableCount;
    int _searchStamp;

    /// <summary>Held by every search and every scan: the nodes' search fields are shared.</summary>
    internal object SyncRoot { get; } = new();

    public int MaxSize => _gridSizeX * _gridSizeY;

    internal int SizeX => _gridSizeX;
    internal int SizeY => _gridSizeY;
    internal int PenaltyMin => _penaltyMin;
    internal int PenaltyMax => _penaltyMax;
    internal Node NodeAt(int x, int y) => _grid[x, y];

    /// <summary>Beyond this many nodes a grid would take gigabytes; such a size is a designer mistake.</summary>
    const int MAX_NODES = 4096 * 4096;

    protected override void Awake()
    {
        _nodeDiameter = _nodeRadius * 2f;
        if (_nodeRadius > 0f && _gridWorldSize.X > 0f && _gridWorldSize.Y > 0f)
        {
            double nodesX = Math.Round((double)_gridWorldSize.X / _nodeDiameter, MidpointRounding.ToEven);
            double nodesY = Math.Round((double)_gridWorldSize.Y / _nodeDiameter, MidpointRounding.ToEven);
            if (!(nodesX * nodesY <= MAX_NODES))
            {
                Log.Error(DEBUG_LOG_PREFIX + $"The grid's world size ({_gridWorldSize}) with node radius {_nodeRadius} needs {nodesX} x {nodesY} nodes, more than {MAX_NODES}; the grid stays empty.", this);
            }
            else
            {
                _gridSizeX = (int)nodesX;
                _gridSizeY = (int)nodesY;
                if (_gridSizeX == 0 || _gridSizeY == 0)
                    Log.Error(DEBUG_LOG_PREFIX + $"The grid's world size ({_gridWorldSize}) holds no whole node {_nodeDiameter} across; the grid stays empty.", this);
            }
        }
        else
        {
            Log.Error(DEBUG_LOG_PREFIX + $"The node radius ({_nodeRadius}) and the grid's world size ({_gridWorldSize}) must be positive; the grid stays empty.", this);
        }

        foreach (var region in _walkableRegions)
        {
            uint bits = region is null ? 0u : (uint)region._terrainMask.Value;
            if (bits == 0u)
            {
                Log.Error(DEBUG_LOG_PREFIX + "A walkable region has no layer; it is ignored.", this);
                continue;
            }
            _walkableMask |= region!._terrainMask;
            int layer = System.Numerics.BitOperations.Log2(bits);
            if (!_walkableRegionsDictionary.TryAdd(layer, region._terrainPenalty))
                Log.Error(DEBUG_LOG_PREFIX + $"Layer {layer} is listed twice among the walkable regions; its first penalty ({_walkableRegionsDictionary[layer]}) is kept.", this);
        }

        ScanGrid();
    }

    /// <summary>Builds the nodes from the colliders under the grid, then blurs the penalties.</summary>
    public void ScanGrid()
    {
        lock (SyncRoot)
        {
            var corner = BeginNodes();
            var rayDirection = -Vector3.UnitY;
            for (int x = 0; x < _gridSizeX; x++)
            {
                for (int y = 0; y < _gridSizeY; y++)
                {
                    var worldPoint = WorldPoint(corner, x, y);
                    bool walkable = !Physics.CheckSphere(worldPoint, _nodeRadius, _unwalkableMask);

                    int movementPenalty = 0;
                    var ray = new Ray(worldPoint + Vector3.UnitY * RAY_HEIGHT, rayDirection);
                    if (Physics.Raycast(ray, out var hit, RAY_LENGTH, _walkableMask))
                        _walkableRegionsDictionary.TryGetValue(hit.Collider.SceneObject.Layer, out movementPenalty);
                    if (!walkable) movementPenalty += _obstacleProximityPenalty;

                    AddNode(new Node(walkable, worldPoint, x, y, movementPenalty));
                }
            }
            BlurPenaltyMap(SCAN_BLUR_SIZE);
        }
    }

    /// <summary>
    /// Builds the nodes from given walkability and penalties instead of a scan (no blur), for grids whose
    /// content is known without colliders.
    /// </summary>
    internal void SetNodes(bool[,] walkable, int[,]? penalties = null)
    {
        if (walkable.GetLength(0) != _gridSizeX || walkable.GetLength(1) != _gridSizeY ||
            (penalties is not null && (penalties.GetLength(0) != _gridSizeX || penalties.GetLength(1) != _gridSizeY)))
            throw new ArgumentException($"The node maps must be {_gridSizeX} x {_gridSizeY}, the size of the grid.");
        lock (SyncRoot)
        {
            var corner = BeginNodes();
            for (int x = 0; x < _gridSizeX; x++)
                for (int y = 0; y < _gridSizeY; y++)
                    AddNode(new Node(walkable[x, y], WorldPoint(corner, x, y), x, y, penalties?[x, y] ?? 0));
        }
    }

    Vector3 BeginNodes()
    {
        _grid = new Node[_gridSizeX, _gridSizeY];
        _walkableCount = 0;
        _scannedCentre = Transform.Position;
        return _scannedCentre - Vector3.UnitX * (_gridWorldSize.X / 2f) - Vector3.UnitZ * (_gridWorldSize.Y / 2f);
    }

    Vector3 WorldPoint(Vector3 corner, int x, int y) =>
        corner + Vector3.UnitX * (x * _nodeDiameter + _nodeRadius) + Vector3.UnitZ * (y * _nodeDiameter + _nodeRadius);

    void AddNode(Node node)
    {
        _grid[node._gridX, node._gridY] = node;
        if (node._walkable) _walkableCount++;
    }

    /// <summary>
    /// Box blur of the penalties with a square kernel of side 2 × blurSize + 1, as two running-sum passes;
    /// samples past the edge repeat the edge node.
    /// </summary>
    public void BlurPenaltyMap(int blurSize)
    {
        if (blurSize < 0)
        {
            Log.Warning(DEBUG_LOG_PREFIX + $"The blur size must not be negative (was {blurSize}); the penalties are left as they are.", this);
            return;
        }
        lock (SyncRoot)
        {
            int sizeX = _gridSizeX, sizeY = _gridSizeY;
            if (sizeX == 0 || sizeY == 0) return;
            int kernelExtents = blurSize;
            double kernelArea = (2 * blurSize + 1) * (double)(2 * blurSize + 1);

            var horizontalPass = new int[sizeX, sizeY];
            var verticalPass = new int[sizeX, sizeY];

            for (int y = 0; y < sizeY; y++)
            {
                for (int x = -kernelExtents; x <= kernelExtents; x++)
                    horizontalPass[0, y] += _grid[Mathf.Clamp(x, 0, sizeX - 1), y]._movementPenalty;
                for (int x = 1; x < sizeX; x++)
                {
                    int removeIndex = Mathf.Clamp(x - kernelExtents - 1, 0, sizeX - 1);
                    int addIndex = Mathf.Clamp(x + kernelExtents, 0, sizeX - 1);
                    horizontalPass[x, y] = horizontalPass[x - 1, y] - _grid[removeIndex, y]._movementPenalty + _grid[addIndex, y]._movementPenalty;
                }
            }

            _penaltyMin = int.MaxValue;
            _penaltyMax = int.MinValue;
            for (int x = 0; x < sizeX; x++)
            {
                for (int y = -kernelExtents; y <= kernelExtents; y++)
                    verticalPass[x, 0] += horizontalPass[x, Mathf.Clamp(y, 0, sizeY - 1)];
                _grid[x, 0]._movementPenalty = RoundToEven(verticalPass[x, 0] / kernelArea);

                for (int y = 1; y < sizeY; y++)
                {
                    int removeIndex = Mathf.Clamp(y - kernelExtents - 1, 0, sizeY - 1);
                    int addIndex = Mathf.Clamp(y + kernelExtents, 0, sizeY - 1);
                    verticalPass[x, y] = verticalPass[x, y - 1] - horizontalPass[x, removeIndex] + horizontalPass[x, addIndex];
                    int blurredPenalty = RoundToEven(verticalPass[x, y] / kernelArea);
                    _grid[x, y]._movementPenalty = blurredPenalty;
                    if (blurredPenalty > _penaltyMax) _penaltyMax = blurredPenalty;
                    if (blurredPenalty < _penaltyMin) _penaltyMin = blurredPenalty;
                }
            }
        }
    }

    static int RoundToEven(double v) => (int)Math.Round(v, MidpointRounding.ToEven);

    /// <summary>
    /// The node under a world point (clamped to the grid). A point on a blocked node moves to the nearest
    /// walkable node. Null only for an empty grid; on a grid with no walkable node the blocked node itself.
    /// </summary>
    public Node? NodeFromWorldPoint(Vector3 worldPosition)
    {
        if (_gridSizeX == 0 || _gridSizeY == 0) return null;
        float percentX = Mathf.Clamp01((worldPosition.X - _scannedCentre.X + _gridWorldSize.X / 2f) / _gridWorldSize.X);
        float percentY = Mathf.Clamp01((worldPosition.Z - _scannedCentre.Z + _gridWorldSize.Y / 2f) / _gridWorldSize.Y);
        int x = Mathf.RoundToInt(percentX * (_gridSizeX - 1));
        int y = Mathf.RoundToInt(percentY * (_gridSizeY - 1));
        var node = _grid[x, y];
        if (node._walkable || _walkableCount == 0) return node;
        return NearestWalkable(worldPosition);
    }

    // The search widens a whole-unit squared-distance threshold from 1 until some walkable node lies
    // within it, and the last such node in x-then-y order wins. That first threshold is the smallest
    // squared distance rounded up (at least 1), so two passes give the same node without the rounds.
    Node NearestWalkable(Vector3 worldPosition)
    {
        float nearest = float.PositiveInfinity;
        foreach (var n in _grid)
        {
            if (!n._walkable) continue;
            float d = Vector3.DistanceSquared(worldPosition, n._worldPosition);
            if (d < nearest) nearest = d;
        }

        float threshold = MathF.Max(1f, MathF.Ceiling(nearest));
        Node? chosen = null;
        for (int x = 0; x < _gridSizeX; x++)
        {
            for (int y = 0; y < _gridSizeY; y++)
            {
                var n = _grid[x, y];
                if (n._walkable && Vector3.DistanceSquared(worldPosition, n._worldPosition) <= threshold) chosen = n;
            }
        }
        return chosen!;
    }

    /// <summary>The up to eight nodes around a node, x offset outer, y offset inner, from −1 to 1.</summary>
    public List<Node> GetNeighbours(Node node)
    {
        var neighbours = new List<Node>(8);
        GetNeighbours(node, neighbours);
        return neighbours;
    }

    /// <summary>As <see cref="GetNeighbours(Node)"/>, into a list the caller reuses.</summary>
    public void GetNeighbours(Node node, List<Node> neighbours)
    {
        neighbours.Clear();
        for (int dx = -1; dx <= 1; dx++)
        {
            int checkX = node._gridX + dx;
            if (checkX < 0 || checkX >= _gridSizeX) continue;
            for (int dy = -1; dy <= 1; dy++)
            {
                if (dx == 0 && dy == 0) continue;
                int checkY = node._gridY + dy;
                if (checkY >= 0 && checkY < _gridSizeY) neighbours.Add(_grid[checkX, checkY]);
            }
        }
    }

    /// <summary>A fresh closed-set stamp for one search; call under <see cref="SyncRoot"/>.</summary>
    internal int NextSearchStamp()
    {
        if (_searchStamp == int.MaxValue)
        {
            foreach (var n in _grid) n._closedBy = 0;
            _searchStamp = 0;
        }
        return ++_searchStamp;
    }
}
