namespace KeltraEngine;

/// <summary>An item of an <see cref="ObjectPoolFF{T}"/>: it owns the list node that carries it, so freeing it needs no search.</summary>
public interface IObjectPoolFFItem<T> where T : class
{
    LinkedListNode<T> _pObjectPoolListNode { get; }
}
