namespace AmbitPathfinding;

/// <summary>
/// An item of a <see cref="Heap{T}"/>: it remembers its slot so that updates and membership tests need no search.
/// <see cref="IComparable{T}.CompareTo"/> is positive when this item ranks higher (comes out first).
/// </summary>
public interface IHeapItem<T> : IComparable<T>
{
    int HeapIndex { get; set; }
}
