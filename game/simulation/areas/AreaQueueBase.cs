using System.Numerics;
using Forecourt.Engine;

/// <summary>
/// An area with a queue: node 0 is the head, where the service happens; the last node is the back, where movers
/// join. A mover joins only while the back node is free, steps forward one node at a time into a free node and
/// leaves from the head, so nobody overtakes. Needs at least two nodes: the back opens again only when its mover
/// steps forward.
/// </summary>
public class AreaQueueBase : AreaBase
{
    public new const string DEBUG_LOG_PREFIX = "[AreaQueueBase] ";

    /// <summary>Squared distance under which a mover stands on its node (a straight move lands on it exactly).</summary>
    public const float AT_NODE_SQR_DISTANCE = 1e-10f;

    public Transform[] _queueNodes = [];

    List<int> _usedWaitNodes = new();
    bool _isLastWaitNodeFree = true;

    public Transform[] _pQueueNodes => _queueNodes;

    public List<int> _pUsedWaitNodes
    {
        get => _usedWaitNodes;
        set => _usedWaitNodes = value;
    }

    public bool _pIsLastWaitNodeFree
    {
        get => _isLastWaitNodeFree;
        set => _isLastWaitNodeFree = value;
    }

    public bool IsWaitNodeFree(int nodeIndex) => !_usedWaitNodes.Contains(nodeIndex);

    public void AddUsedWaitNode(int nodeIndex)
    {
        if (!_usedWaitNodes.Contains(nodeIndex)) _usedWaitNodes.Add(nodeIndex);
    }

    public void FreeUsedWaitNode(int nodeIndex) => _usedWaitNodes.Remove(nodeIndex);

    /// <summary>Takes the back node and closes the back; returns its index. The caller has checked the back is free.</summary>
    public int JoinAtBack()
    {
        int back = _queueNodes.Length - 1;
        AddUsedWaitNode(back);
        _isLastWaitNodeFree = false;
        return back;
    }

    /// <summary>Moves a mover standing on node <paramref name="nodeIndex"/> one node forward if that node is free.</summary>
    public bool TryStepForward(ref int nodeIndex)
    {
        if (nodeIndex <= 0 || !IsWaitNodeFree(nodeIndex - 1)) return false;
        if (nodeIndex == _queueNodes.Length - 1) _isLastWaitNodeFree = true;
        FreeUsedWaitNode(nodeIndex);
        nodeIndex--;
        AddUsedWaitNode(nodeIndex);
        return true;
    }

    /// <summary>The node's position at the mover's own height.</summary>
    public Vector3 NodePosition(int nodeIndex, float y)
    {
        var p = _queueNodes[nodeIndex].Position;
        return new Vector3(p.X, y, p.Z);
    }
}
