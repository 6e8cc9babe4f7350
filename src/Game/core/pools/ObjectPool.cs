namespace KelvorEngine;

/// <summary>
/// A fixed set of preallocated objects on two lists, free and active; taking and giving back moves list nodes and
/// creates nothing. Objects are reused in the order they were freed, after the never-used ones in creation order.
/// Only the <see cref="Size"/> setter changes how many objects the pool owns; the pool resets nothing itself.
/// </summary>
public class ObjectPool<T> where T : class
{
    public delegate T? DInternalAlloc();

    public delegate void DInternalFree(T? obj);

    protected readonly LinkedList<T?> _freeList = new();
    protected readonly LinkedList<T?> _activeList = new();
    private readonly DInternalAlloc _internalAlloc;
    private readonly DInternalFree _internalFree;

    public ObjectPool(int size, DInternalAlloc? internalAllocFn, DInternalFree? internalFreeFn)
    {
        _internalAlloc = internalAllocFn ?? (static () => null);
        _internalFree = internalFreeFn ?? (static _ => { });
        Size = size;
    }

    /// <summary>Free plus active objects; setting it allocates new free objects or releases the surplus.</summary>
    public int Size
    {
        get => _freeList.Count + _activeList.Count;
        set => Resize(value);
    }

    public int FreeCount => _freeList.Count;

    public int ActiveCount => _activeList.Count;

    /// <summary>The active objects, oldest allocation first.</summary>
    public LinkedList<T?> ActiveList => _activeList;

    /// <summary>The active objects from oldest to newest; the yielded object may be freed during the walk.</summary>
    public IEnumerable<T?> ActiveObjects
    {
        get
        {
            var node = _activeList.First;
            while (node is not null)
            {
                var next = node.Next;
                yield return node.Value;
                node = next;
            }
        }
    }

    /// <summary>The next free object, or null when none is left (the pool does not grow).</summary>
    public T? Allocate()
    {
        var node = _freeList.First;
        if (node is null) return null;
        _freeList.Remove(node);
        _activeList.AddLast(node);
        return node.Value;
    }

    public void Free(T? obj)
    {
        if (obj is null) return;
        var node = GetActiveListNode(obj);
        if (node is null) return;
        _activeList.Remove(node);
        _freeList.AddLast(node);
    }

    /// <summary>
    /// Takes <paramref name="obj"/> out of the pool for good, free or active, without the free delegate: for an
    /// object that can no longer be handed out. False when the pool does not own it.
    /// </summary>
    public bool Remove(T? obj)
    {
        if (obj is null) return false;
        var node = GetListNode(obj);
        if (node is null) return false;
        node.List!.Remove(node);
        return true;
    }

    public void FreeOldest(int count)
    {
        for (int i = 0; i < count && _activeList.First is not null; i++) FreeNode(_activeList.First);
    }

    public void FreeSome(Predicate<T?>? wantFreePred)
    {
        if (wantFreePred is null) return;
        var node = _activeList.First;
        while (node is not null)
        {
            var next = node.Next;
            if (wantFreePred(node.Value)) FreeNode(node);
            node = next;
        }
    }

    public void FreeAll()
    {
        while (_activeList.First is not null) FreeNode(_activeList.First);
    }

    /// <summary>The node that will carry <paramref name="obj"/> for as long as the pool owns it.</summary>
    protected virtual LinkedListNode<T?> InitListNode(T? obj) => new(obj);

    /// <summary>The node of <paramref name="obj"/> in the active list, or null when it is not active.</summary>
    protected virtual LinkedListNode<T?>? GetActiveListNode(T obj)
    {
        for (var node = _activeList.First; node is not null; node = node.Next)
            if (ReferenceEquals(node.Value, obj)) return node;
        return null;
    }

    /// <summary>The node of <paramref name="obj"/> in either list, or null when the pool does not own it.</summary>
    protected virtual LinkedListNode<T?>? GetListNode(T obj)
    {
        var node = GetActiveListNode(obj);
        if (node is not null) return node;
        for (node = _freeList.First; node is not null; node = node.Next)
            if (ReferenceEquals(node.Value, obj)) return node;
        return null;
    }

    private void FreeNode(LinkedListNode<T?> node)
    {
        _activeList.Remove(node);
        _freeList.AddLast(node);
    }

    private void Resize(int size)
    {
        int owned = Size;
        if (size > owned)
        {
            for (int i = owned; i < size; i++) _freeList.AddLast(InitListNode(_internalAlloc()));
            return;
        }
        int release = owned - size;
        // Unused objects go first, then the newest allocations.
        release = Release(_freeList, release);
        Release(_activeList, release);
    }

    private int Release(LinkedList<T?> list, int count)
    {
        while (count > 0 && list.Last is not null)
        {
            var node = list.Last;
            _internalFree(node.Value);
            list.Remove(node);
            count--;
        }
        return count;
    }
}
