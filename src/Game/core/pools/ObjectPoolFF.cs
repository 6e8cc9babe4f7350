namespace KelvorEngine;

/// <summary>
/// An <see cref="ObjectPool{T}"/> for items that carry their own list node: no node is made per item and giving
/// an item back takes constant time. Giving back an item that is not active is ignored.
/// </summary>
public class ObjectPoolFF<T> : ObjectPool<T> where T : class, IObjectPoolFFItem<T>
{
    public ObjectPoolFF(int size, DInternalAlloc? internalAllocFn, DInternalFree? internalFreeFn)
        : base(size, internalAllocFn, internalFreeFn)
    {
    }

    protected override LinkedListNode<T?> InitListNode(T? obj) => obj is null ? base.InitListNode(obj) : obj._pObjectPoolListNode;

    protected override LinkedListNode<T?>? GetActiveListNode(T obj)
    {
        var node = obj._pObjectPoolListNode;
        return ReferenceEquals(node.List, _activeList) ? node : null;
    }

    protected override LinkedListNode<T?>? GetListNode(T obj)
    {
        var node = obj._pObjectPoolListNode;
        return ReferenceEquals(node.List, _activeList) || ReferenceEquals(node.List, _freeList) ? node : null;
    }
}
