using System.Numerics;

namespace AmbitPathfinding;

/// <summary>
/// One cell of a <see cref="Grid"/>. The search fields live here and are shared by every search on the
/// grid, which is why searches on one grid never run at the same time.
/// </summary>
public sealed class Node : IHeapItem<Node>
{
    public bool _walkable;
    public Vector3 _worldPosition;
    public int _gridX;
    public int _gridY;
    public int _movementPenalty;

    public int _gCost;
    public int _hCost;
    public Node? _parent;
    int _heapIndex;

    // Stamp of the search that closed this node: a closed set that needs no clearing between searches.
    internal int _closedBy;

    public Node(bool walkable, Vector3 worldPosition, int gridX, int gridY, int penalty)
    {
        _walkable = walkable;
        _worldPosition = worldPosition;
        _gridX = gridX;
        _gridY = gridY;
        _movementPenalty = penalty;
    }

    public int fCost => _gCost + _hCost;

    public int HeapIndex
    {
        get => _heapIndex;
        set => _heapIndex = value;
    }

    /// <summary>Positive when this node ranks higher: a lower fCost, or on a tie a lower hCost.</summary>
    public int CompareTo(Node? other)
    {
        if (other is null) return 1;
        int compare = fCost.CompareTo(other.fCost);
        if (compare == 0) compare = _hCost.CompareTo(other._hCost);
        return -compare;
    }

    public override string ToString() => $"Node[{_gridX}, {_gridY}]{(_walkable ? "" : " (blocked)")}";
}
