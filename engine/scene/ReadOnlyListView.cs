using System.Collections;

namespace Forecourt.Engine;

/// <summary>
/// A read-only view of an engine list whose foreach does not allocate (an interface-typed list would box
/// its enumerator on every walk, and scene walks happen every frame).
/// </summary>
public readonly struct ReadOnlyListView<T> : IReadOnlyList<T>
{
    readonly List<T> _list;

    internal ReadOnlyListView(List<T> list) => _list = list;

    public int Count => _list.Count;
    public T this[int index] => _list[index];
    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
    public int IndexOf(T item) => _list.IndexOf(item);
    public bool Contains(T item) => _list.Contains(item);
    public T[] ToArray() => _list.ToArray();
}
