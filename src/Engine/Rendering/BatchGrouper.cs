namespace Pravok.Engine.Rendering;

/// <summary>
/// Groups a frame's draws that can share one call, without allocating once its arrays have grown: items are added
/// in order with a key, batches come out in the order of their first item, and each item gets a slot so that every
/// batch's items lie in one run, in the order they were added.
/// </summary>
internal sealed class BatchGrouper
{
    private readonly Dictionary<(int Mesh, int Look, bool Mirrored), int> _batchOf = new();
    private int[] _itemBatch = new int[64];
    private int[] _first = new int[16];
    private int[] _fill = new int[16];
    private int[] _start = new int[16];
    private int _items;

    public int BatchCount { get; private set; }

    public void Clear()
    {
        _batchOf.Clear();
        BatchCount = 0;
        _items = 0;
    }

    /// <summary>Adds the next item: what it draws, how it looks (0 when the batch supplies no look), and its handedness.</summary>
    public void Add(int meshId, int lookId, bool mirrored)
    {
        var key = (meshId, lookId, mirrored);
        if (!_batchOf.TryGetValue(key, out int b))
        {
            b = BatchCount++;
            if (b == _first.Length)
            {
                Array.Resize(ref _first, b * 2);
                Array.Resize(ref _fill, b * 2);
                Array.Resize(ref _start, b * 2);
            }
            _batchOf.Add(key, b);
            _first[b] = _items;
            _fill[b] = 0;
        }
        if (_items == _itemBatch.Length) Array.Resize(ref _itemBatch, _items * 2);
        _itemBatch[_items++] = b;
        _fill[b]++;
    }

    /// <summary>Works out the runs once every item is in; then <see cref="SlotOf"/> places each item.</summary>
    public void Place()
    {
        int start = 0;
        for (int b = 0; b < BatchCount; b++)
        {
            _start[b] = start;
            start += _fill[b];
            _fill[b] = _start[b];
        }
    }

    /// <summary>The item that opened batch <paramref name="batch"/>.</summary>
    public int FirstItem(int batch) => _first[batch];

    public int Start(int batch) => _start[batch];

    public int Count(int batch) => (batch + 1 < BatchCount ? _start[batch + 1] : _items) - _start[batch];

    /// <summary>The slot of each item, asked once per item in the order they were added.</summary>
    public int SlotOf(int item) => _fill[_itemBatch[item]]++;
}
