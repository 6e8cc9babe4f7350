namespace Pravok.Engine;

/// <summary>
/// Components that receive one kind of frame call, kept in creation order (instance id), with O(1) removal.
/// Removal leaves a hole that is compacted before the next walk; components added during a walk are not
/// visited until the next one, so a walk never sees an element twice.
/// </summary>
internal sealed class OrderedComponentList
{
    private readonly int _kind;
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private int _walkDepth;
    private readonly List<Component> _deferredInserts = new();

    public OrderedComponentList(int kind) => _kind = kind;

    public int Count => _count - _holes;

    public void Add(Component c)
    {
        if (c._slots[_kind] >= 0) return;
        if (_count == 0 || LastId() < c.InstanceId)
        {
            Append(c);
            return;
        }
        // An older component re-enabled: insert in id order, but never while a walk is running.
        if (_walkDepth > 0)
        {
            if (!_deferredInserts.Contains(c)) _deferredInserts.Add(c);
            c._slots[_kind] = int.MaxValue; // marks "pending insert"
            return;
        }
        InsertSorted(c);
    }

    public void Remove(Component c)
    {
        int slot = c._slots[_kind];
        if (slot < 0) return;
        c._slots[_kind] = -1;
        if (slot == int.MaxValue)
        {
            _deferredInserts.Remove(c);
            return;
        }
        _items[slot] = null;
        _holes++;
    }

    /// <summary>Starts a walk: compacts holes and returns the count to visit (later additions are excluded).</summary>
    public int BeginWalk()
    {
        if (_walkDepth == 0 && _holes > 0) Compact();
        _walkDepth++;
        return _count;
    }

    public Component? this[int index] => _items[index];

    public void EndWalk()
    {
        _walkDepth--;
        if (_walkDepth == 0 && _deferredInserts.Count > 0)
        {
            if (_holes > 0) Compact();
            foreach (var c in _deferredInserts)
            {
                c._slots[_kind] = -1;
                InsertSorted(c);
            }
            _deferredInserts.Clear();
        }
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } c) c._slots[_kind] = -1;
        foreach (var c in _deferredInserts) c._slots[_kind] = -1;
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
        _deferredInserts.Clear();
    }

    private int LastId()
    {
        for (int i = _count - 1; i >= 0; i--)
            if (_items[i] is { } c) return c.InstanceId;
        return int.MinValue;
    }

    private void Append(Component c)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = c;
        c._slots[_kind] = _count;
        _count++;
    }

    private void InsertSorted(Component c)
    {
        if (_holes > 0) Compact();
        int lo = 0, hi = _count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_items[mid]!.InstanceId < c.InstanceId) lo = mid + 1; else hi = mid;
        }
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        Array.Copy(_items, lo, _items, lo + 1, _count - lo);
        _items[lo] = c;
        _count++;
        for (int i = lo; i < _count; i++) _items[i]!._slots[_kind] = i;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c is null) continue;
            _items[w] = c;
            c._slots[_kind] = w;
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
