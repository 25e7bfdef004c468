namespace AmbitPathfinding;

/// <summary>
/// A binary heap in a fixed array; the highest-ranking item comes out first. Items record their own
/// index, so <see cref="UpdateItem"/> and <see cref="Contains"/> cost no search. The heap can be cleared
/// and reused without allocating.
/// </summary>
public sealed class Heap<T> where T : class, IHeapItem<T>
{
    readonly T[] _items;
    int _currentItemCount;

    public Heap(int maxHeapSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxHeapSize);
        _items = new T[maxHeapSize];
    }

    public int Count => _currentItemCount;

    public int Capacity => _items.Length;

    public void Add(T item)
    {
        if (_currentItemCount == _items.Length) throw new InvalidOperationException($"The heap is full ({_items.Length} items).");
        item.HeapIndex = _currentItemCount;
        _items[_currentItemCount] = item;
        SortUp(item);
        _currentItemCount++;
    }

    public T RemoveFirst()
    {
        if (_currentItemCount == 0) throw new InvalidOperationException("The heap is empty.");
        T first = _items[0];
        _currentItemCount--;
        _items[0] = _items[_currentItemCount];
        _items[0].HeapIndex = 0;
        SortDown(_items[0]);
        return first;
    }

    /// <summary>Moves an item up after its rank rose (costs only fall during a search).</summary>
    public void UpdateItem(T item) => SortUp(item);

    /// <summary>Slots past the count hold stale entries from earlier use, so only live slots count.</summary>
    public bool Contains(T item)
    {
        int i = item.HeapIndex;
        return i >= 0 && i < _currentItemCount && ReferenceEquals(_items[i], item);
    }

    /// <summary>Empties the heap; the slots are left as they are.</summary>
    public void Clear() => _currentItemCount = 0;

    void SortDown(T item)
    {
        while (true)
        {
            int left = item.HeapIndex * 2 + 1;
            if (left >= _currentItemCount) return;
            int right = left + 1;
            int swapIndex = left;
            if (right < _currentItemCount && _items[right].CompareTo(_items[left]) > 0) swapIndex = right;
            if (item.CompareTo(_items[swapIndex]) >= 0) return;
            Swap(item, _items[swapIndex]);
        }
    }

    void SortUp(T item)
    {
        while (true)
        {
            T parent = _items[(item.HeapIndex - 1) / 2];
            if (item.CompareTo(parent) <= 0) return;
            Swap(item, parent);
        }
    }

    void Swap(T a, T b)
    {
        _items[a.HeapIndex] = b;
        _items[b.HeapIndex] = a;
        (a.HeapIndex, b.HeapIndex) = (b.HeapIndex, a.HeapIndex);
    }
}
