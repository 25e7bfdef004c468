namespace KeltraEngine;

/// <summary>An <see cref="ObjectPool{T}"/> whose items carry their own list node, so freeing one costs no search.</summary>
public class ObjectPoolFF<T> : ObjectPool<T> where T : class, IObjectPoolFFItem<T>
{
    public ObjectPoolFF(int size = 0, DInternalAlloc? alloc = null, DInternalFree? free = null) : base(size, alloc, free) { }

    protected override LinkedListNode<T> InitListNode(T obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var node = obj._pObjectPoolListNode;
        if (node is null || !ReferenceEquals(node.Value, obj))
            throw new ArgumentException($"A {typeof(T).Name} must own a list node that carries the item itself.", nameof(obj));
        return node;
    }

    // The item's own node, but only while it is in this pool's active list: freeing a free item changes nothing.
    protected override LinkedListNode<T>? GetActiveListNode(T obj) =>
        obj._pObjectPoolListNode is { } node && node.List == _activeList ? node : null;
}
