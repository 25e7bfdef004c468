using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// Bookkeeping of free and handed-out items. Every item sits in a list node that moves between the free list
/// and the active list and is never made again, so handing out and taking back allocate nothing. The free
/// list's front is handed out next; the active list runs from the longest-held item (front) to the newest.
/// </summary>
/// <remarks>
/// Engine objects can be destroyed under the pool (with the level they were in, while the pool lives on):
/// such an item is never handed out nor taken back; it leaves the pool, which is that much smaller.
/// </remarks>
public class ObjectPool<T>
{
    public delegate T DInternalAlloc();
    public delegate void DInternalFree(T obj);

    static readonly DInternalAlloc _sAllocDefault = static () => default!;
    static readonly DInternalFree _sFreeDefault = static _ => { };

    protected readonly LinkedList<T> _freeList = new();
    protected readonly LinkedList<T> _activeList = new();
    readonly DInternalAlloc _internalAlloc;
    readonly DInternalFree _internalFree;

    /// <param name="alloc">Makes each new item; without one the items are the default value (null).</param>
    /// <param name="free">Told of each item the pool discards when it shrinks.</param>
    public ObjectPool(int size = 0, DInternalAlloc? alloc = null, DInternalFree? free = null)
    {
        _internalAlloc = alloc ?? _sAllocDefault;
        _internalFree = free ?? _sFreeDefault;
        SetSize(size);
    }

    public int _size => Size;

    /// <summary>Free plus handed-out items; setting it grows or shrinks the pool.</summary>
    public int Size
    {
        get => _freeList.Count + _activeList.Count;
        set => SetSize(value);
    }

    public LinkedList<T> ActiveList => _activeList;

    public int _numFree => _freeList.Count;
    public int FreeCount => _freeList.Count;
    public int _numActive => _activeList.Count;
    public int ActiveCount => _activeList.Count;

    /// <summary>The handed-out items, longest-held first; the item being visited may be freed meanwhile.</summary>
    public ActiveObjectsEnumerable ActiveObjects => new(_activeList);

    /// <summary>The next free item, now handed out; the default value (null) when none is free.</summary>
    public T? Allocate()
    {
        var node = _freeList.First;
        while (node is not null && IsDestroyed(node.Value))
        {
            _freeList.Remove(node);
            node = _freeList.First;
        }
        if (node is null) return default;
        _freeList.Remove(node);
        _activeList.AddLast(node);
        return node.Value;
    }

    /// <summary>Takes a handed-out item back; an item that is not handed out is left alone.</summary>
    public void Free(T obj)
    {
        if (obj is null) return;
        var node = GetActiveListNode(obj);
        if (node is null) return;
        _activeList.Remove(node);
        if (!IsDestroyed(obj)) _freeList.AddLast(node);
    }

    static bool IsDestroyed(T obj) => obj is EngineObject engineObject && engineObject.IsDestroyed;

    /// <summary>Takes back up to <paramref name="count"/> of the longest-held items.</summary>
    public void FreeOldest(int count)
    {
        for (int i = 0; i < count && _activeList.First is { } node; i++)
        {
            _activeList.Remove(node);
            _freeList.AddLast(node);
        }
    }

    /// <summary>Takes back every handed-out item the predicate picks, longest-held first.</summary>
    public void FreeSome(Predicate<T>? predicate)
    {
        if (predicate is null) return;
        for (var node = _activeList.First; node is not null;)
        {
            var next = node.Next;
            if (predicate(node.Value))
            {
                _activeList.Remove(node);
                _freeList.AddLast(node);
            }
            node = next;
        }
    }

    public void FreeAll()
    {
        while (_activeList.First is { } node)
        {
            _activeList.Remove(node);
            _freeList.AddLast(node);
        }
    }

    /// <summary>
    /// Grows with new items at the back of the free list, or shrinks by discarding items from the back of the
    /// free list and then, once it is empty, from the back of the active list (the newest handed out).
    /// </summary>
    public void SetSize(int newSize)
    {
        if (newSize < 0) throw new ArgumentOutOfRangeException(nameof(newSize), newSize, "A pool's size can't be negative.");
        for (int n = Size; n < newSize; n++)
            _freeList.AddLast(InitListNode(_internalAlloc()));
        for (int n = Size; n > newSize; n--)
        {
            var list = _freeList.Count > 0 ? _freeList : _activeList;
            var node = list.Last!;
            list.RemoveLast();
            _internalFree(node.Value);
        }
    }

    /// <summary>The node that carries a new item.</summary>
    protected virtual LinkedListNode<T> InitListNode(T obj) => new(obj);

    /// <summary>The active-list node of an item, or null; found by searching from the front.</summary>
    protected virtual LinkedListNode<T>? GetActiveListNode(T obj) => _activeList.Find(obj);

    /// <summary>Walks the active list without allocating, taking the next node before yielding the current item.</summary>
    public readonly struct ActiveObjectsEnumerable(LinkedList<T> list)
    {
        public Enumerator GetEnumerator() => new(list.First);

        public struct Enumerator(LinkedListNode<T>? first)
        {
            LinkedListNode<T>? _next = first;
            T _current = default!;

            public readonly T Current => _current;

            public bool MoveNext()
            {
                if (_next is null) return false;
                _current = _next.Value;
                _next = _next.Next;
                return true;
            }
        }
    }
}
