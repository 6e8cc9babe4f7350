namespace Pravok.Engine;

/// <summary>
/// The components a frame system advances, kept in instance-id order (oldest first), so the order never depends
/// on when one was last re-enabled. A walk goes over a snapshot: components added during it wait for the next one,
/// and the system skips those disabled during it.
/// </summary>
internal sealed class IdOrderedComponents<T> where T : Component
{
    private static readonly Comparer<T> s_byId = Comparer<T>.Create(static (x, y) => x.InstanceId.CompareTo(y.InstanceId));

    private readonly List<T> _items = new();
    private T[] _walk = Array.Empty<T>();

    public int Count => _items.Count;

    public void Add(T component)
    {
        int i = _items.BinarySearch(component, s_byId);
        if (i < 0) _items.Insert(~i, component);
    }

    public void Remove(T component)
    {
        int i = _items.BinarySearch(component, s_byId);
        if (i >= 0) _items.RemoveAt(i);
    }

    public void Clear() => _items.Clear();

    /// <summary>The snapshot to walk, entries 0 to <paramref name="count"/> - 1; hand it back with <see cref="EndWalk"/>.</summary>
    public T[] BeginWalk(out int count)
    {
        count = _items.Count;
        if (_walk.Length < count) _walk = new T[Math.Max(count, _walk.Length * 2)];
        _items.CopyTo(_walk);
        return _walk;
    }

    /// <summary>Lets go of the snapshot's references, so a destroyed component is not kept alive by it.</summary>
    public void EndWalk(int count) => Array.Clear(_walk, 0, count);
}
