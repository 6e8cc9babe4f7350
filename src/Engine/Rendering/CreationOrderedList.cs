namespace Pravok.Engine.Rendering;

/// <summary>
/// A set of engine objects kept in creation order (instance id), so that "the first camera" or the draw order of
/// renderers does not depend on the order in which things happened to be enabled.
/// </summary>
internal sealed class CreationOrderedList<T> where T : EngineObject
{
    private T[] _items = new T[16];
    private int _count;

    public int Count => _count;

    public T this[int index] => _items[index];

    public void Add(T item)
    {
        int i = Find(item.InstanceId);
        if (i >= 0) return;
        i = ~i;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        Array.Copy(_items, i, _items, i + 1, _count - i);
        _items[i] = item;
        _count++;
    }

    public void Remove(T item)
    {
        int i = Find(item.InstanceId);
        if (i < 0) return;
        _count--;
        Array.Copy(_items, i + 1, _items, i, _count - i);
        _items[_count] = null!;
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
    }

    private int Find(int id)
    {
        int lo = 0, hi = _count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int midId = _items[mid].InstanceId;
            if (midId == id) return mid;
            if (midId < id) lo = mid + 1;
            else hi = mid - 1;
        }
        return ~lo;
    }
}
